/*
 * Checks how a text with entries per language is looked up: which language code counts as closest,
 * and in what order a matching entry, the localization key, English and the first entry are tried.
 * The tests that read a text build a TestHost before they touch the static AppLocalization.Source
 * or the host's device, and dispose it at the end. The last two tests cover the JSON form, in
 * which the key travels beside the language entries.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Tests;

public sealed class LocalizationTests
{
    private sealed class Source : ILocalizationSource
    {
        /// <summary>
        /// Echoes the key behind a prefix, so an assertion can tell a text that came from the
        /// source from one stored in an entry.
        /// </summary>
        public string? GetString(string key) => "source:" + key;

        public string? CurrentLanguageCode { get; set; }
    }

    /// <summary>
    /// Among codes of the same language the earlier one wins, so fr-CA gets fr-FR although a bare
    /// fr follows. Without requireMatch, ja falls back to en-US even in second place, and to the
    /// first code if there is no English; with requireMatch the result is null.
    /// </summary>
    [Theory]
    [InlineData("PT-BR", "pt-BR,pt-PT", true, "pt-BR")]
    [InlineData("pt", "pt-BR,pt-PT", true, "pt-BR")]
    [InlineData("fr-CA", "de,fr-FR,fr", true, "fr-FR")]
    [InlineData("ja", "fr,en-US", false, "en-US")]
    [InlineData("ja", "fr,de", false, "fr")]
    [InlineData("ja", "fr,en-US", true, null)]
    [InlineData("ja", "fr,e", false, "e")]
    public void ClosestLanguage(string target, string codes, bool requireMatch, string? expected)
    {
        Assert.Equal(expected, LocalizationUtils.GetClosestOfLanguage(target, codes.Split(','), requireMatch));
    }

    private static LocalizableString EnFr(string? key = null)
    {
        var text = new LocalizableString(new Dictionary<string, string?> { ["en"] = "Hello", ["fr"] = "Bonjour" });
        text.LocalizationKey = key;
        return text;
    }

    [Fact]
    public void AnEntryOfTheLanguageGoesBeforeTheKeyAndTheKeyBeforeEnglish()
    {
        using var host = new TestHost();
        AppLocalization.Source = new Source();

        Assert.Equal("Bonjour", EnFr("greet").GetLocalizedString("fr-CA"));
        Assert.Equal("source:greet", EnFr("greet").GetLocalizedString("de"));
        Assert.Equal("Hello", EnFr().GetLocalizedString("de"));
        Assert.Equal("source:greet", new LocalizableString("greet").GetLocalizedString("it"));
    }

    [Fact]
    public void WithoutASourceTheKeyIsPassedOver()
    {
        using var host = new TestHost();

        Assert.Equal("Hello", EnFr("greet").GetLocalizedString("de"));
        Assert.Null(new LocalizableString("greet").GetLocalizedString("de"));
    }

    [Fact]
    public void FallbacksWithoutEnglishTakeTheFirstEntry()
    {
        using var host = new TestHost();
        var text = new LocalizableString(new Dictionary<string, string?> { ["fr"] = "Salut", ["de"] = "Hallo" });

        Assert.Equal("Salut", text.GetLocalizedString("it"));
        Assert.Equal("Hello", LocalizableString.InvariantString("Hello").GetLocalizedString("ja"));
    }

    [Fact]
    public void TheCurrentLanguageComesFromTheSourceOrElseTheDevice()
    {
        using var host = new TestHost();
        host.Device.Culture = new System.Globalization.CultureInfo("fr-FR");
        // No source is assigned yet, so the culture fr-FR decides and matches the fr entry.
        Assert.Equal("Bonjour", EnFr().LocalizedString);

        AppLocalization.Source = new Source { CurrentLanguageCode = "en" };
        // The device culture is still fr-FR, so getting Hello proves that the source's code takes
        // precedence.
        Assert.Equal("Hello", EnFr().LocalizedString);
    }

    [Fact]
    public void JsonFormRoundTripsWithTheKeyFirst()
    {
        using var host = new TestHost();
        var json = EnFr("greet").ToJSON();
        Assert.Equal(["_KEY", "en", "fr"], json.Keys);
        Assert.DoesNotContain("_KEY", EnFr().ToJSON().Keys);

        var back = LocalizableString.FromJSON(json);
        Assert.Equal("greet", back.LocalizationKey);
        Assert.Equal(["en", "fr"], back.Entries!.Select(e => e.LanguageCode));
    }

    [Fact]
    public void RemoteJsonTakesTheLegacyKeyAndSkipsNonTextMembers()
    {
        using var host = new TestHost();
        var json = JsonObjectReader.ParseObject("""{"stringResId": "title_key", "en": "Title", "de": 5, "fr": null}""");

        var text = LocalizableString.FromJSON(json);

        Assert.Equal("title_key", text.LocalizationKey);
        Assert.Equal(["en", "fr"], text.Entries!.Select(e => e.LanguageCode));
        Assert.Equal("Title", text.GetLocalizedString("en"));
        // The number under de is dropped with the one warning, while the null under fr still makes
        // an entry.
        Assert.Single(host.Messages(Kiln.LogType.Warning));
    }
}
