/*
 * Tests how AppProgressManager counts solved puzzles, moves levels on, hands out hints and keeps
 * times and statistics, and how these survive restarts and unreadable files. Each test starts a
 * GameHost, gets a progress manager and a hint balance from NewManagers, and registers solves
 * against a level built by Pack. The results are read back from the returned change, the counters,
 * the play statistics and the balance. Restart tests run hosts one after another on the same data
 * folder, so what carries over between them has gone through the files.
 */
using Brimvale.Data;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Tests;

public sealed class ProgressTests
{
    /// <summary>
    /// This date is day 20000 counted from 1 January 1970, the key under which the daily best times
    /// are expected.
    /// </summary>
    private static readonly DateTime s_noon = new(2024, 10, 4, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void TheFifthSolveOfAFiveStepLevelGrantsItsHintsAndStartsTheNextLevel()
    {
        using var host = new GameHost();
        var (progress, balance) = NewManagers(host);
        // One reward entry: up to level 999, five steps complete a level and bring three hints.
        var pack = Pack("level_1", (999, 5, 3));
        var changes = new List<AppProgressManager.ProgressChange>();

        for (var i = 0; i < 5; i++)
        {
            changes.Add(progress.RegisterNewPuzzleSolved(pack, 60 + i));
        }

        Assert.Equal([1, 2, 3, 4, 5], changes.Select(c => c.NewStep));
        Assert.All(changes, c => Assert.Equal(5, c.TotalLevelSteps));
        // The fifth change still reports step 5 of 5 together with the reward, while the stored
        // progress has already moved on to level 2 with 0 steps.
        Assert.Equal([0, 0, 0, 0, 3], changes.Select(c => c.RewardedHints));
        var stored = progress.GetProgress("level_1");
        Assert.Equal((2, 0), (stored.Level, stored.Steps));
        Assert.Equal(3, balance.HintsLeft);
        Assert.Equal((5, 0, 1, 5), (progress.TotalPuzzlesSolved.Value, progress.TotalDailyPuzzlesSolved.Value,
            progress.TotalRewardsOccurrences.Value, progress.TotalPuzzlesSolvedThisSession));
    }

    [Fact]
    public void BeyondTheRewardTablesLastEntryThatEntryGoesOnApplying()
    {
        using var host = new GameHost();
        var (progress, balance) = NewManagers(host);
        var pack = Pack("level_2", (1, 1, 2), (2, 2, 5));
        // Level 7 lies past both entries, which end at levels 1 and 2. The last one applies, so
        // with one step already done the next solve makes 2 of 2, grants 5 hints and leads to
        // level 8.
        progress.Progress.SetValue(new AppProgressEntry { Level = 7, Steps = 1 }, "level_2");

        var change = progress.RegisterNewPuzzleSolved(pack, 30);

        Assert.Equal((2, 2, 5), (change.NewStep, change.TotalLevelSteps, change.RewardedHints));
        Assert.Equal(8, progress.GetProgress("level_2").Level);
        Assert.Equal(5, balance.HintsLeft);
    }

    [Fact]
    public void APackWithoutRewardEntriesIsRefusedBeforeAnyCounterMoves()
    {
        using var host = new GameHost();
        var (progress, _) = NewManagers(host);

        // An empty reward table has no entry to fall back on. The exception must come before the
        // counters and statistics change, or a refused solve would leave them out of step.
        Assert.Throws<InvalidOperationException>(() => progress.RegisterNewPuzzleSolved(Pack("level_3"), 30));

        Assert.Equal((0, 0), (progress.TotalPuzzlesSolved.Value, progress.TotalPuzzlesSolvedThisSession));
        Assert.False(progress.PlayStats.LevelStats.ContainsKey("level_3"));
    }

    /// <summary>
    /// Three times are kept, fastest first: after 40, 50 and 60, a 45 pushes out the 60. Equal
    /// times each take a place, and fewer than three solves give a shorter list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40, 50, 60, 45 }, new[] { 40, 45, 50 })]
    [InlineData(new[] { 70, 20 }, new[] { 20, 70 })]
    [InlineData(new[] { 50, 50, 50, 50 }, new[] { 50, 50, 50 })]
    public void ProgressKeepsTheFastestTimes(int[] times, int[] best)
    {
        using var host = new GameHost();
        var (progress, _) = NewManagers(host);
        // A hundred steps per level keep these few solves inside level 1, so no level change or
        // reward plays a part.
        var pack = Pack("level_1", (int.MaxValue, 100, 1));

        foreach (var time in times)
        {
            progress.RegisterNewPuzzleSolved(pack, time);
        }

        Assert.Equal(best, progress.GetProgress("level_1").BestTimes);
    }

    [Fact]
    public void StatisticsCountSolvesKeepTheBestAndTheRunningMeanAndTheBestOfEachDay()
    {
        using var host = new GameHost();
        var (progress, _) = NewManagers(host);
        var now = s_noon;
        // The calendar reads the local variable at each call, so assigning to it later moves the
        // clock without a new calendar.
        progress.Calendar = new GameCalendar(() => now, TimeZoneInfo.Utc);
        var pack = Pack("level_1", (int.MaxValue, 100, 1));

        progress.RegisterNewPuzzleSolved(pack, 60);
        // Fetched once and read again after later solves, so the manager has to update this same
        // object.
        var stats = progress.PlayStats.GetLevelStats("level_1");
        Assert.Equal((1, 60, 60f), (stats.TotalSolved, stats.BestTime, stats.AverageTime));
        progress.RegisterNewPuzzleSolved(pack, 30);
        Assert.Equal((2, 30, 45f), (stats.TotalSolved, stats.BestTime, stats.AverageTime));
        progress.RegisterNewPuzzleSolved(pack, 90);
        // The mean is carried on from the earlier one: 60 and 30 give 45, then (45 * 2 + 90) / 3
        // gives 60. The best time stays 30.
        Assert.Equal((3, 30, 60f), (stats.TotalSolved, stats.BestTime, stats.AverageTime));
        Assert.Equal(new Dictionary<int, int> { [20000] = 30 }, stats.HistoricalBestTimes);

        now = now.AddDays(1);
        progress.RegisterNewPuzzleSolved(pack, 95);
        Assert.Equal(new Dictionary<int, int> { [20000] = 30, [20001] = 95 }, stats.HistoricalBestTimes);
        // Loads the statistics from their file without asking for a save first, which shows that
        // registering a solve also writes them.
        Assert.Equal(stats.HistoricalBestTimes, Tavik.Load<PlayStatsData>("playstats").GetLevelStats("level_1").HistoricalBestTimes);
    }

    [Fact]
    public void TheDailyBestTimesKeepTheLast365Days()
    {
        using var host = new GameHost();
        var (progress, _) = NewManagers(host);
        var now = s_noon;
        progress.Calendar = new GameCalendar(() => now, TimeZoneInfo.Utc);
        var stats = progress.PlayStats.GetLevelStats("level_1");
        for (var day = 0; day < 365; day++)
        {
            // Fills days 19000 to 19364, the full 365 entries, well before the day of the solve.
            stats.HistoricalBestTimes[19000 + day] = 100;
        }

        progress.RegisterNewPuzzleSolved(Pack("level_1", (int.MaxValue, 100, 1)), 50);

        // The solve on day 20000 would make 366 entries, so the oldest, 19000, goes. The limit is
        // on the number of recorded days and not on their age, since day 19001 stays although it
        // is 999 days back.
        Assert.Equal(365, stats.HistoricalBestTimes.Count);
        Assert.False(stats.HistoricalBestTimes.ContainsKey(19000));
        Assert.Equal(50, stats.HistoricalBestTimes[20000]);
    }

    [Fact]
    public void ProgressCountersAndStatisticsSurviveARestartAndADamagedStatisticsFileStartsEmpty()
    {
        using var data = new TempFolder();
        using (var host = new GameHost(data.Path))
        {
            var (progress, _) = NewManagers(host);
            progress.RegisterNewPuzzleSolved(Pack("level_1", (int.MaxValue, 2, 1)), 42);
        }
        using (var restarted = new GameHost(data.Path))
        {
            var (progress, _) = NewManagers(restarted);
            // The total and the level's steps come back from the data folder, while the session
            // counter starts again at 0.
            Assert.Equal((1, 1, 0), (progress.TotalPuzzlesSolved.Value, progress.GetProgress("level_1").Steps, progress.TotalPuzzlesSolvedThisSession));
            Assert.Equal(42, progress.PlayStats.GetLevelStats("level_1").BestTime);
        }
        var statsFile = Path.Combine(data.Path, "playstats");
        // Cuts off the last three bytes to damage the statistics file alone; the counters are kept
        // in another store.
        File.WriteAllBytes(statsFile, File.ReadAllBytes(statsFile)[..^3]);
        using (var damaged = new GameHost(data.Path))
        {
            var (progress, _) = NewManagers(damaged);
            Assert.Empty(progress.PlayStats.LevelStats);
            Assert.Contains(damaged.Exceptions, e => e is CrashReporter.NonFatalException);
            Assert.True(File.Exists(statsFile + ".corrupt"));
            progress.RegisterNewPuzzleSolved(Pack("level_1", (int.MaxValue, 2, 1)), 50);
            // One solve from before the damage plus the one just registered: losing the statistics
            // does not reset the total.
            Assert.Equal(2, progress.TotalPuzzlesSolved.Value);
        }
    }

    [Fact]
    public void StoresWrittenByANewerVersionAreReportedLeftAsTheyAreAndTheGameStartsWithoutThem()
    {
        using var data = new TempFolder();
        byte[] newer = [0xEA, 0x20, 0x03, 0x88, 0x04, 0x00, 0x2A, 0x00, 0x00, 0x00];
        string[] stores = [AppProgressManager.PrefsIdentifier, AppProgressManager.PlayStatsFileName, PreferenceManager.PrefsIdentifier,
            SavedGames.GetSavedGameName("en", "level_1", -1)];
        // The same bytes go into the stores for progress, statistics, preferences and a saved game
        // before the host starts, so each one is refused when it is first read.
        foreach (var store in stores)
        {
            File.WriteAllBytes(Path.Combine(data.Path, store), newer);
        }
        using var host = new GameHost(data.Path);

        var (progress, _) = NewManagers(host);
        var prefs = host.Add<PreferenceManager>();
        var loader = host.Add<LevelLoader>();
        Assert.Equal(0, progress.TotalPuzzlesSolved.Value);
        Assert.Null(loader.LoadSavedPuzzle("en", "level_1", -1));
        // A solve, a changed preference and a deletion would normally rewrite or remove these
        // files. The new values hold in memory, but the files must keep their bytes.
        progress.RegisterNewPuzzleSolved(Pack("level_1", (999, 5, 3)), 60);
        prefs.ShowTimer.Value = false;
        loader.DeleteSavedPuzzle("en", "level_1", -1);

        Assert.Equal(1, progress.TotalPuzzlesSolved.Value);
        Assert.False(prefs.ShowTimer.Value);
        Assert.All(stores, store => Assert.Equal(newer, File.ReadAllBytes(Path.Combine(data.Path, store))));
        // Looks for extra files whose names begin with a store's name, such as a .corrupt copy: a
        // store from a newer version is not set aside like a damaged one.
        Assert.DoesNotContain(Directory.EnumerateFiles(data.Path), file => !stores.Contains(Path.GetFileName(file)) &&
            stores.Any(store => Path.GetFileName(file).StartsWith(store, StringComparison.Ordinal)));
        // The refusal is reported in two forms, wrapped as an inner exception and on its own, and
        // both must occur.
        Assert.Contains(host.Exceptions, e => e.InnerException is TavikVersionNotSupportedException);
        Assert.Contains(host.Exceptions, e => e is TavikVersionNotSupportedException);
    }

    /// <summary>
    /// Sets the initial hints to 0 before the object is activated, so that the balance later equals
    /// the hints earned. The step after activation lets the host run once before a test uses the
    /// managers.
    /// </summary>
    internal static (AppProgressManager Progress, AppPurchaseManager Balance) NewManagers(GameHost host)
    {
        var sceneObject = new Kiln.SceneObject("managers");
        sceneObject.SetActive(false);
        var balance = sceneObject.AddComponent<AppPurchaseManager>();
        balance.initialHints = 0;
        var progress = sceneObject.AddComponent<AppProgressManager>();
        sceneObject.SetActive(true);
        host.Step();
        return (progress, balance);
    }

    /// <summary>
    /// Builds a level from tuples giving the highest level an entry covers, the steps it takes and
    /// the hints it grants. Without tuples the reward table is empty but not null.
    /// </summary>
    internal static LevelData.Level Pack(string sku, params (int MaxLevel, int Steps, int Hints)[] entries) => new()
    {
        sku = sku,
        rewardTable = new LevelData.RewardTable
        {
            entries = [.. entries.Select(e => new LevelData.RewardTable.Entry { maxLevel = e.MaxLevel, stepsRequired = e.Steps, rewardedHints = e.Hints })],
        },
    };
}
