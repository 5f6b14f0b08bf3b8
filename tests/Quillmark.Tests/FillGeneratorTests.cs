using Brimvale.Logic;
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;
using Quillmark.Logic;

namespace Quillmark.Tests;

public class FillGeneratorTests
{
    [Fact]
    public void Filled_puzzles_hold_distinct_dictionary_words_and_the_drawn_given_letters()
    {
        foreach (PackData.Pack pack in BrimvaleFinalData.PackData.Packs)
        {
            foreach (PackData.Pack.PackPart part in pack.Parts)
            {
                GeneratorSettings settings = part.GeneratorSettings;
                var generator = new TwoStepGridGenerator(FixtureDictionary.English, settings);
                BVPuzzle? puzzle = null;
                using DebugTrace.Capture capture = DebugTrace.StartCapture();
                for (int seed = 0; seed < 20000 && puzzle == null; seed++)
                {
                    puzzle = generator.Generate(seed).Puzzle;
                }

                Assert.NotNull(puzzle);
                Assert.Empty(capture.Messages);
                List<string> words = [.. puzzle.WordList.Words.Select(w => w.strWord)];
                Assert.Equal(words.Count, words.Distinct().Count());
                Assert.All(words, w => Assert.NotNull(FixtureDictionary.English.FindFirstMatchingWord(w)));
                int given = Enumerable.Range(0, 144).Count(i => puzzle.GetCell(i % 12, i / 12).IsBaseRevealed);
                Assert.InRange(given, settings.MinInitialRevealedLetters, settings.MaxInitialRevealedLetters);
                Assert.True(puzzle.Validate());
                Assert.False(puzzle.IsSolved);
            }
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_puzzle_and_given_letters()
    {
        GeneratorSettings settings = BrimvaleFinalData.PackData.FindPack("daily_lv3")!.Parts[2].GeneratorSettings;
        for (int seed = 0; seed < 100; seed++)
        {
            BVPuzzle? a = new TwoStepGridGenerator(FixtureDictionary.English, settings).Generate(seed).Puzzle;
            BVPuzzle? b = new TwoStepGridGenerator(FixtureDictionary.English, settings).Generate(seed).Puzzle;
            Assert.Equal(a == null ? null : BVPuzzleTextParser.WriteToString(a), b == null ? null : BVPuzzleTextParser.WriteToString(b));
        }
    }

    /// <summary>
    /// Two slots crossing at their first cell, with three words: a pick whose crossing leaves no
    /// unused word makes the first slot refill, and a word used once never comes back.
    /// </summary>
    [Fact]
    public void Backtracking_refills_the_previous_slot_without_reusing_words()
    {
        BitmaskWordDictionary dictionary = BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(["CAT", "DOG", "COW"]));
        var settings = new GeneratorSettings { MaxWordPlacementTries = 50 };
        int backtracked = 0;
        for (int seed = 0; seed < 200; seed++)
        {
            PuzzlePattern layout = CrossAtFirstCell();
            PuzzleFromPatternGenerator.Result result = new PuzzleFromPatternGenerator(dictionary, settings).Generate(seed, layout);
            if (result.Puzzle is not { } puzzle)
            {
                continue;
            }

            string across = puzzle.Words.Single(w => w.IsHorizontal).SolutionLetters;
            string down = puzzle.Words.Single(w => !w.IsHorizontal).SolutionLetters;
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
    public void The_fill_fails_when_the_first_slot_has_no_word_or_the_tries_run_out()
    {
        BitmaskWordDictionary dictionary = BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(["CAT", "DOG"]));
        PuzzleFromPatternGenerator.Result none = new PuzzleFromPatternGenerator(
            BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(["AB"])), new GeneratorSettings()).Generate(1, CrossAtFirstCell());
        Assert.False(none.Success);
        Assert.Equal(1, none.WordPlacementTries);

        PuzzleFromPatternGenerator.Result bounded = new PuzzleFromPatternGenerator(
            dictionary, new GeneratorSettings { MaxWordPlacementTries = 1 }).Generate(1, CrossAtFirstCell());
        Assert.False(bounded.Success);
        Assert.Equal(2, bounded.WordPlacementTries);
    }

    private static PuzzlePattern CrossAtFirstCell()
    {
        var layout = new PuzzlePattern(3, 3);
        var across = new[] { layout.CellGrid[0][0], layout.CellGrid[1][0], layout.CellGrid[2][0] };
        var down = new[] { layout.CellGrid[0][0], layout.CellGrid[0][1], layout.CellGrid[0][2] };
        foreach (PuzzlePattern.Cell cell in across.Concat(down))
        {
            cell.IsBlock = false;
        }

        layout.WordStartPoints.Add(new PuzzlePattern.WordInfo(new GridPointWithDirection(0, 0, GridDirection.Horizontal), 3, across));
        layout.WordStartPoints.Add(new PuzzlePattern.WordInfo(new GridPointWithDirection(0, 0, GridDirection.Vertical), 3, down));
        return layout;
    }
}
