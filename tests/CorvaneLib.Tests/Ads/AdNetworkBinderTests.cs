/*
 * Runs the two ad network binders against simulated SDKs and checks what the SDKs were asked for,
 * what the player would see and what the caller is told. A test builds a host, gets a binder
 * through Subject or a Started helper, and advances simulated time with Run so that start-up,
 * loads and callbacks can happen. Inventory settings steer fills, latency and failures, and have
 * to be set before the step they should affect. Initialize only begins the start-up, so requests
 * made before the next Run are still early ones.
 */
using CorvaneLib.Ads;
using CorvaneLib.Ads.Networks;
using CorvaneLib.Native;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;
using Kiln;
using Platform.Ads;
using Platform.Analytics;
using Platform.Consent;

namespace CorvaneLib.Tests.Ads;

/// <summary>
/// Both ad network binders over their simulated SDKs. A behaviour the two share runs for each (the network is
/// the first column; where they differ by design, a column or <see cref="Subject"/> says how); what only one
/// network has is tested for that one.
/// </summary>
public sealed class AdNetworkBinderTests
{
    /// <summary>
    /// Both store platforms have a key, so a test can tell that the binder picks the right one and
    /// not simply the first entry.
    /// </summary>
    private static AdsManager.IronSourceSettings IronSourceSettings(bool banners = true, bool interstitials = true, bool rewarded = true) => new()
    {
        UseBanners = banners,
        UseInterstitials = interstitials,
        UseRewardedVideos = rewarded,
        Platforms =
        [
            new() { Platform = TargetPlatform.iOS, AppId = "ios-key" },
            new() { Platform = TargetPlatform.GooglePlay, AppId = "play-key" },
        ],
    };

    /// <summary>
    /// The binder is not handed the host: Initialize reaches the host's SDK by itself, so the host
    /// must exist first. Half a second of simulated time lets the start-up finish, after which
    /// requests go straight to the SDK.
    /// </summary>
    private static AdmobBinder StartedAdmob(BinderHost host, bool testUnits = false, bool muteAds = false)
    {
        var binder = new AdmobBinder(new AdsManager.AdmobSettings { UseAdmobBuiltinTestUnitIds = testUnits }, muteAds);
        binder.Initialize();
        host.Run(0.5);
        return binder;
    }

    /// <summary>
    /// Without settings all three ad units are on, so the SDK begins loading a rewarded video as
    /// soon as it has started.
    /// </summary>
    private static IronSourceBinder StartedIronSource(BinderHost host, AdsManager.IronSourceSettings? settings = null)
    {
        var binder = new IronSourceBinder(settings ?? IronSourceSettings());
        binder.Initialize();
        host.Run(0.5);
        return binder;
    }

    /// <summary>A binder of either network, with what its SDK shows of the requests it got.</summary>
    private sealed class Subject
    {
        private readonly AdNetwork _network;
        private readonly BinderHost _host;

        /// <summary>
        /// Private, so that the network and the binder come as a matching pair from Create; a
        /// mismatch would make the counters below read the wrong SDK.
        /// </summary>
        private Subject(AdNetwork network, BinderHost host, IAdNetworkBinder binder)
        {
            _network = network;
            _host = host;
            Binder = binder;
        }

        public IAdNetworkBinder Binder { get; }

        /// <summary>Banner loads the SDK was asked for.</summary>
        public int BannerLoads => _network == AdNetwork.Admob ? _host.Mobile.Loads.Count(load => load.Format == "banner") : _host.Mediation.BannerLoads.Count;

        /// <summary>Interstitial loads the SDK was asked for, including those the SDK itself held back.</summary>
        public int InterstitialRequests => _network == AdNetwork.Admob ? _host.Mobile.Loads.Count(load => load.Format == "interstitial") : _host.Mediation.InterstitialLoads;

        /// <summary>
        /// Its last thread ID tells whether events were raised away from the main thread; it stays
        /// 0 when none were.
        /// </summary>
        public SdkCallbackThread CallbackThread => _network == AdNetwork.Admob ? _host.Mobile.CallbackThread : _host.Mediation.CallbackThread;

