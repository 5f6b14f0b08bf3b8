namespace Kiln.Raylib.Tests;

/// <summary>The default font's lookup with its cache file (no window needed).</summary>
public sealed class SystemFontsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string CacheFile => _folder.Combine(SystemFonts.CacheFileName);

    public void Dispose() => _folder.Dispose();

    [FontLookupFact]
    public void ACachedFontThatStillExistsIsTakenWithoutALookup()
    {
        // Not a font fontconfig would ever answer: only the cache can have named it.
        var cached = _folder.WriteFile("fonts/Cached.ttf", "not really a font");
        File.WriteAllText(CacheFile, cached + "\n");

        Assert.Equal(cached, SystemFonts.FindDefaultFont(CacheFile));
    }

    [FontLookupTheory]
    [InlineData(null)]
    [InlineData("/gone/since/the/last/start.ttf")]
    [InlineData("relative/path.ttf")]
    [InlineData("")]
    public void WithoutAUsableCacheTheFontIsLookedUpAndCached(string? cacheContents)
    {
        if (cacheContents is not null)
        {
            File.WriteAllText(CacheFile, cacheContents);
        }

        var found = SystemFonts.FindDefaultFont(CacheFile);

        Assert.True(File.Exists(found), found);
        Assert.EndsWith(".ttf", found, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(found, File.ReadAllText(CacheFile).Trim());
        Assert.Equal(found, SystemFonts.FindDefaultFont(CacheFile));
    }

    [FontLookupFact]
    public void ACacheThatCannotBeWrittenOnlyCostsTheLookup()
    {
        // The cache's folder is a file: nothing can be written there.
        var blocked = _folder.WriteFile("blocked", "");

        var found = SystemFonts.FindDefaultFont(Path.Combine(blocked, SystemFonts.CacheFileName));

        Assert.True(File.Exists(found), found);
    }
}

/// <summary>The font set in <see cref="SystemFonts.FontVariable"/> would answer before the cache: skipped then.</summary>
public sealed class FontLookupFactAttribute : FactAttribute
{
    public FontLookupFactAttribute() => Skip = FontLookup.SkipReason;
}

public sealed class FontLookupTheoryAttribute : TheoryAttribute
{
    public FontLookupTheoryAttribute() => Skip = FontLookup.SkipReason;
}

internal static class FontLookup
{
    public static string? SkipReason =>
        !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(SystemFonts.FontVariable))
            ? SystemFonts.FontVariable + " is set, so the lookup never reads its cache"
            : null;
}
