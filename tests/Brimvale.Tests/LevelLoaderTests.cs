/*
 * Tests how LevelLoader picks, generates, restores and saves puzzles on a headless engine. A
 * typical test writes a small seed file into a fixture assets folder, starts a GameHost on it,
 * builds a loader with NewLoader, requests a puzzle and then steps the host until a callback has
 * run. A generated puzzle reaches its callback during a host step, while a restored save arrives
 * inside the call itself, so the place of the assertions before or after a step matters. Expected
 * puzzles come from Puzzles.Generate with the same level and seed index, and are compared as text
 * through Dump. Save files are checked by name and by raw bytes in the host's data folder.
 */
using Brimvale.Data;
using Brimvale.Logic.Generator;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Kiln;
using Quillmark.Common;
using Quillmark.Logic;

namespace Brimvale.Tests;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Given both to the host and to a SharedRandom replica, so a test can work out in advance what
    /// the loader will draw.
    /// </summary>
    private const int RandomSeed = 777;

    /// <summary>
    /// The history already holds all three indexes, so no draw can find an unused one and the
    /// loader runs through its tries. A limit of 7 means 7 draws, and a limit of 0 still means one,
    /// since an index is needed in any case.
    /// </summary>
    [Theory]
    [InlineData(100, 100)]
    [InlineData(7, 7)]
    [InlineData(0, 1)]
    public void WithEveryIndexPlayedThePickDrawsTheAllowedNumberOfTimesAndTakesTheLastDraw(int tries, int draws)
    {
        using var assets = GeneratingAssets(out _);
        using var host = new GameHost(assetsFolder: assets.Path, randomSeed: RandomSeed);
        // The history lives in a preference store named by language, under the level name. It is
        // filled before the loader is created, with each index of the three-entry seed file.
        new TavikPrefs("siusg_en").Set("level_3", new List<int> { 2, 0, 1 });
        var loader = NewLoader(sameThread: true);
        loader.maxUnusedRandomSeedTries = tries;
        var replica = new SharedRandom(RandomSeed);
        var expected = -1;
        for (var draw = 0; draw < draws; draw++)
        {
            // Repeats the loader's draw over the indexes 0 to 2. Just the last value counts,
            // because the earlier ones were rejected as already played.
            expected = replica.Range(0, 3);
        }
        GameState? loaded = null;

        loader.LoadRandomPuzzle("en", "level_3", canRestore: false, state => loaded = state);

        // Takes one more value from both generators. They agree if the load used up as many draws
        // as the replica did; this must stay ahead of other code that draws.
        Assert.Equal(replica.Range(0, 3), KilnRandom.Range(0, 3));
        // Picking an index that is already in the history adds no fourth entry and leaves the
        // order alone.
        Assert.Equal([2, 0, 1], loader.GetUsedSeedIndexes("en", "level_3"));
        // Even with generation on the same thread the callback waits for a host step, so the
        // loaded state can be read from here on.
        host.Step();
        Assert.Equal(expected, loaded!.SeedIndex);
    }

    [Fact]
    public void TheHistoryKeepsTheLastIndexesInPlayOrderAndPicksAvoidThem()
    {
        using var assets = new FixtureAssets();
        // Forty entries leave plenty of unused indexes beside a history of five. The history bars
        // just the last five picks, so that all eight differ also rests on the fixed random seed;
        // changing the seed or the number of games can upset it.
        assets.WriteSeedFile("level_3", [.. Enumerable.Range(0, 40).Select(i => new PuzzleSeedFile.Entry(500 + i, i))]);
        using var host = new GameHost(assetsFolder: assets.Path, randomSeed: RandomSeed);
        var loader = NewLoader(sameThread: true);
        loader.maxHistorySize = 5;
        var picks = new List<int>();

        for (var game = 0; game < 8; game++)
        {
            loader.LoadRandomPuzzle("en", "level_3", canRestore: false, _ => { }, _ => { });
            // The index is recorded during the call, before the puzzle is delivered, and the
            // newest stands last. The empty callbacks above let the test go on whether or not the
            // seed yields a puzzle.
            picks.Add(loader.GetUsedSeedIndexes("en", "level_3")[^1]);
            host.Step(2);
        }

        Assert.Equal(picks.Count, picks.Distinct().Count());
        Assert.Equal(picks.TakeLast(5), loader.GetUsedSeedIndexes("en", "level_3"));
        // Reads the list through a separate TavikPrefs object, which pins the store name and key
        // as well as the trimming: after eight games the three oldest picks are gone.
        Assert.Equal(picks.TakeLast(5), new TavikPrefs("siusg_en").Get<List<int>>("level_3", []));
    }

    [Fact]
    public void AGeneratedPuzzleIsTheOneItsSeedStandsForAndArrivesOnTheMainThread()
    {
        using var assets = GeneratingAssets(out var seeds);
        using var host = new GameHost(assetsFolder: assets.Path);
        // Generation runs off the main thread here, so the thread id recorded in the callback
        // shows that the result was brought back to the engine's main thread.
        var loader = NewLoader(sameThread: false);
        var loaded = new List<(GameState State, int Thread)>();
        var announced = new List<GameState>();
        loader.PuzzleLoaded += announced.Add;

        loader.LoadExactPuzzle("en", "level_3", 1, canRestore: true, state => loaded.Add((state, Environment.CurrentManagedThreadId)));
        Assert.True(loader.IsLoading);
        host.StepUntilDone(() => loaded.Count > 0);

        var (game, thread) = Assert.Single(loaded);
        Assert.Equal(host.Engine.MainThreadId, thread);
        Assert.Equal(("en", "level_3", 1, 0), (game.Language, game.LevelSku, game.SeedIndex, game.ElapsedTimeMillis));
        // The same level and seed index must give the same puzzle when generated independently,
        // which is what lets a seed index stand for a puzzle.
        Assert.Equal(Dump(Puzzles.Generate("level_3", 1)), Dump(game.Puzzle!));
        Assert.Equal([game], announced);
        Assert.False(loader.IsLoading);
        // Ties index 1 to the second entry that was written, so the puzzle compared above does
        // belong to that seed.
        Assert.Equal(seeds[1].Seed, AppResources.LoadSeedFile("en", "level_3").GetSeedAtIndex(1).Seed);
    }

    [Fact]
    public void ASavedPackGameIsRestoredAtOnceWhenAllowedAndDeletedWhenNot()
    {
        using var assets = GeneratingAssets(out _);
        using var host = new GameHost(assetsFolder: assets.Path);
        var loader = NewLoader(sameThread: true);
        var saved = SavedGame(seedIndex: 2, elapsed: 41_000);
        // Without an exact seed match the game is saved under the pack's name, which holds no seed
        // index, so a later random request can find it.
        Assert.True(loader.SavePuzzle(saved, exactSeedMatchOnly: false));
        Assert.True(Tavik.Exists("game_en_level_3"));

        GameState? restored = null;
        loader.LoadRandomPuzzle("en", "level_3", canRestore: true, state => restored = state);
        // No host step has run yet: a restored game is handed over within the call. It is not a
        // new pick either, so the history stays empty.
        Assert.NotNull(restored);
        Assert.Equal((2, 41_000), (restored.SeedIndex, restored.ElapsedTimeMillis));
        Assert.Equal(Puzzles.CellStates(saved.Puzzle!), Puzzles.CellStates(restored.Puzzle!));
        Assert.Empty(loader.GetUsedSeedIndexes("en", "level_3"));
        Assert.False(loader.IsLoading);

        // Refusing to restore deletes the pack's save during the call and picks a new index, which
        // is why the history now has one entry.
        loader.LoadRandomPuzzle("en", "level_3", canRestore: false, _ => { });
        Assert.False(Tavik.Exists("game_en_level_3"));
        Assert.Single(loader.GetUsedSeedIndexes("en", "level_3"));
    }

    [Fact]
    public void ADailyGameSavedUnderAnotherSeedIsGeneratedAnewAndItsSaveDeleted()
    {
        using var assets = GeneratingAssets(out _);
        using var host = new GameHost(assetsFolder: assets.Path);
        var loader = NewLoader(sameThread: true);
        var foreign = SavedGame(seedIndex: 2, elapsed: 5_000);
        // Saved directly through Tavik so that name and content disagree: the file is named for
        // seed 0 but the game inside has seed 2.
        Tavik.Save(foreign, LevelLoader.GetSavedGameName("en", "level_3", 0));
        GameState? loaded = null;

        loader.LoadExactPuzzle("en", "level_3", 0, canRestore: true, state => loaded = state);
        // Still null, so the foreign save was not restored; its file is already gone before the
        // replacement puzzle arrives with the next step.
        Assert.Null(loaded);
        Assert.False(Tavik.Exists("gmsd_en_level_3_0"));
        host.Step();

        Assert.Equal((0, 0), (loaded!.SeedIndex, loaded.ElapsedTimeMillis));
        Assert.Equal(Dump(Puzzles.Generate("level_3", 0)), Dump(loaded.Puzzle!));
    }

    [Fact]
    public void AnUnreadableOrCorruptedSaveCountsAsMissingIsReportedKeptAsideAndMakesWayForANewGame()
    {
        using var assets = GeneratingAssets(out _);
        using var host = new GameHost(assetsFolder: assets.Path);
        var loader = NewLoader(sameThread: true);
        var corrupted = SavedGame(seedIndex: 1, elapsed: 0);
        var given = corrupted.Puzzle!.Words[0].Cells[0];
        given.IsBaseRevealed = true;
        // Makes a given cell show a wrong letter while keeping the index inside the table: with 26
        // letters, solution 25 becomes 0. The file therefore reads without error and is refused by
        // the check on its content.
        given.DisplayedLetterIndex = (given.SolutionLetterIndex + 1) % corrupted.Puzzle.CharTable.Length;
        Tavik.Save(corrupted, "game_en_level_3");
        // Read before the load, because loading moves the file aside and the copy must match it
        // byte for byte.
        var corruptedBytes = File.ReadAllBytes(host.Engine.DataFolder.Combine("game_en_level_3"));

        // Index -1 asks for the pack's save rather than one tied to a seed entry.
        Assert.Null(loader.LoadSavedPuzzle("en", "level_3", -1));
        Assert.Contains(host.Exceptions, e => e.Message == "Puzzle en-level_3 sI=-1 was loaded successfully but is corrupted");
        Assert.False(Tavik.Exists("game_en_level_3"));
        Assert.Equal(corruptedBytes, File.ReadAllBytes(host.Engine.DataFolder.Combine("game_en_level_3.corrupt")));

        byte[] unreadable = [0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x02];
        File.WriteAllBytes(host.Engine.DataFolder.Combine("gmsd_en_level_3_1"), unreadable);
        GameState? loaded = null;
        // This save fails at reading rather than at the content check, yet ends the same way: it
        // is set aside during the call, and the requested puzzle is generated and delivered on the
        // next step.
        loader.LoadExactPuzzle("en", "level_3", 1, canRestore: true, state => loaded = state);
        Assert.False(Tavik.Exists("gmsd_en_level_3_1"));
        Assert.Equal(unreadable, File.ReadAllBytes(host.Engine.DataFolder.Combine("gmsd_en_level_3_1.corrupt")));
        host.Step();
        Assert.NotNull(loaded?.Puzzle);
        Assert.Null(loader.LoadSavedPuzzle("en", "level_2", -1));
    }

    /// <summary>
    /// A saved game found by testing the whole game: its puzzle's letter table holds U+0000, control characters and
    /// repeated letters, so it could never be solved. It is not resumed but reported and kept aside.
    /// </summary>
    [Fact]
    public void ASavedGameWhoseLetterTableCannotBeSolvedIsNotResumedButKeptAside()
    {
        using var host = new GameHost();
        var fixture = File.ReadAllBytes(Path.Combine(Repository.Root, "tests", "Brimvale.Tests", "Fixtures", "game_en_level_1_nul_letter_table.bin"));
        // The fixture is written straight into the data folder before the loader has saved
        // anything, so the folder is created first if need be.
        File.WriteAllBytes(Path.Combine(host.Engine.DataFolder.EnsureExists(), "game_en_level_1"), fixture);
        var loader = NewLoader(sameThread: true);

        Assert.Null(loader.LoadSavedPuzzle("en", "level_1", -1));

        // Searches the full exception text, which includes inner exceptions, so the reason is
        // found even when it is wrapped.
        Assert.Contains(host.Exceptions, e => e.ToString().Contains("letter table", StringComparison.Ordinal));
        Assert.False(Tavik.Exists("game_en_level_1"));
        Assert.Equal(fixture, File.ReadAllBytes(host.Engine.DataFolder.Combine("game_en_level_1.corrupt")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASecondRequestDuringAGenerationGetsItsOwnPuzzleAndTheFirstIsNeverDelivered(bool sameThread)
    {
        using var assets = GeneratingAssets(out _);
        using var host = new GameHost(assetsFolder: assets.Path);
        var loader = NewLoader(sameThread);
        var first = new List<GameState>();
        var second = new List<GameState>();

        loader.LoadExactPuzzle("en", "level_3", 0, canRestore: false, first.Add);
        loader.LoadExactPuzzle("en", "level_3", 2, canRestore: false, second.Add);
        host.StepUntilDone(() => second.Count > 0);
        // Extra steps after the second puzzle give a late delivery of the first one the chance to
        // show up.
        host.Step(3);

        Assert.Empty(first);
        var game = Assert.Single(second);
        Assert.Equal(2, game.SeedIndex);
        Assert.Equal(Dump(Puzzles.Generate("level_3", 2)), Dump(game.Puzzle!));
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void ARestoredGameRequestedDuringAGenerationDropsThatGeneration()
    {
        using var assets = GeneratingAssets(out _);
        using var host = new GameHost(assetsFolder: assets.Path);
        var loader = NewLoader(sameThread: false);
        var saved = SavedGame(seedIndex: 1, elapsed: 9_000);
        // An exact seed match saves the game under its seed index, where the exact request for
        // index 1 below looks for it.
        loader.SavePuzzle(saved, exactSeedMatchOnly: true);
        var generated = new List<GameState>();
        var restored = new List<GameState>();

        loader.LoadExactPuzzle("en", "level_3", 0, canRestore: false, generated.Add);
        loader.LoadExactPuzzle("en", "level_3", 1, canRestore: true, restored.Add);
        // The restored game is delivered at once, but the generation for index 0 may still be
        // running. Waiting until it ends, then stepping on, shows that its result is dropped and
        // not just delayed.
        host.StepUntilDone(() => !loader.gridGenerator!.IsActive);
        host.Step(3);

        Assert.Empty(generated);
        Assert.Equal(9_000, Assert.Single(restored).ElapsedTimeMillis);
    }

    [Fact]
    public void AGenerationWithoutPuzzleIsReportedToTheCallerAndNeverDeliversAnEarlierPuzzle()
    {
        using var assets = new FixtureAssets();
        var good = GeneratingSeeds.For("level_3", 1)[0];
        // Index 0 yields a puzzle and index 1 does not. Loading them in that order leaves an
        // earlier result behind that a failed generation could wrongly hand out.
        assets.WriteSeedFile("level_3", [good, new(GeneratingSeeds.Failing("level_3"), 1)]);
        using var host = new GameHost(assetsFolder: assets.Path);
        var loader = NewLoader(sameThread: false);
        var loaded = new List<GameState>();
        var failures = new List<Exception>();
        var announced = new List<Exception>();
        loader.PuzzleLoadFailed += announced.Add;

        loader.LoadExactPuzzle("en", "level_3", 0, canRestore: false, loaded.Add, failures.Add);
        host.StepUntilDone(() => loaded.Count == 1);
        loader.LoadExactPuzzle("en", "level_3", 1, canRestore: false, loaded.Add, failures.Add);
        host.StepUntilDone(() => failures.Count == 1);

        Assert.Single(loaded);
        var failure = Assert.IsType<GridGenerationFailedException>(Assert.Single(failures));
        Assert.Equal("Grid generation failed", failure.Message);
        // The caller's failure callback and the event receive the same exception, which is also
        // reported to the host.
        Assert.Equal(failures, announced);
        Assert.Contains(failure, host.Exceptions);
        Assert.False(loader.IsLoading);
    }

    [Fact]
    public void AWaitingRequestThatCannotStartIsReportedAndBadRequestsFailAtOnce()
    {
        using var assets = GeneratingAssets(out var seeds);
        // German gets a seed file, yet a request for it still ends in FileNotFoundException when
        // it is started.
        assets.WriteSeedFile("level_3", seeds, language: "de");
        using var host = new GameHost(assetsFolder: assets.Path);
        var loader = NewLoader(sameThread: false);
        var failures = new List<Exception>();

        loader.LoadExactPuzzle("en", "level_3", 0, canRestore: false, _ => { });
        // The first generation is still under way, so this request has to wait and its error can
        // reach the caller just through the failure callback. Once the loader is idle, the same
        // request throws from the call itself.
        loader.LoadExactPuzzle("de", "level_3", 0, canRestore: false, _ => { }, failures.Add);
        host.StepUntilDone(() => failures.Count > 0);

        Assert.IsType<FileNotFoundException>(Assert.Single(failures));
        Assert.False(loader.IsLoading);
        Assert.Throws<FileNotFoundException>(() => loader.LoadExactPuzzle("de", "level_3", 0, false, _ => { }));
        // The seed file has three entries, so 9 is out of range. Assert.Throws wants the exact
        // exception type, so the level name with a path in it must give a plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.LoadExactPuzzle("en", "level_3", 9, false, _ => { }));
        Assert.Throws<ArgumentException>(() => loader.LoadRandomPuzzle("en", "../level_3", false, _ => { }));
    }

    /// <summary>
    /// Index -1 names the save after language and level with the prefix game_. From 0 upwards the
    /// prefix is gmsd_ and the index is appended, so 0 counts as a real seed entry.
    /// </summary>
    [Theory]
    [InlineData("en", "level_1", -1, "game_en_level_1")]
    [InlineData("pt-BR", "daily_lv2", 0, "gmsd_pt-BR_daily_lv2_0")]
    [InlineData("fr", "daily_lv3", 2999, "gmsd_fr_daily_lv3_2999")]
    public void SavedGamesAreNamedByPackOrBySeedEntry(string language, string sku, int seedIndex, string name) =>
        Assert.Equal(name, LevelLoader.GetSavedGameName(language, sku, seedIndex));

    /// <summary>
    /// Builds a loader and its generator on one inactive object and links them before activating
    /// it, so the link is in place when they become active. Call it after the GameHost has been
    /// created.
    /// </summary>
    private static LevelLoader NewLoader(bool sameThread)
    {
        var sceneObject = new SceneObject("loader");
        sceneObject.SetActive(false);
        var job = sceneObject.AddComponent<GridGeneratorWrapper>();
        job.RunOnSameThread = sameThread;
        var loader = sceneObject.AddComponent<LevelLoader>();
        loader.gridGenerator = job;
        sceneObject.SetActive(true);
        return loader;
    }

    /// <summary>
    /// Writes three entries for level_3, so the valid seed indexes are 0 to 2. The caller disposes
    /// the returned folder.
    /// </summary>
    private static FixtureAssets GeneratingAssets(out IReadOnlyList<PuzzleSeedFile.Entry> seeds)
    {
        var assets = new FixtureAssets();
        seeds = GeneratingSeeds.For("level_3", 3);
        assets.WriteSeedFile("level_3", seeds);
        return assets;
    }

    /// <summary>
    /// Solves up to two words so that the cell states differ from a freshly generated puzzle, which
    /// lets a test tell a restored game from a new one.
    /// </summary>
    private static GameState SavedGame(int seedIndex, int elapsed)
    {
        var puzzle = Puzzles.Generate("level_3", seedIndex);
        Puzzles.Solve(puzzle, maxWords: 2);
        return new GameState { Puzzle = puzzle, Language = "en", LevelSku = "level_3", SeedIndex = seedIndex, ElapsedTimeMillis = elapsed };
    }

    private static string Dump(Brimvale.Logic.BVPuzzle puzzle) => BVPuzzleTextParser.WriteToString(puzzle);
}
