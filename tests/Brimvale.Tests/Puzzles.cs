using Brimvale.Logic;
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;

namespace Brimvale.Tests;

/// <summary>Puzzles for tests: generated from a seed of a pack, and played through the model.</summary>
internal static class Puzzles
{
    public static BVPuzzle Generate(string sku = "level_3", int seedNumber = 0)
    {
        var entry = GeneratingSeeds.For(sku, seedNumber + 1)[seedNumber];
        var settings = BrimvaleFinalData.PackData.FindPack(sku)!.GetPartForPuzzle(entry.IndexInPack).GeneratorSettings;
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(Path.Combine(Repository.AssetsFolder, "Lex", "en")));
        return new TwoStepGridGenerator(dictionary, settings).Generate(entry.Seed).Puzzle!;
    }

    /// <summary>Places the solution word of every slot that is not complete yet, as a player would from the list.</summary>
    public static void Solve(BVPuzzle puzzle, int maxWords = int.MaxValue)
    {
        var placed = 0;
        foreach (var slot in puzzle.Words)
        {
            if (placed == maxWords)
            {
                return;
            }
            if (slot.DisplayedLetters != slot.SolutionLetters)
            {
                Assert.True(puzzle.PlaceWordWithHistory(slot, slot.SolutionLetters).IsValid, "placing " + slot.SolutionLetters);
                placed++;
            }
        }
    }

    /// <summary>Every cell's shown letter, base-revealed and editable flags, row by row.</summary>
    public static string CellStates(BVPuzzle puzzle) => string.Join("|",
        Enumerable.Range(0, puzzle.Height).SelectMany(y => Enumerable.Range(0, puzzle.Width).Select(x =>
        {
            var cell = puzzle.GetCell(x, y);
            return $"{cell.SolutionLetterIndex},{cell.DisplayedLetterIndex},{(cell.IsBaseRevealed ? 1 : 0)}{(cell.Editable ? 1 : 0)}";
        })));
}
