/*
 * Compares generator output with a stored text file, so that a change in how seeds are used shows
 * up as a text difference. Render runs the seeds in Cases through TwoStepGridGenerator and writes
 * one block per seed, and the first test compares these blocks with the file. A second test covers
 * a seed that fails in the layout step, which the table leaves out.
 */
using System.Text;
using Brimvale.Logic;
using Quillmark.FinalGamesData;
using Quillmark.Generator;
using Quillmark.Logic;

namespace Quillmark.Tests;

/// <summary>
/// Pins what fixed seeds make for every pack part with the fixture dictionary: the layout's slots in
/// placement order, both steps' try counts and the puzzle's text dump. Any change to the order or
/// bounds of the random draws changes these and fails loudly. Set QUILLMARK_UPDATE_GOLDEN=1 to
/// rewrite the file after an intended change.
/// </summary>
public class GoldenPuzzleTests
{
    /// <summary>The first three seeds from 0 up that succeed for each part with the fixture dictionary.</summary>
    private static readonly (string Sku, int Part, int[] Seeds)[] Cases =
    [
        ("level_1", 1, [107, 168, 175]),
        ("level_2", 1, [4953, 15959, 16517]),
        ("level_2", 2, [4953, 15959, 16517]),
        ("level_3", 1, [56, 66, 90]),
        ("level_3", 2, [1, 6, 12]),
        ("level_3", 3, [28, 35, 36]),
        ("level_3", 4, [325, 356, 431]),
        ("level_3", 5, [5, 6, 7]),
        ("daily_lv1", 1, [107, 168, 175]),
        ("daily_lv2", 1, [4953, 15959, 16517]),
        ("daily_lv2", 2, [4953, 15959, 16517]),
        ("daily_lv3", 1, [56, 66, 90]),
        ("daily_lv3", 2, [11, 18, 62]),
        ("daily_lv3", 3, [11, 18, 62]),
    ];

    [Fact]
    public void FixedSeedsRebuildThePinnedPuzzles()
    {
        var actual = Render();
        var path = Repository.Combine("tests", "Quillmark.Tests", "Fixtures", "golden-puzzles.txt");
        // The file is written before it is read, so an update run compares the new text with
        // itself and passes.
        if (Environment.GetEnvironmentVariable("QUILLMARK_UPDATE_GOLDEN") == "1")
        {
            File.WriteAllText(path, actual);
        }

        var expected = File.ReadAllText(path);
        // Splitting at the block header makes a failure show one seed's block instead of the whole
        // text. The first piece is empty, as the text starts with the header.
        var expectedBlocks = expected.Split("== ");
        var actualBlocks = actual.Split("== ");
        for (var i = 0; i < Math.Min(expectedBlocks.Length, actualBlocks.Length); i++)
        {
            Assert.Equal(expectedBlocks[i], actualBlocks[i]);
        }

        // The loop stops at the shorter list, so missing or extra blocks at the end are caught
        // only here.
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ASeedThatFailsFailsTheSameWayEveryTime()
    {
        var settings = BrimvaleFinalData.PackData.FindPack("level_1")!.Parts[0].GeneratorSettings;
        var generator = new TwoStepGridGenerator(FixtureDictionary.English, settings);
        var first = generator.Generate(0);
        var again = generator.Generate(0);
        Assert.False(first.Success);
        // The try that passes the limit is counted as well, so a limit of 1000 gives 1001.
        Assert.Equal(settings.MaxPatternPlacementTries + 1, first.PatternGeneratorResult.PlacementTries);
        Assert.Equal(first.PatternGeneratorResult.PlacementTries, again.PatternGeneratorResult.PlacementTries);
        // Without a layout the fill step is not run.
        Assert.Null(first.PuzzleGeneratorResult);
    }

    private static string Render()
    {
        var text = new StringBuilder();
        foreach ((var sku, var part, var seeds) in Cases)
        {
            // Parts in Cases count from 1, the Parts list from 0.
            var settings = BrimvaleFinalData.PackData.FindPack(sku)!.Parts[part - 1].GeneratorSettings;
            foreach (var seed in seeds)
            {
                var generator = new TwoStepGridGenerator(FixtureDictionary.English, settings);
                var result = generator.Generate(seed);
                text.Append($"== {sku} part {part} seed {seed}: pattern tries {result.PatternGeneratorResult.PlacementTries}");
                // The number stays blank when no fill ran. A bare line feed keeps the text the
                // same on every platform.
                text.Append($", fill tries {result.PuzzleGeneratorResult?.WordPlacementTries}\n");
                var layout = result.PatternGeneratorResult.Puzzle;
                if (layout != null)
                {
                    // A horizontal slot of 5 cells from column 3, row 0 is written as 3,0H5.
                    text.Append("slots ").AppendJoin(' ', layout.WordStartPoints.Select(w => $"{w.StartPoint.X},{w.StartPoint.Y}{w.StartPoint.Direction.ToString()[0]}{w.Length}")).Append('\n');
                }

                var puzzle = result.Puzzle;
                text.Append(puzzle != null ? BVPuzzleTextParser.WriteToString(puzzle) : "Grid generation failed\n");
            }
        }

        return text.ToString();
    }
}
