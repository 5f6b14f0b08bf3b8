/*
 * Checks the layout step, in which PatternGenerator turns settings and a seed into a grid of
 * crossing slots without letters. Since a seed may give no layout, some tests walk through seeds,
 * skip the failures and then check that enough layouts were seen. AssertSlotsAreExact reads the
 * slots back from the open cells and compares them with the generator's own list. Other tests
 * cover size parsing, refused or broken settings, tracing and WordLengthListCheck, which is called
 * directly.
 */
using Brimvale.Logic;
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;

namespace Quillmark.Tests;

public class PatternGeneratorTests
{
    /// <summary>
    /// Brackets give inclusive ranges, spaces are ignored, and the result is ordered by width, then
    /// height, without repeats: 12x10 comes up twice in the second text but once in the result.
    /// </summary>
    [Theory]
    [InlineData("12x12", "12x12")]
    [InlineData("12x[10-11], 12x10", "12x10 12x11")]
    [InlineData(" [3-4]x[1-2] ,3x1", "3x1 3x2 4x1 4x2")]
    public void GridSizeLists(string text, string expected)
    {
        Assert.Equal(expected, string.Join(' ', GeneratorUtils.ParseGridSizes(text)));
    }

    /// <summary>
    /// In turn: no height, a height that is no number, and a bracket left open.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("12xa")]
    [InlineData("[1-x3")]
    public void MalformedGridSizeListsAreFormatErrors(string text)
    {
        Assert.Throws<FormatException>(() => GeneratorUtils.ParseGridSizes(text));
    }

    /// <summary>
    /// Yields zero-based part indexes, unlike the golden table. The filter leaves out the daily
    /// packs.
    /// </summary>
    public static TheoryData<string, int> CataloguePartsAndSeeds()
    {
        var data = new TheoryData<string, int>();
        foreach (var pack in BrimvaleFinalData.PackData.Packs.Where(p => p.Sku.StartsWith("level")))
        {
            for (var part = 0; part < pack.Parts.Count; part++)
            {
                data.Add(pack.Sku, part);
            }
        }

        return data;
    }

    /// <summary>
    /// Whatever the seed, a layout's slots never touch side by side, never extend one another and
    /// cross only at single cells: the puzzle model finds exactly the generator's slots in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(CataloguePartsAndSeeds))]
    public void LayoutsHoldExactlyTheirSlots(string sku, int part)
    {
        var settings = BrimvaleFinalData.PackData.FindPack(sku)!.Parts[part].GeneratorSettings;
        var generator = new PatternGenerator(settings) { TestWordListLengths = true };
        var layouts = 0;
        // Stops after five layouts to bound the time; 3000 seeds leave room for parts where
        // layouts are rare.
        for (var seed = 0; seed < 3000 && layouts < 5; seed++)
        {
            var layout = generator.Generate(seed).Puzzle;
            if (layout == null)
            {
                continue;
            }

            layouts++;
            AssertSlotsAreExact(layout);
            var count = layout.WordStartPoints.Count;
            Assert.InRange(count, settings.MinWordCount, settings.MaxWordCount);
            Assert.All(layout.WordStartPoints, w => Assert.InRange(w.Length, settings.MinWordLength, settings.MaxWordLength));
        }

        Assert.True(layouts > 0, "no seed made a layout");
    }

    [Fact]
    public void WithoutCrossingChanceEachNewSlotCrossesExactlyOneEarlierSlot()
    {
        var settings = new GeneratorSettings
        {
            GridSizes = "12x12", MinWordCount = 8, MaxWordCount = 10, MinWordLength = 3, MaxWordLength = 7, CrossingChancePercent = 0,
        };
        var generator = new PatternGenerator(settings);
        var checkedLayouts = 0;
        for (var seed = 0; seed < 200; seed++)
        {
            var layout = generator.Generate(seed).Puzzle;
            if (layout == null)
            {
                continue;
            }

            checkedLayouts++;
            AssertSlotsAreExact(layout);
            var earlier = new HashSet<PuzzlePattern.Cell>();
            foreach (var slot in layout.WordStartPoints)
            {
                // Counts the slot's cells already used by earlier slots, so UnionWith must come
                // after the check; otherwise the slot's own cells would all count. The first slot
                // has nothing to cross and expects 0.
                var shared = slot.Cells.Count(earlier.Contains);
                Assert.Equal(earlier.Count == 0 ? 0 : 1, shared);
                earlier.UnionWith(slot.Cells);
            }
        }

        Assert.True(checkedLayouts > 10);
    }

