using System.Numerics;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// Grows the object while it is pressed and shrinks it back on release; a press or release while the scale
/// still moves sends it back the way it came. A tween that ended, either way, is dropped, so a quick click
/// (released before the growth ended) grows the object again at the next press.
/// </summary>
public sealed class ScaleButtonAnimation : Component, IPointerDownHandler, IPointerUpHandler
{
    public float duration = 0.1f;
    public float toScale = 1.2f;

    private Tween? _tween;

    public void OnPointerDown(PointerEventData eventData) => Animate(toScale);

    public void OnPointerUp(PointerEventData eventData) => Animate(1);

    private void Animate(float target)
    {
        if (_tween is { IsActive: true, IsPlaying: true })
        {
            _tween.PlayBackwards();
            return;
        }
        // Played back to its start, a reversed tween pauses there: it is over.
        _tween?.Kill();
        var transform = Transform;
        var tween = Tweens.To(() => transform.LocalScale, s => transform.LocalScale = s, new Vector3(target, target, target), duration)
            .SetTarget(transform);
        tween.OnComplete = () => Forget(tween);
        tween.OnRewind = () => Forget(tween);
        _tween = tween;
    }

    private void Forget(Tween tween)
    {
        tween.Kill();
        if (ReferenceEquals(_tween, tween))
        {
            _tween = null;
        }
    }
}