        /// <summary>Whether the SDK loads rewarded videos by itself, and again after each show.</summary>
        public bool LoadsRewardedVideosByItself => _network == AdNetwork.IronSource;

        /// <summary>What a rewarded video's status is once it is shown: the self-loading SDK is already at its next one.</summary>
        public FullscreenAdStatus RewardedStatusWhileShown => LoadsRewardedVideosByItself ? FullscreenAdStatus.Loading : FullscreenAdStatus.NotLoaded;

        /// <summary>
        /// Leaves the binder uninitialised, for tests that make requests before start-up.
        /// </summary>
        public static Subject Create(AdNetwork network, BinderHost host) => network switch
        {
            AdNetwork.Admob => new(network, host, new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: false)),
            AdNetwork.IronSource => new(network, host, new IronSourceBinder(IronSourceSettings())),
            _ => throw new ArgumentOutOfRangeException(nameof(network)),
        };

        /// <summary>
        /// Returns with the SDK started but, at the default latency of one second, with no load
        /// finished yet, not even one the SDK began by itself.
        /// </summary>
        public static Subject Started(AdNetwork network, BinderHost host)
        {
            var subject = Create(network, host);
            subject.Binder.Initialize();
            host.Run(0.5);
            return subject;
        }

        /// <summary>The label of a banner strip of that unit: the first network's names the unit, the second's its platform.</summary>
        public string BannerLabel(string unit) => _network == AdNetwork.Admob ? unit : MediationAdsSdk.PlatformName;
    }

    // Both networks.

    /// <summary>The latest banner request wins; the first network also replays the latest identifiers of each kind.</summary>
    [Theory]
    [InlineData(AdNetwork.Admob, true, BannerLocation.Bottom)]
    [InlineData(AdNetwork.Admob, false, BannerLocation.Bottom)]
    [InlineData(AdNetwork.IronSource, false, BannerLocation.Top)]
    public void RequestsBeforeStartUpAreReplayedOnceTheLatestOfEachKind(AdNetwork network, bool eventsOnMainThread, BannerLocation latestBanner)
    {
        using var host = new BinderHost();
        host.Mobile.RaiseAdEventsOnMainThread = eventsOnMainThread;
        var subject = Subject.Create(network, host);
        var binder = subject.Binder;

        // The first request goes to the opposite edge from the second, so the banner's place tells
        // which of them was replayed. The second network ignores the identifier, so there the
        // place is the only evidence.
        binder.ShowBanner("banner-1", latestBanner == BannerLocation.Top ? BannerLocation.Bottom : BannerLocation.Top, true);
        binder.ShowBanner("banner-2", latestBanner, true);
        binder.PreloadInterstitial("inter-1");
        binder.PreloadInterstitial("inter-2");
        binder.PreloadRewardedVideo("rewarded-1");
        binder.Initialize();
        // Initialize itself sends nothing; the remembered requests go out once the SDK reports
        // that it has started.
        Assert.Equal((0, 0), (subject.BannerLoads, subject.InterstitialRequests));
        host.Run(0.5);

        Assert.Equal((1, 1), (subject.BannerLoads, subject.InterstitialRequests));
        Assert.Equal(FullscreenAdStatus.Loading, binder.InterstitialStatus);
        // The replay has its own order, interstitial, rewarded video, banner, although the banner
        // was asked for first. The first identifiers, banner-1 and inter-1, never reach the SDK.
        if (network == AdNetwork.Admob)
        {
            Assert.Equal([("interstitial", "inter-2"), ("rewarded", "rewarded-1"), ("banner", "banner-2")], host.Mobile.Loads);
        }
        host.Run(1);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.InterstitialStatus);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.RewardedVideoStatus);
        // Single also proves that the replaced banner request left no second strip.
        Assert.Equal(latestBanner == BannerLocation.Top, host.Screens.Banners.Single().AtTop);
    }

    [Theory]
    [InlineData(AdNetwork.Admob)]
    [InlineData(AdNetwork.IronSource)]
    public void ABannerHiddenBeforeStartUpIsNotShownAfterIt(AdNetwork network)
    {
        using var host = new BinderHost();
        var subject = Subject.Create(network, host);

        subject.Binder.ShowBanner("banner", BannerLocation.Top, true);
        subject.Binder.ShowBanner("banner", BannerLocation.Top, false);
        subject.Binder.Initialize();
        host.Run(2);

        // Zero loads show that the hidden banner was never requested, rather than loaded and then
        // thrown away.
        Assert.Equal(0, subject.BannerLoads);
        Assert.Empty(host.Screens.Banners);
    }

    /// <summary>The first network shows no banner for an empty identifier; the second uses its own placement whatever the identifier.</summary>
    [Theory]
    [InlineData(AdNetwork.Admob, false)]
    [InlineData(AdNetwork.IronSource, true)]
    public void ABannerAtTheSameLocationIsKeptWhateverItsIdentifierAndOneElsewhereReplacesIt(AdNetwork network, bool emptyIdentifierShows)
    {
        using var host = new BinderHost();
        // At 320 DPI one DIP is two pixels (320 / 160), so a banner 50 DIPs high covers the 100
        // pixels expected below.
        host.Engine.Screen.Dpi = 320;
        var subject = Subject.Started(network, host);
        var binder = subject.Binder;

        binder.ShowBanner("first", BannerLocation.Bottom, true);
        host.Run(1);
        binder.ShowBanner("second", BannerLocation.Bottom, true);
        host.Run(1);
        // The second identifier at the same place starts no load, so callers may repeat the
        // request without losing the banner on screen.
        Assert.Equal(1, subject.BannerLoads);
        if (network == AdNetwork.Admob)
        {
            Assert.Equal([("banner", "first")], host.Mobile.Loads);
        }
        var strip = host.Screens.Banners.Single();
        // Y counts from the bottom edge: the bottom strip has Y 0, and the top one the screen's
        // height less its own 100 pixels.
        Assert.Equal((subject.BannerLabel("first"), 0f, 100f), (strip.Label, strip.Rect.Y, strip.Rect.Height));

        binder.ShowBanner("second", BannerLocation.Top, true);
        host.Run(1);
        // Single fails if the old strip is still there beside the new one, so a move has to remove
        // it.
        var moved = host.Screens.Banners.Single();
        Assert.Equal((subject.BannerLabel("second"), host.Engine.Screen.Height - 100f), (moved.Label, moved.Rect.Y));

        binder.ShowBanner("second", BannerLocation.Top, false);
        host.Run(1);
        Assert.Empty(host.Screens.Banners);
        binder.ShowBanner("", BannerLocation.Bottom, true);
        host.Run(1);
        Assert.Equal(emptyIdentifierShows ? 1 : 0, host.Screens.Banners.Count);
        // Two loads come from the banner at the bottom and the one at the top; the request with
        // the empty identifier adds a third for the second network alone.
        Assert.Equal(emptyIdentifierShows ? 3 : 2, subject.BannerLoads);
    }

    [Theory]
    [InlineData(AdNetwork.Admob, false, 1)]
    [InlineData(AdNetwork.Admob, true, 0)]
    [InlineData(AdNetwork.IronSource, false, 1)]
    [InlineData(AdNetwork.IronSource, true, 0)]
    public void ABannerHiddenWhileItWasStillLoadingIsDestroyedWhenItArrives(AdNetwork network, bool hideWhileLoading, int bannersOnScreen)
    {
        using var host = new BinderHost();
        var subject = Subject.Started(network, host);

        subject.Binder.ShowBanner("banner", BannerLocation.Bottom, true);
        // Half of the default one-second load time, so the hide below falls while the banner is
        // still on its way.
        host.Run(0.5);
        if (hideWhileLoading)
        {
            subject.Binder.ShowBanner("banner", BannerLocation.Bottom, false);
        }
        // By now the load is complete in both cases; a late arrival that ignored the hide would
        // appear on screen.
        host.Run(1);

        Assert.Equal(bannersOnScreen, host.Screens.Banners.Count);
        if (network == AdNetwork.IronSource)
        {
            // No banner held by the SDK means that it was destroyed and not just hidden. The
            // binder's height stays at the standard banner size even then, so layout code cannot
            // take it as a sign that a banner is shown.
            Assert.Equal(bannersOnScreen == 1, host.Mediation.Banner is not null);
            Assert.Equal(AdSize.Banner.Height, subject.Binder.BannerHeightDip);
        }
        if (bannersOnScreen == 1)
        {
            Assert.Equal(subject.Binder.BannerHeightDip, host.Screens.Banners.Single().HeightDip);
        }
    }

    /// <summary>
    /// A second preload while one loads or is held starts no other load; the second network's binder leaves a load
    /// in progress to its SDK, which holds the request back itself.
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.Admob, true, 1)]
    [InlineData(AdNetwork.Admob, false, 1)]
    [InlineData(AdNetwork.IronSource, false, 2)]
    public void AnInterstitialLoadsShowsOverAStoppedGameAndReportsItsClosingOnceOnTheMainThread(AdNetwork network, bool eventsOnMainThread,
        int requestsToTheSdk)
    {
        // The flag belongs to the first network's SDK; the second one's events come on its own
        // thread in this test.
        using var host = new BinderHost();
        host.Mobile.RaiseAdEventsOnMainThread = eventsOnMainThread;
        var subject = Subject.Started(network, host);
        var binder = subject.Binder;
        var reports = new BinderReports();

        binder.PreloadInterstitial("inter");
        binder.PreloadInterstitial("inter");
        Assert.Equal(FullscreenAdStatus.Loading, binder.InterstitialStatus);
        host.Run(1);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.InterstitialStatus);
        // An ad is held by now, so neither binder passes this third request on. The first
        // network's count is therefore 1, and the second's is 2, from the two requests made during
        // the load.
        binder.PreloadInterstitial("inter");
        Assert.Equal(requestsToTheSdk, subject.InterstitialRequests);

        Assert.True(binder.ShowInterstitial("inter", reports.Dismissed));
        // The held ad is given up as soon as it is shown, not when it closes, so the same ad
        // cannot be shown twice.
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);
        Assert.False(binder.CanShowInterstitial("inter"));
        // Taken while the ad is up: five more seconds of Run must not move the game's clock, or
        // play would go on behind the ad.
        var gameTime = host.Engine.Time.TimeSinceStart;
        host.Run(5);
        Assert.Equal(FullScreenAdKind.Interstitial, host.Screens.FullScreen?.Kind);
        Assert.Equal(gameTime, host.Engine.Time.TimeSinceStart);
        Assert.Empty(reports.Reports);

        host.ClickClose();

        Assert.Null(host.Screens.FullScreen);
        Assert.Equal(["dismissed"], reports.Reports);
        // The report must arrive on the main thread even when the SDK raised its event elsewhere,
        // because callers touch game objects from it.
        Assert.Equal([host.MainThreadId], reports.Threads);
        // Events raised on the SDK's own thread left the main thread; those raised on the main thread never used it.
        var sdkThread = subject.CallbackThread.LastThreadId;
        // An ID of 0 means that the SDK's thread raised nothing. In the rows with events off the
        // main thread it must be some other, real thread, which proves that the binder did carry
        // the report across.
        Assert.Equal(eventsOnMainThread, sdkThread == 0);
        Assert.NotEqual(host.MainThreadId, sdkThread);
        host.Run(1);
        Assert.True(host.Engine.Time.TimeSinceStart > gameTime);
        // Showing consumed the only ad and closing starts no new load, so a caller has to preload
        // again.
        Assert.False(binder.ShowInterstitial("inter", reports.Dismissed));
    }

    [Theory]
    [InlineData(AdNetwork.Admob, false)]
    [InlineData(AdNetwork.Admob, true)]
    [InlineData(AdNetwork.IronSource, false)]
    [InlineData(AdNetwork.IronSource, true)]
    public void AFailedLoadLeavesNothingHeldAndTheNextPreloadTriesAgain(AdNetwork network, bool loadError)
    {
        using var host = new BinderHost();
        var subject = Subject.Started(network, host);
        var binder = subject.Binder;
        // No fill, or an error from the SDK.
        host.Inventory.Settings.FillRate = loadError ? 1 : 0;
        // Each row has a single cause of failure: with an error the fill rate is 1, so the failure
        // cannot be a missing fill; without one the rate is 0.
        host.Inventory.Settings.FailLoads = loadError;

        binder.PreloadInterstitial("inter");
        host.Run(1);
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);
        // A false result means that nothing is shown, so the caller has to go on by itself instead
        // of waiting for the callback.
        Assert.False(binder.ShowInterstitial("inter", () => { }));

        host.Inventory.Settings.FillRate = 1;
        host.Inventory.Settings.FailLoads = false;
        binder.PreloadInterstitial("inter");
        host.Run(1);
        // The failed load and this one make two; a higher count would mean that the binder had
        // retried on its own.
        Assert.Equal(2, subject.InterstitialRequests);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.InterstitialStatus);
        Assert.True(binder.CanShowInterstitial("inter"));
    }

    [Theory]
    [InlineData(AdNetwork.Admob)]
    [InlineData(AdNetwork.IronSource)]
    public void AnInterstitialThatFailsToShowStillReportsItsDismissalOnce(AdNetwork network)
    {
        using var host = new BinderHost();
        var binder = Subject.Started(network, host).Binder;
        var reports = new BinderReports();
        binder.PreloadInterstitial("inter");
        host.Run(1);
        // Set after the load, so that an ad is held and the failure comes from the show itself.
        host.Inventory.Settings.FailShows = true;

        // True only says that the show was handed over. The failure follows later as a dismissal,
        // without which a caller waiting for the ad to end would never go on.
        Assert.True(binder.ShowInterstitial("inter", reports.Dismissed));
        host.Run(1);

        Assert.Null(host.Screens.FullScreen);
        Assert.Equal(["dismissed"], reports.Reports);
    }

    /// <summary>
    /// Watched or not, with the reward sent before or after the close, or a failed show: one report, on the
    /// main thread; a reward after the close still counts, and "no reward" after a close waits out the grace
    /// period. The self-loading SDK has its next video at once, but the binder starts no other until the grace
    /// period is over (the SDK's events name no video).
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.Admob, true, false, false, "reward True")]
    [InlineData(AdNetwork.Admob, true, true, false, "reward True")]
    [InlineData(AdNetwork.Admob, false, false, false, "reward False")]
    [InlineData(AdNetwork.Admob, false, true, false, "reward False")]
    [InlineData(AdNetwork.Admob, false, false, true, "reward False")]
    [InlineData(AdNetwork.IronSource, true, false, false, "reward True")]
    [InlineData(AdNetwork.IronSource, true, true, false, "reward True")]
    [InlineData(AdNetwork.IronSource, false, false, false, "reward False")]
    [InlineData(AdNetwork.IronSource, false, true, false, "reward False")]
    [InlineData(AdNetwork.IronSource, false, false, true, "reward False")]
    public void ARewardedVideoReportsOnceWhetherItWasWatchedToTheEndAndWhenTheRewardComes(AdNetwork network, bool watchToTheEnd,
        bool rewardAfterClose, bool failShow, string expected)
    {
        using var host = new BinderHost();
        // Chosen before the video is shown; it moves the reward event from the moment it is earned
        // to after the close.
        host.Inventory.Settings.RewardAfterClose = rewardAfterClose;
        var subject = Subject.Started(network, host);
        var binder = subject.Binder;
        var reports = new BinderReports();
        binder.PreloadRewardedVideo("rewarded");
        host.Run(1);
        host.Inventory.Settings.FailShows = failShow;

        Assert.True(binder.ShowRewardedVideo("rewarded", reports.Rewarded));
        Assert.Equal(subject.RewardedStatusWhileShown, binder.RewardedVideoStatus);
        // Three seconds are enough to earn the reward and one is not, as the check of RewardEarned
        // below confirms.
        host.Run(watchToTheEnd ? 3 : 1);
        if (!failShow)
        {
            Assert.Equal(watchToTheEnd, host.Screens.FullScreen!.RewardEarned);
            // A reward sent at once is reported while the video is still open. Otherwise there is
            // no report yet, since the outcome is not known.
            Assert.Equal(watchToTheEnd && !rewardAfterClose ? [expected] : [], reports.Reports);
            // Lets the self-loading SDK have its next video by the time the close has been
            // handled; with the default second it would still be loading.
            host.Inventory.Settings.LoadLatencySeconds = 0.1;
            host.ClickClose();
            // A late reward is reported with the close, but an unwatched video reports nothing
            // yet, because its reward could still be on the way.
            Assert.Equal(watchToTheEnd ? [expected] : [], reports.Reports);
            Assert.Equal(subject.LoadsRewardedVideosByItself, host.Mediation.IsRewardedVideoAvailable());
            // After an unwatched close the SDK already offers a video while the binder refuses it:
            // a late reward for the old video could otherwise be credited to the new one.
            Assert.Equal(subject.LoadsRewardedVideosByItself && watchToTheEnd, binder.CanShowRewardedVideo("rewarded"));
        }
        // Once this time has passed without a reward, the binder settles on "reward False". The
        // failed show skips the block above and must also have reported by then.
        host.Run(RewardedVideoOutcome.LateRewardGraceSeconds);

        Assert.Equal([expected], reports.Reports);
        Assert.Equal([host.MainThreadId], reports.Threads);
        // The first network needs another preload before it can show again; the second is ready
        // without one.
        Assert.Equal(subject.LoadsRewardedVideosByItself, binder.CanShowRewardedVideo("rewarded"));
    }

    // The first network only.

    [Theory]
    [InlineData(1080, 480, 0, 320, 50)] // 360 DIPs: a phone
    [InlineData(1600, 320, 0, 728, 90)] // 800 DIPs: a tablet
    [InlineData(1450, 320, 0, 320, 50)] // 725 DIPs: just below the leaderboard's width
    [InlineData(1456, 320, 0, 728, 90)] // 728 DIPs exactly
    [InlineData(1600, 0, 320, 728, 90)] // the display reports no density: the screen's own
    public void TheFirstNetworksBannerSizeFollowsTheScreenWidthInDips(int widthPixels, int displayDpi, float screenDpi, int bannerWidth, int bannerHeight)
    {
        using var host = new BinderHost();
        // The width in DIPs is pixels × 160 / density, for example 1450 × 160 / 320 = 725, which
        // misses the 728 needed for the large banner by 3. The height is the same in all rows and
        // plays no part.
        host.Engine.Screen.SetSize(widthPixels, 900);
        host.Engine.Screen.Dpi = screenDpi;
        // Set before the banner is requested, since its size is chosen from it. A density of 0
        // makes the screen's own value count: 1600 × 160 / 320 = 800 DIPs.
        host.Device.DisplayDensityDpi = displayDpi;
        var binder = StartedAdmob(host);

        binder.ShowBanner("banner", BannerLocation.Bottom, true);
        host.Run(1);

        // The height that the binder reports has to match the strip really shown, as layout relies
        // on the reported one.
        Assert.Equal(bannerHeight, binder.BannerHeightDip);
        var strip = host.Screens.Banners.Single();
        Assert.Equal((bannerWidth, bannerHeight), (strip.WidthDip, strip.HeightDip));
    }

    [Fact]
    public void WithTestUnitsEveryRequestOfTheFirstNetworkUsesTheTestUnits()
    {
        using var host = new BinderHost();
        var binder = StartedAdmob(host, testUnits: true);

        binder.ShowBanner("configured-banner", BannerLocation.Bottom, true);
        binder.PreloadInterstitial("configured-interstitial");
        binder.PreloadRewardedVideo("configured-rewarded");

        // None of the configured identifiers may appear. The SDK records a load when it is asked,
        // so no Run is needed, and after start-up the order is that of the calls.
        Assert.Equal(
            [("banner", AdmobBinder.AdmobBuiltinBannerTestId), ("interstitial", AdmobBinder.AdmobBuiltinInterstitialTestId),
             ("rewarded", AdmobBinder.AdmobBuiltinRewardedTestId)],
            host.Mobile.Loads);
    }

    [Fact]
    public void MutedAdsMuteTheFirstNetworksSdkOnceItHasStarted()
    {
        using var host = new BinderHost();
        var binder = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: true);
        binder.Initialize();
        // Muting waits for the SDK to finish starting; Initialize alone has not applied it yet.
        Assert.False(host.Mobile.AppMuted);

        host.Run(0.5);

        Assert.Equal((true, 0f), (host.Mobile.AppMuted, host.Mobile.AppVolume));
    }

    [Fact]
    public void AStartOfTheFirstNetworkThatThrowsIsReportedAndRequestsStayRemembered()
    {
        using var host = new BinderHost();
        host.Mobile.ThrowOnInitialize = true;
        var binder = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: false);

        // Does not throw to its caller: the binder catches the SDK's exception and passes it to
        // the crash reporter as a non-fatal one. The second network's Initialize, by contrast,
        // lets a missing app key through to the caller.
        binder.Initialize();
        binder.PreloadInterstitial("inter");
        host.Run(2);

        Assert.Contains(host.Services.Exceptions, e => e is CrashReporter.NonFatalException);
        Assert.Empty(host.Mobile.Loads);
        // The status is not Loading, because no load was started; otherwise a caller could wait
        // for an ad that never comes.
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);
    }

    // The second network only.

    [Theory]
    [InlineData(null, "00000000000", null, true)] // no privacy manager
    [InlineData(0, "00000000000", null, true)] // the GDPR does not apply
    [InlineData(1, "11111111111", null, true)] // personalised ads allowed by the TCF data
    [InlineData(1, "00000000000", ConsentState.Granted, true)]
    [InlineData(1, "00000000000", ConsentState.Rejected, false)]
    [InlineData(1, "00000000000", ConsentState.Unknown, false)]
    [InlineData(1, "00000000000", null, false)] // no consent provider
    public void TheSecondNetworksSdkGetsTheComputedConsentAndNothingElse(int? gdprApplies, string purposes, ConsentState? providerState, bool expected)
    {
        using var host = new BinderHost();
        // Null leaves out both the stored values and the privacy manager. The values are written
        // before the manager is added, so that it finds them whenever it first reads them.
        if (gdprApplies is { } applies)
        {
            host.Device.Preferences.SetInt(TcfKeys.GdprApplies, applies);
            host.Device.Preferences.SetString(TcfKeys.PurposeConsents, purposes);
            host.Services.Add<NoxPrivacyManager>("Privacy");
        }
        // The provider has to be in place before the start, during which the consent is computed.
        // It matters in the rows where the TCF data refuse: Granted turns the result to true,
        // while Rejected, Unknown and no provider at all give false.
        if (providerState is { } state)
        {
            CVLData.CMP = new FixedConsentProvider(state);
        }

        StartedIronSource(host);

        // The list holds one entry, so the consent is passed on exactly once and not first as a
        // default and then corrected.
        Assert.Equal([expected], host.Mediation.ConsentCalls);
    }

    [Theory]
    [InlineData(true, true, true, new[] { MediationAdUnits.Banner, MediationAdUnits.Interstitial, MediationAdUnits.RewardedVideo })]
    [InlineData(false, true, false, new[] { MediationAdUnits.Interstitial })]
    [InlineData(true, false, true, new[] { MediationAdUnits.Banner, MediationAdUnits.RewardedVideo })]
    public void TheSecondNetworksSdkStartsWithTheStorePlatformsKeyAndTheChosenUnits(bool banners, bool interstitials, bool rewarded, string[] units)
    {
        using var host = new BinderHost();
        var binder = new IronSourceBinder(IronSourceSettings(banners, interstitials, rewarded));

        binder.Initialize();
        // Before the SDK has started nothing is loading, even with rewarded videos switched on;
        // Loading appears later without a preload call.
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.RewardedVideoStatus);
        host.Run(0.5);

        Assert.Equal("play-key", host.Mediation.AppKey);
        // Units that are switched off are left out of the list, and the rest keep the order
        // banner, interstitial, rewarded video.
        Assert.Equal(units, host.Mediation.AdUnits);
        Assert.Equal((banners, interstitials, rewarded), (binder.SupportsBanners, binder.SupportsInterstitials, binder.SupportsRewardedVideos));
        Assert.Equal(rewarded ? FullscreenAdStatus.Loading : FullscreenAdStatus.NotLoaded, binder.RewardedVideoStatus);
        host.Run(1);
        Assert.Equal(rewarded ? FullscreenAdStatus.Loaded : FullscreenAdStatus.NotLoaded, binder.RewardedVideoStatus);
        // The identifier was never preloaded: this network decides by the unit and by what the SDK
        // holds, not by the name passed in.
        Assert.Equal(rewarded, binder.CanShowRewardedVideo("any"));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "")]
    [InlineData(true, null)]
    public void WithoutAnAppKeyForTheStorePlatformTheSecondNetworksStartThrowsAndTheBinderStaysOutOfTheSdksEvents(bool hasEntry, string? appId)
    {
        using var host = new BinderHost();
        var settings = IronSourceSettings();
        settings.Platforms = [new() { Platform = TargetPlatform.iOS, AppId = "ios-key" }];
        // Covers three ways to lack a key: no entry for the platform, an empty one and a null one.
        // All must give the same message, and the iOS key must not be used instead.
        if (hasEntry)
        {
            settings.Platforms.Add(new() { Platform = TargetPlatform.GooglePlay, AppId = appId! });
        }
        var binder = new IronSourceBinder(settings);

        var error = Assert.ThrowsAny<Exception>(binder.Initialize);

        Assert.Equal("No ironSource AppID defined for GooglePlay", error.Message);
        // The key is checked before the SDK is touched, so a failed start leaves it free for
        // another binder.
        Assert.Equal(0, host.Mediation.InitCalls);
        // Another binder starting the same SDK does not bring the failed one to life.
        var other = StartedIronSource(host);
        // Makes the shared SDK raise load events for both kinds of ad. Had the failed binder
        // subscribed to them before throwing, its statuses would change along with the other's.
        other.PreloadInterstitial("inter");
        host.Run(1);
        Assert.Equal((FullscreenAdStatus.Loaded, FullscreenAdStatus.Loaded), (other.InterstitialStatus, other.RewardedVideoStatus));
        Assert.Equal((FullscreenAdStatus.NotLoaded, FullscreenAdStatus.NotLoaded), (binder.InterstitialStatus, binder.RewardedVideoStatus));
        Assert.False(binder.CanShowInterstitial("inter"));
    }

    [Fact]
    public void TheSecondNetworksRewardedVideoLoadsAgainByItselfAfterItWasShown()
    {
        using var host = new BinderHost();
        var binder = StartedIronSource(host);
        // Long enough for the SDK's own first load, so the video can be shown without a preload.
        host.Run(1);
        binder.ShowRewardedVideo("rewarded", _ => { });
        // Watched long enough to earn the reward, so no grace period holds back the next video and
        // the refusal after the close comes from its load alone.
        host.Run(3);
        host.ClickClose();
        Assert.False(binder.CanShowRewardedVideo("rewarded"));

        host.Run(1);

        Assert.Equal(FullscreenAdStatus.Loaded, binder.RewardedVideoStatus);
        Assert.True(binder.CanShowRewardedVideo("rewarded"));
    }

    [Fact]
    public void EveryImpressionOfTheSecondNetworkIsLoggedToTheAnalyticsSdkWithItsRevenue()
    {
        using var host = new BinderHost();
        // Banners and rewarded videos are off, so that the interstitial is the only source of
        // impressions.
        var binder = StartedIronSource(host, IronSourceSettings(banners: false, rewarded: false));
        binder.PreloadInterstitial("inter");
        host.Run(1);

        binder.ShowInterstitial("inter", () => { });
        // An impression event without data, sent beside the real one. The single logged event
        // below shows that the binder drops it rather than failing or logging an empty entry.
        host.Mediation.ReportImpression(null);
        host.Run(0.2);

        var impression = Assert.Single(host.Services.Sdk.Events.Logged, e => e.Name == IronSourceBinder.ImpressionEventName);
        // The cast to object gives the tuples a common type for text and numbers. The revenue has
        // to stay a number, 0.0042, and not become text.
        Assert.Equal(
            [("ad_platform", (object)"ironSource"), ("ad_source", "Exchange"), ("ad_unit_name", "Exchange interstitial"),
             ("ad_format", MediationAdUnits.Interstitial), ("currency", "USD"), ("value", 0.0042)],
            impression.Parameters.Select(p => (p.Name, p.Value)));
    }
}
