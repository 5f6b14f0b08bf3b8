/*
 * Pins down how the game's records are stored: their type codes, byte layout, round trips and
 * behaviour on damaged data. Most tests save through Tavik under an identifier inside a GameHost,
 * then load the record again or read the file of the same name from the host's data folder. The
 * user types must be registered before any of this runs, which TestSetup does when the test
 * assembly loads. Puzzle content comes from the Puzzles helper, and older bytes from fixture
 * files.
 */
using Brimvale.Data;
using CorvaneLib.Tavikstore;
using CorvaneLib.Tavikstore.UserTypes;

namespace Brimvale.Tests;

public sealed class RecordTests
{
    /// <summary>
    /// The bytes that open each file compared in the layout test; the record's own fields follow
    /// directly after them.
    /// </summary>
    private static readonly byte[] s_header = [0xEA, 0x20, 0x03, 0x88, 0x03, 0x00];

    [Fact]
    public void TheFiveSerializersCarryTheirFixedCodesAndAreRegisteredInOrderAfterTheBuiltIns()
    {
        var types = TavikTypeManager.AllTypes;
        // Only the last five registrations are compared, so the library may have any number of
        // built-in types before them. The order of the five counts as well as their codes.
        var user = types.Skip(types.Count - 5).Select(t => (t.Type, (uint)t.Hash)).ToList();

        Assert.Equal(
        [
            (typeof(GameState), 0xa3eb2180u),
            (typeof(AppProgressEntry), 0xcc235daeu),
            (typeof(PlayStatsData), 0xb1961c99u),
            (typeof(PlayStatsData_LevelEntry), 0xe8f97141u),
            (typeof(DailyPuzzleStatus), 0x0dae6331u),
        ], user);
        // The constant equals the hash of the type's name, so renaming the stored type would
        // change its code.
        Assert.Equal(TavikUserTypeCodes.GameState, TavikType.GetHash("GameState"));
        Assert.Same(TavikTypeManager.GetTavikType(TavikUserTypeCodes.DailyPuzzleStatus), TavikTypeManager.GetTavikType(typeof(DailyPuzzleStatus)));
    }

    [Fact]
    public void TheLibrarysOwnRegistrationHookRegistersNothing()
    {
        // Copied to a list, because a live view of the registry would change along with it and
        // always compare equal.
        var before = TavikTypeManager.AllTypes.ToList();

        CorvaneLib.Tavikstore.TavikUserTypes.RegisterTypes();

        Assert.Equal(before, TavikTypeManager.AllTypes);
    }

    [Fact]
    public void AStoredGameRestoresItsLettersFlagsAndTimeWithoutUndoHistory()
    {
        using var host = new GameHost();
        var puzzle = Puzzles.Generate();
        // Three placed words and one revealed cell give a mix of empty, placed and revealed
        // letters, so the comparison covers more than one cell state.
        Puzzles.Solve(puzzle, maxWords: 3);
        puzzle.RevealCell(puzzle.Words[^1].Cells[0]);
        // Guards the later check for an empty history, which would prove nothing if there had been
        // no history to drop.
        Assert.NotEmpty(puzzle.History);
        var game = new GameState { Puzzle = puzzle, Language = "en", LevelSku = "level_3", SeedIndex = 17, ElapsedTimeMillis = 93_250 };

        Tavik.Save(game, "game_en_level_3");
        var restored = Tavik.Load<GameState>("game_en_level_3");

        Assert.Equal(("en", "level_3", 17, 93_250), (restored.Language, restored.LevelSku, restored.SeedIndex, restored.ElapsedTimeMillis));
        // Compares solution letter, shown letter, base-revealed and editable flag for each cell,
        // so one differing cell fails the test.
        Assert.Equal(Puzzles.CellStates(puzzle), Puzzles.CellStates(restored.Puzzle!));
        Assert.Equal(puzzle.WordList.Words.Select(w => w.IsPlaced), restored.Puzzle!.WordList.Words.Select(w => w.IsPlaced));
        Assert.Empty(restored.Puzzle.History);
        Assert.True(restored.Puzzle.Validate());
    }

