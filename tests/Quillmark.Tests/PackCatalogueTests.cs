/*
 * Pins the pack catalogue that the generators take their settings from. A puzzle index counts from
 * 0 through the whole pack, and GetPartForPuzzle turns it into the part whose settings apply. The
 * tests check this mapping at borders between parts, the error past the end, and the values the
 * packs have in common.
 */
using Quillmark.FinalGamesData;
using Quillmark.Generator;

namespace Quillmark.Tests;

public class PackCatalogueTests
{
    /// <summary>
    /// Index 1399 is the last of part 2 and 1400 the first of part 3; 4999 is the last in the pack.
    /// The part numbers here count from 1, so the test subtracts 1 for the index.
    /// </summary>
    [Theory]
    [InlineData("level_3", 1399, 2, 26, 30, 3, 4)]
    [InlineData("level_3", 1400, 3, 24, 28, 4, 4)]
    [InlineData("level_3", 4999, 5, 31, 33, 3, 3)]
    [InlineData("level_1", 0, 1, 16, 18, 4, 9)]
    public void PuzzleIndexesMapToTheirPart(string sku, int index, int part, int minWords, int maxWords, int minLength, int maxLength)
    {
        var pack = BrimvaleFinalData.PackData.FindPack(sku)!;
        var settings = pack.GetPartForPuzzle(index).GeneratorSettings;
        Assert.Equal(part - 1, pack.GetPartIndexForPuzzle(index));
        Assert.Equal((minWords, maxWords, minLength, maxLength), (settings.MinWordCount, settings.MaxWordCount, settings.MinWordLength, settings.MaxWordLength));
    }

    [Fact]
    public void DailyLevelTwoGivesLettersFromIndex1000()
    {
        var pack = BrimvaleFinalData.PackData.FindPack("daily_lv2")!;
        Assert.Equal((0, 0), Revealed(pack.GetPartForPuzzle(999)));
        Assert.Equal((1, 2), Revealed(pack.GetPartForPuzzle(1000)));
    }

    /// <summary>
    /// Index 4999 of level_3 still maps to a part, so 5000 is the first one past its end.
    /// </summary>
    [Theory]
    [InlineData("level_3", 5000)]
    [InlineData("daily_lv1", 3000)]
    public void IndexesBeyondThePackAreOutOfRange(string sku, int index)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => BrimvaleFinalData.PackData.FindPack(sku)!.GetPartForPuzzle(index));
        Assert.Equal("index", e.ParamName);
    }

    [Fact]
    public void TheCatalogueHoldsSixLanguagesAndSixConsistentPacks()
    {
        var data = BrimvaleFinalData.PackData;
        Assert.Equal(["fr", "en", "de", "it", "es", "pt-BR"], data.Languages);
        Assert.Equal(["level_1", "level_2", "level_3", "daily_lv1", "daily_lv2", "daily_lv3"], data.Packs.Select(p => p.Sku));
        Assert.Empty(data.SharedPacks);
        foreach (var pack in data.Packs)
        {
            // Were the sum lower than the total, some indexes would belong to no part.
            Assert.Equal(pack.TotalPuzzleCount, pack.Parts.Sum(p => p.PuzzleCount));
            Assert.Equal(pack.Sku.StartsWith("daily"), pack.ShufflePuzzles);
            Assert.Equal(0.4, pack.ValidationCriterias.MaxDuplicateRatio);
            // Only level_1 and daily_lv1 end in 1, so they alone must carry NoGuessing.
            Assert.Equal(pack.Sku.EndsWith('1') ? GuessingLevel.NoGuessing : GuessingLevel.RequiresGuessing, pack.ValidationCriterias.GuessingLevel);
            // The 144-cell scan in FillGeneratorTests depends on this size.
            Assert.All(pack.Parts, p => Assert.Equal("12x12", p.GeneratorSettings.GridSizes));
            Assert.All(pack.Parts, p => Assert.Equal((1000, 1000), (p.GeneratorSettings.MaxPatternPlacementTries, p.GeneratorSettings.MaxWordPlacementTries)));
        }
    }

    private static (int, int) Revealed(PackData.Pack.PackPart part) =>
        (part.GeneratorSettings.MinInitialRevealedLetters, part.GeneratorSettings.MaxInitialRevealedLetters);
}
