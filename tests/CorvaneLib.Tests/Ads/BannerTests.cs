/*
 * Checks when the ads manager shows a banner, on which network, and how much screen it reserves
 * for it. The constructor authors a manager that has not started, on a tall headless screen with
 * one bottom banner. Each test adjusts that setup, calls Start, and then triggers a change by
 * displaying a placement, stepping frames, or moving consent, screen size or remote configuration.
 * Results are read from the scripted binder's call log, whose entries hold unit, location and
 * visibility, and from the placeholder heights in pixels.
 */
using CorvaneLib.Ads;
using CorvaneLib.Utils;
using Kiln;
using static CorvaneLib.Tests.Ads.AdsHost;

namespace CorvaneLib.Tests.Ads;

public sealed class BannerTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly AdsHost _host;
    /// <summary>
    /// Counts from before Start, so a height event raised during startup would be included in the
    /// asserted totals.
    /// </summary>
    private int _heightChanges;

    public BannerTests()
    {
        _host = new AdsHost(_data.Path);
        // The ratio 2340 / 1080 is about 2.17, which passes the 1.9 gate set below, and 420 dpi
        // gives 2.625 pixels per dip.
        Screen(1080, 2340, 420);
        _host.Ads.allowBannersAboveScreenSizeRatio = 1.9f;
        _host.Ads.AdPlacements = [Placement(Banner, AdType.Banner, AdNetwork.Admob, "ban-1")];
        _host.Ads.AdPlacements[0].BannerLocation = BannerLocation.Bottom;
        _host.Ads.PlaceholderHeightChanged += () => _heightChanges++;
    }

    private TestAdsManager Ads => _host.Ads;

    /// <summary>
    /// Looked up on each use with Single, so it throws unless the factory holds exactly one Admob
    /// binder; read it only after Start.
    /// </summary>
    private ScriptedBinder Admob => _host.Binder(AdNetwork.Admob);

    public void Dispose()
    {
        // The host goes first because it was built on the temporary folder.
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Either gate alone can admit a banner, and a negative value turns that gate off. At 320 dpi a
    /// width of 1536 pixels is 1536 * 160 / 320 = 768 dip, which passes 600 but not 800. The first
    /// row is refused for its density of 4 although both gates are at zero.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 4, 0f, 0, false)]
    [InlineData(1080, 2340, 420, 1.9f, -1, true)]
    [InlineData(1536, 2048, 420, 1.9f, -1, false)]
    [InlineData(1536, 2048, 320, 1.9f, 600, true)]
    [InlineData(1536, 2048, 320, 1.9f, 800, false)]
    [InlineData(1080, 2340, 420, -1f, -1, false)]
    public void BannersNeedDensityAndAScreenSizeGate(int width, int height, float dpi, float ratioGate, int widthGateDip, bool expected)
    {
        Screen(width, height, dpi);
        Ads.allowBannersAboveScreenSizeRatio = ratioGate;
        Ads.allowBannersAboveScreenWidthDIP = widthGateDip;
        _host.Start();

        Assert.Equal(expected, Ads.CanShowBanners(ignoreCMPState: false));
    }

    [Fact]
    public void TheLastEnabledBannerMarkedForPreloadIsDisplayedAtStartAndAnotherDisplayHidesIt()
    {
        var top = Placement("BANNER_TOP", AdType.Banner, AdNetwork.Admob, "ban-top");
        top.BannerLocation = BannerLocation.Top;
        var off = Placement("BANNER_OFF", AdType.Banner, AdNetwork.Admob, "ban-off");
        off.PreloadOnStart = false;
        // List order matters: the disabled-for-preload banner is last, so the display must settle
        // on the one before it.
        Ads.AdPlacements = [top, Ads.AdPlacements[0], off];
        _host.Start();
        _host.Step(2);
        Assert.Equal(BannerLocation.Bottom, Ads.CurrentBannerLocation);

        Ads.SetDisplayedBannerAd("BANNER_TOP");

        // Startup displays each preloaded banner in turn, hiding the previous one, which is why
        // the top banner appears and vanishes before the explicit request.
        Assert.Equal(["banner ban-top Top true", "banner ban-top Top false", "banner ban-1 Bottom true", "banner ban-1 Bottom false", "banner ban-top Top true"],
            Admob.Calls);
        Assert.Equal(BannerLocation.Top, Ads.CurrentBannerLocation);
    }

    [Fact]
    public void NoBannerShowsBeforeConsentWasAskedAndTheConsentChangeShowsIt()
    {
        var cmp = _host.UseCmp();
        _host.Start();
        Ads.SetDisplayedBannerAd(Banner);
        Assert.Equal(["banner ban-1 Bottom false"], Admob.Calls);

        // No frame is stepped afterwards, so the banner must appear synchronously from the consent
        // change.
        cmp.SetAsked(AskedConsentState.Asked);

        Assert.Equal("banner ban-1 Bottom true", Admob.Calls[^1]);
        Assert.Equal(1, Admob.Initializations);
    }

    /// <summary>
    /// Pixels are dip * dpi / 160: 131.25 gives 131, while the ties 100.5 and 101.5 go to the even
    /// neighbours 100 and 102.
    /// </summary>
    [Theory]
    [InlineData(50, 420, 131)]
    [InlineData(67, 240, 100)]
    [InlineData(203, 80, 102)]
    public void TheBannerHeightIsRoundedToTheNearestPixelTiesToEven(int bannerDip, float dpi, float expectedPixels)
    {
        Screen(1080, 2340, dpi);
        Ads.allowBannersAboveScreenSizeRatio = 0;
        Ads.useSafeAreaFitterAsPlaceholder = true;
        _host.Factory.Configure = binder => binder.BannerHeightDip = bannerDip;
        _host.Start();

        Ads.SetDisplayedBannerAd(Banner);

        Assert.Equal(expectedPixels, Ads.CurrentPlaceholderHeight);
        Assert.Equal(expectedPixels, Ads.SafeAreaFitterPlaceholderHeight);
    }

    [Fact]
    public void HidingTheBannerKeepsTheFullHeightAsMaximumWhileTheStripFallsToTheInset()
    {
        Ads.useSafeAreaFitterAsPlaceholder = true;
        _host.Start();
        Ads.SetDisplayedBannerAd(Banner);
        Assert.Equal(131, Ads.CurrentPlaceholderHeight);

        // With the ratio gate off, UpdateBannerAd evaluates the gates again and hides the banner.
        Ads.allowBannersAboveScreenSizeRatio = -1;
        Ads.UpdateBannerAd();

        Assert.Equal("banner ban-1 Bottom false", Admob.Calls[^1]);
        Assert.Equal(0, Ads.CurrentPlaceholderHeight);
        Assert.Equal(131, Ads.MaxPlaceholderHeight);
        Assert.Equal(0, Ads.SafeAreaFitterPlaceholderHeight);
    }

    [Fact]
    public void APlacementSwitchedOffRemotelyHidesItsBannerAndGivesTheStripBack()
    {
        var rc = _host.UseRemoteConfig();
        Ads.useSafeAreaFitterAsPlaceholder = true;
        _host.Start();
        Ads.SetDisplayedBannerAd(Banner);
        Assert.Equal(131, Ads.SafeAreaFitterPlaceholderHeight);

        // Editing the table has no effect until Update raises the configuration event.
        rc.Values["ad_placements"] = """{"BANNER_MAIN": {"enabled": false}}""";
        rc.Update();

        Assert.Equal("banner ban-1 Bottom false", Admob.Calls[^1]);
        Assert.Equal(0, Ads.CurrentPlaceholderHeight);
        Assert.Equal(0, Ads.SafeAreaFitterPlaceholderHeight);
    }

    /// <summary>
    /// The 8 dip margin is 21 pixels at 420 dpi, so the strip is 131 + 21 = 152 high. Y grows
    /// upwards: a top strip starts at 2188, and a bottom one at 0 with the game camera above it.
    /// </summary>
    [Theory]
    [InlineData(BannerLocation.Bottom, 8, 0)]
    [InlineData(BannerLocation.Top, 8, 2340 - 131 - 21)]
    public void CameraPlaceholdersLeaveTheStripFreeAndOnlyAChangeRaisesTheEvent(BannerLocation location, int marginDip, float stripY)
    {
        var game = new SceneObject("Game").AddComponent<Camera>();
        var strip = new SceneObject("Strip").AddComponent<Camera>();
        Ads.gameCameras = [game];
        Ads.placeholderCamera = strip;
        Ads.extraBannerMargin = marginDip;
        Ads.AdPlacements[0].BannerLocation = location;
        _host.Start();

        Ads.SetDisplayedBannerAd(Banner);

        const float stripHeight = 131 + 21;
        Assert.Equal(stripHeight, Ads.CurrentPlaceholderHeight);
        AssertRect(new RectF(0, stripY, 1080, stripHeight), strip.PixelRect);
        AssertRect(new RectF(0, location == BannerLocation.Top ? 0 : stripHeight, 1080, 2340 - stripHeight), game.PixelRect);
        Assert.Equal(1, _heightChanges);

        // The height stays 152, so this repeated update must not raise the event again.
        Ads.UpdateBannerAd();
        Assert.Equal(1, _heightChanges);
    }

    [Fact]
    public void WithTheSafeAreaFitterEveryUpdateRaisesBothEventsAndTheSizeEventDoesNotLoop()
    {
        var observer = new SceneObject("Screen").AddComponent<ScreenSizeObserver>();
        var sizeEvents = 0;
        observer.SizeChanged += () => sizeEvents++;
        Ads.useSafeAreaFitterAsPlaceholder = true;
        _host.Start();

        Ads.SetDisplayedBannerAd(Banner);
        Ads.UpdateBannerAd();

        // One event per call, two calls. A size change also makes the manager update its banner,
        // so a higher count would mean the raised event fed back into another update.
        Assert.Equal(2, _heightChanges);
        Assert.Equal(2, sizeEvents);
    }

    [Fact]
    public void AScreenSizeChangeRunsTheBannerGatesAgain()
    {
        new SceneObject("Screen").AddComponent<ScreenSizeObserver>();
        _host.Start();
        _host.Step(2);
        Assert.Equal("banner ban-1 Bottom true", Admob.Calls[^1]);

        // The new ratio is about 1.33, below 1.9; the following step lets the observer notice the
        // size.
        _host.Engine.Screen.SetSize(1536, 2048);
        _host.Step();

        Assert.Equal("banner ban-1 Bottom false", Admob.Calls[^1]);
    }

    [Fact]
    public void ARemoteUnitOnAnotherNetworkMovesTheShownBannerToThatNetwork()
    {
        var rc = _host.UseRemoteConfig();
        _host.Start();
        _host.Step(2);

        rc.Values["ad_placements"] = """{"BANNER_MAIN": {"platforms": {"googlePlay": {"network": "ironSource", "adId": "is-ban"}}}}""";
        rc.Update();

        // The old network must be told to hide, otherwise both networks would have a visible
        // banner.
        Assert.Equal("banner ban-1 Bottom false", Admob.Calls[^1]);
        Assert.Equal(["banner is-ban Bottom true"], _host.Binder(AdNetwork.IronSource).Calls);
        Assert.Equal(AdNetwork.IronSource, Ads.BannerPlacement!.NetworkBinder!.Network);
    }

    /// <summary>
    /// Compares with a tolerance and prints both rectangles on failure.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual) => Assert.True(expected.Approximately(actual), $"{expected} != {actual}");

    private void Screen(int width, int height, float dpi)
    {
        _host.Engine.Screen.SetSize(width, height);
        _host.Engine.Screen.Dpi = dpi;
    }
}
