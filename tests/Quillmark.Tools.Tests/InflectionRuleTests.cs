/*
 * Checks rules that recognise an inflected word: strip the ending, and the prefix if the rule has
 * one, append a replacement and look the result up among the known words. Length, prefix and
 * doubling conditions can each refuse a word whose base is known.
 */
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class InflectionRuleTests
{
    private static readonly HashSet<string> Known = ["skim", "hop", "hope", "spielen", "kneten", "fish", "big"];

    [Theory]
    [InlineData("skimmed", true)]
    [InlineData("hopped", true)]
    [InlineData("hoped", false)]
    [InlineData("fished", false)]
    [InlineData("bigger", false)]
    public void UndoublingRulesNeedADoubledConsonant(string word, bool inflected)
    {
        // skimmed loses "ed" and one m and gives skim. hoped and fished leave the known hop and
        // fish, but without a doubled consonant.
        var rule = new InflectionRule("ed", [""], Undouble: true);

        Assert.Equal(inflected, rule.Inflects(word, Known));
    }

    [Theory]
    [InlineData("gespielt", true)]
    [InlineData("geknetet", false)]
    [InlineData("spielt", false)]
    public void PrefixRulesNeedThePrefix(string word, bool inflected)
    {
        // gespielt becomes spiel + en, which is known; geknetet becomes knete + en, which isn't.
        // spielt is long enough and fails for its missing prefix.
        var rule = new InflectionRule("t", ["en"], MinLength: 6, Prefix: "ge");

        Assert.Equal(inflected, rule.Inflects(word, Known));
    }

    [Fact]
    public void ShortWordsAreNeverInflections()
    {
        // The limit applies to the whole word and is inclusive: bigs has four letters, fishs five.
        var rule = new InflectionRule("s", [""], MinLength: 5);

        Assert.False(rule.Inflects("bigs", Known));
        Assert.True(rule.Inflects("fishs", Known));
    }
}
