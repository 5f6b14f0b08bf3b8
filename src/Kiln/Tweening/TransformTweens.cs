using System.Numerics;

namespace Kiln.Tweening;

/// <summary>Tweens of a transform's values; each tween targets the transform.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> TweenLocalPosition(this Transform transform, Vector3 endValue, float duration) =>
        transform.Engine.Tweens.To(() => transform.LocalPosition, value => transform.LocalPosition = value, endValue, duration)
            .SetTarget(transform);

    public static Tweener<Vector3> TweenPosition(this Transform transform, Vector3 endValue, float duration) =>
        transform.Engine.Tweens.To(() => transform.Position, value => transform.Position = value, endValue, duration)
            .SetTarget(transform);

    public static Tweener<Vector3> TweenLocalScale(this Transform transform, Vector3 endValue, float duration) =>
        transform.Engine.Tweens.To(() => transform.LocalScale, value => transform.LocalScale = value, endValue, duration)
            .SetTarget(transform);

    /// <summary>Scales all three axes to the same value.</summary>
    public static Tweener<Vector3> TweenLocalScale(this Transform transform, float endValue, float duration) =>
        transform.TweenLocalScale(new Vector3(endValue), duration);

    /// <summary>
    /// Rotates about the z axis to an angle in degrees (counter-clockwise). The start is the present angle in
    /// (-180, 180]; with <see cref="Tweener{T}.SetRelative"/> the end is an amount to turn by (-360 turns once clockwise).
    /// </summary>
    public static Tweener<float> TweenLocalAngle(this Transform transform, float endDegrees, float duration) =>
        transform.Engine.Tweens.To(() => transform.LocalAngle, value => transform.LocalAngle = value, endDegrees, duration)
            .SetTarget(transform);
}
