using Quillmark.FinalGamesData;
using Quillmark.Tools.Seeds;

namespace Quillmark.Tools.Tests;

public class CriteriaOverridesTests
{
    [Fact]
    public void An_override_changes_only_its_language_pack_and_part()
    {
        string assets = WriteOverrides("# why\nit level_3 5 MaxDuplicateRatio 0.55   # reason\n\n");
        CriteriaOverrides overrides = CriteriaOverrides.Load(assets);
        PackData.Pack level3 = BrimvaleFinalData.PackData.FindPack("level_3")!;
        Assert.Equal([0.4, 0.4, 0.4, 0.4, 0.55], overrides.DuplicateRatios("it", level3));
        Assert.Equal([0.4, 0.4, 0.4, 0.4, 0.4], overrides.DuplicateRatios("es", level3));
        Assert.Equal([0.4], CriteriaOverrides.Load(Path.GetTempPath() + Guid.NewGuid()).DuplicateRatios("it", BrimvaleFinalData.PackData.FindPack("level_1")!));
    }

    [Theory]
    [InlineData("it level_3 5 MaxDuplicateRatio")]
    [InlineData("it level_3 0 MaxDuplicateRatio 0.5")]
    [InlineData("it level_3 5 MinDuplicateRatio 0.5")]
    [InlineData("it level_3 5 MaxDuplicateRatio 1.5")]
    public void Malformed_lines_are_refused_with_their_line_number(string line)
    {
        string assets = WriteOverrides("# header\n" + line + "\n");
        var e = Assert.Throws<InvalidDataException>(() => CriteriaOverrides.Load(assets));
        Assert.Contains(":2:", e.Message);
    }

    private static string WriteOverrides(string text)
    {
        string assets = Path.Combine(Path.GetTempPath(), "overrides-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(assets, "Levels"));
        File.WriteAllText(Path.Combine(assets, "Levels", CriteriaOverrides.FileName), text);
        return assets;
    }
}
