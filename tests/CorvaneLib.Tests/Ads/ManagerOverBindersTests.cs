/*
 * Plays one interstitial and one rewarded video through the ads manager, the real binders and the
 * simulated SDKs together. The test configures inventory and placements, starts the host, then
 * alternates between showing an ad, running frames and closing the ad's screen.
 */
using CorvaneLib.Ads;
using CorvaneLib.Utils;
using Platform.Ads;

namespace CorvaneLib.Tests.Ads;

/// <summary>The ads manager over the real binders and the simulated SDKs, events off the main thread.</summary>
public sealed class ManagerOverBindersTests
{
    /// <summary>
    /// Steps 60 frames per second plus one, so 0.5 seconds gives 31 steps. Waiting for both
    /// callback threads after each step makes SDK events land before the next frame, which keeps
    /// the outcome independent of thread timing.
    /// </summary>
    private static void Run(AdsHost host, double seconds)
    {
        var sdks = (MobileAdsSdk.For(host.Engine), MediationAdsSdk.For(host.Engine));
        var frames = (int)Math.Ceiling(seconds * 60);
        for (var i = 0; i <= frames; i++)
        {
            host.Step();
            sdks.Item1.CallbackThread.WaitUntilIdle();
            sdks.Item2.CallbackThread.WaitUntilIdle();
        }
    }

    [Fact]
    public void AnInterstitialAndARewardedVideoReportOnceWhenClosedWhileGameTimeStoodStill()
    {
        using var data = new TempFolder();
        using var host = new AdsHost(data.Path);
        CVLData.AdNetworkBinderFactory = new BaseApp.AdNetworkBinderFactory();
        var inventory = AdInventory.For(host.Engine);
        inventory.Settings.LoadLatencySeconds = 1;
        inventory.Settings.InitializationLatencySeconds = 0.5;
        inventory.Settings.RewardedVideoSeconds = 3;
        var ads = host.WithFullscreenPlacements(AdNetwork.Admob);
        ads.Global.maxPerSession = 5;
        ads.Global.timings = [0];
        host.Start();
        // Two seconds cover the 0.5 second SDK start and the 1 second load.
        Run(host, 2);

        var dismissals = new List<bool>();
        Assert.True(ads.ShowInterstitialAdIfReady(AdsHost.Interstitial, null, dismissals.Add));
        Run(host, 5);
        Assert.Empty(dismissals);
        inventory.Screens.Close();
        Run(host, 4);
        Assert.Equal([true], dismissals);

        var rewards = new List<bool>();
        Assert.True(ads.ShowRewardedVideoAd(AdsHost.Rewarded, rewards.Add));
        // Longer than the 3 second video, so the reward is earned before the close.
        Run(host, 3.5);
        inventory.Screens.Close();
        Run(host, 0.5);
        Assert.Equal([true], rewards);
    }
}
