using System.Collections;
using Kiln;
using Kiln.Tweening;

namespace CorvaneLib.ScreenSystem;

/// <summary>
/// A screen whose transitions are tweens. Showing activates the screen at once and starts its appear tween
/// one frame later (so the frame that built the screen's content has been laid out); hiding plays the
/// disappear tween and deactivates the screen at its end. Only one transition tween plays at a time: a new
/// one first completes the one before, so each transition reaches its end hook.
/// </summary>
public abstract class TweenGUIScreen : GUIScreen
{
    private Tween? _currentTween;
    private Tween? _pendingAppear;
    private Routine? _showRoutine;
    private bool _showRoutineRunning;

    /// <summary>A new paused appear tween, or none for a screen that appears at once.</summary>
    protected virtual Tween? TweenAppear => null;

    /// <summary>A new paused disappear tween, or none for a screen that disappears at once.</summary>
    protected virtual Tween? TweenDisappear => null;

    /// <summary>The transition tween playing or last played.</summary>
    public Tween? CurrentTween => _currentTween;

    protected override void DoShow()
    {
        SceneObject.SetActive(true);
        DropPendingAppear();
        Component host = ScreenManager.current is { IsLive: true } manager ? manager : this;
        _showRoutine = host.StartRoutine(DoShowTweenNextFrame());
    }

    protected override void DoHide()
    {
        if (_showRoutineRunning)
        {
            // The appear tween never played: drop it, and let this showing reach its end.
            DropPendingAppear();
            OnScreenAppeared();
        }
        var tween = TweenDisappear;
        tween?.Pause();
        if (tween is null)
        {
            SceneObject.SetActive(false);
            OnScreenDisappeared();
            return;
        }
        PlayTween(MakeTweenWrapper(tween, () =>
        {
            SceneObject.SetActive(false);
            OnScreenDisappeared();
        }));
    }

    protected override void FinishTransitionNow()
    {
        if (_showRoutineRunning)
        {
            DropPendingAppear();
            OnScreenAppeared();
        }
        if (_currentTween is { IsKilled: false } tween)
        {
            tween.Kill(complete: true);
        }
        base.FinishTransitionNow();
    }

    /// <summary>A sequence that holds the tween, is destroyed when it completes and runs the callback then.</summary>
    protected Sequence MakeTweenWrapper(Tween tween, Action onComplete)
    {
        var wrapper = Engine.Tweens.Sequence();
        wrapper.Append(tween);
        wrapper.AutoKill = true;
        wrapper.OnComplete = onComplete;
        return wrapper;
    }

    /// <summary>Completes the transition tween before (running its callback now), then plays this one.</summary>
    protected void PlayTween(Tween tween)
    {
        _currentTween?.Kill(complete: true);
        _currentTween = tween;
        tween.Play();
    }

    private IEnumerator DoShowTweenNextFrame()
    {
        _showRoutineRunning = true;
        _pendingAppear = TweenAppear;
        _pendingAppear?.Pause();
        yield return null;
        var tween = _pendingAppear;
        _pendingAppear = null;
        _showRoutineRunning = false;
        _showRoutine = null;
        if (!isShown)
        {
            tween?.Kill();
            yield break;
        }
        if (tween is null)
        {
            OnScreenAppeared();
            yield break;
        }
        PlayTween(MakeTweenWrapper(tween, OnScreenAppeared));
        SceneObject.SetActive(true);
    }

    /// <summary>Stops a waiting appear step and kills the appear tween it holds, so no paused tween is left behind.</summary>
    private void DropPendingAppear()
    {
        _showRoutine?.Stop();
        _showRoutine = null;
        _showRoutineRunning = false;
        _pendingAppear?.Kill();
        _pendingAppear = null;
    }
}
