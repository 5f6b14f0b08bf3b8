using Brimvale.UI;
using Brimvale.UI.Dialogs;
using CorvaneLib.KilnComponents;
using Kiln.UI;

namespace Brimvale.Tests.UI;

/// <summary>
/// The dialogs' size in windows of every size: their own size in the 540-DIP window, the window's width less
/// the margins in a narrower one, and in a wider one more room up to the desktop's largest dialog; always in the
/// height left above the banner's strip.
/// </summary>
public sealed class DialogSizeTests
{
    /// <summary>The settings dialog's card is 440 units wide; cards of every dialog scale alike.</summary>
    [Theory]
    [InlineData(540, 960, 160, 440)]
    [InlineData(400, 800, 160, 300)]
    [InlineData(620, 1100, 160, 520)]
    [InlineData(2560, 1440, 160, GameUiBuilder.DesktopMaxDialogDip)]
    // Height-limited above the 90-DIP banner: 440 x (720 - 90) / 624, and the same at twice the density.
    [InlineData(1280, 720, 160, 444.23)]
    [InlineData(2560, 1440, 320, 888.46)]
    public void ADialogFillsTheRoomItHasUpToTheDesktopsLargestDialog(int width, int height, float dpi, double expectedCardWidth)
    {
        using var f = new SceneFixture(screen: (width, height, dpi));
        f.StartToMainScreen();
        f.Manager.ShowPopup<DialogSettings>();
        f.WaitFor(f.Screens.Settings);

        var card = f.Screens.Settings.rootElement!.GetWorldBounds();
        Assert.Equal(expectedCardWidth, card.Width, 1);
        var strip = CorvaneLib.Ads.AdsManager.Instance!.SafeAreaFitterPlaceholderHeight;
        Assert.True(card.Y >= strip && card.YMax <= height, $"the card {card} leaves the room between the strip of {strip} and the window's top");
    }

    [Fact]
    public void ADesktopWindowHoldsTheDialogsScalerToItsLargestDialogAndTheAuthoredLimitStaysForSmallWindows()
    {
        var scaler = new DIPCanvasScaler { xMarginDIP = 50, minWidthDIP = 296, maxWidthDIP = GameUiBuilder.DialogMaxWidthDip };
        var authored = scaler.ComputeScaleFactor(620, 1100, 440, 624);
        using var game = new GameHost();
        new Kiln.SceneObject("Setup").AddComponent(new AppPlatformSetupManager { dialogsCanvasScaler = scaler, uwpMaxDialogDIP = 560 });

        Assert.Equal(560, scaler.maxWidthDIP);
        Assert.Equal(authored, scaler.ComputeScaleFactor(620, 1100, 440, 624));
        Assert.Equal(560 / 440f, scaler.ComputeScaleFactor(2560, 1440, 440, 624)!.Value, 4);
    }
}
