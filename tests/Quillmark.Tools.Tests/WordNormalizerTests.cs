/*
 * Pins the contract of WordNormalizer.Normalize from three sides: the words it maps, the words it
 * answers with null, and its independence from the current culture.
 */
using System.Globalization;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class WordNormalizerTests
{
    /// <summary>
    /// The length limit applies to the result, not the input: the single letter "ß" passes because
    /// it becomes "SS". "abcdefghijkl" sits on the upper limit of 12, and the escaped case has its
    /// accents as separate combining characters.
    /// </summary>
    [Theory]
    [InlineData("élève", "ELEVE")]
    [InlineData("naïveté", "NAIVETE")]
    [InlineData("ação", "ACAO")]
    [InlineData("ñandú", "NANDU")]
    [InlineData("über", "UBER")]
    [InlineData("Straße", "STRASSE")]
    [InlineData("GROẞ", "GROSS")]
    [InlineData("cœur", "COEUR")]
    [InlineData("Œuvre", "OEUVRE")]
    [InlineData("æther", "AETHER")]
    [InlineData("mIxEd", "MIXED")]
    [InlineData("e\u0301te\u0301", "ETE")]
    [InlineData("ab", "AB")]
    [InlineData("ß", "SS")]
    [InlineData("abcdefghijkl", "ABCDEFGHIJKL")]
    public void MapsLettersToTheBaseAlphabet(string word, string expected)
    {
        Assert.Equal(expected, WordNormalizer.Normalize(word));
    }

    /// <summary>
    /// "a" and the 13-letter word lie just outside the limits. "øre" and "łódź" show that a letter
    /// without a mapping rejects the whole word instead of being dropped.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("abcdefghijklm")]
    [InlineData("aujourd'hui")]
    [InlineData("porte-clé")]
    [InlineData("l33t")]
    [InlineData("etc.")]
    [InlineData("ex æquo")]
    [InlineData("øre")]
    [InlineData("łódź")]
    [InlineData("日本")]
    [InlineData("")]
    public void RejectsWhatIsNot2To12LettersAToZ(string word)
    {
        Assert.Null(WordNormalizer.Normalize(word));
    }

    [Theory]
    [InlineData("tr-TR")]
    [InlineData("az-Latn-AZ")]
    public void UpperCasesTheSameInEveryCulture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Turkish and Azerbaijani casing turns "i" into a dotted capital, which is outside A
            // to Z, so culture-sensitive upper-casing would fail here.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("ISTANBUL", WordNormalizer.Normalize("istanbul"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
