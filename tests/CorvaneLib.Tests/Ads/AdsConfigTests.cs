using CorvaneLib.Ads;
using CorvaneLib.Native;
using CorvaneLib.Utils;
using static CorvaneLib.Tests.Ads.AdsHost;

namespace CorvaneLib.Tests.Ads;

public sealed class AdsConfigTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void TheGamesPlacementsAreAuthoredSoTheGameFindsThemWithoutANetwork()
    {
        using var host = new AdsHost(_data.Path, RepositoryAssets());
        CVLData.AdNetworkBinderFactory = null;
        host.Ads.configResource = "AdsConfig";
        var ads = host.Start();
        host.Step(2);

        ads.PreloadInterstitialAd(Interstitial);
        Assert.False(ads.CanShowInterstitialAd(Interstitial));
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
        assets.WriteFile("AdsConfig.json", json.EndsWith(".json", StringComparison.Ordinal)
            ? System.Text.Encoding.UTF8.GetString(Fixtures.Bytes(json))
            : json);
        using var host = new AdsHost(_data.Path, assets.Path);
        host.WithFullscreenPlacements();
        host.Ads.configResource = "AdsConfig";
        var ads = host.Start();

        Assert.Equal(2, ads.AdPlacements.Length);
        Assert.Single(host.NonFatalReports, r => r.Contains("AdsConfig", StringComparison.Ordinal) && r.Contains("placements", StringComparison.Ordinal));
        Assert.Equal(TargetPlatform.GooglePlay, ads.AdPlacements[0].Platforms[0].Platform);
    }

    private static string RepositoryAssets()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Brimvale.slnx")))
            {
                return Path.Combine(folder.FullName, "assets");
            }
        }
        throw new DirectoryNotFoundException("Repository root not found above " + AppContext.BaseDirectory);
    }
}
