/*
 * Checks how block lists are read from plain text and from JSON, and which words they then block.
 * Both readers normalise entries to the capital form that Blocks is asked for, but text entries
 * that can't be dictionary words are errors, while JSON ones are skipped.
 */
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class BlockListTests
{
    [Fact]
    public void EntriesAreNormalisedAndAStarBlocksAStem()
    {
        var list = BlockList.Parse("""
            # a comment line
            Scheiße*   # words built on it
            fotze
            """);

        Assert.True(list.Blocks("SCHEISSE"));
        // The stem is SCHEISSE with its final E, so a word that starts only with SCHEISS passes.
        Assert.False(list.Blocks("SCHEISSKERL"));
        Assert.True(list.Blocks("SCHEISSEGAL"));
        Assert.True(list.Blocks("FOTZE"));
        Assert.False(list.Blocks("FOTZEN"));
        Assert.Equal(2, list.Count);
    }

    /// <summary>
    /// One letter is too short, a hyphen is no letter, and thirteen letters are too long.
    /// </summary>
    [Theory]
    [InlineData("a")]
    [InlineData("porte-clé")]
    [InlineData("abcdefghijklm")]
    public void AnEntryThatIsNoDictionaryWordIsAnError(string entry)
    {
        Assert.Throws<FormatException>(() => BlockList.Parse(entry));
    }

    [Fact]
    public void AJSONArrayBlocksItsWordsAndSkipsPhrases()
    {
        BlockList list = BlockList.ParseJsonArray("""["Scheiße", "zwei Wörter", "a", "porte-clé", "fotze"]""");

        Assert.True(list.Blocks("SCHEISSE"));
        Assert.True(list.Blocks("FOTZE"));
        Assert.False(list.Blocks("FOTZEN"));
        Assert.Equal(2, list.Count);
    }

    [Theory]
    [InlineData("{\"a\": 1}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    public void AJSONBlockListThatIsNoArrayOfStringsIsAnError(string json)
    {
        Assert.Throws<FormatException>(() => BlockList.ParseJsonArray(json));
    }

    /// <summary>
    /// Built from the profiles, so a newly added language is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages => new(LanguageProfile.All.Select(profile => profile.Code));

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageShipsABlockList(string language)
    {
        Assert.True(BlockList.ForLanguage(language).Count > 10);
    }
}