    /// <summary>
    /// Fixes the layout on disk. Reordering, adding or resizing a field breaks this test even if a
    /// round trip would still work.
    /// </summary>
    [Fact]
    public void PayloadsAreLaidOutFieldByFieldInTheirFixedOrder()
    {
        using var host = new GameHost();
        Tavik.Save(new AppProgressEntry { Level = 2, Steps = 3, BestTimes = [40, 45] }, "progress_bytes");
        Tavik.Save(new DailyPuzzleStatus(), "status_bytes");
        Tavik.Save(new PlayStatsData(), "empty_stats");
        var stats = new PlayStatsData();
        // The first call creates the entry and the later ones return the same object, so these
        // four lines fill one record.
        stats.GetLevelStats("l1").TotalSolved = 2;
        stats.GetLevelStats("l1").BestTime = 30;
        stats.GetLevelStats("l1").AverageTime = 45;
        stats.GetLevelStats("l1").HistoricalBestTimes[20000] = 30;
        Tavik.Save(stats, "stats_bytes");

        // Level 2 and Steps 3, then the number of best times, 2, then the times 40 and 45.
        Assert.Equal([.. s_header, .. Ints(2, 3, 2, 40, 45)], Bytes(host, "progress_bytes"));
        // An untouched status stores -1 as its solved time, followed by zero rewarded hints.
        Assert.Equal([.. s_header, .. BitConverter.GetBytes(-1f), .. Ints(0)], Bytes(host, "status_bytes"));
        Assert.Equal([.. s_header, .. Ints(0)], Bytes(host, "empty_stats"));
        // One level; its name as a length byte 2 and the letters l and 1; solved 2 and best time
        // 30; the average 45 as a float; then one history pair, 20000 → 30.
        Assert.Equal(
            [.. s_header, .. Ints(1), 2, (byte)'l', (byte)'1', .. Ints(2, 30), .. BitConverter.GetBytes(45f), .. Ints(1, 20000, 30)],
            Bytes(host, "stats_bytes"));
    }

    [Fact]
    public void StatisticsAndDailyResultsReadBackWhole()
    {
        using var host = new GameHost();
        var stats = new PlayStatsData();
        // The names are deliberately out of alphabetical order, so that a store that sorts its
        // keys would fail the key comparison below. Day 5 gives history entries 5 → 50 and 4 → 55.
        foreach (var (sku, day) in new[] { ("level_2", 5), ("level_1", 9), ("daily_lv1", 7) })
        {
            var entry = stats.GetLevelStats(sku);
            entry.TotalSolved = day;
            entry.AverageTime = day * 1.5f;
            entry.HistoricalBestTimes[day] = day * 10;
            entry.HistoricalBestTimes[day - 1] = day * 11;
        }
        Dictionary<int, DailyPuzzleStatus> days = new() { [20001] = new() { SolvedTime = 61.5f }, [19990] = new() { SolvedTime = 0, RewardedHints = 2 } };

        Tavik.Save(stats, "playstats");
        Tavik.Save(days, "dp_data");
        var statsBack = Tavik.Load<PlayStatsData>("playstats");
        var daysBack = Tavik.LoadOrCreate<Dictionary<int, DailyPuzzleStatus>>("dp_data");

        Assert.Equal(stats.LevelStats.Keys, statsBack.LevelStats.Keys);
        Assert.All(stats.LevelStats, pair =>
        {
            var back = statsBack.LevelStats[pair.Key];
            Assert.Equal((pair.Value.TotalSolved, pair.Value.AverageTime), (back.TotalSolved, back.AverageTime));
            Assert.Equal(pair.Value.HistoricalBestTimes, back.HistoricalBestTimes);
        });
        // The days come back in the order they were added, 20001 before 19990, not in numeric
        // order.
        Assert.Equal([20001, 19990], daysBack.Keys);
        Assert.Equal((61.5f, true), (daysBack[20001].SolvedTime, daysBack[20001].IsSolved));
        // A solved time of 0 still counts as solved; a new status does not, because it starts at
        // -1.
        Assert.Equal((0f, 2, true), (daysBack[19990].SolvedTime, daysBack[19990].RewardedHints, daysBack[19990].IsSolved));
        Assert.False(new DailyPuzzleStatus().IsSolved);
    }

    [Fact]
    public void ADamagedGameFileFailsToLoadAndAGameWithoutPuzzleCannotBeStored()
    {
        using var host = new GameHost();
        Tavik.Save(new GameState { Puzzle = Puzzles.Generate(), Language = "en", LevelSku = "level_3" }, "game_en_level_3");
        var path = host.Engine.DataFolder.Combine("game_en_level_3");
        var bytes = File.ReadAllBytes(path);
        // Cuts the last 40 bytes, so the record ends before all its fields are read. The kind of
        // exception is left open here; the damage test below limits it.
        File.WriteAllBytes(path, bytes[..^40]);

        Assert.ThrowsAny<Exception>(() => Tavik.Load<GameState>("game_en_level_3"));
        Assert.Throws<InvalidOperationException>(() => Tavik.Save(new GameState { Language = "en" }, "game_en_level_1"));
        // The reader is null, so the cast of the wrong target object must fail before the reader
        // is touched; otherwise a different exception would come out.
        Assert.Throws<InvalidCastException>(() => new TavikUserType_GameState().Read(null!, new AppProgressEntry()));
    }

