/*
 * Checks how remote config strings change the ads manager's pacing, banner gates and placements.
 * `UseRemoteConfig` supplies key and value pairs before `Start`, and the outcome is read from
 * `Global` and `GetPlacementById`; a later `rc.Update()` applies changed values to the running
 * manager. Bad input must surface as a report while the settings that were already valid stay in
 * force.
 */
using CorvaneLib.Ads;
using static CorvaneLib.Tests.Ads.AdsHost;

namespace CorvaneLib.Tests.Ads;

public sealed class AdsRemoteSettingsTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly AdsHost _host;

    public AdsRemoteSettingsTests() => _host = new AdsHost(_data.Path);

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void GlobalPacingAndBannerGatesComeFromTheirKeysAndTheSettingsObject()
    {
        _host.UseRemoteConfig(
            ("ads_interstitial_max_per_session", "4"),
            ("ads_interstitial_extra_delay_first_launch", "90"),
            ("ads_interstitial_timings", "30, 60"),
            ("ads_allow_banners_above_screen_ratio", "1.9"),
            ("ads_allow_banners_above_screen_width_dip", "600"),
            ("ads_interstitial_settings", """{"maxPerSession": 7, "timings": [10, 20, 40]}"""));
        var ads = _host.WithFullscreenPlacements();
        _host.Start();
        _host.Step();

        // The settings object wins over the single keys, field by field: 7 replaces 4 and its
        // timings replace 30 and 60, while the delay of 90 survives because the object does not
        // mention it.
        Assert.Equal(7, ads.Global.maxPerSession);
        Assert.Equal(90, ads.Global.extraDelayFirstLaunch);
        Assert.Equal([10, 20, 40], ads.Global.timings!);
        Assert.Equal(1.9f, ads.allowBannersAboveScreenSizeRatio);
        Assert.Equal(600, ads.allowBannersAboveScreenWidthDIP);
    }

    [Fact]
    public void APlatformEntryMayCarryItsNetworkAndIdDirectly()
    {
        // The first entry uses the short form, with network and id directly on the platform, which
        // sets the default unit. The second names its units one by one, and `adUnitCS0` lands in
        // `AdUnitNoCCMPConsent`.
        _host.UseRemoteConfig(("ad_placements", """
            {"INTERSTITIAL_BEFORE_NEW_GAME": {"platforms": {"googlePlay": {"network": "ironSource", "adId": "x"}}},
             "REWARDED_FREE_HINT": {"enabled": false, "platforms": {"googlePlay": {"defaultAdUnit": {"network": "admob", "adId": "r2"},
                                    "adUnitNoCCMP": {"network": "nobody"}, "adUnitCS0": {"network": "appLovin", "adId": "c"}}}}}
            """));
        var ads = _host.WithFullscreenPlacements();
        _host.Start();

        var interstitial = ads.GetPlacementById(Interstitial, true);
        var rewarded = ads.GetPlacementById(Rewarded, false);

        Assert.Equal(new AdsManager.AdPlacement.AdUnit(AdNetwork.IronSource, "x"), interstitial.CurrentAdUnit);
        Assert.Equal(AdNetwork.IronSource, interstitial.NetworkBinder!.Network);
        Assert.False(rewarded.Enabled);
        var data = rewarded.Platforms.Single();
        Assert.Equal(new AdsManager.AdPlacement.AdUnit(AdNetwork.Admob, "r2"), data.DefaultAdUnit);
        // The unit with the unknown network is reported and ends up equal to the new default unit,
        // so it is not left null.
        Assert.Equal(data.DefaultAdUnit, data.AdUnitNoCCMP);
        Assert.Equal(new AdsManager.AdPlacement.AdUnit(AdNetwork.AppLovin, "c"), data.AdUnitNoCCMPConsent);
        Assert.Equal(["Unknown ad network ID: nobody"], _host.FakeExceptions);
    }

    [Fact]
    public void UnknownIdsAreReportedAndSkippedWhileTheOtherEntriesApply()
    {
        _host.UseRemoteConfig(("ad_placements", """
            {"GHOST": {"enabled": false},
             "INTERSTITIAL_BEFORE_NEW_GAME": {"platforms": {"windowsPhone": {"network": "admob"}, "googlePlay": {"network": "chartbeat", "adId": "y"}}},
             "REWARDED_FREE_HINT": {"enabled": false}}
            """));
        var ads = _host.WithFullscreenPlacements();
        _host.Start();

        // An unknown network leaves the configured unit untouched, id included: `y` is not
        // combined with the old network.
        Assert.Equal(new AdsManager.AdPlacement.AdUnit(AdNetwork.Admob, "int-1"), ads.GetPlacementById(Interstitial, false).CurrentAdUnit);
        Assert.False(ads.GetPlacementById(Rewarded, false).Enabled);
        // Reports follow the order of the JSON, and the last entry still applies after three bad
        // names before it.
        Assert.Equal(
            ["Ads RemoteConfig has unknown placement ID: GHOST", "Unknown platform ID: windowsPhone", "Unknown ad network ID: chartbeat"],
            _host.FakeExceptions);
    }

    [Fact]
    public void APlacementUsesItsOwnPacingOnlyWhileTheRemoteObjectHasIt()
    {
        var rc = _host.UseRemoteConfig(("ad_placements", """
            {"INTERSTITIAL_BEFORE_NEW_GAME": {"interstitialSettings": {"maxPerSession": 3, "extraDelayFirstLaunch": 5, "timings": [15]}}}
            """));
        var ads = _host.WithFullscreenPlacements();
        _host.Start();
        var placement = ads.GetPlacementById(Interstitial, false);
        Assert.True(placement.UseInterstitialSettings);
        Assert.Equal([15], placement.InterstitialSettings!.timings!);
        Assert.Equal(3, placement.InterstitialSettings.maxPerSession);

        // The entry is still present but has lost its `interstitialSettings`. The flag is worked
        // out again at each update and on the same placement object, so the reference taken
        // earlier sees it go back to false.
        rc.Values["ad_placements"] = """{"INTERSTITIAL_BEFORE_NEW_GAME": {"enabled": true}}""";
        rc.Update();

        Assert.False(placement.UseInterstitialSettings);
    }

    /// <summary>
    /// The rows cover cut-off JSON, a wrong type at the root, entry, platform and list level, a
    /// number beyond the 32-bit range, and a timing that is no number. The valid maximum of 5 must
    /// still hold, exactly one report is made even though frames go on, and the built-in units are
    /// preloaded as usual.
    /// </summary>
    [Theory]
    [InlineData("ad_placements", "{\"INTERSTITIAL_BEFORE_NEW_GAME\": ")]
    [InlineData("ad_placements", "[1, 2]")]
    [InlineData("ad_placements", "{\"INTERSTITIAL_BEFORE_NEW_GAME\": 3}")]
    [InlineData("ad_placements", "{\"INTERSTITIAL_BEFORE_NEW_GAME\": {\"platforms\": []}}")]
    [InlineData("ad_placements", "{\"INTERSTITIAL_BEFORE_NEW_GAME\": {\"interstitialSettings\": {\"timings\": [1, \"2\"]}}}")]
    [InlineData("ads_interstitial_settings", "{\"maxPerSession\": 99999999999}")]
    [InlineData("ads_interstitial_timings", "30,soon")]
    public void MalformedRemoteValuesAreReportedAndEndOnlyTheUpdate(string key, string value)
    {
        _host.UseRemoteConfig(("ads_interstitial_max_per_session", "5"), (key, value));
        var ads = _host.WithFullscreenPlacements();
        _host.Start();
        _host.Step(2);

        Assert.Equal(5, ads.Global.maxPerSession);
        Assert.Single(_host.NonFatalReports);
        Assert.NotNull(ads.GetPlacementById(Interstitial, false).CurrentAdUnit);
        Assert.Contains("preload interstitial int-1", _host.Binder(AdNetwork.Admob).Calls);
    }

    /// <summary>
    /// Matching is case-sensitive, so `AdMob` gives `None`; AppLovin is the one network listed with
    /// two accepted spellings.
    /// </summary>
    [Theory]
    [InlineData("admob", AdNetwork.Admob)]
    [InlineData("kiln", AdNetwork.KilnAds)]
    [InlineData("ironSource", AdNetwork.IronSource)]
    [InlineData("chartboost", AdNetwork.Chartboost)]
    [InlineData("applovin", AdNetwork.AppLovin)]
    [InlineData("appLovin", AdNetwork.AppLovin)]
    [InlineData("AdMob", AdNetwork.None)]
    [InlineData("", AdNetwork.None)]
    public void NetworkNamesMatchExactly(string text, AdNetwork expected) => Assert.Equal(expected, AdsManager.ParseAdNetwork(text));
}
