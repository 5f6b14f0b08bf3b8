using Kiln.Tweening;

namespace CorvaneLib.Utils;

/// <summary>Keeps one tween at all: playing a new one kills the one before (completing it when asked at construction).</summary>
public sealed class UniqueTweenRunner(bool completeTweenOnKill)
{
    private Tween? _currentTween;

    public bool CompleteTweenOnKill { get; } = completeTweenOnKill;

    public Tween? CurrentTween => _currentTween;

    public void Play(Tween? tween)
    {
        if (tween is null)
        {
            return;
        }
        KillCurrentTween();
        _currentTween = tween;
        var previous = tween.OnKill;
        tween.OnKill = () =>
        {
            previous?.Invoke();
            if (_currentTween == tween)
            {
                _currentTween = null;
            }
        };
        tween.Play();
    }

    public void KillCurrentTween()
    {
        var tween = _currentTween;
        _currentTween = null;
        tween?.Kill(CompleteTweenOnKill);
    }
}
