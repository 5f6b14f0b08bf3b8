/*
 * Checks how AppResources finds, loads and refuses the game's assets, and how a reward table picks
 * its entry. Tests that load something first create a GameHost, on its default assets or on a
 * temporary folder filled beforehand, because the static AppResources members read through the
 * running engine. Broken configuration assets read as null and are reported to the host, whereas
 * missing seed files and dictionaries throw to the caller.
 */
using Brimvale.Data;
using CorvaneLib.Utils;

namespace Brimvale.Tests;

public sealed class AppResourcesTests
{
    /// <summary>
    /// The match is case-sensitive, so "Level_2" finds nothing, and an unknown sku gives null
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("level_2", "level_2")]
    [InlineData("daily_lv3", "daily_lv3")]
    [InlineData("Level_2", null)]
    [InlineData("level_9", null)]
    public void GetLevelSearchesThePacksThenTheDailyPacksByExactSku(string sku, string? found)
    {
        using var host = new GameHost();
        Assert.Equal(found, AppResources.LevelData!.GetLevel(sku)?.sku);
    }

    [Theory]
    [InlineData("json_AppConfig_Cells_null.json", "AppConfig", "Cells")]
    [InlineData("json_LevelData_levels_null.json", "LevelData", "levels")]
    [InlineData("json_ThemesData_themes_null.json", "ThemesData", "themes")]
    public void AnAssetWithNullForARequiredMemberIsRefusedWhenLoadedNamingTheMember(string fixture, string asset, string member)
    {
        using var assets = new TempFolder();
        // The fixture is stored under the asset's own name, since assets are loaded by name, and
        // before the host starts on the folder.
        assets.WriteFile(asset + ".json", File.ReadAllText(Path.Combine(Repository.Root, "tests", "Brimvale.Tests", "Fixtures", fixture)));
        using var host = new GameHost(assetsFolder: assets.Path);

        // The cast to object gives the switch arms a common type; without it the three asset
        // classes share none.
        var error = Assert.Throws<Kiln.ResourceException>(() => asset switch
        {
            "AppConfig" => (object?)host.Engine.Resources.Load<AppConfig>(asset),
            "LevelData" => host.Engine.Resources.Load<LevelData>(asset),
            _ => host.Engine.Resources.Load<CorvaneLib.Themes.ThemesData>(asset),
        });

        // The space after the name makes the whole member name match, not just the beginning of a
        // longer one.
        Assert.Contains($"required member {member} ", error.Message);
        // The direct load above throws, but the AppResources properties turn the same failure into
        // null and a report that wraps the ResourceException.
        if (asset != "ThemesData")
        {
            Assert.Null(asset == "AppConfig" ? AppResources.AppConfig : AppResources.LevelData);
            Assert.Contains(host.Exceptions, e => e.InnerException is Kiln.ResourceException);
        }
    }

    /// <summary>
    /// These methods only build or refuse a path, so no host is needed. A parent-folder step, a
    /// space and an empty text are each refused.
    /// </summary>
    [Fact]
    public void ResourcePathsJoinLanguageAndSkuAndRefuseTextsThatCouldLeaveTheirFolder()
    {
        Assert.Equal("Levels/pt-BR/daily_lv2", AppResources.GetSeedFilePath("pt-BR", "daily_lv2"));
        Assert.Equal("Lex/pt-BR", AppResources.GetLexFilePath("pt-BR"));
        Assert.Throws<ArgumentException>(() => AppResources.GetSeedFilePath("../fr", "level_1"));
        Assert.Throws<ArgumentException>(() => AppResources.GetSeedFilePath("fr", "level 1"));
        Assert.Throws<ArgumentException>(() => AppResources.GetLexFilePath(""));
    }

    [Fact]
    public void SeedFilesAndDictionariesAreReadFreshAndAMissingOneIsAnError()
    {
        using var assets = new FixtureAssets();
        assets.WriteSeedFile("level_1", [new(101, 0), new(202, 1)]);
        using var host = new GameHost(assetsFolder: assets.Path);
        var first = AppResources.LoadSeedFile("en", "level_1");
        var second = AppResources.LoadSeedFile("en", "level_1");
        // Each load gives its own object, so a caller that changes one does not affect the next.
        Assert.NotSame(first, second);
        Assert.Equal(202, second.GetSeedAtIndex(1).Seed);
        Assert.True(AppResources.LoadBitmaskWordDictionary("en", "level_1").Count(5) > 0);

        Assert.Throws<FileNotFoundException>(() => AppResources.LoadSeedFile("en", "level_99"));
        Assert.Throws<FileNotFoundException>(() => AppResources.LoadRawBitmaskWordDictionary("xx", "level_1"));
    }

    [Fact]
    public void ABrokenAssetReadsAsMissingAndIsReportedOnce()
    {
        using var assets = new TempFolder();
        assets.WriteFile("LevelData.json", "{ \"levels\": [ { \"sku\": \"level_1\", \"bgColorTop\": \"not a colour\" } ] }");
        using var host = new GameHost(assetsFolder: assets.Path);

        // Reading the broken asset twice must not report it twice; AppConfig, absent from this
        // folder, is null too and adds no report.
        Assert.Null(AppResources.LevelData);
        Assert.Null(AppResources.LevelData);
        Assert.Null(AppResources.AppConfig);

        var report = Assert.Single(host.Exceptions);
        Assert.IsType<CrashReporter.NonFatalException>(report);
        Assert.Contains("not a colour", report.Message);
    }

    /// <summary>
    /// The search takes the first entry whose maxLevel is at least the level, so entries must be in
    /// ascending order: 3 still takes the first, 4 takes the one up to 10, and 5000, beyond 20,
    /// falls back to the last.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 5)]
    [InlineData(10, 5)]
    [InlineData(11, 8)]
    [InlineData(5000, 8)]
    public void ARewardTableAppliesTheFirstEntryCoveringTheLevelAndTheLastOneBeyond(int level, int steps)
    {
        var table = new LevelData.RewardTable
        {
            entries =
            [
                new() { maxLevel = 3, stepsRequired = 3 },
                new() { maxLevel = 10, stepsRequired = 5 },
                new() { maxLevel = 20, stepsRequired = 8 },
            ],
        };
        Assert.Equal(steps, table.GetEntryForLevel(level)!.stepsRequired);
        // An empty table has no last entry to fall back to, so callers get null.
        Assert.Null(new LevelData.RewardTable().GetEntryForLevel(1));
    }
}
