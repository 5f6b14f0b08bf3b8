/*
 * Checks GameLanguage.Choose against a fixed list: a stored choice is matched ignoring case, then
 * the machine's language, then English, then the first entry.
 */
namespace Brimvale.Tests;

public class GameLanguageTests
{
    /// <summary>
    /// French comes first, so an "en" result cannot come from the first-entry fallback.
    /// </summary>
    private static readonly string[] s_languages = ["fr", "en", "de", "it", "es", "pt-BR"];

    [Theory]
    [InlineData("it", "de-DE", "it")]
    [InlineData("PT-br", "fr-FR", "pt-BR")]
    [InlineData("", "de-AT", "de")]
    [InlineData("", "pt", "pt-BR")]
    [InlineData("", "pt-PT", "pt-BR")]
    [InlineData("", "es", "es")]
    [InlineData("", "ja-JP", "en")]
    [InlineData("", "", "en")]
    [InlineData("xx", null, "en")]
    public void TheStoredChoiceWinsThenTheMachineLanguageThenEnglish(string? stored, string? machine, string expected) =>
        Assert.Equal(expected, GameLanguage.Choose(stored, machine, s_languages));

    [Fact]
    public void WithoutEnglishTheFirstLanguageIsTheFallback() =>
        Assert.Equal("fr", GameLanguage.Choose("", "ja-JP", ["fr", "de"]));
}
