/*
 * Pins how an ad placement gets its ad unit and network binder, when that binder is initialised,
 * and what callers see when either is missing. Placements and consent state are arranged before
 * `_host.Start()`, because the first frames after it already initialise and preload; `Step` and
 * `Pass` then move time on. Results are read from the placement, the scripted binder's call log
 * and the host's non-fatal reports.
 */
using CorvaneLib.Ads;
using CorvaneLib.Native;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using static CorvaneLib.Tests.Ads.AdsHost;

namespace CorvaneLib.Tests.Ads;

public sealed class AdsPlacementTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly AdsHost _host;

    public AdsPlacementTests() => _host = new AdsHost(_data.Path);

    public void Dispose()
    {
        // The host was built on the folder's path, so it is shut down before the folder is
        // released.
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// These methods throw for an unknown id or a placement of the other type, whereas
    /// `ShowInterstitialAdIfReady` turns an unknown id into false and a report.
    /// </summary>
    [Fact]
    public void AnUnknownIdOrAWrongTypeIsAnErrorToTheCaller()
    {
        var ads = _host.WithFullscreenPlacements();
        _host.Start();

        Assert.Equal("Ad placement NOPE not found", Assert.ThrowsAny<Exception>(() => ads.GetPlacementById("NOPE", false)).Message);
        Assert.Equal("Ad placement " + Interstitial + " not of type Rewarded",
            Assert.ThrowsAny<Exception>(() => ads.CanShowRewardedVideoAd(Interstitial, false)).Message);
        Assert.ThrowsAny<Exception>(() => ads.PreloadInterstitialAd(Rewarded));
    }

    [Fact]
    public void TheFirstFrameInitialisesAndTheNextPreloadsEveryEnabledPlacementMarkedForIt()
    {
        var ads = _host.WithFullscreenPlacements();
        ads.AdPlacements = [.. ads.AdPlacements, Placement("INTERSTITIAL_OFF", AdType.Interstitial, AdNetwork.Admob, "off")];
        // `^1` is the placement just appended; being disabled, it has to be missing from the
        // preload calls below.
        ads.AdPlacements[^1].Enabled = false;
        _host.Start();
        Assert.False(ads.IsInitialized);

        // Initialisation takes the first frame and preloading the second, so a test that needs
        // preloaded ads must step twice.
        _host.Step();
        Assert.True(ads.IsInitialized);
        _host.Step();

        Assert.Equal(["preload interstitial int-1", "preload rewarded rew-1"], _host.Binder(AdNetwork.Admob).Calls);
        Assert.Single(_host.Factory.Binders);
    }

    /// <summary>
    /// The null row has no consent provider, and the network starts at once. With `NotAsked` the
    /// binder is created and even receives the preload, but its initialisation is held back. A
    /// failed prompt counts as asked.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(AskedConsentState.NotAsked, 0)]
    [InlineData(AskedConsentState.NotRequired, 1)]
    [InlineData(AskedConsentState.Asked, 1)]
    [InlineData(AskedConsentState.AskFailed, 1)]
    public void ANetworkStartsOnlyOnceConsentHasBeenAsked(AskedConsentState? consent, int initializationsAtCreation)
    {
        var cmp = consent is { } state ? _host.UseCmp(state) : null;
        var ads = _host.WithFullscreenPlacements();
        _host.Start();

        ads.PreloadInterstitialAd(Interstitial);
        var binder = _host.Binder(AdNetwork.Admob);
        Assert.Equal(initializationsAtCreation, binder.Initializations);
        Assert.Equal(["preload interstitial int-1"], binder.Calls);

        // The `NotAsked` row goes from 0 to 1 here, rows already started stay at 1, and the second
        // change must not initialise again.
        cmp?.SetAsked(AskedConsentState.Asked);
        cmp?.SetAsked(AskedConsentState.NotRequired);
        Assert.Equal(1, binder.Initializations);
    }

    [Fact]
    public void ABinderWhoseInitialisationThrowsLeavesItsNetworkUnavailableForTheRun()
    {
        _host.Factory.Configure = binder => binder.InitializeFailure = new InvalidOperationException("SDK refused to start");
        var ads = _host.WithFullscreenPlacements();
        _host.Start();

        ads.PreloadInterstitialAd(Interstitial);
        ads.PreloadInterstitialAd(Interstitial);

        // Two preloads make one factory request: a binder that threw is not created again, unlike
        // a refused network, which is requested anew.
        Assert.Equal(1, _host.Factory.Requests);
        Assert.Null(ads.GetPlacementById(Interstitial, true).NetworkBinder);
        Assert.False(ads.CanShowInterstitialAd(Interstitial));
        Assert.Single(_host.NonFatalReports, r => r.Contains("SDK refused to start", StringComparison.Ordinal));
    }

    [Fact]
    public void ABinderThatFailsToStartAtTheConsentChangeIsDroppedFromItsPlacements()
    {
        var cmp = _host.UseCmp();
        _host.Factory.Configure = binder => binder.InitializeFailure = new InvalidOperationException("SDK refused to start");
        var ads = _host.WithFullscreenPlacements();
        _host.Start();
        ads.PreloadInterstitialAd(Interstitial);

        // Consent was still open when the binder was created, so its initialisation runs, and
        // throws, inside this change. The next change must not retry; the count of 1 is the failed
        // attempt.
        cmp.SetAsked(AskedConsentState.Asked);
        cmp.SetAsked(AskedConsentState.NotRequired);

        Assert.Equal(1, _host.Binder(AdNetwork.Admob).Initializations);
        Assert.Null(ads.GetPlacementById(Interstitial, true).NetworkBinder);
        Assert.Equal(1, _host.Factory.Requests);
    }

    [Fact]
    public void WithoutAFactoryOrWithARefusedNetworkNothingShowsAndTheFactoryIsAskedAgainLater()
    {
        // A refusal yields no binder but is not remembered as final, so later calls ask the
        // factory again.
        _host.Factory.Refused.Add(AdNetwork.Admob);
        var ads = _host.WithFullscreenPlacements();
        _host.Start();

        ads.PreloadInterstitialAd(Interstitial);
        Assert.False(ads.ShowInterstitialAdIfReady(Interstitial, null, null));
        Assert.False(ads.PreloadRewardedVideoAd(Rewarded));
        Assert.True(_host.Factory.Requests >= 2);

        CVLData.AdNetworkBinderFactory = null;
        Assert.False(ads.CanShowInterstitialAd(Interstitial));
        Assert.Contains(_host.NonFatalReports, r => r.Contains("No ad network binder factory", StringComparison.Ordinal));
    }

    /// <summary>
    /// The no-consent unit wins where GDPR applies with neither privacy manager nor consent
    /// provider. The no-CCMP unit needs GDPR, a privacy manager and no certified provider, a
    /// missing provider counting like an uncertified one. The other rows fall back to the default
    /// unit.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1, false, null, "cs0")]
    [InlineData(true, false, 0, false, null, "default")]
    [InlineData(true, false, null, false, null, "default")]
    [InlineData(false, true, 1, true, false, "noccmp")]
    [InlineData(false, true, 1, true, null, "noccmp")]
    [InlineData(false, true, 1, true, true, "default")]
    [InlineData(false, true, 1, false, false, "default")]
    [InlineData(false, true, 0, true, false, "default")]
    public void TheUnitFollowsConsent(bool hasNoConsentUnit, bool hasNoCmpUnit, int? gdprApplies, bool privacyManager, bool? certifiedCmp, string expectedUnit)
    {
        if (gdprApplies is { } gdpr)
        {
            AndroidDevice.For(_host.Engine).Preferences.SetInt(TCFUtils.KeyGdprApplies, gdpr);
        }
        if (privacyManager)
        {
            new SceneObject("Privacy").AddComponent<NoxPrivacyManager>();
        }
        if (certifiedCmp is { } certified)
        {
            _host.UseCmp(AskedConsentState.Asked).Certified = certified;
        }
        var placement = Placement(Interstitial, AdType.Interstitial, AdNetwork.Admob, "default");
        // Both alternatives sit on another network than the default, so the last assertion shows
        // that the binder follows the chosen unit.
        placement.Platforms[0].AdUnitNoCCMPConsent = hasNoConsentUnit ? new(AdNetwork.IronSource, "cs0") : null;
        placement.Platforms[0].AdUnitNoCCMP = hasNoCmpUnit ? new(AdNetwork.IronSource, "noccmp") : null;
        _host.Ads.AdPlacements = [placement];
        var ads = _host.Start();

        var found = ads.GetPlacementById(Interstitial, true);

        Assert.Equal(expectedUnit, found.CurrentAdUnit!.Id);
        Assert.Equal(found.CurrentAdUnit.Network, found.NetworkBinder!.Network);
    }

    [Fact]
    public void APlacementWithoutDataForThisPlatformHasNoUnitAndNoBinder()
    {
        var placement = Placement(Interstitial, AdType.Interstitial, AdNetwork.Admob, "x");
        // The placement's entry now names a platform the host does not run as, so no unit is found
        // and the factory is not even asked.
        placement.Platforms[0].Platform = TargetPlatform.iOS;
        _host.Ads.AdPlacements = [placement];
        var ads = _host.Start();

        var found = ads.GetPlacementById(Interstitial, true);

        Assert.Null(found.CurrentAdUnit);
        Assert.Null(found.NetworkBinder);
        Assert.Equal(0, _host.Factory.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TestUnitsOfTheFirstNetworkAreWarnedAboutAtInitialisation(bool useTestUnits)
    {
        _host.WithFullscreenPlacements().admob.UseAdmobBuiltinTestUnitIds = useTestUnits;
        _host.Start();
        _host.Step(3);

        var dialog = AndroidDevice.For(_host.Engine).Dialogs.Current;
        Assert.Equal(useTestUnits ? "Warning: using Admob test unit IDs" : null, dialog?.Message);
        Assert.Equal(useTestUnits ? ["OK"] : [], dialog?.Buttons.Select(b => b.Text) ?? []);
    }

    [Fact]
    public void ANewSessionStartsANewAdsSession()
    {
        var ads = _host.WithFullscreenPlacements();
        _host.Start();
        _host.Step(2);
        ads.SessionData.RecordInterstitialDisplayed(_host.Now);
        _host.Pass(50);
        var before = ads.SessionData;

        // Lowered after the 50 s have passed, so the activity signal meets a gap above 10 s and
        // the next frame starts a new session.
        _host.Data.ResetSessionAfterSeconds = 10;
        _host.Data.UserActivitySignal();
        _host.Step();

        // The session object is replaced, not cleared, so a reference kept across sessions goes
        // stale.
        Assert.NotSame(before, ads.SessionData);
        Assert.Equal(0, ads.SessionData.InterstitialsDisplayed);
        Assert.Equal(_host.Now, ads.SessionData.StartTime, 3);
        // Starting both times equal makes the first interstitial delay count from the session
        // start.
        Assert.Equal(ads.SessionData.StartTime, ads.SessionData.LastInterstitialTime);
    }
}