    [Fact]
    public void TheSameSeedGivesTheSameLayoutAndTries()
    {
        var settings = BrimvaleFinalData.PackData.FindPack("level_3")!.Parts[1].GeneratorSettings;
        for (var seed = 0; seed < 20; seed++)
        {
            var a = new PatternGenerator(settings).Generate(seed);
            var b = new PatternGenerator(settings).Generate(seed);
            // Try counts are compared too, so seeds without a layout, which both describe as none,
            // still have to fail alike.
            Assert.Equal(a.PlacementTries, b.PlacementTries);
            Assert.Equal(Describe(a.Puzzle), Describe(b.Puzzle));
        }
    }

    [Fact]
    public void EqualWordLengthsGiveSlotsOfThatLengthOnly()
    {
        var settings = new GeneratorSettings { GridSizes = "12x12", MinWordCount = 5, MaxWordCount = 6, MinWordLength = 4, MaxWordLength = 4 };
        // The query is lazy and stops at the first layout. First throws if none of the 50 seeds
        // gives one.
        var layout = Enumerable.Range(0, 50).Select(s => new PatternGenerator(settings).Generate(s).Puzzle).First(p => p != null)!;
        Assert.All(layout.WordStartPoints, w => Assert.Equal(4, w.Length));
    }

    [Fact]
    public void ASingleSlotSucceedsAfterTheFirstPlacement()
    {
        var settings = new GeneratorSettings { GridSizes = "6x6", MinWordCount = 1, MaxWordCount = 1, MinWordLength = 4, MaxWordLength = 4 };
        var result = new PatternGenerator(settings).Generate(5);
        Assert.True(result.Success);
        // The first slot is not counted as a try, so a layout of one slot ends at 0.
        Assert.Equal(0, result.PlacementTries);
        var slot = Assert.Single(result.Puzzle!.WordStartPoints);
        // The first slot is drawn below width - len and height - len whatever its direction.
        Assert.InRange(slot.StartPoint.X, 0, 1);
        Assert.InRange(slot.StartPoint.Y, 0, 1);
    }

    [Fact]
    public void ASlotLongerThanTheGridIsAFailedResult()
    {
        // Even the shortest word, 6, exceeds the 5x5 grid. This must come back as a failed result,
        // not as an exception.
        var settings = new GeneratorSettings { GridSizes = "5x5", MinWordCount = 2, MaxWordCount = 3, MinWordLength = 6, MaxWordLength = 7 };
        var result = new PatternGenerator(settings).Generate(1);
        Assert.False(result.Success);
    }

    [Fact]
    public void TheDefaultWordCountBoundIsRefusedWithAClearMessage()
    {
        // Only the grid size is set, so MaxWordCount keeps its default, int.MaxValue, the number
        // in the message.
        var settings = new GeneratorSettings { GridSizes = "12x12" };
        var e = Assert.Throws<ArgumentException>(() => new PatternGenerator(settings).Generate(1));
        Assert.Contains("MaxWordCount must be below 2147483647", e.Message);
    }

    [Fact]
    public void BrokenSettingsAreTracedAndTheRunGoesOn()
    {
        var settings = new GeneratorSettings
        {
            GridSizes = "12x12", MinWordCount = 3, MaxWordCount = 4, MinWordLength = 3, MaxWordLength = 5, CrossingChancePercent = 150,
            MinWordLengthGroupSize = 5, MaxWordLengthGroupSize = 4,
        };
        // The capture has to be open before Generate runs. Reaching the assertions shows that
        // Generate did not throw.
        using var capture = DebugTrace.StartCapture();
        new PatternGenerator(settings).Generate(2);
        Assert.Contains("CrossingChancePercent outside range [0..100]", capture.Messages);
        Assert.Contains("MinWordLengthGroupSize > MaxWordLengthGroupSize", capture.Messages);
    }

