using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Data;

/// <summary>
/// What the player has achieved: per level pack a level and the steps towards the next one (a completed
/// level grants hints from the pack's reward table), counters of solved puzzles and granted rewards, and
/// play statistics per pack with best and mean times and the best time of each local day.
/// </summary>
public sealed class AppProgressManager : AwakeSingleton<AppProgressManager>
{
    public const string PrefsIdentifier = "progress";
    public const string PlayStatsFileName = "playstats";
    public const int PlayStatsMaxHistoricalDataSize = 365;
    public const string ProgressKeyPrefix = "progress_";

    public static readonly DateTime DayIdEpoch = DayIds.Epoch;

    /// <summary>How many best times a pack's progress keeps.</summary>
    public int maxBestTimes = 3;

    private TavikPrefs? _prefs;
    private PlayStatsData? _cachedPlayStats;

    /// <summary>Puzzles solved since the app started; not stored.</summary>
    public int TotalPuzzlesSolvedThisSession { get; set; }

    /// <summary>The local calendar of the day ids (the machine's unless a test or the app sets another).</summary>
    public GameCalendar Calendar { get; set; } = GameCalendar.System;

    /// <summary>Every solved puzzle, packs and daily.</summary>
    public DataEntry<int> TotalPuzzlesSolved => Prefs.Entry("puzzles_solved", 0);

    public DataEntry<int> TotalDailyPuzzlesSolved => Prefs.Entry("daily_puzzles_solved", 0);

    /// <summary>Level-ups that granted a reward.</summary>
    public DataEntry<int> TotalRewardsOccurrences => Prefs.Entry("rewards_occurrences", 0);

    /// <summary>Declined reward multiplications (written by the rewards dialog).</summary>
    public DataEntry<int> TotalRewardsMultiplierSkips => Prefs.Entry("rewards_multiplier_skips", 0);

    /// <summary>The progress of each pack, under "progress_" + SKU; level 1, step 0 until the first solve.</summary>
    public DataEntryGroup<AppProgressEntry> Progress =>
        Prefs.Group(ProgressKeyPrefix, () => new AppProgressEntry { Level = 1 }, Argument.OfType<string>("levelSku"));

    /// <summary>The statistics, loaded on first use and kept; a damaged file is reported and they start empty.</summary>
    public PlayStatsData PlayStats =>
        _cachedPlayStats ??= DamagedStores.LoadOrCreateOrRecover<PlayStatsData>(PlayStatsFileName, new TavikSettings { LegacyCompatMode = true });

    private TavikPrefs Prefs => _prefs ??= DamagedStores.OpenPrefs(PrefsIdentifier, new TavikPrefs.Settings
    {
        IgnoreExceptions = true,
        DiscardFileOnInvalidData = true,
    });

    public static int DateToDayId(DateTime date) => DayIds.DateToDayId(date);

    public static DateTime DayIdToDate(int dayId) => DayIds.DayIdToDate(dayId);

    /// <summary>The progress of a pack (a copy of the stored record; store changes with <see cref="Progress"/>).</summary>
    public AppProgressEntry GetProgress(string levelSku) => Progress.GetValue(levelSku);

    public void IncrementPuzzleSolvedCounter(bool isDailyPuzzle)
    {
        TotalPuzzlesSolved.Value = Saturated(TotalPuzzlesSolved.Value + 1L);
        if (isDailyPuzzle)
        {
            TotalDailyPuzzlesSolved.Value = Saturated(TotalDailyPuzzlesSolved.Value + 1L);
        }
        TotalPuzzlesSolvedThisSession++;
    }

    /// <summary>
    /// Records a solved pack puzzle: counters, level steps with their reward, best times and statistics.
    /// The store is written once at the end, whatever happens on the way. Beyond the reward table's last
    /// entry that entry goes on applying; a pack without any entry is refused before anything changes.
    /// </summary>
    public ProgressChange RegisterNewPuzzleSolved(LevelData.Level level, int solvedInSeconds)
    {
        ArgumentNullException.ThrowIfNull(level);
        var progress = Progress.GetValue(level.sku);
        var rule = level.rewardTable.GetEntryForLevel(progress.Level) ??
                   throw new InvalidOperationException($"The pack {level.sku} has no reward table entries");
        Prefs.DisableAutosave = true;
        try
        {
            IncrementPuzzleSolvedCounter(isDailyPuzzle: false);
            var stats = PlayStats.GetLevelStats(level.sku);

            progress.Steps++;
            var change = new ProgressChange { NewStep = progress.Steps, TotalLevelSteps = rule.stepsRequired, NewProgress = progress };
            if (progress.Steps >= rule.stepsRequired)
            {
                progress.Level++;
                progress.Steps = 0;
                change.RewardedHints = rule.rewardedHints;
                CreditHints(rule.rewardedHints);
                TotalRewardsOccurrences.Value = Saturated(TotalRewardsOccurrences.Value + 1L);
            }

            progress.BestTimes.Add(solvedInSeconds);
            progress.BestTimes.Sort();
            if (progress.BestTimes.Count > maxBestTimes)
            {
                progress.BestTimes.RemoveRange(Math.Max(0, maxBestTimes), progress.BestTimes.Count - Math.Max(0, maxBestTimes));
            }

            RecordStatistics(stats, solvedInSeconds);
            CrashReporter.TryOrReport(() => Tavik.Save(PlayStats, PlayStatsFileName));
            Progress.SetValue(progress, level.sku);
            return change;
        }
        finally
        {
            Prefs.DisableAutosave = false;
            Prefs.Save();
        }
    }

    private void RecordStatistics(PlayStatsData_LevelEntry stats, int solvedInSeconds)
    {
        var solvedBefore = stats.TotalSolved;
        stats.TotalSolved = Saturated(solvedBefore + 1L);
        if (solvedBefore == 0 || solvedInSeconds < stats.BestTime)
        {
            stats.BestTime = solvedInSeconds;
        }
        var x = 1f / (solvedBefore + 1f);
        stats.AverageTime = stats.AverageTime * (1 - x) + x * solvedInSeconds;

        var day = Calendar.TodayDayId;
        var dayBest = stats.HistoricalBestTimes.GetValueOrDefault(day, int.MaxValue);
        stats.HistoricalBestTimes[day] = Math.Min(solvedInSeconds, dayBest);
        while (stats.HistoricalBestTimes.Count > PlayStatsMaxHistoricalDataSize)
        {
            stats.HistoricalBestTimes.Remove(stats.HistoricalBestTimes.Keys.Min());
        }
    }

    private void CreditHints(int hints)
    {
        if (AppPurchaseManager.Instance is { } balance)
        {
            balance.CreditHints(hints);
        }
        else if (hints > 0)
        {
            Logger.LogError($"No hint balance in the scene: {hints} rewarded hints were not credited");
        }
    }

    private static int Saturated(long value) => (int)Math.Min(value, int.MaxValue);

    /// <summary>The outcome of a registered solve.</summary>
    public sealed class ProgressChange
    {
        /// <summary>The step count reached (before a completed level resets it).</summary>
        public int NewStep { get; set; }

        public int TotalLevelSteps { get; set; }

        /// <summary>Hints granted; 0 unless the level was completed.</summary>
        public int RewardedHints { get; set; }

        public required AppProgressEntry NewProgress { get; set; }
    }
}
