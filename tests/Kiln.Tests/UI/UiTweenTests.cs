/*
 * Runs position, alpha and colour tweens side by side on one panel, checks them halfway, then ends
 * one through its target.
 */
using System.Numerics;
using Kiln.Tweening;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class UiTweenTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void AnchoredPositionsCanvasGroupAlphasAndGraphicColoursTweenAndAreKilledByTheirTarget()
    {
        var image = UiScene.Panel(_ui.CanvasObject, "panel", new Vector2(0, 0), new Vector2(100, 100), Color.Black);
        var rect = image.RectTransform;
        var group = image.SceneObject.AddComponent<CanvasGroup>();
        rect.TweenAnchoredPosition(new Vector2(200, 100), 1).SetEase(Ease.Linear);
        group.TweenAlpha(0, 1).SetEase(Ease.Linear);
        image.TweenColor(new ColorGradient(new GradientKey(0, Color.Red), new GradientKey(1, Color.Blue)), 1).SetEase(Ease.Linear);

        // Five frames of 0.125 seconds leave the one-second tweens at 0.5, so only four of them
        // add progress.
        _ui.Host.Step(5);
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.Equal(0.5f, group.Alpha, 4);
        Assert.Equal(new Color(0.5f, 0, 0.5f), image.Color);
        var mesh = Assert.Single(_ui.Host.Renderer.Calls.OfType<MeshCall>());
        // The smallest vertex is the top-left corner: the panel's top is at 50 + 100 = 150 from
        // the bottom.
        Assert.Equal(new Vector2(100, 600 - 150), mesh.Vertices.Select(v => v.Position).Aggregate(Vector2.Min));

        // Completing the kill jumps the alpha to its end value, while the tween on the rectangle
        // keeps running.
        Assert.Equal(1, _ui.Engine.Tweens.Kill(group, complete: true));
        Assert.Equal(0, group.Alpha);
        Assert.True(_ui.Engine.Tweens.IsTweening(rect));
    }
}