    [Fact]
    public void AFailingTraceSinkNeverBreaksARun()
    {
        // The chance of -1 is out of range, which makes the generator trace a message and so call
        // the throwing sink.
        var settings = new GeneratorSettings { GridSizes = "12x12", MinWordCount = 3, MaxWordCount = 4, MinWordLength = 3, MaxWordLength = 5, CrossingChancePercent = -1 };
        var previous = DebugTrace.Sink;
        DebugTrace.Sink = _ => throw new InvalidOperationException("sink down");
        try
        {
            Assert.NotNull(new PatternGenerator(settings).Generate(2));
        }
        finally
        {
            // The sink is static and would otherwise keep throwing in later tests.
            DebugTrace.Sink = previous;
        }
    }

    /// <summary>
    /// The rows break one rule after another: two lengths where 3 are needed, 9 above the maximum
    /// 8, a single 5 where groups need 2, and no length of 6 or more. In the second row 9 is also a
    /// group of one, but the length limit is reported first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4 }, "Assertion failed: 2 < 3 (E1)")]
    [InlineData(new[] { 4, 4, 9 }, "Assertion failed: 9 > 8 (E4)")]
    [InlineData(new[] { 4, 4, 5 }, "Assertion failed: 1 < 2 (E5)")]
    [InlineData(new[] { 4, 4, 5, 5 }, "Assertion failed: Nothing >= 6 (E8)")]
    public void TheLengthListSelfCheckNamesTheBrokenRule(int[] lengths, string message)
    {
        var settings = new GeneratorSettings
        {
            MinWordCount = 3, MaxWordCount = 6, MinWordLength = 4, MaxWordLength = 8, MinWordLengthGroupSize = 2,
            RequiresWordsOfLengthAboveOrEqualTo = 6,
        };
        if (lengths.Length == 2)
        {
            settings.MinWordCount = 3;
        }

        var e = Assert.Throws<InvalidOperationException>(() => WordLengthListCheck.Verify([.. lengths], settings));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Slots that touch would show up as extra ones: horizontal slots of 3 at (0,0) and (0,1) would
    /// add a vertical slot of 2 in all three columns, and the lists would differ.
    /// </summary>
    internal static void AssertSlotsAreExact(PuzzlePattern layout)
    {
        var puzzle = new BVPuzzle(layout.Width, layout.Height, TestPuzzles.Letters);
        foreach (var cell in layout.AllCells.Where(c => !c.IsBlock))
        {
            // Any letter will do, since only the split into letters and blocks matters; a cell
            // without a letter stays a block.
            puzzle.GetCell(cell.X, cell.Y).SolutionLetterIndex = 0;
        }

        // Initialize would refuse repeated texts; name each slot by its position instead.
        var found = new List<string>();
        for (var x = 0; x < layout.Width; x++)
        {
            for (var y = 0; y < layout.Height; y++)
            {
                foreach ((var dx, var dy, var d) in new[] { (1, 0, 'H'), (0, 1, 'V') })
                {
                    var slot = puzzle.FindWord(x, y, dx, dy);
                    if (slot != null && slot.Length > 1)
                    {
                        found.Add($"{x},{y}{d}{slot.Length}");
                    }
                }
            }
        }

        var made = layout.WordStartPoints.Select(w => $"{w.StartPoint.X},{w.StartPoint.Y}{w.StartPoint.Direction.ToString()[0]}{w.Length}");
        // Sorted, because the scan goes column by column while the generator lists slots in
        // placement order.
        Assert.Equal(made.Order(), found.Order());
        foreach (var cell in layout.AllCells.Where(c => !c.IsBlock))
        {
            // Combines the directions of the slots through this cell, so a crossing cell must
            // carry both Horizontal and Vertical.
            var directions = layout.WordStartPoints.Where(w => w.Cells.Contains(cell))
                .Aggregate(GridDirection.None, (all, w) => all | w.StartPoint.Direction);
            Assert.Equal(directions, cell.WordDirections);
        }
    }

    private static string Describe(PuzzlePattern? layout) =>
        layout == null ? "none" : string.Join(' ', layout.WordStartPoints.Select(w => $"{w.StartPoint} {w.Length}"));
}
