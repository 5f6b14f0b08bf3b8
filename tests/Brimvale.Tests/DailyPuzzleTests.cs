/*
 * Checks which puzzle a day gets, what solving it earns and records, and how the results file
 * survives a restart or unreadable content. The selection tests write their own seed files through
 * DailyAssets, so that the expected seeds can be worked out by hand. The solving tests build the
 * three cooperating managers through NewManagers and read results back through Status. A host must
 * exist before managers are made, and a second host on the same data folder stands for a restart.
 */
using Brimvale.Data;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Quillmark.Common;

namespace Brimvale.Tests;

public sealed class DailyPuzzleTests
{
    private const int SeedCount = 3000;

    /// <summary>
    /// The day modulo 3 picks the pack and the day divided by 3, rounded down, counts the cycles,
    /// which wrap at SeedCount. Day 20000 is 3 * 6666 + 2, so it takes the third pack and index
    /// 6666 % 3000 = 666. Day -1 is 3 * -1 + 2: third pack, index -1 wrapped to 2999.
    /// </summary>
    [Theory]
    [InlineData(20000, "daily_lv3", 6666 % SeedCount)]
    [InlineData(20001, "daily_lv1", 6667 % SeedCount)]
    [InlineData(20002, "daily_lv2", 6667 % SeedCount)]
    [InlineData(20003, "daily_lv3", 6667 % SeedCount)]
    [InlineData(0, "daily_lv1", 0)]
    [InlineData(-1, "daily_lv3", SeedCount - 1)]
    public void EachDayCyclesThroughTheDailyPacksAndUsesEachPacksSeedsInOrder(int dayId, string sku, int seedIndex)
    {
        using var assets = DailyAssets();
        using var host = new GameHost(assetsFolder: assets.Path);
        var daily = host.Add<DailyPuzzlesManager>();

        var puzzle = daily.GetDailyPuzzleOfDay(dayId, "en");

        Assert.Equal(new DailyPuzzlesManager.PuzzleData("en", sku, seedIndex, 1000 + seedIndex), puzzle);
        Assert.Equal($"PuzzleRef(Lang=en Sku={sku} SeedIndex={seedIndex} Seed={1000 + seedIndex})", puzzle.ToString());
    }

    /// <summary>
    /// A pack's seeds advance by its number of places in the pattern. Pack 0 has two of the three
    /// places, so day 4 (cycle 1, place 1) takes 1 * 2 + 1 = 3, while pack 1 has one place and day
    /// 5 takes 1 * 1 + 0 = 1.
    /// </summary>
    [Theory]
    [InlineData(3, "daily_lv1", 2)]
    [InlineData(4, "daily_lv1", 3)]
    [InlineData(5, "daily_lv2", 1)]
    public void APatternWithRepeatsSharesOutThePacksSeeds(int dayId, string sku, int seedIndex)
    {
        using var assets = DailyAssets();
        using var host = new GameHost(assetsFolder: assets.Path);
        var daily = host.Add<DailyPuzzlesManager>();
        daily.levelsPattern = [0, 0, 1];
        daily.LanguageSource = () => "en";

        var puzzle = daily.GetDailyPuzzleOfDay(dayId);

        Assert.Equal((sku, seedIndex), (puzzle.LevelSku, puzzle.SeedIndex));
    }

