/*
 * Checks the overrides file, whose lines name a language, a pack, a part, a criterion and a value.
 * Tests write such a file below a temporary assets folder, load it from there and read the ratios
 * for each part of a pack.
 */
using Quillmark.FinalGamesData;
using Quillmark.Tools.Seeds;

namespace Quillmark.Tools.Tests;

public class CriteriaOverridesTests
{
    [Fact]
    public void AnOverrideChangesOnlyItsLanguagePackAndPart()
    {
        var assets = WriteOverrides("# why\nit level_3 5 MaxDuplicateRatio 0.55   # reason\n\n");
        var overrides = CriteriaOverrides.Load(assets);
        var level3 = BrimvaleFinalData.PackData.FindPack("level_3")!;
        // Parts count from 1, so part 5 changes the fifth ratio; the others keep the default 0.4.
        Assert.Equal([0.4, 0.4, 0.4, 0.4, 0.55], overrides.DuplicateRatios("it", level3));
        Assert.Equal([0.4, 0.4, 0.4, 0.4, 0.4], overrides.DuplicateRatios("es", level3));
        // A missing folder is no error and leaves the defaults.
        Assert.Equal([0.4], CriteriaOverrides.Load(Path.GetTempPath() + Guid.NewGuid()).DuplicateRatios("it", BrimvaleFinalData.PackData.FindPack("level_1")!));
    }

    /// <summary>
    /// In turn: no value, a part below 1, an unknown criterion, a ratio above 1.
    /// </summary>
    [Theory]
    [InlineData("it level_3 5 MaxDuplicateRatio")]
    [InlineData("it level_3 0 MaxDuplicateRatio 0.5")]
    [InlineData("it level_3 5 MinDuplicateRatio 0.5")]
    [InlineData("it level_3 5 MaxDuplicateRatio 1.5")]
    public void MalformedLinesAreRefusedWithTheirLineNumber(string line)
    {
        var assets = WriteOverrides("# header\n" + line + "\n");
        var e = Assert.Throws<InvalidDataException>(() => CriteriaOverrides.Load(assets));
        Assert.Contains(":2:", e.Message);
    }

    private static string WriteOverrides(string text)
    {
        var assets = Path.Combine(Path.GetTempPath(), "overrides-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Levels"));
        File.WriteAllText(Path.Combine(assets, "Levels", CriteriaOverrides.FileName), text);
        return assets;
    }
}
