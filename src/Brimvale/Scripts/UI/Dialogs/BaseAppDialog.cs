using System.Numerics;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// The game's dialogs: each slides in from the left edge of its canvas (0.5 s, OutCubic) and leaves to the right
/// (0.4 s); the distance is the width of the parent canvas's rectangle.
/// </summary>
public abstract class BaseAppDialog : TweenGUIScreen
{
    public const float AppearSeconds = 0.5f;
    public const float DisappearSeconds = 0.4f;

    protected RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"The dialog '{Name}' needs a RectTransform");

    /// <summary>The width the dialog slides by: its canvas's width (0 without a canvas).</summary>
    protected float SlideWidth => parentCanvas?.Transform is RectTransform canvasRect ? canvasRect.Rect.Width : 0;

    protected override Tween? TweenAppear
    {
        get
        {
            var rect = RectTransform;
            var width = SlideWidth;
            return rect.TweenAnchoredPosition(new Vector2(0, rect.AnchoredPosition.Y), AppearSeconds).SetEase(Ease.OutCubic)
                .WithOnStart(() => rect.AnchoredPosition = new Vector2(-width, rect.AnchoredPosition.Y)).Paused();
        }
    }

    protected override Tween? TweenDisappear
    {
        get
        {
            var rect = RectTransform;
            return rect.TweenAnchoredPosition(new Vector2(SlideWidth, rect.AnchoredPosition.Y), DisappearSeconds).Paused();
        }
    }
}
