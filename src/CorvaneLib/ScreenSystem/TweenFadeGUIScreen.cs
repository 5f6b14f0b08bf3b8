using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.ScreenSystem;

/// <summary>
/// A screen that fades its canvas group in (0.3 s) and out (0.1 s). A showing asked to skip its fade-in
/// (<see cref="SkipNextFadeIn"/>) has no appear tween: the screen is drawn whole from its first frame and its
/// appearing ends after the usual frame.
/// </summary>
public abstract class TweenFadeGUIScreen : TweenGUIScreen
{
    private CanvasGroup? _canvasGroup;
    private bool _skipNextFadeIn;
    private bool _fadesIn = true;

    protected virtual float FadeInDuration => 0.3f;

    protected virtual float FadeOutDuration => 0.1f;

    /// <summary>The canvas group of the screen's object, added when it has none.</summary>
    protected CanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    /// <summary>The next showing comes at once, without its fade-in: nothing is on screen for it to fade from.</summary>
    public void SkipNextFadeIn() => _skipNextFadeIn = true;

    protected override void DoShow()
    {
        _fadesIn = !_skipNextFadeIn;
        _skipNextFadeIn = false;
        base.DoShow();
        // The appear tween reads its start value when it starts playing, so it fades from 0.
        CanvasGroup.Alpha = _fadesIn ? 0 : 1;
    }

    protected override Tween? TweenAppear => _fadesIn ? CanvasGroup.TweenAlpha(1, FadeInDuration).Paused() : null;

    protected override Tween? TweenDisappear => CanvasGroup.TweenAlpha(0, FadeOutDuration).Paused();
}
