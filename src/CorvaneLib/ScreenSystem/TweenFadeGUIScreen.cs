using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.ScreenSystem;

/// <summary>A screen that fades its canvas group in (0.3 s) and out (0.1 s).</summary>
public abstract class TweenFadeGUIScreen : TweenGUIScreen
{
    private CanvasGroup? _canvasGroup;

    protected virtual float FadeInDuration => 0.3f;

    protected virtual float FadeOutDuration => 0.1f;

    /// <summary>The canvas group of the screen's object, added when it has none.</summary>
    protected CanvasGroup CanvasGroup => _canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void DoShow()
    {
        base.DoShow();
        // The appear tween reads its start value when it starts playing, so it fades from 0.
        CanvasGroup.Alpha = 0;
    }

    protected override Tween? TweenAppear => CanvasGroup.TweenAlpha(1, FadeInDuration).Paused();

    protected override Tween? TweenDisappear => CanvasGroup.TweenAlpha(0, FadeOutDuration).Paused();
}
