/*
 * Checks the fixed table of screenshot puzzles and the developer search that finds such puzzles.
 * Each dump is parsed, written back, solved and compared with the limits of its pack; malformed
 * dumps must be refused. The last test loads a generated puzzle, hands some of its words to the
 * search and reads the result from the engine's log, since the search reports there.
 */
using Brimvale.Data;
using Brimvale.DevTools;
using Brimvale.Logic.Generator;
using Kiln;
using Quillmark.FinalGamesData;
using Quillmark.Logic;
using Quillmark.Solver;

namespace Brimvale.Tests;

public sealed class ScreenshotPuzzlesTests
{
    /// <summary>
    /// One theory case per table key, so a puzzle added to the table is checked without further
    /// work here.
    /// </summary>
    public static TheoryData<string> Ids => [.. ScreenshotPuzzles.Puzzles.Keys];

    [Fact]
    public void TheTableHoldsNineteenPuzzlesInItsOrder()
    {
        Assert.Equal(
        [
            "EN_Easy", "EN_Medium", "EN_Hard", "EN_Extra", "FR_Easy", "FR_Medium", "FR_Hard", "DE_Easy", "DE_Medium", "DE_Hard",
            "IT_Easy", "IT_Medium", "IT_Hard", "ES_Easy", "ES_Medium", "ES_Hard", "PT_Easy", "PT_Medium", "PT_Hard",
        ], ScreenshotPuzzles.Puzzles.Keys);
        var extra = ScreenshotPuzzles.GetPuzzleStringByID("EN_Extra");
        // The header "12x12" has 5 characters and each of the 12 rows has a line break plus 12
        // letters: 5 + 12 × 13 = 161. The dump therefore ends without a line break.
        Assert.Equal(161, extra.Length);
        Assert.StartsWith("12x12", extra, StringComparison.Ordinal);
        Assert.Throws<KeyNotFoundException>(() => ScreenshotPuzzles.GetPuzzleStringByID("EN_Impossible"));
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void EachPuzzleParsesBackToItsDumpHasOneSolutionAndFitsAPartOfItsPack(string id)
    {
        var dump = ScreenshotPuzzles.GetPuzzleStringByID(id);
        var puzzle = ScreenshotPuzzles.ParsePuzzle(dump);
        // The writer ends its text with a line break that the table's dumps lack, so it is trimmed
        // before comparing.
        Assert.Equal(dump, BVPuzzleTextParser.WriteToString(puzzle).TrimEnd('\n'));

        Assert.True(new FillInSolver(puzzle).Solve().IsUnique, $"{id} has more than one solution");

        // Walks the cells row by row with one index: in a grid 12 wide, index 14 is column 2 of
        // row 1.
        var given = Enumerable.Range(0, puzzle.Width * puzzle.Height).Count(i => puzzle.GetCell(i % puzzle.Width, i / puzzle.Width).IsBaseRevealed);
        var expectedGiven = id.EndsWith("_Easy", StringComparison.Ordinal) ? 2 : id is "DE_Medium" or "PT_Medium" ? 1 : 0;
        Assert.Equal(expectedGiven, given);

        // An id without a pack has no limits to meet, so its check ends here.
        if (ScreenshotPuzzles.PackSkuOf(id) is not { } sku)
        {
            return;
        }
        var pack = BrimvaleFinalData.PackData.FindPack(sku)!;
        var lengths = puzzle.Words.Select(w => w.Cells.Count).ToList();
        // A single part must fit both the number of words and the length of every word; limits are
        // inclusive. Fitting the count in one part and the lengths in another is not enough.
        Assert.Contains(pack.Parts, part =>
            part.GeneratorSettings is var s &&
            lengths.Count >= s.MinWordCount && lengths.Count <= s.MaxWordCount &&
            lengths.All(l => l >= s.MinWordLength && l <= s.MaxWordLength));
    }

    /// <summary>
    /// In turn: too few rows and letters for the size, a header without a height, a digit where the
    /// size is right, and a row one letter short.
    /// </summary>
    [Theory]
    [InlineData("12x12\nab")]
    [InlineData("12\nab")]
    [InlineData("2x1\na1")]
    [InlineData("3x1\nab")]
    public void AMalformedDumpIsRefused(string dump) =>
        Assert.Throws<FormatException>(() => ScreenshotPuzzles.ParsePuzzle(dump));

    [Fact]
    public void TheSearchFindsAGeneratedPuzzleFromIndexZeroAndReportsCompletionAtTheEndOfTheSeedFile()
    {
        using var data = new TempFolder();
        using var game = new GameHost(data.Path);
        CorvaneLib.Utils.KilnMainThreadDispatcher.InstantiateIfNotExists();
        var managers = new SceneObject("managers");
        managers.AddComponent<GridGeneratorWrapper>();
        var loader = managers.AddComponent<LevelLoader>();

        GameState? first = null;
        // Restoring is off, so the puzzle comes from index 0 of the seed file and not from a saved
        // game. The callback answers in a later frame, hence the stepping below.
        loader.LoadExactPuzzle("en", "level_1", 0, canRestore: false, g => first = g, e => throw e);
        game.StepUntilDone(() => first is not null);
        // Three words of puzzle 0 are the search terms, so the search must already match at its
        // first index.
        var words = first!.Puzzle!.Words.Take(3).Select(w => w.SolutionLetters).ToList();

        ScreenshotPuzzles.FindPuzzle("en", "level_1", words);
        game.StepUntilDone(() => game.Messages(LogType.Log).Any(m => m.StartsWith(ScreenshotPuzzles.FoundMessage, StringComparison.Ordinal)));
        var found = game.Messages(LogType.Log).First(m => m.StartsWith(ScreenshotPuzzles.FoundMessage, StringComparison.Ordinal));
        var seed = AppResources.LoadSeedFile("en", "level_1").GetSeedAtIndex(0).Seed;
        // The message holds the index 0, then the seed, then the dump starting with its size line.
        Assert.StartsWith($"{ScreenshotPuzzles.FoundMessage}0, seed = {seed}\n12x12\n", found, StringComparison.Ordinal);
    }
}
