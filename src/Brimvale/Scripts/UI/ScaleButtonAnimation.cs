using System.Numerics;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>Grows the object while it is pressed and shrinks it back on release; a press during a running tween reverses it.</summary>
public sealed class ScaleButtonAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    public float duration = 0.1f;
    public float toScale = 1.2f;

    private Tween? _tween;

    public void OnPointerDown(PointerEventData eventData) => Animate(toScale);

    public void OnPointerUp(PointerEventData eventData) => Animate(1);

    private void Animate(float target)
    {
        if (_tween is { IsActive: true })
        {
            _tween.PlayBackwards();
            return;
        }
        var transform = Transform;
        _tween = Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, new Vector3(target, target, target), duration)
            .SetTarget(transform);
        _tween.OnComplete = () =>
        {
            _tween?.Kill();
            _tween = null;
        };
    }
}