    [Fact]
    public void ASavedGameWhosePuzzleHasALetterCellInNoSlotIsRefusedAndTheGameGoesOnWithoutIt()
    {
        using var host = new GameHost();
        // Nothing has been saved in this host yet, so the data folder is created before the
        // fixture is written into it.
        File.WriteAllBytes(Path.Combine(host.Engine.DataFolder.EnsureExists(), "game_en_level_1"), FixtureBytes("save.gamestate_probe_0.bin"));

        var refused = Assert.Throws<TavikInvalidDataException>(() =>
            Tavik.Load<GameState>("game_en_level_1", new TavikSettings { LegacyCompatMode = true }));

        Assert.Contains("letter cell in no word slot at (5,11)", refused.Message);
        // The same file that makes a direct load throw gives null through the level loader, so a
        // caller can carry on without the saved game.
        Assert.Null(host.Add<LevelLoader>().LoadSavedPuzzle("en", "level_1", -1));
    }

    /// <summary>
    /// Damaged saved games (bit flips, cut and overwritten bytes): a load fails as invalid data or gives a
    /// game whose puzzle then stands a hint on every cell and the slots of every cell.
    /// </summary>
    [Fact]
    public void EverySavedGameThatLoadsFromDamagedBytesCanBePlayed()
    {
        using var host = new GameHost();
        Tavik.Save(new GameState { Puzzle = Puzzles.Generate(), Language = "en", LevelSku = "level_3" }, "seed");
        // Damage is applied both to a game saved just now and to the stored fixture, so two
        // different byte sequences are tried.
        byte[][] seeds = [Bytes(host, "seed"), FixtureBytes("save.gamestate_probe_0.bin")];
        // The fixed seed makes each run damage the same bytes in the same way, so the input number
        // in a failure message can be reproduced.
        var random = new Random(61226);
        var failures = new List<string>();
        var loaded = 0;
        for (var i = 0; i < 1500; i++)
        {
            // Works on a copy, so that damage does not pile up in the seed from one round to the
            // next.
            var bytes = (byte[])seeds[random.Next(seeds.Length)].Clone();
            switch (random.Next(3))
            {
                case 0:
                    // Picks one bit in the whole file: bit 19 lies in byte 19 / 8 = 2 and is
                    // flipped with the mask 1 << 3 = 8.
                    var bit = random.Next(bytes.Length * 8);
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                    break;
                case 1:
                    bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
                    break;
                default:
                    // The new length is between 0 and one less than the full length, so at least
                    // one byte is lost and the file may be empty.
                    bytes = bytes[..random.Next(bytes.Length)];
                    break;
            }
            File.WriteAllBytes(host.Engine.DataFolder.Combine("fuzz"), bytes);
            try
            {
                var game = Tavik.Load<GameState>("fuzz", new TavikSettings { LegacyCompatMode = true });
                // Counted before the puzzle is played, so a game that loads but then breaks still
                // counts as loaded and is also listed as a failure.
                loaded++;
                var puzzle = game.Puzzle!;
                for (var y = 0; y < puzzle.Height; y++)
                {
                    for (var x = 0; x < puzzle.Width; x++)
                    {
                        var cell = puzzle.GetCell(x, y);
                        // The slot lookup runs for block cells too, while the hint below is given
                        // only to letter cells.
                        _ = puzzle.GetWordsAtCell(cell).Count;
                        if (!cell.IsBlock)
                        {
                            puzzle.RevealCell(cell);
                        }
                    }
                }
                // The results are discarded: a damaged puzzle may be invalid or unsolved, but
                // asking must not throw.
                _ = (puzzle.IsSolved, puzzle.Validate());
            }
            catch (Exception e) when (e is TavikInvalidDataException or TavikVersionNotSupportedException)
            {
            }
            catch (Exception e)
            {
                // Any exception other than the two accepted ones lands here, whether it came from
                // loading or from playing. Collecting them lets the run finish and report several
                // at once.
                failures.Add($"input {i}: {e.GetType().Name}: {e.Message}");
            }
        }

        Assert.Empty(failures.Take(10));
        // At least one input must load and at least one must be refused; otherwise one side of the
        // test would never have been exercised.
        Assert.InRange(loaded, 1, 1499);
    }

    private static byte[] FixtureBytes(string name) => File.ReadAllBytes(Path.Combine(Repository.Root, "tests", "Brimvale.Tests", "Fixtures", name));

    private static byte[] Bytes(GameHost host, string identifier) => File.ReadAllBytes(host.Engine.DataFolder.Combine(identifier));

    /// <summary>
    /// Four bytes for each value in the machine's byte order, joined without a count; callers pass
    /// counts as ordinary values.
    /// </summary>
    private static byte[] Ints(params int[] values) => [.. values.SelectMany(BitConverter.GetBytes)];
}
