/*
 * Runs the whole life of saved play once per language, in two hosts that share one temporary data
 * folder. The first host loads a puzzle of each pack and three daily puzzles, plays them with
 * PlayToTheEnd and records the solves. It is disposed before the second host opens the folder, so
 * what the second reads has to come from storage. GameScene builds the same set of managers for
 * both, on a fixed clock, and only the expected values are carried over in memory.
 */
using Brimvale.Data;
using Brimvale.Logic.Generator;
using Kiln;
using Quillmark.FinalGamesData;

namespace Brimvale.Tests;

/// <summary>
/// The road of a puzzle without a window, on the shipped assets: load a puzzle of each pack on the
/// background task, play it to the solution through the model, record the solve, quit, start again and
/// find progress, statistics and hints kept.
/// </summary>
public sealed class EndToEndTests
{
    /// <summary>
    /// The fixed clock stands on day 20000, counted from the Unix epoch, so the first two days lie
    /// ahead of it. In this order the days give daily levels 1, 2 and 3, as checked below.
    /// </summary>
    private static readonly int[] s_dailyDays = [20001, 20002, 20000];

    public static TheoryData<string> Languages => [.. BrimvaleFinalData.PackData.Languages];

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryPackOfALanguageIsPlayedToItsSolutionAndTheResultsOutliveARestart(string language)
    {
        using var data = new TempFolder();
        var clock = new DateTime(2024, 10, 4, 9, 0, 0, DateTimeKind.Utc);
        var levels = new List<(string Sku, int Seconds)>();
        int hintsAfterPlay;

        using (var host = new GameHost(data.Path))
        {
            var scene = new GameScene(clock, language);
            host.Step();
            Assert.Equal(scene.Balance.initialHints, scene.Balance.HintsLeft);

            foreach (var level in AppResources.LevelData!.levels)
            {
                GameState? game = null;
                // The load finishes on a later frame: the callback sets game, and the host is
                // stepped until it is there. A failed load throws instead of leaving the loop
                // waiting.
                scene.Loader.LoadRandomPuzzle(language, level.sku, canRestore: true, state => game = state, e => throw e);
                host.StepUntilDone(() => game is not null);
                PlayToTheEnd(scene.Loader, game!, exactSeed: false);
                // Each pack gets its own time (30, 37, 44 and so on), so a best time stored under
                // the wrong pack would show after the restart.
                var seconds = 30 + levels.Count * 7;
                scene.Progress.RegisterNewPuzzleSolved(level, seconds);
                // An index of -1 names the pack's save made without an exact seed, matching
                // exactSeed: false above. Daily puzzles are saved and deleted under their own seed
                // index.
                scene.Loader.DeleteSavedPuzzle(language, level.sku, -1);
                scene.Prefs.SetLastLoadedPuzzleRef(language, level.sku);
                levels.Add((level.sku, seconds));
            }

            foreach (var day in s_dailyDays)
            {
                var daily = scene.Daily.GetDailyPuzzleOfDay(day);
                GameState? game = null;
                scene.Loader.LoadExactPuzzle(language, daily.LevelSku, daily.SeedIndex, canRestore: true, state => game = state, e => throw e);
                host.StepUntilDone(() => game is not null);
                Assert.Equal(daily.SeedIndex, game!.SeedIndex);
                PlayToTheEnd(scene.Loader, game, exactSeed: true);
                Assert.True(scene.Daily.RegisterDailyPuzzleSolved(day, 55.5f).IsFirstSolve);
                scene.Loader.DeleteSavedPuzzle(language, daily.LevelSku, daily.SeedIndex);
            }

            Assert.Equal(["daily_lv1", "daily_lv2", "daily_lv3"], s_dailyDays.Select(d => scene.Daily.GetDailyPuzzleOfDay(d).LevelSku));
            hintsAfterPlay = scene.Balance.HintsLeft;
            // Only the daily solves pay hints; the pack solves before them leave the balance as it
            // was.
            Assert.Equal(scene.Balance.initialHints + s_dailyDays.Length * scene.Daily.rewardedHintsPerPuzzle, hintsAfterPlay);
            Assert.Empty(host.Exceptions);
        }

        using (var restarted = new GameHost(data.Path))
        {
            var scene = new GameScene(clock, language);
            restarted.Step();

            Assert.Equal(hintsAfterPlay, scene.Balance.HintsLeft);
            Assert.Equal(levels.Count + s_dailyDays.Length, scene.Progress.TotalPuzzlesSolved.Value);
            Assert.Equal(s_dailyDays.Length, scene.Progress.TotalDailyPuzzlesSolved.Value);
            // The session count starts again at zero, while the totals above are kept.
            Assert.Equal(0, scene.Progress.TotalPuzzlesSolvedThisSession);
            foreach (var (sku, seconds) in levels)
            {
                Assert.Equal((1, 1, seconds), (scene.Progress.GetProgress(sku).Level, scene.Progress.GetProgress(sku).Steps,
                    scene.Progress.PlayStats.GetLevelStats(sku).BestTime));
                Assert.Equal(seconds, scene.Progress.PlayStats.GetLevelStats(sku).HistoricalBestTimes[20000]);
                // Deleting the save does not forget the seed: the one puzzle played still counts
                // as used.
                Assert.Single(scene.Loader.GetUsedSeedIndexes(language, sku));
                Assert.Null(scene.Loader.LoadSavedPuzzle(language, sku, -1));
            }
            Assert.All(s_dailyDays, day => Assert.Equal(55.5f, scene.Daily.GetPuzzleStatusOfDay(day).SolvedTime));
            Assert.Equal(new PreferenceManager.PuzzleRef(language, levels[^1].Sku), scene.Prefs.GetLastLoadedPuzzleRef());
        }
    }

