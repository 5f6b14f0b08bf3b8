/*
 * Drives the AdMob binder against a simulated SDK through start-up, banners, interstitials and
 * rewarded videos. Tests that need a running SDK get their binder from Started; those about
 * start-up itself create the binder and call Initialize at the point they need. Loads, shows and
 * closes take effect as the host runs, so assertions placed before a Run check the immediate state
 * and those after it the result. BinderReports collects the outcome callbacks along with the
 * threads they arrived on.
 */
using CorvaneLib.Ads;
using CorvaneLib.Ads.Networks;
using CorvaneLib.Utils;
using Platform.Ads;

namespace CorvaneLib.Tests.Ads;

public sealed class AdmobBinderTests
{
    /// <summary>
    /// Runs half a second after Initialize so that the SDK's start has finished; requests made on
    /// the returned binder then go straight to the SDK instead of being remembered.
    /// </summary>
    private static AdmobBinder Started(BinderHost host, bool testUnits = false, bool muteAds = false)
    {
        var binder = new AdmobBinder(new AdsManager.AdmobSettings { UseAdmobBuiltinTestUnitIds = testUnits }, muteAds);
        binder.Initialize();
        host.Run(0.5);
        return binder;
    }

    /// <summary>
    /// The SDK may raise its events on the main thread or on a thread of its own, and the replay
    /// must work either way.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RequestsBeforeStartUpAreReplayedOnceTheLatestOfEachKind(bool eventsOnMainThread)
    {
        using var host = new BinderHost();
        host.Mobile.RaiseAdEventsOnMainThread = eventsOnMainThread;
        var binder = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: false);

        binder.ShowBanner("banner-1", BannerLocation.Top, true);
        binder.ShowBanner("banner-2", BannerLocation.Bottom, true);
        binder.PreloadInterstitial("inter-1");
        binder.PreloadInterstitial("inter-2");
        binder.PreloadRewardedVideo("rewarded-1");
        binder.Initialize();
        // Initialize returns before the SDK is ready, so nothing may have been loaded yet.
        Assert.Empty(host.Mobile.Loads);
        host.Run(0.5);

