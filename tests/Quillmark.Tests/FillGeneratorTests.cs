/*
 * Checks both steps of making a puzzle: the whole run through TwoStepGridGenerator on the real
 * pack settings, and the word fill alone through PuzzleFromPatternGenerator. The whole-run tests
 * step through seeds, because a seed may give no puzzle, and use the fixture word list. The fill
 * tests use dictionaries of one to three words on the small cross from CrossAtFirstCell, so that
 * the try counts can be worked out by hand.
 */
using Brimvale.Logic;
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;
using Quillmark.Logic;

namespace Quillmark.Tests;

public class FillGeneratorTests
{
    [Fact]
    public void FilledPuzzlesHoldDistinctDictionaryWordsAndTheDrawnGivenLetters()
    {
        foreach (var pack in BrimvaleFinalData.PackData.Packs)
        {
            foreach (var part in pack.Parts)
            {
                var settings = part.GeneratorSettings;
                var generator = new TwoStepGridGenerator(FixtureDictionary.English, settings);
                BVPuzzle? puzzle = null;
                // The capture starts before the seed loop, so a message traced by a failed seed
                // also breaks the Empty assertion below.
                using var capture = DebugTrace.StartCapture();
                // The wide bound is needed: with this dictionary the first seed that works for
                // level_2 is 4953. The loop ends at the first puzzle.
                for (var seed = 0; seed < 20000 && puzzle == null; seed++)
                {
                    puzzle = generator.Generate(seed).Puzzle;
                }

                Assert.NotNull(puzzle);
                Assert.Empty(capture.Messages);
                List<string> words = [.. puzzle.WordList.Words.Select(w => w.strWord)];
                Assert.Equal(words.Count, words.Distinct().Count());
                Assert.All(words, w => Assert.NotNull(FixtureDictionary.English.FindFirstMatchingWord(w)));
                // Walks the board row by row: i = 25 is column 1, row 2. The fixed 144 and 12 hold
                // only while the packs use 12x12 grids.
                var given = Enumerable.Range(0, 144).Count(i => puzzle.GetCell(i % 12, i / 12).IsBaseRevealed);
                Assert.InRange(given, settings.MinInitialRevealedLetters, settings.MaxInitialRevealedLetters);
                Assert.True(puzzle.Validate());
                Assert.False(puzzle.IsSolved);
            }
        }
    }

    [Fact]
    public void TheSameSeedGivesTheSamePuzzleAndGivenLetters()
    {
        var settings = BrimvaleFinalData.PackData.FindPack("daily_lv3")!.Parts[2].GeneratorSettings;
        for (var seed = 0; seed < 100; seed++)
        {
            var a = new TwoStepGridGenerator(FixtureDictionary.English, settings).Generate(seed).Puzzle;
            var b = new TwoStepGridGenerator(FixtureDictionary.English, settings).Generate(seed).Puzzle;
            // Two nulls count as equal, so a seed that fails must fail both times; one null
            // against a text breaks the test.
            Assert.Equal(a == null ? null : BVPuzzleTextParser.WriteToString(a), b == null ? null : BVPuzzleTextParser.WriteToString(b));
        }
    }

    /// <summary>
    /// Two slots crossing at their first cell, with three words: a pick whose crossing leaves no
    /// unused word makes the first slot refill, and a word used once never comes back.
    /// </summary>
    [Fact]
    public void BacktrackingRefillsThePreviousSlotWithoutReusingWords()
    {
        // Only CAT and COW share a first letter. Starting with DOG leaves the crossing slot
        // without a word, so a run that recovers from DOG needs more than the two tries of a
        // direct fill.
        var dictionary = BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(["CAT", "DOG", "COW"]));
        var settings = new GeneratorSettings { MaxWordPlacementTries = 50 };
        var backtracked = 0;
        for (var seed = 0; seed < 200; seed++)
        {
            var layout = CrossAtFirstCell();
            var result = new PuzzleFromPatternGenerator(dictionary, settings).Generate(seed, layout);
            if (result.Puzzle is not { } puzzle)
            {
                continue;
            }

            var across = puzzle.Words.Single(w => w.IsHorizontal).SolutionLetters;
            var down = puzzle.Words.Single(w => !w.IsHorizontal).SolutionLetters;
            Assert.NotEqual(across, down);
            Assert.Equal(across[0], down[0]);
            Assert.True(result.WordPlacementTries >= 2);
            if (result.WordPlacementTries > 2)
            {
                backtracked++;
            }
        }

        Assert.True(backtracked > 0, "no seed needed a refill");
    }

    [Fact]
    public void TheFillFailsWhenTheFirstSlotHasNoWordOrTheTriesRunOut()
    {
        var dictionary = BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(["CAT", "DOG"]));
        // AB cannot fill a three-cell slot, so the first slot fails on the try that is counted as
        // 1.
        var none = new PuzzleFromPatternGenerator(
            BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(["AB"])), new GeneratorSettings()).Generate(1, CrossAtFirstCell());
        Assert.False(none.Success);
        Assert.Equal(1, none.WordPlacementTries);

        var bounded = new PuzzleFromPatternGenerator(
            dictionary, new GeneratorSettings { MaxWordPlacementTries = 1 }).Generate(1, CrossAtFirstCell());
        Assert.False(bounded.Success);
        // The try that breaks the limit is counted too: a limit of 1 ends at 2.
        Assert.Equal(2, bounded.WordPlacementTries);
    }

    private static PuzzlePattern CrossAtFirstCell()
    {
        var layout = new PuzzlePattern(3, 3);
        // CellGrid is indexed by column, then row. Both arrays hold the same cell at (0,0), which
        // is what makes the slots cross.
        var across = new[] { layout.CellGrid[0][0], layout.CellGrid[1][0], layout.CellGrid[2][0] };
        var down = new[] { layout.CellGrid[0][0], layout.CellGrid[0][1], layout.CellGrid[0][2] };
        foreach (var cell in across.Concat(down))
        {
            cell.IsBlock = false;
        }

        layout.WordStartPoints.Add(new PuzzlePattern.WordInfo(new GridPointWithDirection(0, 0, GridDirection.Horizontal), 3, across));
        layout.WordStartPoints.Add(new PuzzlePattern.WordInfo(new GridPointWithDirection(0, 0, GridDirection.Vertical), 3, down));
        return layout;
    }
}
