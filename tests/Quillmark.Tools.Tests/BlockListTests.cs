/*
 * Checks how the word lists behind the dictionary filter are read: block lists as text or JSON,
 * allow lists, and candidate lists. The parsers share one normal form, capitals with ß as SS and œ
 * as OE, so lookups use that form. Hand-kept text lists reject a bad entry with its line number,
 * whereas JSON lists skip entries that are no single word and reject just a wrong structure.
 */
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class BlockListTests
{
    [Fact]
    public void EntriesAreNormalisedCarryTheirCategoryAndAStarBlocksAStem()
    {
        var list = BlockList.Parse("""
            # a comment line
            Scheiße*	excretory
            fotze	sexual	vulgar for the vulva
            """);

        Assert.True(list.Blocks("SCHEISSE"));
        // The stem is SCHEISSE after normalising. SCHEISSKERL has K where the stem has its final
        // E, so it is not covered; SCHEISSEGAL is.
        Assert.False(list.Blocks("SCHEISSKERL"));
        Assert.True(list.Blocks("SCHEISSEGAL"));
        Assert.Equal(BlockCategory.Excretory, list.Match("SCHEISSEGAL")!.Category);
        Assert.Equal(new BlockEntry("FOTZE", false, BlockCategory.Sexual, "vulgar for the vulva"), list.Match("FOTZE"));
        Assert.False(list.Blocks("FOTZEN"));
        Assert.Equal(2, list.Count);
    }

    [Theory]
    [InlineData("a\tother")]
    [InlineData("porte-clé\tother")]
    [InlineData("abcdefghijklm\tother")]
    [InlineData("merde")]
    [InlineData("merde\tvulgar")]
    [InlineData("merde excretory")]
    public void AnEntryThatIsNoDictionaryWordOrHasNoKnownCategoryIsAnError(string entry)
    {
        var error = Assert.Throws<FormatException>(() => BlockList.Parse("# header\n" + entry));

        Assert.StartsWith("line 2:", error.Message);
    }

    [Fact]
    public void AJSONArrayBlocksItsWordsAndSkipsPhrases()
    {
        // The phrase, the single letter and the hyphenated word are dropped without an error,
        // which leaves 2 of the 5 entries.
        var list = BlockList.ParseJsonArray("""["Scheiße", "zwei Wörter", "a", "porte-clé", "fotze"]""");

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

    [Fact]
    public void AnAllowListEntryNeedsAReason()
    {
        var list = AllowList.Parse("# kept\nqueue\ttail, queue\ncœur\theart\n");

        Assert.Equal("tail, queue", list.ReasonFor("QUEUE"));
        Assert.True(list.Contains("COEUR"));
        Assert.StartsWith("line 1:", Assert.Throws<FormatException>(() => AllowList.Parse("queue")).Message);
        // A reason of blanks counts as missing, even though the tab is there.
        Assert.StartsWith("line 2:", Assert.Throws<FormatException>(() => AllowList.Parse("queue\ttail\nleche\t ")).Message);
    }

    [Fact]
    public void ACandidateListIsAnArrayOrAnObjectKeyedByWord()
    {
        // For an object the keys are the words and the numbers are ignored, so cola with 0 stays
        // in. An array drops repeats after normalising: Queue and queue become one.
        Assert.Equal(["LECHE", "COLA"], CandidateSource.ParseJson("""{"leche": 1, "cola": 0, "hijo de puta": 2}"""));
        Assert.Equal(["METTRE", "QUEUE"], CandidateSource.ParseJson("""["mettre", "Queue", "queue", "p*te"]"""));
        Assert.Throws<FormatException>(() => CandidateSource.ParseJson("""[1]"""));
        Assert.Throws<FormatException>(() => CandidateSource.ParseJson("""not json"""));
    }

    /// <summary>
    /// Taken from the language profiles, so a language added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> Languages => new(LanguageProfile.All.Select(profile => profile.Code));

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryLanguageShipsABlockListAndAnAllowList(string language)
    {
        Assert.True(BlockList.ForLanguage(language).Count > 10);
        Assert.True(AllowList.ForLanguage(language).Count > 10);
    }
}
