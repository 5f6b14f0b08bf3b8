using Kiln;
using Kiln.Tweening;

namespace Brimvale.UI;

/// <summary>Turns the object clockwise about its z axis, one turn per <see cref="rotationTime"/>, while it is active.</summary>
public sealed class AutoRotateTransform : Component
{
    public float rotationTime = 1;

    private Tween? _tween;

    public override void OnCreate()
    {
        var transform = Transform;
        var start = transform.LocalAngle;
        _tween = Tweens.Value(0, -360, rotationTime, angle => transform.LocalAngle = start + angle)
            .SetEase(Ease.Linear).SetLoops(-1).SetAutoKill(false).SetTarget(transform).Paused();
    }

    public override void OnActivated() => _tween?.Play();

    public override void OnDeactivated() => _tween?.Pause();

    public override void OnTeardown() => _tween?.Kill();
}
