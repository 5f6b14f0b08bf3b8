/*
 * Checks how the ads manager takes its placements and pacing from a configuration resource, and
 * what it does with a broken or mistyped one. The tests author the manager first and then add it
 * to the scene, since that is when it reads the resource. Some use the game's own assets folder,
 * others a temporary one. GatedAdsManager, with its own settings type, records which pacing it is
 * asked about.
 */
using CorvaneLib.Ads;
using CorvaneLib.Native;
using CorvaneLib.Utils;
using static CorvaneLib.Tests.Ads.AdsHost;

namespace CorvaneLib.Tests.Ads;

public sealed class AdsConfigTests : IDisposable
{
    /// <summary>
    /// A new folder for each test, so app data saved by one cannot affect another.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void TheGamesPlacementsAreAuthoredSoTheGameFindsThemWithoutANetwork()
    {
        using var host = new AdsHost(_data.Path, Repository.AssetsFolder);
        // The host's constructor installs a factory; clearing it before Start leaves the manager
        // without any network.
        CVLData.AdNetworkBinderFactory = null;
        host.Ads.configResource = "AdsConfig";
        var ads = host.Start();
        host.Step(2);

        ads.PreloadInterstitialAd(Interstitial);
        Assert.False(ads.CanShowInterstitialAd(Interstitial));
        // Nullable, so that a callback that never ran (null) fails the check below just as a wrong
        // true would.
        bool? dismissed = null;
        Assert.False(ads.ShowInterstitialAdIfReady(Interstitial, null, ok => dismissed = ok));
        Assert.False(dismissed);
        Assert.False(ads.PreloadRewardedVideoAd(Rewarded));
        Assert.False(ads.ShowRewardedVideoAd(Rewarded, _ => { }));

        foreach (var (id, type) in new[] { (Interstitial, AdType.Interstitial), (Rewarded, AdType.Rewarded) })
        {
            var placement = ads.GetPlacementById(id, type, true);
            Assert.True(placement.Enabled);
            Assert.Equal(AdNetwork.Admob, placement.CurrentAdUnit!.Network);
            Assert.NotEmpty(placement.CurrentAdUnit.Id);
            Assert.Equal(AdNetwork.IronSource, placement.Platforms[0].AdUnitNoCCMP!.Network);
        }
        Assert.True(ads.Global.maxPerSession > 0);
        Assert.NotEmpty(ads.Global.timings!);
    }

    [Theory]
    [InlineData("{\"placements\": 3}")]
    [InlineData("json_AdsConfig_placements_null.json")]
    public void ABrokenConfigurationIsReportedAndLeavesTheAuthoredSettings(string json)
    {
        using var assets = new TempFolder();
        // A case ending in .json names a fixture whose bytes become the configuration; any other
        // case is the configuration text itself.
        assets.WriteFile("AdsConfig.json", json.EndsWith(".json", StringComparison.Ordinal)
            ? System.Text.Encoding.UTF8.GetString(Fixtures.Bytes(json))
            : json);
        using var host = new AdsHost(_data.Path, assets.Path);
        // These two placements are authored before Start, so there is something for the broken
        // configuration to leave in place.
        host.WithFullscreenPlacements();
        host.Ads.configResource = "AdsConfig";
        var ads = host.Start();

        Assert.Equal(2, ads.AdPlacements.Length);
        // Exactly one report has to name both the resource and the field at fault.
        Assert.Single(host.NonFatalReports, r => r.Contains("AdsConfig", StringComparison.Ordinal) && r.Contains("placements", StringComparison.Ordinal));
        Assert.Equal(TargetPlatform.GooglePlay, ads.AdPlacements[0].Platforms[0].Platform);
    }

    [Fact]
    public void APlacementsOwnPacingIsReadAsTheAppsSettingsTypeAndPacesIt()
    {
        using var host = new AdsHost(_data.Path, Repository.AssetsFolder);
        // Created here rather than by the host's Start, whose manager uses the plain settings type
        // and could not hold the extra field.
        var ads = new GatedAdsManager { configResource = "AdsConfig" };
        new Kiln.SceneObject("Ads").AddComponent(ads);
        host.Step(2);

        var placement = ads.GetPlacementById(Interstitial, AdType.Interstitial, true);
        var own = Assert.IsType<GatedSettings>(placement.InterstitialSettings);
        Assert.True(placement.UseInterstitialSettings);
        // The placement's values differ from the global ones, so a mix-up of the two would show
        // here.
        Assert.Equal([3, 6], own.minLifetimePuzzlesSolved!);
        Assert.Equal([3], ads.GlobalInterstitialSettings.minLifetimePuzzlesSolved!);

        // The first ad is due after the first-launch delay and the first timing together.
        host.Pass(own.extraDelayFirstLaunch + own.timings![0]);
        Assert.True(ads.CanShowInterstitialAd(Interstitial));
        // The condition may run several times, but each time with the placement's own settings
        // object.
        Assert.Same(own, Assert.Single(ads.Asked.Distinct()));
    }

    [Fact]
    public void PacingOfAnotherTypeIsRefusedOrReportedNeverReplacedByTheGlobalPacing()
    {
        using var host = new AdsHost(_data.Path);
        var ads = new GatedAdsManager();
        new Kiln.SceneObject("Ads").AddComponent(ads);
        // Its pacing is the base type, not the GatedSettings this manager works with.
        var mistyped = Placement(Interstitial, AdType.Interstitial, AdNetwork.Admob, "int-1");
        mistyped.UseInterstitialSettings = true;
        mistyped.InterstitialSettings = new InterstitialSettings { maxPerSession = 10, timings = [1] };

        var refused = Assert.Throws<ArgumentException>(() => ads.ApplyConfig(new AdsConfig<GatedSettings> { placements = [mistyped] }));
        Assert.Contains("InterstitialSettings", refused.Message, StringComparison.Ordinal);
        // The refusal comes before anything is applied, so the manager keeps its empty list.
        Assert.Empty(ads.AdPlacements);

        ads.GlobalInterstitialSettings = new GatedSettings { maxPerSession = 10, timings = [1] };
        // Assigning the list directly goes round the check in ApplyConfig, so the wrong type comes
        // to light when the pacing is used.
        ads.AdPlacements = [mistyped];
        host.Step(2);
        // Five seconds exceed both one-second timings, so the refusal below is not a matter of
        // waiting longer.
        host.Pass(5);
        Assert.False(ads.CanShowInterstitialAd(Interstitial));
        Assert.DoesNotContain(ads.GlobalInterstitialSettings, ads.Asked);
        Assert.Contains(host.FakeExceptions, m => m.Contains("not GatedSettings", StringComparison.Ordinal));
    }

    private sealed class GatedSettings : InterstitialSettings
    {
        public int[]? minLifetimePuzzlesSolved = null;
    }

    private sealed class GatedAdsManager : AdsManager<GatedSettings>
    {
        public List<GatedSettings> Asked { get; } = [];

        /// <summary>
        /// Records the settings and agrees, so this condition never holds an ad back and the other
        /// rules decide.
        /// </summary>
        protected override bool RunShowInterstitialCustomConditions(AdPlacement placement, GatedSettings settings)
        {
            Asked.Add(settings);
            return true;
        }
    }
}
