/*
 * Checks when the game offers a multiplied reward and when it lets an interstitial show, running
 * the game's managers on a simulated clock with scripted ad networks. AdPolicyHost builds engine,
 * clock, binder factory, optional remote configuration and managers in its constructor, then steps
 * two frames before a test touches them. The factory and remote configuration reach the managers
 * through static members of CVLData, so they are set first. The tests write counters into the
 * managers, move time with Pass and ask the ads manager for its decision; saved counters live in
 * the data folder, so a second host on it acts as a restart.
 */
using Brimvale.Data;
using CorvaneLib.Ads;
using CorvaneLib.Tests.Ads;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Tests;

/// <summary>
/// The game's ads manager over the shipped ads configuration, a scripted binder per network, the progress and
/// hint-balance managers and, when asked, a remote configuration.
/// </summary>
internal sealed class AdPolicyHost : IDisposable
{
    private readonly GameHost _game;

    public AdPolicyHost(string dataFolder, Action<ScriptedRemoteConfig>? remote = null)
    {
        _game = new GameHost(dataFolder);
        // Lifts the cap on one frame's delta, so a long Pass counts in full instead of being cut
        // to the cap.
        Engine.Time.MaximumDeltaTime = float.MaxValue;
        // A fixed start that moves with the engine clock keeps results independent of the
        // machine's date and time.
        WallClock.FollowEngineClock(Engine, new DateTime(2030, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        new SceneObject("Data").AddComponent<CVLData>();
        CVLData.AdNetworkBinderFactory = Factory;
        // Assigned before the managers are created, so that the remote values are already there
        // when they start.
        if (remote is not null)
        {
            var config = new ScriptedRemoteConfig();
            remote(config);
            CVLData.RemoteConfig = config;
        }
        Progress = new SceneObject("Progress").AddComponent<AppProgressManager>();
        Balance = new SceneObject("Balance").AddComponent<AppPurchaseManager>();
        // Set before the first frame, so a fresh data folder holds just the hints a test credits:
        // CreditHints(31) means a balance of 31.
        Balance.initialHints = 0;
        // The resource name is set on the instance before it is attached, so it is in place for
        // whatever attaching runs.
        Ads = new AppAdsManager { configResource = "AdsConfig" };
        new SceneObject("Ads").AddComponent(Ads);
        _game.Step(2);
    }

    public Engine Engine => _game.Engine;

    public ScriptedBinderFactory Factory { get; } = new();

    public AppAdsManager Ads { get; }

    public AppProgressManager Progress { get; }

    public AppPurchaseManager Balance { get; }

    /// <summary>
    /// Looked up on each access; Single throws unless exactly one Admob binder has been created by
    /// then.
    /// </summary>
    public ScriptedBinder Binder => Factory.Binders.Single(b => b.Network == AdNetwork.Admob);

    /// <summary>
    /// Errors the game reported while running, so a test can check that a bad setting was noticed
    /// without stopping the game.
    /// </summary>
    public IReadOnlyList<Exception> Exceptions => _game.Exceptions;

    /// <summary>Moves game time on, then runs two frames so posted work drains.</summary>
    public void Pass(double seconds)
    {
        _game.Host.Clock.Advance(seconds);
        _game.Step(2);
    }

    public void Dispose() => _game.Dispose();
}

public sealed class AdPolicyTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so counters saved by one
    /// case do not reach the next.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Without a loaded video nothing is offered, even after 5 acceptances. Two acceptances (2 of
    /// 11, despite 99 hints and 50 basic watches) or a full ratio (1 of 1) force the offer.
    /// Otherwise, as with 1 of 4, the limits apply: 30 hints pass and 31 do not, 10 basic watches
    /// pass and 11 do not. Interval 1 refuses at 2 rewards and offers at 3; interval 2 offers at 4
    /// and refuses at 5; interval 0 does not hold back the fifth.
    /// </summary>
    [Theory]
    // video, multiplied, declined, hints, rewards, interval, basic watches → offer
    [InlineData(false, 5, 0, 0, 3, 1, 0, false)]
    [InlineData(true, 2, 9, 99, 0, 1, 50, true)]
    [InlineData(true, 1, 0, 99, 0, 1, 50, true)]
    [InlineData(true, 1, 3, 5, 3, 1, 0, true)]
    [InlineData(true, 1, 3, 31, 3, 1, 0, false)]
    [InlineData(true, 1, 3, 30, 3, 1, 0, true)]
    [InlineData(true, 0, 0, 0, 2, 1, 0, false)]
    [InlineData(true, 0, 0, 0, 4, 2, 0, true)]
    [InlineData(true, 0, 0, 0, 5, 2, 0, false)]
    [InlineData(true, 0, 0, 0, 5, 0, 0, true)]
    [InlineData(true, 0, 0, 0, 3, 1, 10, true)]
    [InlineData(true, 0, 0, 0, 3, 1, 11, false)]
    public void TheMultiplyOfferFollowsAcceptanceHintsRewardsAndFreeVideos(bool videoLoaded, int multiplied, int declined, int hints, int rewards,
        int interval, int basicWatches, bool offered)
    {
        using var host = new AdPolicyHost(_data.Path);
        host.Binder.RewardedReady = videoLoaded;
        host.Ads.TotalRewardedWatched_Multiply.Value = multiplied;
        host.Ads.TotalRewardedWatched_Basic.Value = basicWatches;
        host.Progress.TotalRewardsMultiplierSkips.Value = declined;
        host.Progress.TotalRewardsOccurrences.Value = rewards;
        host.Balance.CreditHints(hints);
        host.Ads.multiplyRewardSettings.Interval = interval;

        Assert.Equal(offered, host.Ads.CanMultiplyReward());
    }

    /// <summary>
    /// Both minimums must be met, and the entry used moves on with each interstitial shown: 3
    /// lifetime and 1 session puzzles for the first, 6 and 2 for the second.
    /// </summary>
    [Fact]
    public void TheInterstitialBeforeANewGameWaitsForThePuzzlesItsOwnPacingAsksFor()
    {
        using var host = new AdPolicyHost(_data.Path);
        var placement = host.Ads.GetPlacementById(AppAdsManager.PlacementIdInterstitialBeforeNewGame, false);
        var own = Assert.IsType<AppAdsManager.AppInterstitialSettings>(placement.InterstitialSettings);
        Assert.Equal([3, 6], own.minLifetimePuzzlesSolved!);
        Assert.Equal([1, 2], own.minSessionPuzzlesSolved!);
        // Waits out the first-launch delay and the first timing, so that time no longer blocks and
        // the puzzle counts alone decide below.
        host.Pass(own.extraDelayFirstLaunch + own.timings![0]);

        host.Progress.TotalPuzzlesSolved.Value = 2;
        host.Progress.TotalPuzzlesSolvedThisSession = 1;
        Assert.False(host.Ads.CanShowInterstitialAd(AppAdsManager.PlacementIdInterstitialBeforeNewGame));
        host.Progress.TotalPuzzlesSolved.Value = 3;
        host.Progress.TotalPuzzlesSolvedThisSession = 0;
        Assert.False(host.Ads.CanShowInterstitialAd(AppAdsManager.PlacementIdInterstitialBeforeNewGame));
        host.Progress.TotalPuzzlesSolvedThisSession = 1;
        Assert.True(host.Ads.ShowInterstitialAdIfReady(AppAdsManager.PlacementIdInterstitialBeforeNewGame, null, null));
        host.Binder.CloseInterstitial();
        // The second timing has to pass too, or the refusals below could come from the clock
        // instead of the puzzle counts.
        host.Pass(own.timings[1]);

        Assert.False(host.Ads.CanShowInterstitialAd(AppAdsManager.PlacementIdInterstitialBeforeNewGame));
        // Lifetime now meets 6 but the session count is still 1 of 2, so one minimum alone does
        // not open the way.
        host.Progress.TotalPuzzlesSolved.Value = 6;
        Assert.False(host.Ads.CanShowInterstitialAd(AppAdsManager.PlacementIdInterstitialBeforeNewGame));
        host.Progress.TotalPuzzlesSolvedThisSession = 2;
        Assert.True(host.Ads.CanShowInterstitialAd(AppAdsManager.PlacementIdInterstitialBeforeNewGame));
    }

    /// <summary>
    /// Values of the right type replace the settings one by one, while a bad neighbour leaves the
    /// rest of the object usable.
    /// </summary>
    [Fact]
    public void RemoteSettingsOverrideThePacingAndTheOfferAndMistypedValuesChangeNothing()
    {
        using var host = new AdPolicyHost(_data.Path, rc =>
        {
            rc["ads_interstitial_settings"] = """{"minLifetimePuzzlesSolved": [4, 8], "minSessionPuzzlesSolved": [2]}""";
            rc["multiply_reward_settings"] = """
                {"multiplyBy": 2, "interval": "3", "maxNumberOfHints": 12, "alwaysShowAboveAcceptedRatio": 1,
                 "alwaysShowAboveAcceptedCount": 2.5, "allowInterstitialAfterwards": true, "buttonColor": "#FF8800", "maxBasicWatches": 9999999999}
                """;
        });
        var settings = host.Ads.multiplyRewardSettings;

        Assert.Equal([4, 8], host.Ads.GlobalInterstitialSettings.minLifetimePuzzlesSolved!);
        Assert.Equal([2], host.Ads.GlobalInterstitialSettings.minSessionPuzzlesSolved!);
        // The quoted interval "3" is not taken and stays 1, the accepted count reads 2 despite the
        // 2.5 sent, and 9999999999, too large for an int, leaves the limit of 10 basic watches.
        // The well-typed values, such as 12 hints, come through.
        Assert.Equal((2, 1, 12f, 1f, 2f, true, "#FF8800", 10), (settings.MultiplyBy, settings.Interval, settings.MaxNumberOfHints,
            settings.AlwaysShowAboveAcceptedRatio, settings.AlwaysShowAboveAcceptedCount, settings.AllowInterstitialAfterwards, settings.ButtonColor,
            settings.MaxBasicWatches));
        Assert.Contains("preload rewarded brimvale-gp-rewarded-free-hint", host.Binder.Calls);
    }

    /// <summary>
    /// One wrong element rejects the whole list: the valid 1 is not kept and [3] stays, while
    /// maxPerSession from the same object still becomes 4.
    /// </summary>
    [Fact]
    public void AMistypedPuzzleListIsReportedAndKeepsTheAuthoredOne()
    {
        using var host = new AdPolicyHost(_data.Path, rc =>
            rc["ads_interstitial_settings"] = """{"maxPerSession": 4, "minLifetimePuzzlesSolved": [1, "two"]}""");

        Assert.Equal(4, host.Ads.GlobalInterstitialSettings.maxPerSession);
        Assert.Equal([3], host.Ads.GlobalInterstitialSettings.minLifetimePuzzlesSolved!);
        Assert.Contains(host.Exceptions, e => e.Message.Contains("minLifetimePuzzlesSolved holds an element", StringComparison.Ordinal));
    }

    [Fact]
    public void TheWatchCountersOutliveTheRun()
    {
        // The first host is disposed at the end of this block, before the second opens the same
        // folder.
        using (var host = new AdPolicyHost(_data.Path))
        {
            host.Ads.TotalRewardedWatched_Basic.Value++;
            host.Ads.TotalRewardedWatched_Multiply.Value += 2;
        }
        using var restarted = new AdPolicyHost(_data.Path);
        Assert.Equal((1, 2), (restarted.Ads.TotalRewardedWatched_Basic.Value, restarted.Ads.TotalRewardedWatched_Multiply.Value));
        // The static instance must follow the restart and not keep pointing at the disposed host's
        // manager.
        Assert.Same(restarted.Ads, AppAdsManager.Instance);
    }
}
