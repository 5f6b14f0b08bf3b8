/*
 * Checks how the simulated ad inventory takes its settings from the app's assets and how it draws
 * fills. The draws depend on the seed and on the order of loads, and both ad SDKs take theirs from
 * one shared sequence.
 */
using CorvaneLib.Tests.Services;
using Platform;
using Platform.Ads;

namespace CorvaneLib.Tests.Ads;

public sealed class AdInventoryTests
{
    [Theory]
    [InlineData("{\"FillRate\": 0.25, \"LoadLatencySeconds\": 4, \"FailShows\": true, \"AdSource\": \"House\"}", 0.25, 4.0, true, "House", false)]
    [InlineData("{\"FillRate\": ", 1.0, 1.0, false, "Simulated Exchange", true)]
    [InlineData(null, 1.0, 1.0, false, "Simulated Exchange", false)]
    public void TheAppsConfigurationSetsTheInventoryAndADamagedOneLeavesTheDefaults(string? json, double fillRate, double loadLatency,
        bool failShows, string adSource, bool reported)
    {
        using var data = new TempFolder();
        using var assets = new TempFolder();
        // Null writes no file at all, which gives the defaults silently; the cut-off JSON gives
        // the same defaults but leaves a log line naming the resource.
        if (json is not null)
        {
            assets.WriteFile(AdInventory.ConfigurationResource, json);
        }
        using var services = new ServicesHost(data.Path, assetsFolder: assets.Path);

        var settings = AdInventory.For(services.Engine).Settings;

        Assert.Equal((fillRate, loadLatency, failShows, adSource), (settings.FillRate, settings.LoadLatencySeconds, settings.FailShows, settings.AdSource));
        Assert.Equal(reported, AndroidDevice.For(services.Engine).SystemLog.Lines.Any(line => line.Text.Contains(AdInventory.ConfigurationResource)));
    }

    [Fact]
    public void LoadsFillAtTheFillRateWithTheSameDrawsForTheSameSeed()
    {
        // Each call builds its own host, so the draws start from the seed again and two runs can
        // be compared.
        static List<bool> Fills(int seed)
        {
            using var host = new BinderHost();
            host.Inventory.Settings.FillRate = 0.5;
            host.Inventory.Settings.Seed = seed;
            var fills = new List<bool>();
            // With callbacks on the main thread the list is filled by one thread, in load order.
            host.Mobile.RaiseAdEventsOnMainThread = true;
            for (var i = 0; i < 40; i++)
            {
                host.Mobile.LoadInterstitialAd("unit", new AdRequest(), (ad, _) => fills.Add(ad is not null));
            }
            host.Run(1);
            return fills;
        }

        var first = Fills(7);

        Assert.Equal(40, first.Count);
        // About 20 of 40 are expected at a rate of 0.5; the wide range only rules out a rate that
        // is ignored.
        Assert.InRange(first.Count(filled => filled), 10, 30);
        Assert.Equal(first, Fills(7));
        Assert.NotEqual(first, Fills(8));
    }

    [Fact]
    public void BothSdksDrawTheirFillsFromTheInventoryInLoadOrderSoASeedGivesTheSameFillsToEach()
    {
        using var host = new BinderHost();
        host.Inventory.Settings.FillRate = 0.5;
        host.Inventory.Settings.Seed = 7;
        host.Mobile.RaiseAdEventsOnMainThread = true;
        var mobile = new List<bool>();
        var mediation = new List<bool>();
        host.Mediation.OnBannerLoaded += () => mediation.Add(true);
        host.Mediation.OnBannerLoadFailed += _ => mediation.Add(false);
        // The loads alternate between the SDKs; they complete in the frame they are due, in the order they were asked.
        for (var i = 0; i < 8; i++)
        {
            host.Mobile.LoadInterstitialAd("unit", new AdRequest(), (ad, _) => mobile.Add(ad is not null));
            host.Mediation.LoadBanner(AdSize.Banner, AdPosition.Bottom);
        }
        host.Run(1);

        // Read alternately, the two strings give the shared sequence 1, 0, 0, 1, 1, 0 and so on.
        // Separate sequences from the same seed would have made the strings equal.
        Assert.Equal("10110110", string.Concat(mobile.Select(filled => filled ? '1' : '0')));
        Assert.Equal("01000011", string.Concat(mediation.Select(filled => filled ? '1' : '0')));
    }
}
