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
    public void Undoubling_rules_need_a_doubled_consonant(string word, bool inflected)
    {
        var rule = new InflectionRule("ed", [""], Undouble: true);

        Assert.Equal(inflected, rule.Inflects(word, Known));
    }

    [Theory]
    [InlineData("gespielt", true)]
    [InlineData("geknetet", false)]
    [InlineData("spielt", false)]
    public void Prefix_rules_need_the_prefix(string word, bool inflected)
    {
        var rule = new InflectionRule("t", ["en"], MinLength: 6, Prefix: "ge");

        Assert.Equal(inflected, rule.Inflects(word, Known));
    }

    [Fact]
    public void Short_words_are_never_inflections()
    {
        var rule = new InflectionRule("s", [""], MinLength: 5);

        Assert.False(rule.Inflects("bigs", Known));
        Assert.True(rule.Inflects("fishs", Known));
    }
}
