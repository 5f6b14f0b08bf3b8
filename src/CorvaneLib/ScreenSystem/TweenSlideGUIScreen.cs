using System.Numerics;
using Kiln.Tweening;
using Kiln.UI;

namespace CorvaneLib.ScreenSystem;

/// <summary>
/// A screen that slides in from the right by its own width and out to the left, 0.5 s each with OutCubic.
/// The width is the horizontal size delta of its rectangle when the screen is created.
/// </summary>
public abstract class TweenSlideGUIScreen : TweenGUIScreen
{
    private Vector2 _basePosition;

    protected RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"The screen '{Name}' needs a RectTransform");

    public override void OnCreate() => _basePosition = new Vector2(RectTransform.SizeDelta.X, 0);

    protected override Tween? TweenAppear
    {
        get
        {
            var rect = RectTransform;
            return rect.TweenAnchoredPosition(Vector2.Zero, 0.5f).SetEase(Ease.OutCubic)
                .WithOnStart(() => rect.AnchoredPosition = _basePosition).Paused();
        }
    }

    protected override Tween? TweenDisappear =>
        RectTransform.TweenAnchoredPosition(new Vector2(-_basePosition.X, 0), 0.5f).SetEase(Ease.OutCubic).Paused();
}
