/*
 * Drives a headless game through many puzzles in one process, so that slow leaks and rare faults
 * have time to show. Run owns the loop: it opens a random pack, plays random moves, then solves or
 * leaves the puzzle and checks the solve counter and the save. PlayRandomly and SolveByTyping act
 * through the same HeadlessGame, whose frames advance only when it is stepped, so waits are
 * written as conditions to step towards. One Random feeds the choice of pack, moves and ending, so
 * adding or removing a draw changes everything after it for a given seed.
 */
using System.Diagnostics;
using System.Globalization;
using Brimvale.Data;
using Brimvale.Logic;

namespace Brimvale.Benchmarks;

/// <summary>
/// The soak run (outside CI): N puzzles played headless over the real scene, each opened by a pack tap, played
/// by random taps, typed letters, hints and erases, then either solved by typing or left mid-way. Checks that no
/// exception is logged, that a left puzzle's save holds its letters and a solved one's save is gone with the
/// solve counted; prints managed heap and resident memory every 50 puzzles. Exit 1 on any fault.
/// </summary>
public static class SoakRun
{
    public static int Run(int puzzles, int seed)
    {
        var data = Path.Combine(Path.GetTempPath(), "brimvale-soak-" + Guid.NewGuid().ToString("N"));
        var random = new Random(seed);
        var faults = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            // Declared inside the try so that the game is disposed before the finally block
            // deletes its data folder.
            using var game = new HeadlessGame(data, seed);
            var packs = AppResources.LevelData!.levels.Select(l => l.sku).ToArray();
            // The starting count is the baseline; each solve must raise the game's own counter by
            // exactly one from here.
            var solvedCount = AppProgressManager.Instance!.TotalPuzzlesSolved.Value;
            Report(0, clock);
            for (var n = 1; n <= puzzles; n++)
            {
                var sku = packs[random.Next(packs.Length)];
                game.OpenPack(sku);
                // OpenPack returns while the board's show routine may still be running, so wait
                // until the grid takes input before playing.
                game.StepUntil(() => game.Scene.Ui.Board.Grid.InputEnabled && game.Manager.displayedScreen == game.Screen && game.Settled,
                    "a board taking input");
                var puzzle = game.Screen.Puzzle!;
                PlayRandomly(game, puzzle, random);
                if (random.NextDouble() < 0.8)
                {
                    SolveByTyping(game, puzzle);
                    game.StepUntil(() => game.Screen.IsPuzzleCompleted, "the solve");
                    solvedCount++;
                    if (AppProgressManager.Instance.TotalPuzzlesSolved.Value != solvedCount)
                    {
                        faults++;
                        Console.WriteLine($"puzzle {n}: the solve was not counted");
                    }
                    if (LevelLoader.Instance!.LoadSavedPuzzle(GameLanguage.Default, sku, -1) is not null)
                    {
                        faults++;
                        Console.WriteLine($"puzzle {n}: a solved puzzle's save is still there");
                    }
                }
                else
                {
                    game.Host.Step(2);
                    var letters = Letters(puzzle);
                    var saved = LevelLoader.Instance!.LoadSavedPuzzle(GameLanguage.Default, sku, -1);
                    // Letters marks a filled editable cell with 'x' and every other cell with '.',
                    // so this asks whether any such cell is filled. A board left empty may have no
                    // save.
                    if (letters.Any(char.IsLetter) && saved is null)
                    {
                        faults++;
                        Console.WriteLine($"puzzle {n}: the game left mid-way has no save");
                    }
                }
                game.BackToMain();
                // Counted after the return to the main screen, so exceptions logged while leaving
                // the board are included. The first one ends the run, whereas other faults add up
                // until the summary.
                var exceptions = game.Host.LoggedExceptions.Count();
                if (exceptions > 0)
                {
                    Console.WriteLine($"puzzle {n}: {exceptions} exceptions logged, the first: {game.Host.LoggedExceptions.First()}");
                    return 1;
                }
                if (n % 50 == 0)
                {
                    Report(n, clock);
                    Console.WriteLine($"  full-screen ads closed so far: {game.AdsClosed}");
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Console.WriteLine(faults == 0 ? "soak passed: no exception, no lost save" : $"soak failed: {faults} faults");
        return faults == 0 ? 0 : 1;
    }

    private static void PlayRandomly(HeadlessGame game, BVPuzzle puzzle, Random random)
    {
        // Index i runs row by row: at width 5, i = 7 is x 2, y 1.
        var letterCells = Enumerable.Range(0, puzzle.Width * puzzle.Height)
            .Select(i => puzzle.GetCell(i % puzzle.Width, i / puzzle.Width)).Where(c => !c.IsBlock).ToList();
        var moves = random.Next(5, 20);
        for (var m = 0; m < moves; m++)
        {
            // Out of six draws, two tap, two type, one asks for a hint and one erases.
            switch (random.Next(6))
            {
                case 0 or 1:
                    game.Tap(letterCells[random.Next(letterCells.Count)]);
                    break;
                case 2 or 3:
                    game.Type(((char)('a' + random.Next(26))).ToString());
                    break;
                case 4:
                    game.Screen.GUIEvent_RevealHint();
                    game.Host.Step(2);
                    // An empty balance opens the store (or a video offer): close what opened.
                    if (game.Manager.displayedScreen != game.Screen)
                    {
                        game.StepUntil(() => game.Settled, "a settled popup");
                        game.Manager.NavigateBack();
                        game.Host.Step(2);
                    }
                    break;
                default:
                    game.Screen.GUIEvent_EraseSelectedWord();
                    game.Host.Step();
                    break;
            }
        }
    }

    private static void SolveByTyping(HeadlessGame game, BVPuzzle puzzle)
    {
        var grid = game.Scene.Ui.Board.Grid;
        // Crossing slots share cells, so the puzzle can be complete before the last slot is
        // reached; hence the check at the top of each pass.
        foreach (var slot in puzzle.Words.ToList())
        {
            if (game.Screen.IsPuzzleCompleted)
            {
                return;
            }
            // A cell that lies in one word only leaves no doubt which slot a tap means. Without
            // one, the first cell is tapped up to three times, as a tap may select the crossing
            // word.
            var cell = slot.Cells.FirstOrDefault(c => puzzle.GetWordsAtCell(c).Count == 1) ?? slot.Cells[0];
            grid.SelectedWord = null;
            for (var taps = 0; taps < 3 && !ReferenceEquals(grid.SelectedWord, slot); taps++)
            {
                game.Tap(cell);
            }
            if (!ReferenceEquals(grid.SelectedWord, slot))
            {
                throw new InvalidOperationException($"The slot {slot.SolutionLetters} could not be selected by taps (screen {game.Manager.displayedScreen?.GetType().Name})");
            }
            // Cells aren't tapped one by one: the grid has to move its own cursor past cells that
            // can't be edited.
            foreach (var c in slot.Cells.Where(c => c.IsEditable))
            {
                game.Type(puzzle.GetSolutionLetterAtCell(c.X, c.Y).ToString().ToLowerInvariant());
            }
        }
    }

    private static string Letters(BVPuzzle puzzle) => new([.. Enumerable.Range(0, puzzle.Width * puzzle.Height)
        .Select(i => puzzle.GetCell(i % puzzle.Width, i / puzzle.Width))
        .Select(c => !c.IsBlock && c.HasDisplayedLetter && c.IsEditable ? 'x' : '.')]);

    private static void Report(int puzzles, Stopwatch clock)
    {
        // The second collection frees what the finalizers released, so the heap figure shows
        // objects still held, not garbage awaiting collection.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"puzzles {puzzles,5}: managed heap {GC.GetTotalMemory(false) / 1048576.0,6:F1} MB, resident {process.WorkingSet64 / 1048576.0,6:F1} MB, {clock.Elapsed.TotalSeconds,6:F0} s"));
    }
}
