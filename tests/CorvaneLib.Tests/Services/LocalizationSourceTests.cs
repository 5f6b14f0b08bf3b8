/*
 * Tests the localization source against small JSON tables written to a temporary assets folder,
 * with a simulated device culture picking the start language. The constructor writes the language
 * list and four tables; a test then opens an engine host through Host, creates a source and reads
 * texts from it. The tables have gaps on purpose, so a lookup shows whether it was answered by the
 * current language, by English or not at all. The host must exist before the source is created.
 */
using System.Globalization;
using CorvaneLib.Utils;
using Platform;
using Platform.Localization;

namespace CorvaneLib.Tests.Services;

public sealed class LocalizationSourceTests : IDisposable
{
    private readonly TempFolder _assets = new();
    private readonly TempFolder _data = new();

    public LocalizationSourceTests()
    {
        _assets.WriteFile("Localization/languages.json", """["en", "fr", "pt-BR", "ar"]""");
        _assets.WriteFile("Localization/en.json", """{"Play": "Play", "Hints": "Hints", "Only English": "Only English"}""");
        _assets.WriteFile("Localization/fr.json", """{"Play": "Jouer", "Hints": "Indices"}""");
        _assets.WriteFile("Localization/pt-BR.json", """{"Play": "Jogar"}""");
        _assets.WriteFile("Localization/ar.json", """{"Play": "العب", "Level": "المستوى 12 ABC"}""");
    }

    public void Dispose()
    {
        _assets.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// A culture matches by exact code first ("pt-BR"), then by language alone: "fr-FR" finds "fr"
    /// and "pt-PT" finds "pt-BR". "de-DE" has no relative in languages.json and ends at "en".
    /// </summary>
    [Theory]
    [InlineData("fr-FR", "fr")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("de-DE", "en")]
    public void TheLanguageStartsAsTheDevicesWhenThePackageHasIt(string deviceCulture, string expected)
    {
        using var host = Host(deviceCulture);
        Assert.Equal(expected, new LingraLocalizationSource().CurrentLanguageCode);
    }

    [Fact]
    public void TextsComeFromTheCurrentLanguageThenEnglish()
    {
        using var host = Host("en-US");
        // Codes are matched without regard to case, and the listed spelling is what reads back:
        // "FR" becomes "fr".
        var source = new LingraLocalizationSource { CurrentLanguageCode = "FR" };

        Assert.Equal("fr", source.CurrentLanguageCode);
        Assert.Equal(["Jouer", "Indices", "Only English", null], new[] { "Play", "Hints", "Only English", "Unknown" }.Select(source.GetString));
        source.CurrentLanguageCode = "pt-br";
        Assert.Equal(["Jogar", "Hints"], new[] { "Play", "Hints" }.Select(source.GetString));
    }

    [Fact]
    public void ChangingTheLanguageIsAnnouncedOnlyWhenItChanges()
    {
        using var host = Host("en-US");
        var package = LocalizationPackage.For(host.Engine);
        var changes = new List<string>();
        package.LanguageChanged += () => changes.Add(package.CurrentLanguageCode);
        var source = new LingraLocalizationSource();

        source.CurrentLanguageCode = "fr";
        // "fr-CA" resolves to "fr", which is already current, so no second announcement is
        // expected.
        source.CurrentLanguageCode = "fr-CA";
        source.CurrentLanguageCode = "en";

        Assert.Equal(["fr", "en"], changes);
    }

    [Fact]
    public void RightToLeftTextsAreFixedForALeftToRightRenderer()
    {
        using var host = Host("ar");
        var source = new LingraLocalizationSource();

        Assert.Equal("ar", source.CurrentLanguageCode);
        Assert.Equal("بعلا", source.GetString("Play"));
        // The Arabic run is reversed and moved behind "12 ABC", which keeps its own reading order.
        Assert.Equal("12 ABC ىوتسملا", source.GetString("Level"));
        Assert.Equal("Only English", source.GetString("Only English"));
    }

    [Fact]
    public void LocalizableStringsReadTheRegisteredSource()
    {
        using var host = Host("fr-FR");
        CVLData.LocalizationSource = new LingraLocalizationSource();

        Assert.Same(CVLData.LocalizationSource, AppLocalization.Source);
        Assert.Equal("Indices", new LocalizableString("Hints").LocalizedString);
    }

    [Fact]
    public void ADamagedTableIsLoggedAndLeavesOnlyEnglish()
    {
        // The text breaks off after a comma. The whole table is dropped, so even "Play", complete
        // before the break, reads "Play" and not "Jouer".
        _assets.WriteFile("Localization/fr.json", """{"Play": "Jouer",""");
        using var host = Host("fr-FR");
        var source = new LingraLocalizationSource();

        Assert.Equal("Play", source.GetString("Play"));
        Assert.Contains(host.Errors, error => error.Contains("Localization/fr.json is damaged", StringComparison.Ordinal));
    }

    /// <summary>
    /// The caller disposes the host. The culture is set here because a new source takes its start
    /// language from it.
    /// </summary>
    private ServicesHost Host(string deviceCulture)
    {
        var host = new ServicesHost(_data.Path, assetsFolder: _assets.Path);
        AndroidDevice.For(host.Engine).Culture = CultureInfo.GetCultureInfo(deviceCulture);
        return host;
    }
}
