using Kiln;
using Kiln.UI;

namespace Brimvale.Tests.UI;

/// <summary>
/// The scene at 320 dots per inch on a 1080x1920 screen against 160 on 540x960: the same screen in DIPs, so
/// every control of the main screen and the consent dialog's panel and buttons lie at twice the pixels.
/// </summary>
public sealed class DensityTests
{
    private sealed record Seen(RectF Panel, IReadOnlyList<RectF> DialogButtons, IReadOnlyDictionary<string, RectF> Controls, IReadOnlyList<float> CanvasScales);

    private static Seen Look(int width, int height, float dpi)
    {
        using var f = new SceneFixture(screen: (width, height, dpi));
        f.Game.Host.StepUntil(() => f.Dialogs.Current is not null && f.Dialogs.ButtonRects.Count > 0, maxFrames: 900);
        var panel = f.Dialogs.PanelRect;
        var buttons = f.Dialogs.ButtonRects.Select(b => b.Rect).ToList();
        f.StartToMainScreen();
        var controls = f.Screens.Navigator.Candidates()
            .ToDictionary(SceneFixture.CaptionOf, c => ((RectTransform)c.Transform).GetWorldBounds());
        var scales = f.Game.Engine.Scene.FindComponentsOfType<Canvas>().Where(c => c.IsRootCanvas).Select(c => c.ScaleFactor).ToList();
        return new Seen(panel, buttons, controls, scales);
    }

    [Fact]
    public void AtTwiceTheDensityOnATwiceLargerScreenTheControlsAndTheDeviceDialogAreTwiceAsLarge()
    {
        var one = Look(540, 960, 160);
        var two = Look(1080, 1920, 320);

        Assert.All(one.CanvasScales, scale => Assert.Equal(1, scale));
        Assert.All(two.CanvasScales, scale => Assert.Equal(2, scale));
        AssertTwice(one.Panel, two.Panel, "the dialog's panel");
        Assert.Equal(one.DialogButtons.Count, two.DialogButtons.Count);
        for (var i = 0; i < one.DialogButtons.Count; i++)
        {
            AssertTwice(one.DialogButtons[i], two.DialogButtons[i], "a dialog button");
        }
        Assert.NotEmpty(one.Controls);
        Assert.Equal(one.Controls.Keys.Order(), two.Controls.Keys.Order());
        foreach (var (caption, rect) in one.Controls)
        {
            AssertTwice(rect, two.Controls[caption], caption);
        }
    }

    /// <summary>Within two pixels: text measured at another font size may round a little differently.</summary>
    private static void AssertTwice(RectF one, RectF two, string what) =>
        Assert.True(Math.Abs(two.X - 2 * one.X) <= 2 && Math.Abs(two.Y - 2 * one.Y) <= 2 &&
            Math.Abs(two.Width - 2 * one.Width) <= 2 && Math.Abs(two.Height - 2 * one.Height) <= 2, $"{what}: {two} is not twice {one}");
}