    /// <summary>Plays the game as the game screen does: a word at a time, saving after each, until the model says it is solved.</summary>
    private static void PlayToTheEnd(LevelLoader loader, GameState game, bool exactSeed)
    {
        var puzzle = game.Puzzle!;
        Assert.False(puzzle.IsSolved);
        foreach (var slot in puzzle.Words)
        {
            // Words share cells, so placing some of them can complete the rest. The loop stops
            // once the puzzle is solved, and a slot that already shows its solution is skipped.
            if (puzzle.IsSolved)
            {
                break;
            }
            if (slot.DisplayedLetters == slot.SolutionLetters)
            {
                continue;
            }
            Assert.True(puzzle.PlaceWordWithHistory(slot, slot.SolutionLetters).IsValid);
            game.ElapsedTimeMillis += 1500;
            Assert.True(new SavedGames().Save(game, exactSeed));
            // The index must match the way the game was saved, or the lookup would ask for a
            // different save. Comparing cell states after each word shows that unfinished boards
            // are restored too.
            var restored = loader.LoadSavedPuzzle(game.Language, game.LevelSku, exactSeed ? game.SeedIndex : -1);
            Assert.Equal(Puzzles.CellStates(puzzle), Puzzles.CellStates(restored!.Puzzle!));
        }
        Assert.True(puzzle.IsSolved);
    }

    /// <summary>The game's data managers in one scene, as the main scene holds them.</summary>
    private sealed class GameScene
    {
        public GameScene(DateTime utcNow, string language)
        {
            var calendar = new GameCalendar(() => utcNow, TimeZoneInfo.Utc);
            var managers = new SceneObject("managers");
            // The object stays inactive while components are added and wired, so the calendars and
            // the language source are in place before activation starts the managers.
            managers.SetActive(false);
            Balance = managers.AddComponent<AppPurchaseManager>();
            Progress = managers.AddComponent<AppProgressManager>();
            Progress.Calendar = calendar;
            Daily = managers.AddComponent<DailyPuzzlesManager>();
            Daily.Calendar = calendar;
            Daily.LanguageSource = () => language;
            Prefs = managers.AddComponent<PreferenceManager>();
            managers.AddComponent<GridGeneratorWrapper>();
            Loader = managers.AddComponent<LevelLoader>();
            managers.SetActive(true);
        }

        public AppPurchaseManager Balance { get; }

        public AppProgressManager Progress { get; }

        public DailyPuzzlesManager Daily { get; }

        public PreferenceManager Prefs { get; }

        public LevelLoader Loader { get; }
    }
}
