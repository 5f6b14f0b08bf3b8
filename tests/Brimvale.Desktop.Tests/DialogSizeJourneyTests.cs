namespace Brimvale.Desktop.Tests;

/// <summary>
/// How large the dialogs are in the real window: in the 540x960 window the settings dialog has its own size, in a
/// 1280x720 window it fits the height above the banner, in a 2560x1440 window it grows no wider than the desktop's largest dialog (560 DIPs), at scale 2
/// that window lays it out as 1280x720 DIPs, and above the banner wherever the banner shows.
/// BRIMVALE_JOURNEY_KEEP=DIR keeps a screenshot of it at each size.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class DialogSizeJourneyTests(GameDisplay display) : IDisposable
{
    /// <summary>The settings dialog's buttons span its 440-unit card less 32 units at each side.</summary>
    private const int ButtonsWidthUnits = 440 - 2 * 32;

    private const float DialogFrameUnits = 440;

    private const float DesktopMaxDialogDip = 560;

    private readonly JourneyFolder _journey = new(display);

    public void Dispose() => _journey.Dispose();

    [JourneyFact]
    public void TheSettingsDialogKeepsItsSizeInASmallWindowGrowsNoWiderThanTheDesktopDialogInALargeOneAndStaysAboveTheBanner()
    {
        int landscapeWidth;
        using (var game = _journey.StartNamed("one"))
        {
            var player = new Player(game);
            player.ReachMainScreen();
            var settings = OpenSettings(player);
            // 540 DIPs less two margins of 50: the dialog's own size.
            AssertButtonsWidth(settings, ButtonsWidthUnits, "in the 540x960 window");
            game.Shot("dialog-settings-540x960.png");

            settings = Resize(game, player, settings, 1280, 720);
            AssertAboveBanner(game, settings, "in the 1280x720 window");
            landscapeWidth = ButtonsWidth(settings);
            game.Shot("dialog-settings-1280x720.png");

            settings = Resize(game, player, settings, 2560, 1440);
            AssertButtonsWidth(settings, DesktopMaxDialogDip * ButtonsWidthUnits / DialogFrameUnits, "in the 2560x1440 window");
            AssertAboveBanner(game, settings, "in the 2560x1440 window");
            game.Shot("dialog-settings-2560x1440.png");
            game.Quit();
            Assert.Equal(0, game.WaitForExit());
        }

        // At scale 2 the 2560x1440 window is 1280x720 DIPs: the dialog is laid out as there, twice as large.
        using var two = _journey.StartNamed("two", "--scale", "2");
        var atScale2 = new Player(two);
        atScale2.ReachMainScreen();
        var dialog = Resize(two, atScale2, OpenSettings(atScale2), 2560, 1440);
        AssertAboveBanner(two, dialog, "in the 2560x1440 window at scale 2");
        AssertButtonsWidth(dialog, 2 * landscapeWidth, "in the 2560x1440 window at scale 2");
        two.Shot("dialog-settings-2560x1440-scale2.png");
        two.Quit();
        Assert.Equal(0, two.WaitForExit());
    }

    private static ShownScreen OpenSettings(Player player) => player.Open(player.WaitForScreen("ScreenMain"), "ButtonSettings", "DialogSettings");

    private static ShownScreen Resize(GameProcess game, Player player, ShownScreen dialog, int width, int height)
    {
        game.Resize(width, height);
        var again = player.WaitForScreen("DialogSettings", dialog.Generation);
        game.ShotUntil(shot => shot.Width == width && shot.Height == height, $"the window at {width}x{height}");
        return again;
    }

    private static int ButtonsWidth(ShownScreen dialog) => dialog.ControlsExtent!.Value.Right - dialog.ControlsExtent.Value.Left;

    private static void AssertButtonsWidth(ShownScreen dialog, float expected, string where)
    {
        var width = ButtonsWidth(dialog);
        Assert.True(Math.Abs(width - expected) <= 3, $"{where} the dialog's buttons are {width} pixels wide, not {expected}");
    }

    private static void AssertAboveBanner(GameProcess game, ShownScreen dialog, string where)
    {
        game.WaitUntil(r => r.Banner is not null, "the banner " + where);
        var top = game.Report.Look(r => r.Banner!.Value.Y);
        var bottom = dialog.ControlsExtent!.Value.Bottom;
        Assert.True(bottom <= top, $"{where} the dialog reaches down to {bottom}, under the banner's top at {top}");
    }
}
