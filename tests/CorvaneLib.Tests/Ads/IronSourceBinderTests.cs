/*
 * Runs an IronSourceBinder against a simulated mediation SDK and checks both directions: what the
 * binder asks of the SDK, and what it reports back as statuses, callbacks and analytics events.
 * Each test owns a BinderHost, whose Run moves simulated time on so that start-up, loads and SDK
 * events can happen. Most tests go through Started, which also waits out the SDK start. The
 * simulated inventory's settings decide whether loads and shows fail and when a reward arrives, so
 * they have to be set before the step they are meant to affect.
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

public sealed class IronSourceBinderTests
{
    /// <summary>
    /// The two platforms carry different keys, so a test can tell which entry the binder picked;
    /// the tests here expect the GooglePlay one.
    /// </summary>
    private static AdsManager.IronSourceSettings Settings(bool banners = true, bool interstitials = true, bool rewarded = true) => new()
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
    /// Half a second is enough for the SDK to start but not for a load begun at start-up to finish.
    /// A test that needs a loaded rewarded video has to run about one more second.
    /// </summary>
    private static IronSourceBinder Started(BinderHost host, AdsManager.IronSourceSettings? settings = null)
    {
        var binder = new IronSourceBinder(settings ?? Settings());
        binder.Initialize();
        host.Run(0.5);
        return binder;
    }

    [Theory]
    [InlineData(null, "00000000000", null, true)] // no privacy manager
    [InlineData(0, "00000000000", null, true)] // the GDPR does not apply
    [InlineData(1, "11111111111", null, true)] // personalised ads allowed by the TCF data
    [InlineData(1, "00000000000", ConsentState.Granted, true)]
    [InlineData(1, "00000000000", ConsentState.Rejected, false)]
    [InlineData(1, "00000000000", ConsentState.Unknown, false)]
    [InlineData(1, "00000000000", null, false)] // no consent provider
    public void TheSdkGetsTheComputedConsentAndNothingElse(int? gdprApplies, string purposes, ConsentState? providerState, bool expected)
    {
        using var host = new BinderHost();
        // With a null gdprApplies neither the preferences nor the privacy manager exist, which is
        // the "no privacy manager" case.
        if (gdprApplies is { } applies)
        {
            // The TCF values are stored before the privacy manager is added and before the binder
            // starts, so they are in place whenever either one reads them.
            host.Device.Preferences.SetInt(TcfKeys.GdprApplies, applies);
            host.Device.Preferences.SetString(TcfKeys.PurposeConsents, purposes);
            host.Services.Add<NoxPrivacyManager>("Privacy");
        }
        if (providerState is { } state)
        {
            CVLData.CMP = new FixedConsentProvider(state);
        }

        Started(host);

        // Comparing the whole list checks the number of calls as well as the value: a second
        // consent call would fail even if it carried the same answer.
        Assert.Equal([expected], host.Mediation.ConsentCalls);
    }

    [Theory]
    [InlineData(true, true, true, new[] { MediationAdUnits.Banner, MediationAdUnits.Interstitial, MediationAdUnits.RewardedVideo })]
    [InlineData(false, true, false, new[] { MediationAdUnits.Interstitial })]
    [InlineData(true, false, true, new[] { MediationAdUnits.Banner, MediationAdUnits.RewardedVideo })]
    public void TheSdkStartsWithTheStorePlatformsKeyAndTheChosenUnits(bool banners, bool interstitials, bool rewarded, string[] units)
    {
        using var host = new BinderHost();
        var binder = new IronSourceBinder(Settings(banners, interstitials, rewarded));

        binder.Initialize();
        // Initialize only begins the start. Nothing is loading until the host has run and the SDK
        // is up.
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.RewardedVideoStatus);
        host.Run(0.5);

        Assert.Equal("play-key", host.Mediation.AppKey);
        // The order counts too: banner, interstitial, rewarded video, with the unused ones left
        // out.
        Assert.Equal(units, host.Mediation.AdUnits);
        Assert.Equal((banners, interstitials, rewarded), (binder.SupportsBanners, binder.SupportsInterstitials, binder.SupportsRewardedVideos));
        // No test code asked for this load. A rewarded video starts loading by itself once the SDK
        // is up, provided the settings use rewarded videos.
        Assert.Equal(rewarded ? FullscreenAdStatus.Loading : FullscreenAdStatus.NotLoaded, binder.RewardedVideoStatus);
        host.Run(1);
        Assert.Equal(rewarded ? FullscreenAdStatus.Loaded : FullscreenAdStatus.NotLoaded, binder.RewardedVideoStatus);
        Assert.Equal(rewarded, binder.CanShowRewardedVideo("any"));
    }

    [Theory]
    [InlineData(false, "")]
    [InlineData(true, "")]
    [InlineData(true, null)]
    public void WithoutAnAppKeyForTheStorePlatformTheStartThrowsAndTheBinderStaysOutOfTheSdksEvents(bool hasEntry, string? appId)
    {
        using var host = new BinderHost();
        var settings = Settings();
        // The list keeps an iOS key, so the binder must fail for the store platform in use rather
        // than fall back on another platform's entry.
        settings.Platforms = [new() { Platform = TargetPlatform.iOS, AppId = "ios-key" }];
        if (hasEntry)
        {
            settings.Platforms.Add(new() { Platform = TargetPlatform.GooglePlay, AppId = appId! });
        }
        var binder = new IronSourceBinder(settings);

        // The exception comes straight out of Initialize, before any frame is run, and the SDK's
        // start is never called.
        var error = Assert.ThrowsAny<Exception>(binder.Initialize);

        Assert.Equal("No ironSource AppID defined for GooglePlay", error.Message);
        Assert.Equal(0, host.Mediation.InitCalls);
        // Another binder starting the same SDK does not bring the failed one to life.
        var other = Started(host);
        // The preload goes to the other binder alone; its rewarded video loads unasked. Both
        // binders share one SDK, so if the failed one listened to the SDK's events its statuses
        // would change as well.
        other.PreloadInterstitial("inter");
        host.Run(1);
        Assert.Equal((FullscreenAdStatus.Loaded, FullscreenAdStatus.Loaded), (other.InterstitialStatus, other.RewardedVideoStatus));
        Assert.Equal((FullscreenAdStatus.NotLoaded, FullscreenAdStatus.NotLoaded), (binder.InterstitialStatus, binder.RewardedVideoStatus));
        Assert.False(binder.CanShowInterstitial("inter"));
    }

    /// <summary>
    /// Four requests made before the start shrink to two loads: the later banner location replaces
    /// the earlier one, and the second interstitial preload adds nothing to the first, even with
    /// another identifier.
    /// </summary>
    [Fact]
    public void RequestsBeforeStartUpAreReplayedAfterIt()
    {
        using var host = new BinderHost();
        var binder = new IronSourceBinder(Settings());

        binder.ShowBanner("ignored", BannerLocation.Bottom, true);
        binder.ShowBanner("ignored", BannerLocation.Top, true);
        binder.PreloadInterstitial("first");
        binder.PreloadInterstitial("second");
        binder.Initialize();
        host.Run(0.5);

        Assert.Equal([AdSize.Banner], host.Mediation.BannerLoads);
        Assert.Equal(1, host.Mediation.InterstitialLoads);
        Assert.Equal(FullscreenAdStatus.Loading, binder.InterstitialStatus);
        host.Run(1);
        // Top was asked for last, so the single banner on screen sits there and Bottom was
        // dropped.
        Assert.True(host.Screens.Banners.Single().AtTop);
        Assert.Equal(FullscreenAdStatus.Loaded, binder.InterstitialStatus);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ABannerHiddenWhileItWasStillLoadingIsDestroyedWhenItArrives(bool hideWhileLoading, int bannersOnScreen)
    {
        using var host = new BinderHost();
        var binder = Started(host);

        binder.ShowBanner("", BannerLocation.Bottom, true);
        // Half a second leaves the banner load unfinished, so the hide request below arrives while
        // there is no banner to remove yet.
        host.Run(0.5);
        if (hideWhileLoading)
        {
            binder.ShowBanner("", BannerLocation.Bottom, false);
        }
        host.Run(1);

        Assert.Equal(bannersOnScreen, host.Screens.Banners.Count);
        Assert.Equal(bannersOnScreen == 1, host.Mediation.Banner is not null);
        // The height is the same in both cases, so it does not depend on a banner being on screen.
        Assert.Equal(50, binder.BannerHeightDip);
    }

    [Fact]
    public void ABannerMovesToAnotherEdgeAndStaysWhenAskedForTheSameOneAgain()
    {
        using var host = new BinderHost();
        var binder = Started(host);
        binder.ShowBanner("", BannerLocation.Bottom, true);
        host.Run(1);

        // Asking for the same edge again loads nothing. Moving to the top loads a new banner,
        // which makes two loads in all, and the old banner has to go or Single would throw.
        binder.ShowBanner("", BannerLocation.Bottom, true);
        binder.ShowBanner("", BannerLocation.Top, true);
        host.Run(1);

        Assert.Equal(2, host.Mediation.BannerLoads.Count);
        Assert.True(host.Screens.Banners.Single().AtTop);
    }

    [Fact]
    public void AnInterstitialShowsOverAStoppedGameAndReportsItsClosingOnceOnTheMainThread()
    {
        using var host = new BinderHost();
        var binder = Started(host);
        var reports = new BinderReports();
        binder.PreloadInterstitial("inter");
        host.Run(1);
        // One interstitial is already loaded, so this second preload must not reach the SDK; the
        // load count stays at 1.
        binder.PreloadInterstitial("inter");
        Assert.Equal(1, host.Mediation.InterstitialLoads);

        Assert.True(binder.ShowInterstitial("inter", reports.Dismissed));
        // The loaded ad is used up as soon as the show is accepted, not when it closes.
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);
        // Taken right after the show and compared after two more seconds of running: engine time
        // must not have moved while the ad covers the game.
        var gameTime = host.Engine.Time.TimeSinceStart;
        host.Run(2);
        Assert.Equal(gameTime, host.Engine.Time.TimeSinceStart);
        host.ClickClose();

        Assert.Equal(["dismissed"], reports.Reports);
        Assert.Equal([host.MainThreadId], reports.Threads);
        // The SDK raised its event on another thread, so the report on the main thread proves that
        // the binder handed it over.
        Assert.NotEqual(host.MainThreadId, host.Mediation.CallbackThread.LastThreadId);
        Assert.False(binder.ShowInterstitial("inter", reports.Dismissed));
    }

    [Fact]
    public void InterstitialStatusFollowsFailedLoadsAndAFailedShowEndsTheDismissal()
    {
        using var host = new BinderHost();
        var binder = Started(host);
        var reports = new BinderReports();
        host.Inventory.Settings.FailLoads = true;
        binder.PreloadInterstitial("inter");
        host.Run(1);
        Assert.Equal(FullscreenAdStatus.NotLoaded, binder.InterstitialStatus);

        host.Inventory.Settings.FailLoads = false;
        binder.PreloadInterstitial("inter");
        host.Run(1);
        // Set after the load has succeeded, so only the show fails. ShowInterstitial still returns
        // true, because the failure is known later; the caller then learns of it through the
        // dismissal callback, as with a normal close.
        host.Inventory.Settings.FailShows = true;
        Assert.True(binder.ShowInterstitial("inter", reports.Dismissed));
        host.Run(1);

        Assert.Null(host.Screens.FullScreen);
        Assert.Equal(["dismissed"], reports.Reports);
    }

    /// <summary>
    /// Watched or not, with the reward sent before or after the close, or a failed show: one report, on the
    /// main thread; a reward after the close still counts, "no reward" after a close waits out the grace
    /// period, and no other video starts until it has (the SDK's events name no video).
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "reward True")]
    [InlineData(true, true, false, "reward True")]
    [InlineData(false, false, false, "reward False")]
    [InlineData(false, true, false, "reward False")]
    [InlineData(false, false, true, "reward False")]
    public void ARewardedVideoReportsOnceWhetherItWasWatchedToTheEndAndWhenTheRewardComes(bool watchToTheEnd, bool rewardAfterClose,
        bool failShow, string expected)
    {
        using var host = new BinderHost();
        host.Inventory.Settings.RewardAfterClose = rewardAfterClose;
        var binder = Started(host);
        var reports = new BinderReports();
        // Lets the rewarded video that started loading at start-up finish, before a failing show
        // is switched on.
        host.Run(1);
        host.Inventory.Settings.FailShows = failShow;

        Assert.True(binder.ShowRewardedVideo("rewarded", reports.Rewarded));
        // Three seconds let the video play to its end; one second closes it midway, or leaves time
        // for the failed show to be reported.
        host.Run(watchToTheEnd ? 3 : 1);
        if (!failShow)
        {
            // Before the close a report can exist only if the video was watched and the reward is
            // sent first. In the other cases the outcome is still open.
            Assert.Equal(watchToTheEnd && !rewardAfterClose ? [expected] : [], reports.Reports);
            // The next video must load within the grace period. Otherwise the refusal checked
            // below could come from missing inventory instead of the outcome still being awaited.
            host.Inventory.Settings.LoadLatencySeconds = 0.1;
            host.ClickClose();
            Assert.Equal(watchToTheEnd ? [expected] : [], reports.Reports);
            Assert.True(host.Mediation.IsRewardedVideoAvailable());
            // The SDK has a video in every case here, but after an unwatched one the binder
            // refuses it: a late reward could not be told apart from the new video's.
            Assert.Equal(watchToTheEnd, binder.CanShowRewardedVideo("rewarded"));
        }
        host.Run(RewardedVideoOutcome.LateRewardGraceSeconds);

        // Checked again after the grace period, so a reward followed by a delayed "no reward"
        // would show up as a second report.
        Assert.Equal([expected], reports.Reports);
        Assert.Equal([host.MainThreadId], reports.Threads);
        Assert.True(binder.CanShowRewardedVideo("rewarded"));
    }

    [Fact]
    public void ARewardedVideoLoadsAgainByItselfAfterItWasShown()
    {
        using var host = new BinderHost();
        var binder = Started(host);
        host.Run(1);
        binder.ShowRewardedVideo("rewarded", _ => { });
        host.Run(3);
        host.ClickClose();
        // The inventory's usual load latency applies here, so right after the close the next video
        // is still on its way.
        Assert.False(binder.CanShowRewardedVideo("rewarded"));

        host.Run(1);

        Assert.Equal(FullscreenAdStatus.Loaded, binder.RewardedVideoStatus);
        Assert.True(binder.CanShowRewardedVideo("rewarded"));
    }

    [Fact]
    public void EveryImpressionIsLoggedToTheAnalyticsSdkWithItsRevenue()
    {
        using var host = new BinderHost();
        // Banners and rewarded videos are off, so the interstitial is the one ad format that can
        // make an impression.
        var binder = Started(host, Settings(banners: false, rewarded: false));
        binder.PreloadInterstitial("inter");
        host.Run(1);

        binder.ShowInterstitial("inter", () => { });
        // The SDK is also made to report a null impression, yet exactly one event with this name
        // may be logged.
        host.Mediation.ReportImpression(null);
        host.Run(0.2);

        var impression = Assert.Single(host.Services.Sdk.Events.Logged, e => e.Name == IronSourceBinder.ImpressionEventName);
        // Names, values and order are all compared. The cast to object makes the values compare
        // boxed, so the revenue has to arrive as a double and not as text.
        Assert.Equal(
            [("ad_platform", (object)"ironSource"), ("ad_source", "Exchange"), ("ad_unit_name", "Exchange interstitial"),
             ("ad_format", MediationAdUnits.Interstitial), ("currency", "USD"), ("value", 0.0042)],
            impression.Parameters.Select(p => (p.Name, p.Value)));
    }
}
