/*
 * Checks how the ads manager handles rewarded videos, using scripted binders in place of real
 * networks. A test starts the manager through the host, makes the binder finish a video from a
 * worker thread, and steps the host so that the outcome reaches the caller. The binder's Calls
 * list shows what the manager asked of it and in which order.
 */
using CorvaneLib.Ads;
using static CorvaneLib.Tests.Ads.AdsHost;

namespace CorvaneLib.Tests.Ads;

public sealed class RewardedVideoTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly AdsHost _host;

    public RewardedVideoTests() => _host = new AdsHost(_data.Path);

    public void Dispose()
    {
        // The host goes first because it was given the folder's path; the folder is removed once
        // the host is gone.
        _host.Dispose();
        _data.Dispose();
    }

    [Theory]
    [InlineData(AdNetwork.Admob, true)]
    [InlineData(AdNetwork.Admob, false)]
    [InlineData(AdNetwork.AppLovin, true)]
    public void TheOutcomeReachesTheCallerOnceOnTheMainThreadAfterANewPreload(AdNetwork network, bool watchedToTheEnd)
    {
        var ads = Started(network);
        var binder = _host.Binder(network);
        // Drops the calls made during start-up, so that the exact comparison below covers this
        // show alone.
        binder.Calls.Clear();
        var outcomes = new List<(bool Reward, int Thread, int CallsBefore)>();

        Assert.True(ads.ShowRewardedVideoAd(Rewarded, reward => outcomes.Add((reward, Environment.CurrentManagedThreadId, binder.Calls.Count))));
        ScriptedBinder.OnWorkerThread(() => binder.FinishRewarded(watchedToTheEnd));
        // The second finish carries the opposite value, so a manager that reported twice or let
        // the last result win would be caught.
        ScriptedBinder.OnWorkerThread(() => binder.FinishRewarded(!watchedToTheEnd));
        Assert.Empty(outcomes);
        _host.Step(2);

        // For AppLovin the manager sends no preload after a show; for Admob it does.
        var expectedCalls = network == AdNetwork.AppLovin ? ["show rewarded rew-1"] : new[] { "show rewarded rew-1", "preload rewarded rew-1" };
        // The call count was taken inside the callback. Its being the full length, 2 for Admob,
        // proves that the preload came before the report.
        Assert.Equal([(watchedToTheEnd, Environment.CurrentManagedThreadId, expectedCalls.Length)], outcomes);
        Assert.Equal(expectedCalls, binder.Calls);
    }

    [Fact]
    public void AVideoThatIsNotReadyIsPreloadedInsteadAndNothingIsReported()
    {
        var ads = Started(AdNetwork.Admob);
        var binder = _host.Binder(AdNetwork.Admob);
        binder.RewardedReady = false;
        binder.Calls.Clear();
        var outcomes = new List<bool>();

        Assert.False(ads.ShowRewardedVideoAd(Rewarded, outcomes.Add));
        _host.Step(2);

        Assert.Equal(["preload rewarded rew-1"], binder.Calls);
        Assert.Empty(outcomes);
    }

    [Theory]
    [InlineData("no unit")]
    [InlineData("disabled")]
    [InlineData("no rewarded videos on the network")]
    public void APlacementThatCannotHaveAVideoNeitherShowsNorPreloads(string why)
    {
        // The factory runs Configure on each binder before handing it over, so this has to be set
        // before the host starts.
        _host.Factory.Configure = binder => binder.SupportsRewardedVideos = why != "no rewarded videos on the network";
        var ads = _host.WithFullscreenPlacements();
        var placement = ads.AdPlacements[1];
        if (why == "no unit")
        {
            placement.Platforms.Clear();
        }
        placement.Enabled = why != "disabled";
        _host.Start();
        _host.Step(2);

        Assert.False(ads.CanShowRewardedVideoAd(Rewarded, false));
        Assert.False(ads.PreloadRewardedVideoAd(Rewarded));
        Assert.False(ads.ShowRewardedVideoAd(Rewarded, _ => { }));
        // Matches both "show rewarded" and "preload rewarded" entries, on every binder made,
        // including calls from start-up.
        Assert.DoesNotContain(_host.Factory.Binders.SelectMany(b => b.Calls), c => c.Contains("rewarded", StringComparison.Ordinal));
    }

    private TestAdsManager Started(AdNetwork network)
    {
        var ads = _host.WithFullscreenPlacements(network);
        _host.Start();
        _host.Step(2);
        return ads;
    }
}
