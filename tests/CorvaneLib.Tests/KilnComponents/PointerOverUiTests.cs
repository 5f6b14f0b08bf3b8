using System.Numerics;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;
using Platform;

namespace CorvaneLib.Tests.KilnComponents;

/// <summary>
/// The pointer-over-UI test over the UI event system, read in a component's frame update as the board's
/// input does: a press on a top-bar element counts as over UI in the very frame of the press.
/// </summary>
public sealed class PointerOverUiTests
{
    /// <summary>Records, in its frame update, whether the pointer was over UI at each press.</summary>
    private sealed class PressProbe : Component
    {
        public List<bool> Presses { get; } = [];

        public override void OnFrame()
        {
            if (Engine.Input.GetMouseButtonDown(0))
            {
                Presses.Add(ScreenUtils.IsPointerOverUIObject());
            }
        }
    }

    private static (UiFixture Ui, PressProbe Probe, Image TopBar) TopBarScene()
    {
        var ui = new UiFixture(width: 800, height: 600);
        var bar = UiFixture.Box(ui.CanvasObject, "top bar", new Vector2(0, 540), new Vector2(800, 60));
        var image = bar.AddComponent<Image>();
        UiFixture.Box(bar, "hint button", new Vector2(700, 5), new Vector2(50, 50)).AddComponent<Image>();
        var probe = new SceneObject("board input").AddComponent<PressProbe>();
        ui.Step();
        return (ui, probe, image);
    }

    private static void Press(UiFixture ui, float x, float y)
    {
        ui.Host.Input.PointerDown(x, y);
        ui.Step();
        ui.Host.Input.PointerUp(x, y);
        ui.Step();
    }

    [Theory]
    [InlineData(400, 570, true)] // on the bar
    [InlineData(725, 570, true)] // on a button inside it
    [InlineData(400, 300, false)] // on the board below it
    [InlineData(400, 539, false)] // just under the bar
    public void APressOnTheTopBarIsOverUiInTheFrameOfThePress(float x, float y, bool overUi)
    {
        var (ui, probe, _) = TopBarScene();
        using (ui)
        {
            Press(ui, x, y);

            Assert.Equal([overUi], probe.Presses);
        }
    }

    [Fact]
    public void OnlyGraphicsThatTakeRaycastsAndAnOpenDialogCount()
    {
        var (ui, probe, bar) = TopBarScene();
        using (ui)
        {
            bar.RaycastTarget = false;
            Press(ui, 400, 570);
            AndroidDevice.For(ui.Engine).Dialogs.Show(new AlertDialog { Title = "Quit?" }.SetButton(DialogButton.Positive, "OK", null));
            Assert.True(ScreenUtils.IsPointerOverUIObject());

            Assert.Equal([false], probe.Presses);
        }
    }

    [Fact]
    public void WithoutAnEventSystemNothingIsOverUi()
    {
        using var host = new HeadlessHost();
        new SceneObject("canvas").AddComponent<Canvas>();
        host.Input.PointerDown(10, 10);
        host.Step();

        Assert.False(ScreenUtils.IsPointerOverUIObject());
    }
}