        // One request per kind survives, the later one winning. The order is the binder's replay
        // order, not the order of the calls above, where the banner came first.
        Assert.Equal([("interstitial", "inter-2"), ("rewarded", "rewarded-1"), ("banner", "banner-2")], host.Mobile.Loads);
        host.Run(1);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.InterstitialStatus);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.RewardedVideoStatus);
        Assert.False(host.Screens.Banners.Single().AtTop);
    }

    [Fact]
    public void ABannerHiddenBeforeStartUpIsNotShownAfterIt()
    {
        using var host = new BinderHost();
        var binder = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: false);

        binder.ShowBanner("banner", BannerLocation.Top, true);
        // Hiding replaces the remembered request to show, so start-up has nothing to replay and
        // not even a load is made.
        binder.ShowBanner("banner", BannerLocation.Top, false);
        binder.Initialize();
        host.Run(2);

        Assert.Empty(host.Mobile.Loads);
        Assert.Empty(host.Screens.Banners);
    }

    /// <summary>
    /// DIPs are pixels * 160 / dpi: 1450 * 160 / 320 = 725 misses the 728 needed for the wide
    /// banner, while 1456 gives exactly 728 and gets it.
    /// </summary>
    [Theory]
    [InlineData(1080, 480, 0, 320, 50)] // 360 DIPs: a phone
    [InlineData(1600, 320, 0, 728, 90)] // 800 DIPs: a tablet
    [InlineData(1450, 320, 0, 320, 50)] // 725 DIPs: just below the leaderboard's width
    [InlineData(1456, 320, 0, 728, 90)] // 728 DIPs exactly
    [InlineData(1600, 0, 320, 728, 90)] // the display reports no density: the screen's own
    public void TheBannerSizeFollowsTheScreenWidthInDips(int widthPixels, int displayDpi, float screenDpi, int bannerWidth, int bannerHeight)
    {
        using var host = new BinderHost();
        host.Engine.Screen.SetSize(widthPixels, 900);
        host.Engine.Screen.Dpi = screenDpi;
        host.Device.DisplayDensityDpi = displayDpi;
        var binder = Started(host);

        binder.ShowBanner("banner", BannerLocation.Bottom, true);
        host.Run(1);

        Assert.Equal(bannerHeight, binder.BannerHeightDip);
        var strip = host.Screens.Banners.Single();
        Assert.Equal((bannerWidth, bannerHeight), (strip.WidthDip, strip.HeightDip));
    }

    [Fact]
    public void ABannerAtTheSameLocationIsKeptWhateverItsIdentifierAndOneElsewhereReplacesIt()
    {
        using var host = new BinderHost();
        // At this density a 50 DIP banner is 100 pixels high, the height expected below.
        host.Engine.Screen.Dpi = 320;
        var binder = Started(host);

        binder.ShowBanner("first", BannerLocation.Bottom, true);
        host.Run(1);
        // The bottom is already taken, so this request loads nothing and the strip keeps the first
        // label.
        binder.ShowBanner("second", BannerLocation.Bottom, true);
        host.Run(1);
        Assert.Equal([("banner", "first")], host.Mobile.Loads);
        var strip = host.Screens.Banners.Single();
        Assert.Equal(("first", 0f, 100f), (strip.Label, strip.Rect.Y, strip.Rect.Height));

        binder.ShowBanner("second", BannerLocation.Top, true);
        host.Run(1);
        var moved = host.Screens.Banners.Single();
        // Y counts from the bottom of the screen: a bottom strip starts at 0 and a top one at the
        // height less its own 100 pixels.
        Assert.Equal(("second", host.Engine.Screen.Height - 100f), (moved.Label, moved.Rect.Y));

        binder.ShowBanner("second", BannerLocation.Top, false);
        binder.ShowBanner("", BannerLocation.Bottom, true);
        host.Run(1);
        Assert.Empty(host.Screens.Banners);
        // The two loads are those of the first and the moved banner; the last two calls add none.
        Assert.Equal(2, host.Mobile.Loads.Count);
    }

    [Fact]
    public void WithTestUnitsEveryRequestUsesTheTestUnits()
    {
        using var host = new BinderHost();
        var binder = Started(host, testUnits: true);

        binder.ShowBanner("configured-banner", BannerLocation.Bottom, true);
        binder.PreloadInterstitial("configured-interstitial");
        binder.PreloadRewardedVideo("configured-rewarded");

        // The SDK is already running, so the loads come in the order of the calls, and the
        // configured identifiers do not reach it.
        Assert.Equal(
            [("banner", AdmobBinder.AdmobBuiltinBannerTestId), ("interstitial", AdmobBinder.AdmobBuiltinInterstitialTestId),
             ("rewarded", AdmobBinder.AdmobBuiltinRewardedTestId)],
            host.Mobile.Loads);
    }

    [Fact]
    public void MutedAdsMuteTheSdkOnceItHasStarted()
    {
        using var host = new BinderHost();
        var binder = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: true);
        binder.Initialize();
        // Muting has to wait for the SDK's start, so it is not yet in force right after
        // Initialize.
        Assert.False(host.Mobile.AppMuted);

        host.Run(0.5);

        Assert.Equal((true, 0f), (host.Mobile.AppMuted, host.Mobile.AppVolume));
    }

    [Fact]
    public void AStartThatThrowsIsReportedAndRequestsStayRemembered()
    {
        using var host = new BinderHost();
        host.Mobile.ThrowOnInitialize = true;
        var binder = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: false);

        // The SDK's exception must not escape this call; it is expected among the reported
        // non-fatal exceptions instead.
        binder.Initialize();
        binder.PreloadInterstitial("inter");
        host.Run(2);

        Assert.Contains(host.Services.Exceptions, e => e is CrashReporter.NonFatalException);
        Assert.Empty(host.Mobile.Loads);
        // The preload made after the failed start is held back, so the status must not claim that
        // a load is under way.
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnInterstitialLoadsShowsOverAStoppedGameAndReportsItsClosingOnceOnTheMainThread(bool eventsOnMainThread)
    {
        using var host = new BinderHost();
        host.Mobile.RaiseAdEventsOnMainThread = eventsOnMainThread;
        var binder = Started(host);
        var reports = new BinderReports();

        binder.PreloadInterstitial("inter");
        // A repeat while the first load is under way must not start another; the single load
        // checked below proves it.
        binder.PreloadInterstitial("inter");
        Assert.Equal(FullscreenAdStatus.Loading, binder.InterstitialStatus);
        host.Run(1);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.InterstitialStatus);
        Assert.Single(host.Mobile.Loads);

        Assert.True(binder.ShowInterstitial("inter", reports.Dismissed));
        // Showing uses up the held ad at once, before it is closed, so another show needs a new
        // preload.
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);
        Assert.False(binder.CanShowInterstitial("inter"));
        var gameTime = host.Engine.Time.TimeSinceStart;
        host.Run(5);
        Assert.Equal(FullScreenAdKind.Interstitial, host.Screens.FullScreen?.Kind);
        // Five seconds of running leave game time where it was, because the ad holds the game
        // stopped.
        Assert.Equal(gameTime, host.Engine.Time.TimeSinceStart);
        Assert.Empty(reports.Reports);

        host.ClickClose();

        Assert.Null(host.Screens.FullScreen);
        Assert.Equal(["dismissed"], reports.Reports);
        Assert.Equal([host.MainThreadId], reports.Threads);
        // A thread id of zero means that the callback thread was not used. With events off the
        // main thread it must have been, and yet the report above arrived on the main thread.
        Assert.Equal(!eventsOnMainThread, host.Mobile.CallbackThread.LastThreadId != 0);
        host.Run(1);
        Assert.True(host.Engine.Time.TimeSinceStart > gameTime);
        Assert.False(binder.ShowInterstitial("inter", reports.Dismissed));
    }

    [Fact]
    public void AFailedLoadLeavesNothingHeldAndTheNextPreloadTriesAgain()
    {
        using var host = new BinderHost();
        var binder = Started(host);
        // A fill rate of 0 makes every load fail, and 1 makes every load succeed.
        host.Inventory.Settings.FillRate = 0;

        binder.PreloadInterstitial("inter");
        host.Run(1);
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);
        Assert.False(binder.ShowInterstitial("inter", () => { }));

        host.Inventory.Settings.FillRate = 1;
        binder.PreloadInterstitial("inter");
        host.Run(1);
        // The failed load no longer counts as under way, so the second preload is sent rather than
        // dropped as a repeat.
        Assert.Equal(2, host.Mobile.Loads.Count);
        Assert.True(binder.CanShowInterstitial("inter"));
    }

    [Fact]
    public void AnInterstitialThatFailsToShowStillReportsItsDismissalOnce()
    {
        using var host = new BinderHost();
        var binder = Started(host);
        var reports = new BinderReports();
        binder.PreloadInterstitial("inter");
        host.Run(1);
        // Set after the load, so that the ad is held and just the showing fails.
        host.Inventory.Settings.FailShows = true;

        // Still true, because the failure comes later. The dismissal must follow, or a caller
        // waiting for it would never go on.
        Assert.True(binder.ShowInterstitial("inter", reports.Dismissed));
        host.Run(1);

        Assert.Null(host.Screens.FullScreen);
        Assert.Equal(["dismissed"], reports.Reports);
    }

    /// <summary>
    /// Watched or not, with the reward sent before or after the close: one report, on the main thread; a
    /// reward sent after the close still counts, and "no reward" waits out the grace period after the close.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void ARewardedVideoReportsOnceWhetherItWasWatchedToTheEndAndWhenTheRewardComes(bool watchToTheEnd, bool rewardAfterClose)
    {
        using var host = new BinderHost();
        host.Inventory.Settings.RewardAfterClose = rewardAfterClose;
        var binder = Started(host);
        var reports = new BinderReports();
        binder.PreloadRewardedVideo("rewarded");
        host.Run(1);

        Assert.True(binder.ShowRewardedVideo("rewarded", reports.Rewarded));
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.RewardedVideoStatus);
        // Three seconds are enough to earn the reward and one is not.
        host.Run(watchToTheEnd ? 3 : 1);
        Assert.Equal(watchToTheEnd, host.Screens.FullScreen!.RewardEarned);
        // With the reward sent after the close, an earned reward is not reported yet.
        Assert.Equal(watchToTheEnd && !rewardAfterClose ? ["reward True"] : [], reports.Reports);
        host.ClickClose();
        // By now a watched video has reported in both orders, while an unwatched one stays silent
        // because a late reward could still come.
        Assert.Equal(watchToTheEnd ? ["reward True"] : [], reports.Reports);
        host.Run(RewardedVideoOutcome.LateRewardGraceSeconds);

        // A single entry also shows that the end of the grace period adds no "reward False" after
        // a reward.
        Assert.Equal([watchToTheEnd ? "reward True" : "reward False"], reports.Reports);
        Assert.Equal([host.MainThreadId], reports.Threads);
    }
}
