using Brimvale.Data;
using Brimvale.Logic.Generator;
using Brimvale.UI;
using Kiln;
using Kiln.UI;

namespace Brimvale.Tests.UI;

/// <summary>
/// The banner's strip in the game's scene: while the bottom banner may show, every canvas's content (screens,
/// the top bar and word list, dialogs) and the board's room end above the strip the ads manager publishes; when
/// its gate closes the strip goes and they reach the window's bottom again.
/// </summary>
public sealed class BannerPlaceholderTests : IDisposable
{
    private readonly SceneFixture _f;

    public BannerPlaceholderTests()
    {
        _f = new SceneFixture(screen: (1280, 720, 160), beforeFirstFrame: scene =>
            scene.Managers.GetComponent<GridGeneratorWrapper>()!.RunOnSameThread = true);
        _f.StartToMainScreen();
    }

    public void Dispose() => _f.Dispose();

    private AppAdsManager Ads => AppAdsManager.Instance!;

    /// <summary>The bottom edges of the safe areas of the canvases on screen, in window pixels from the bottom.</summary>
    private float[] SafeAreaBottoms =>
    [
        .. new[] { _f.Scene.Ui.ScreensArea, _f.Scene.Ui.DialogsArea, _f.Scene.Ui.Board.SafeArea.SceneObject }
            .Where(area => area.ActiveInHierarchy)
            .Select(area => area.RectTransform().GetWorldBounds().Y),
    ];

    /// <summary>The bottom of the board's room, in window pixels from the bottom.</summary>
    private float BoardBottom
    {
        get
        {
            var bounds = _f.Scene.Ui.Board.Grid.Dimensions!.AvailableBounds;
            return _f.Scene.Ui.Board.Camera.WorldToScreenPoint(new System.Numerics.Vector3(bounds.X, bounds.Y, 0)).Y;
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(900, 1200)]
    public void TheStripIsKeptFreeWhileTheBannerMayShowAndGoesWhenItsGateCloses(int width, int height)
    {
        var displayed = false;
        _f.Scene.Ui.Game.PuzzleDisplayed += () => displayed = true;
        _f.Game.Host.Window.Resize(width, height);
        _f.PressByKeyboard("Easy");
        _f.Game.StepUntilDone(() => displayed);
        _f.Game.Step(3);

        // The 90-DIP banner of a window that opened at least 728 DIPs wide.
        Assert.Equal(90, Ads.SafeAreaFitterPlaceholderHeight);
        Assert.All(SafeAreaBottoms, bottom => Assert.Equal(90, bottom, 1));
        Assert.True(BoardBottom >= 90, $"the board's room reaches down to {BoardBottom}");
        var list = (RectTransform)_f.Scene.Ui.Board.WordList.Transform;
        Assert.True(list.GetWorldBounds().Y >= 89.5f, "the word list stands above the strip");
        _f.Manager.ShowPopup<Brimvale.UI.Dialogs.DialogSettings>();
        _f.WaitFor(_f.Screens.Settings);
        Assert.Equal(3, SafeAreaBottoms.Length);
        Assert.All(SafeAreaBottoms, bottom => Assert.Equal(90, bottom, 1));
        _f.GoBack();
        _f.WaitFor(_f.Scene.Ui.Game);

        Ads.allowBannersAboveScreenSizeRatio = -1;
        Ads.allowBannersAboveScreenWidthDIP = -1;
        Ads.UpdateBannerAd();
        _f.Game.Step(3);

        Assert.Equal(0, Ads.SafeAreaFitterPlaceholderHeight);
        Assert.All(SafeAreaBottoms, bottom => Assert.Equal(0, bottom, 1));
        Assert.True(BoardBottom < 90, $"the board's room still ends at {BoardBottom}");
    }
}
