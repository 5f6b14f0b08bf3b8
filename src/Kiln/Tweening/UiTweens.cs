/*
 * Builds tweens for properties of UI components from a getter and setter that capture the
 * component, then makes the component the tween's target. The manager comes from the component's
 * own engine and not from Tweens.Manager, so the current engine plays no part. The getter runs
 * when the tween starts, so the start value is whatever the property holds then, not when the
 * method was called.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tweening;

/// <summary>Tweens of UI values; each tween targets the component it animates.</summary>
public static class UiTweens
{
    public static Tweener<Vector2> TweenAnchoredPosition(this RectTransform rect, Vector2 endValue, float duration) =>
        rect.Engine.Tweens.To(() => rect.AnchoredPosition, value => rect.AnchoredPosition = value, endValue, duration).SetTarget(rect);

    /// <summary>
    /// Reads and writes only axis 0, so a tween of Y can run on the same rectangle at the same
    /// time; TweenAnchoredPosition writes both axes.
    /// </summary>
    public static Tweener<float> TweenAnchoredPositionX(this RectTransform rect, float endValue, float duration) =>
        rect.Engine.Tweens.To(() => rect.AnchoredPosition.X, value => rect.SetAnchoredPosition(0, value), endValue, duration).SetTarget(rect);

    public static Tweener<float> TweenAnchoredPositionY(this RectTransform rect, float endValue, float duration) =>
        rect.Engine.Tweens.To(() => rect.AnchoredPosition.Y, value => rect.SetAnchoredPosition(1, value), endValue, duration).SetTarget(rect);

    public static Tweener<Vector2> TweenSizeDelta(this RectTransform rect, Vector2 endValue, float duration) =>
        rect.Engine.Tweens.To(() => rect.SizeDelta, value => rect.SizeDelta = value, endValue, duration).SetTarget(rect);

    /// <summary>
    /// The group's Alpha setter clamps to 0 to 1, so an ease that overshoots to 1.1 on the way to 1
    /// shows as 1.
    /// </summary>
    public static Tweener<float> TweenAlpha(this CanvasGroup group, float endValue, float duration) =>
        group.Engine.Tweens.To(() => group.Alpha, value => group.Alpha = value, endValue, duration).SetTarget(group);

    /// <summary>
    /// Writes the whole colour, alpha included, so a TweenAlpha running on the same graphic
    /// competes with it for the alpha.
    /// </summary>
    public static Tweener<Color> TweenColor(this Graphic graphic, Color endValue, float duration) =>
        graphic.Engine.Tweens.To(() => graphic.Color, value => graphic.Color = value, endValue, duration).SetTarget(graphic);

    /// <summary>Tweens only the alpha of the graphic's colour.</summary>
    public static Tweener<float> TweenAlpha(this Graphic graphic, float endValue, float duration) =>
        graphic.Engine.Tweens.To(() => graphic.Color.A, value => graphic.Color = graphic.Color with { A = value }, endValue, duration)
            .SetTarget(graphic);

    /// <summary>Runs the graphic's colour through a gradient from its start to its end.</summary>
    public static Tweener<float> TweenColor(this Graphic graphic, ColorGradient gradient, float duration)
    {
        // Checked before a tween exists; otherwise a null gradient would only fail later, inside
        // the value callback.
        ArgumentNullException.ThrowIfNull(gradient);
        // The tweened number is the position in the gradient, so an ease changes the pace through
        // the colours. The graphic's colour before the tween is not read.
        return graphic.Engine.Tweens.Value(0, 1, duration, t => graphic.Color = gradient.Evaluate(t)).SetTarget(graphic);
    }

    /// <summary>Tweens the colour a graphic is drawn with on top of its own (what cross-fades animate).</summary>
    public static Tweener<Color> TweenRendererColor(this Graphic graphic, Color endValue, float duration) =>
        graphic.Engine.Tweens.To(() => graphic.RendererColor, value => graphic.RendererColor = value, endValue, duration).SetTarget(graphic);
}
