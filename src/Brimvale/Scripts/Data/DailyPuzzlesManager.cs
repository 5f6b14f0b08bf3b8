using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Data;

/// <summary>
/// One puzzle per local calendar day, the same for every player of a language: the day's difficulty
/// follows a repeating pattern over the daily packs, and each pack's seed entries are used in order.
/// Keeps each solved day's best time and credits hints on a day's first solve.
/// </summary>
public sealed class DailyPuzzlesManager : AwakeSingleton<DailyPuzzlesManager>
{
    public const string DataFileName = "dp_data";

    public static readonly DateTime DayIDEpoch = DayIds.Epoch;

    /// <summary>For each day of the cycle, an index into the level data's daily packs.</summary>
    public int[] levelsPattern = [0, 1, 2];

    /// <summary>Hints credited on the first solve of a day.</summary>
    public int rewardedHintsPerPuzzle = 1;

    private Dictionary<int, DailyPuzzleStatus> _puzzleStatuses = [];

    /// <summary>The language of the daily puzzles (the app's current language); set by the app at start-up.</summary>
    public Func<string>? LanguageSource { get; set; }

    /// <summary>The local calendar of <see cref="TodayDayID"/> (the machine's unless the app or a test sets another).</summary>
    public GameCalendar Calendar { get; set; } = GameCalendar.System;

    /// <summary>The id of the local current day, by the manager's calendar (the machine's without a manager).</summary>
    public static int TodayDayID => (InstanceExists ? Instance!.Calendar : GameCalendar.System).TodayDayId;

    /// <summary>The solved days and their results.</summary>
    public IReadOnlyDictionary<int, DailyPuzzleStatus> PuzzleStatuses => _puzzleStatuses;

    public static int DateToDayID(DateTime date) => DayIds.DateToDayId(date);

    public static DateTime DayIDToDate(int dayID) => DayIds.DayIdToDate(dayID);

    public override void OnCreate()
    {
        base.OnCreate();
        _puzzleStatuses = DamagedStores.LoadOrCreateOrRecover<Dictionary<int, DailyPuzzleStatus>>(DataFileName);
    }

    public PuzzleData GetDailyPuzzleOfDay(int dayID) =>
        GetDailyPuzzleOfDay(dayID, LanguageSource?.Invoke() ??
            throw new InvalidOperationException("The daily puzzles have no language source: set LanguageSource at start-up"));

    /// <summary>
    /// The puzzle of a day in a language. Days before the epoch continue the cycle backwards (the
    /// divisions round down), so every day id has a puzzle.
    /// </summary>
    public PuzzleData GetDailyPuzzleOfDay(int dayID, string language)
    {
        if (levelsPattern.Length == 0)
        {
            throw new InvalidOperationException("The daily levels pattern is empty");
        }
        var n = levelsPattern.Length;
        var cycle = Math.DivRem(dayID, n, out var position);
        if (position < 0)
        {
            position += n;
            cycle--;
        }
        var level = levelsPattern[position];
        var before = 0;
        for (var i = 0; i < position; i++)
        {
            before += levelsPattern[i] == level ? 1 : 0;
        }
        var perCycle = levelsPattern.Count(entry => entry == level);

        var dailyLevels = AppResources.LevelData?.dailyLevels ??
                          throw new InvalidOperationException("The level data is missing: no daily packs");
        var sku = dailyLevels[level].sku;
        var seedFile = AppResources.LoadSeedFile(language, sku);
        if (seedFile.SeedCount == 0)
        {
            throw new InvalidDataException($"The seed file of {language}/{sku} is empty");
        }
        var index = (int)(((before + (long)perCycle * cycle) % seedFile.SeedCount + seedFile.SeedCount) % seedFile.SeedCount);
        return new PuzzleData(language, sku, index, seedFile.GetSeedAtIndex(index).Seed);
    }

    /// <summary>A solved day's stored status; for any other day a new one with every hint still to win.</summary>
    public DailyPuzzleStatus GetPuzzleStatusOfDay(int dayID) =>
        _puzzleStatuses.TryGetValue(dayID, out var status)
            ? status
            : new DailyPuzzleStatus { SolvedTime = -1, RewardedHints = rewardedHintsPerPuzzle };

    /// <summary>Records a solve in seconds: a record when faster, hints only on the day's first solve.</summary>
    public RegisterResult RegisterDailyPuzzleSolved(int dayID, float time)
    {
        var result = new RegisterResult();
        if (_puzzleStatuses.TryGetValue(dayID, out var status))
        {
            if (time < status.SolvedTime)
            {
                status.SolvedTime = time;
                result.IsNewRecord = true;
            }
        }
        else
        {
            _puzzleStatuses[dayID] = new DailyPuzzleStatus { SolvedTime = time };
            result.IsFirstSolve = true;
            result.IsNewRecord = true;
            result.RewardedHints = rewardedHintsPerPuzzle;
            CreditHints(rewardedHintsPerPuzzle);
        }
        if (AppProgressManager.Instance is { } progress)
        {
            progress.IncrementPuzzleSolvedCounter(isDailyPuzzle: true);
        }
        else
        {
            Logger.LogError("No progress manager in the scene: the daily solve was not counted");
        }
        CrashReporter.TryOrReport(() => Tavik.Save(_puzzleStatuses, DataFileName));
        return result;
    }

    private void CreditHints(int hints)
    {
        if (AppPurchaseManager.Instance is { } balance)
        {
            balance.CreditHints(hints);
        }
        else if (hints > 0)
        {
            Logger.LogError($"No hint balance in the scene: {hints} hints of the daily puzzle were not credited");
        }
    }

    /// <summary>Which puzzle a day has.</summary>
    public sealed record PuzzleData(string Language, string LevelSku, int SeedIndex, int Seed)
    {
        public override string ToString() => $"PuzzleRef(Lang={Language} Sku={LevelSku} SeedIndex={SeedIndex} Seed={Seed})";
    }

    public sealed class RegisterResult
    {
        public bool IsFirstSolve { get; set; }

        public bool IsNewRecord { get; set; }

        public int RewardedHints { get; set; }
    }
}