    [Fact]
    public void TheFirstSolveOfADayWinsItsHintsLaterSolvesOnlyImproveTheRecord()
    {
        using var data = new TempFolder();
        using (var host = new GameHost(data.Path))
        {
            var (daily, progress, balance) = NewManagers();
            // An unsolved day reports a time of -1 and the hint still to be won.
            Assert.Equal((-1f, 1, false), Status(daily, 20000));

            var first = daily.RegisterDailyPuzzleSolved(20000, 80f);
            var slower = daily.RegisterDailyPuzzleSolved(20000, 95f);
            var faster = daily.RegisterDailyPuzzleSolved(20000, 70.5f);

            Assert.Equal((true, true, 1), (first.IsFirstSolve, first.IsNewRecord, first.RewardedHints));
            Assert.Equal((false, false, 0), (slower.IsFirstSolve, slower.IsNewRecord, slower.RewardedHints));
            Assert.Equal((false, true, 0), (faster.IsFirstSolve, faster.IsNewRecord, faster.RewardedHints));
            Assert.Equal((70.5f, 0, true), Status(daily, 20000));
            Assert.Equal(1, balance.HintsLeft);
            // Repeat solves of the same day count here too, although they earn no hint.
            Assert.Equal((3, 3, 3), (progress.TotalPuzzlesSolved.Value, progress.TotalDailyPuzzlesSolved.Value, progress.TotalPuzzlesSolvedThisSession));
        }
        using (var restarted = new GameHost(data.Path))
        {
            var (daily, _, _) = NewManagers();
            Assert.Equal((70.5f, 0, true), Status(daily, 20000));
            Assert.Equal((-1f, 1, false), Status(daily, 20001));
            // Asking for day 20001 just above must not have added an entry for it.
            Assert.Equal([20000], daily.PuzzleStatuses.Keys);
        }
    }

    [Fact]
    public void TodayIsTheLocalDayOfTheManagersCalendar()
    {
        using var host = new GameHost();
        var daily = host.Add<DailyPuzzlesManager>();
        // 22:30 UTC is 00:30 on 4 October two hours further east, so a UTC date would give 19999.
        var utc = new DateTime(2024, 10, 3, 22, 30, 0, DateTimeKind.Utc);
        daily.Calendar = new GameCalendar(() => utc, TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2"));

        Assert.Equal(20000, DailyPuzzlesManager.TodayDayID);
        Assert.Equal(new DateTime(2024, 10, 4), DailyPuzzlesManager.DayIDToDate(20000));
    }

    [Fact]
    public void AnUnreadableResultsFileIsReportedKeptAsideAndTheManagerStartsEmpty()
    {
        using var data = new TempFolder();
        File.WriteAllBytes(Path.Combine(data.Path, "dp_data"), [0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x09, 0x00, 0x00, 0x00, 0x01, 0x02]);
        using var host = new GameHost(data.Path);

        var (daily, _, _) = NewManagers();

        Assert.Empty(daily.PuzzleStatuses);
        Assert.Contains(host.Exceptions, e => e is CrashReporter.NonFatalException);
        Assert.True(File.Exists(Path.Combine(data.Path, "dp_data.corrupt")));
        // A solve after the failed load must be saved under the usual key, with nothing but the
        // new day in it.
        daily.RegisterDailyPuzzleSolved(19999, 10f);
        Assert.Equal([19999], Tavik.Load<Dictionary<int, DailyPuzzleStatus>>("dp_data").Keys);
    }

    private static (float, int, bool) Status(DailyPuzzlesManager daily, int dayId)
    {
        var status = daily.GetPuzzleStatusOfDay(dayId);
        return (status.SolvedTime, status.RewardedHints, status.IsSolved);
    }

    private static (DailyPuzzlesManager, AppProgressManager, AppPurchaseManager) NewManagers()
    {
        var sceneObject = new Kiln.SceneObject("managers");
        // The object stays inactive until it is complete, so the managers go live together and
        // with the starting hints already set to zero; the balance then shows nothing but rewards.
        sceneObject.SetActive(false);
        var balance = sceneObject.AddComponent<AppPurchaseManager>();
        balance.initialHints = 0;
        var progress = sceneObject.AddComponent<AppProgressManager>();
        var daily = sceneObject.AddComponent<DailyPuzzlesManager>();
        sceneObject.SetActive(true);
        return (daily, progress, balance);
    }

    private static FixtureAssets DailyAssets()
    {
        var assets = new FixtureAssets();
        // Seed is index plus 1000, so a mix-up of the two shows in the assertions.
        var entries = Enumerable.Range(0, SeedCount).Select(i => new PuzzleSeedFile.Entry(1000 + i, i)).ToList();
        foreach (var sku in new[] { "daily_lv1", "daily_lv2", "daily_lv3" })
        {
            assets.WriteSeedFile(sku, entries);
        }
        return assets;
    }
}
