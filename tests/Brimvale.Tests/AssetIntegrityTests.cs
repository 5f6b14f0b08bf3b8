/*
 * Checks the shipped JSON assets against their classes, the pack catalogue and each other. One
 * test deserializes the raw files with strict options, which turns an unknown member name into an
 * error. The others create a GameHost, read the assets through the game's own loading code and
 * compare the contents. Many comparisons sort both sides first, so order is free but a missing,
 * extra or repeated item fails.
 */
using System.Text.Json;
using Brimvale.Data;
using CorvaneLib.Themes;
using Quillmark.FinalGamesData;

namespace Brimvale.Tests;

/// <summary>The hand-written JSON assets: they load, name only what exists, and fit together.</summary>
public sealed class AssetIntegrityTests
{
    /// <summary>
    /// Disallow makes the serializer throw on a JSON member the class lacks. IncludeFields has to
    /// go with it, or a name backed by a public field would count as unknown. Comments and trailing
    /// commas are accepted because the assets are written by hand.
    /// </summary>
    private static readonly JsonSerializerOptions s_strict = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    [Theory]
    [InlineData("LevelData", typeof(LevelData))]
    [InlineData("AppConfig", typeof(AppConfig))]
    [InlineData("GridAnimations", typeof(GridAnimations))]
    [InlineData("ThemesData", typeof(ThemesData))]
    public void EveryFieldNameOfAnAssetIsAFieldOfItsClass(string resource, Type type)
    {
        // A misspelt field would otherwise load silently as its default.
        var json = File.ReadAllBytes(Path.Combine(Repository.AssetsFolder, resource + ".json"));
        // An unknown name already throws inside Deserialize; the assertion itself only catches a
        // file whose whole content is the literal null.
        Assert.NotNull(JsonSerializer.Deserialize(json, type, s_strict));
    }

    [Fact]
    public void LevelDataOffersTheCatalogueLanguagesEachWithANameAndAFlag()
    {
        using var host = new GameHost();
        var levelData = AppResources.LevelData!;

        // Comparing sorted lists also finds repeats: "de, en, en" against "de, en" differs in
        // length.
        Assert.Equal(BrimvaleFinalData.PackData.Languages.Order(), levelData.languages.Select(l => l.languageCode).Order());
        Assert.All(levelData.languages, language =>
        {
            Assert.False(string.IsNullOrWhiteSpace(language.displayName));
            var flag = language.LoadFlagSprite();
            Assert.NotNull(flag);
            Assert.True(flag.Texture.Width > flag.Texture.Height, language.languageCode + " flag is not landscape");
        });
    }

    [Fact]
    public void LevelDataListsEveryCataloguePackOnceWithRewardTablesThatCoverEveryLevel()
    {
        using var host = new GameHost();
        var levelData = AppResources.LevelData!;
        var catalogue = BrimvaleFinalData.PackData;

        var listed = levelData.levels.Concat(levelData.dailyLevels).Select(l => l.sku).ToList();
        // The regular and daily lists are checked as one, so a pack listed in both fails as a
        // duplicate.
        Assert.Equal(catalogue.Packs.Select(p => p.Sku).Order(), listed.Order());
        // The prefixes keep the two lists apart: a daily pack placed among the regular levels
        // passes the comparison above but fails here.
        Assert.All(levelData.levels, level => Assert.StartsWith("level_", level.sku));
        Assert.All(levelData.dailyLevels, level => Assert.StartsWith("daily_", level.sku));

        Assert.All(levelData.levels.Concat(levelData.dailyLevels), level =>
        {
            var entries = level.rewardTable.entries;
            // This has to come before the last entry is read, as entries[^1] throws on an empty
            // table.
            Assert.NotEmpty(entries);
            // With int.MaxValue as its last limit, a table has no upper end that a high level
            // number could pass.
            Assert.Equal(int.MaxValue, entries[^1].maxLevel);
            Assert.All(entries, e => Assert.True(e.stepsRequired > 0 && e.rewardedHints > 0, level.sku));
            // The limits must equal their own sorted order. 10, 20, int.MaxValue passes and 20,
            // 10, int.MaxValue fails; two equal neighbours would pass.
            Assert.Equal(entries.Select(e => e.maxLevel).Order(), entries.Select(e => e.maxLevel));
            // An alpha of 255 is full opacity, so both ends of the background gradient must be
            // opaque.
            Assert.Equal(255, level.bgColorTop.A);
            Assert.Equal(255, level.bgColorBottom.A);
        });
    }

    [Fact]
    public void EveryThemeHoldsEveryDeclaredGroupOnceAndTheConfigurationNamesOnlyDeclaredGroups()
    {
        using var host = new GameHost();
        var themes = ThemesData.LoadFromResources()!;
        var config = AppResources.AppConfig!;

        // The declared groups must be free of repeats first. Otherwise a theme with the same
        // repeated group would still match in the comparison below.
        Assert.Equal(themes.targetGroups.Count, themes.targetGroups.Distinct().Count());
        Assert.Contains(themes.themes, theme => theme.name == themes.defaultThemeName);
        Assert.All(themes.themes, theme =>
            Assert.Equal(themes.targetGroups.Order(), theme.entries.Select(e => e.targetGroup).Order()));
        Assert.All(config.AllGroups, group => Assert.Contains(group.value, themes.targetGroups));
        Assert.True(config.Cells.stateTransitionDuration > 0);
        Assert.True(config.WordList.itemTransitionDuration > 0);
    }

    [Fact]
    public void EveryLayerAnimationResolvesItsCellAnimationAndTheBoardComesIntoView()
    {
        using var host = new GameHost();
        var animations = AppResources.GridAnimations!;

        // Checks one set of layers against the cell animations they refer to by name. The first
        // assertion also finds repeated names that no layer uses, which the check for each layer
        // would miss.
        void CheckLayers(GridLayerAnimation[] layers, GridLayerAnimation.Entry[] entries)
        {
            Assert.Equal(entries.Length, entries.Select(e => e.name).Distinct().Count());
            Assert.All(layers, layer =>
            {
                Assert.Single(entries, entry => entry.name == layer.cellAnimationName);
                // JSON can hold a number outside the enum, and a layer with such an iterator
                // throws when its tween is made.
                Assert.True(Enum.IsDefined(layer.iterator), layer.name);
            });
        }

        CheckLayers(animations.gameStartLayerAnimations, animations.gameStartLayerCellAnimations);
        CheckLayers(animations.gameOverLayerAnimations, animations.gameOverLayerCellAnimations);
        // At least one enabled start layer must switch its cells on, or the board would stay
        // hidden. Single cannot fail here, because CheckLayers has already shown that each name
        // matches exactly one entry.
        Assert.Contains(animations.gameStartLayerAnimations, layer => layer.enabled &&
            animations.gameStartLayerCellAnimations.Single(e => e.name == layer.cellAnimationName).animation.enableObjectOnStart);
        Assert.Contains(animations.gameOverLayerAnimations, layer => layer.enabled);
        Assert.True(animations.placeWordAnimation.enable);
        // A shake with a zero count, duration or angle makes no tween. The angle is only compared
        // with zero, so a negative one is allowed.
        Assert.True(animations.invalidCellAnimation is { shakeCount: > 0, shakeDuration: > 0 } && animations.invalidCellAnimation.shakeAngle != 0);
    }
}
