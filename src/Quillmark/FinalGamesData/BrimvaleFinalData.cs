/*
 * Defines which puzzle packs the game has and the generator settings behind each one. The first
 * read of PackData runs Build, which lists the languages and adds six packs: three levels and
 * three daily ones. MakePack attaches the validation rules and the parts, while Part turns one row
 * of numbers into generator settings for a share of the pack's puzzles. Later reads return the
 * same instance, so a change made by one caller would be seen by all.
 */
using Quillmark.Generator;

namespace Quillmark.FinalGamesData;

/// <summary>The game's pack catalogue, built once on first use and only read afterwards.</summary>
public static class BrimvaleFinalData
{
    /// <summary>
    /// Lazy's default mode lets one thread run Build while others wait for its result.
    /// </summary>
    private static readonly Lazy<PackData> Catalogue = new(Build);

    public static PackData PackData => Catalogue.Value;

    private static PackData Build()
    {
        var data = new PackData();
        data.Languages.AddRange(["fr", "en", "de", "it", "es", "pt-BR"]);

        // Columns: puzzles, words min-max, length min-max, group size min-max, max different lengths,
        // requires a word of length >=, crossing chance %, revealed letters min-max.
        data.Packs.Add(MakePack("level_1", 5000, false, GuessingLevel.NoGuessing,
            Part(5000, 16, 18, 4, 9, 2, 6, 999, 2, 60, 2, 2)));
        // The two halves differ only in revealed letters, 0 against 1. Part counts add up to the
        // pack total, here 2500 + 2500 = 5000; keep both in step when editing, since nothing in
        // this class compares them.
        data.Packs.Add(MakePack("level_2", 5000, false, GuessingLevel.RequiresGuessing,
            Part(2500, 20, 22, 4, 8, 4, 8, 4, 6, 70, 0, 0),
            Part(2500, 20, 22, 4, 8, 4, 8, 4, 6, 70, 1, 1)));
        // Five parts: 700 + 700 + 1000 + 1200 + 1400 = 5000. The last three have equal length
        // bounds, so each uses a single word length.
        data.Packs.Add(MakePack("level_3", 5000, false, GuessingLevel.RequiresGuessing,
            Part(700, 23, 26, 4, 5, 8, 999, 999, 0, 60, 0, 0),
            Part(700, 26, 30, 3, 4, 8, 999, 999, 0, 60, 0, 0),
            Part(1000, 24, 28, 4, 4, 0, 999, 999, 0, 40, 0, 0),
            Part(1200, 22, 24, 5, 5, 0, 999, 999, 0, 55, 0, 0),
            Part(1400, 31, 33, 3, 3, 0, 999, 999, 0, 80, 0, 0)));
        // Same generator settings as level_1, but 3000 puzzles and shuffled.
        data.Packs.Add(MakePack("daily_lv1", 3000, true, GuessingLevel.NoGuessing,
            Part(3000, 16, 18, 4, 9, 2, 6, 999, 2, 60, 2, 2)));
        data.Packs.Add(MakePack("daily_lv2", 3000, true, GuessingLevel.RequiresGuessing,
            Part(1000, 20, 22, 4, 8, 4, 8, 4, 6, 70, 0, 0),
            Part(2000, 20, 22, 4, 8, 4, 8, 4, 6, 70, 1, 2)));
        data.Packs.Add(MakePack("daily_lv3", 3000, true, GuessingLevel.RequiresGuessing,
            Part(400, 23, 26, 4, 5, 8, 999, 999, 0, 60, 0, 0),
            Part(600, 18, 20, 5, 6, 7, 999, 999, 0, 60, 0, 1),
            Part(2000, 18, 20, 5, 6, 7, 999, 999, 0, 60, 2, 3)));
        return data;
    }

    private static PackData.Pack MakePack(string sku, int total, bool shuffle, GuessingLevel guessing, params PackData.Pack.PackPart[] parts)
    {
        // Every pack gets the same duplicate limit and the unique-solution rule; only the guessing
        // level varies.
        var pack = new PackData.Pack
        {
            Sku = sku,
            TotalPuzzleCount = total,
            ShufflePuzzles = shuffle,
            ValidationCriterias = new PackData.ValidationCriterias
            {
                MaxDuplicateRatio = 0.4,
                RequiresUniqueSolution = true,
                GuessingLevel = guessing,
            },
        };
        pack.Parts.AddRange(parts);
        return pack;
    }

    /// <summary>
    /// All twelve parameters are ints passed by position, so two swapped values still compile;
    /// check a new row against the column list in Build. The grid size is no column: every part
    /// uses 12x12.
    /// </summary>
    private static PackData.Pack.PackPart Part(
        int puzzles, int minWords, int maxWords, int minLength, int maxLength, int minGroup, int maxGroup,
        int maxDifferentLengths, int requiredLength, int crossingChance, int minRevealed, int maxRevealed) => new()
        {
            PuzzleCount = puzzles,
            GeneratorSettings = new GeneratorSettings
            {
                GridSizes = "12x12",
                MinWordCount = minWords,
                MaxWordCount = maxWords,
                MinWordLength = minLength,
                MaxWordLength = maxLength,
                MinWordLengthGroupSize = minGroup,
                MaxWordLengthGroupSize = maxGroup,
                MaxDifferentLengths = maxDifferentLengths,
                RequiresWordsOfLengthAboveOrEqualTo = requiredLength,
                CrossingChancePercent = crossingChance,
                MinInitialRevealedLetters = minRevealed,
                MaxInitialRevealedLetters = maxRevealed,
            },
        };
}
