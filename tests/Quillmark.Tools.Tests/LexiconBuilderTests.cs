/*
 * Checks the rules by which LexiconBuilder turns frequent forms into a word list, with small lists
 * in memory instead of files. The Build helper puts a builder together from a language profile, a
 * FormBlocker and the optional lists, and runs it on the given forms. The result holds the words
 * that ship, the eligible words before blocking, the blocked ones with their match, and a count
 * for each rejection reason. Tests assert the reason as well as the absence of a word, so that a
 * form dropped by the wrong rule still fails.
 */
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class LexiconBuilderTests
{
    private static readonly BlockList NoBlocks = BlockList.Parse("");

    /// <summary>
    /// Case matters in the arguments: accepted words keep theirs, because it tells names from
    /// words, names are in lower case, and attested words are in normalised upper case. A null list
    /// leaves its check out, except that German requires nouns.
    /// </summary>
    private static LexiconBuildResult Build(
        string language,
        IEnumerable<string> frequentForms,
        IEnumerable<string> accepted,
        BlockList? blocks = null,
        NounForms? nouns = null,
        IReadOnlySet<string>? names = null,
        IReadOnlySet<string>? attested = null) =>
        new LexiconBuilder(LanguageProfile.ForCode(language), Blocker(blocks ?? NoBlocks), accepted.ToHashSet(), nouns, names, attested).Build(frequentForms);

    /// <summary>
    /// Without stems or allowed words, an entry blocks its own form, or its prefix if it ends in a
    /// star.
    /// </summary>
    private static FormBlocker Blocker(params BlockList[] lists) => new(lists, AllowList.Parse(""), StemIndex.Empty);

    [Fact]
    public void KeepsTheAcceptedFormsNormalisedWithoutDuplicatesInOrdinalOrder()
    {
        // Seven forms give four words: "ete" repeats ETE once "été" is normalised, "abat-jour" has
        // a hyphen, and "xyzzy" is not accepted.
        string[] forms = ["été", "zèbre", "ete", "cœurs", "abat-jour", "chantions", "xyzzy"];

        var result = Build("fr", forms, accepted: ["été", "zèbre", "ete", "cœurs", "abat-jour", "chantions"]);

        // Inflected forms ship when frequent: "chantions", "cœurs".
        Assert.Equal(["CHANTIONS", "COEURS", "ETE", "ZEBRE"], result.Words);
        Assert.Equal(1, result.Rejections[RejectionReason.Duplicate]);
        Assert.Equal(1, result.Rejections[RejectionReason.NotInAlphabet]);
        Assert.Equal(1, result.Rejections[RejectionReason.NotAccepted]);
    }

    [Theory]
    [InlineData("en", "paris", "Paris", false)]
    [InlineData("fr", "paris", "paris", true)]
    [InlineData("de", "haus", "Haus", true)]
    [InlineData("de", "krankenhaus", "Krankenhaus", true)]
    [InlineData("de", "berlin", "Berlin", false)]
    [InlineData("de", "england", "England", false)]
    [InlineData("de", "laufen", "laufen", true)]
    public void AFormAcceptedOnlyCapitalisedIsANameExceptAGermanCommonNoun(string language, string form, string accepted, bool kept)
    {
        // "krankenhaus" is not listed but ends in "haus" and is kept as a compound, whereas
        // "england" is dropped even though it ends in "land".
        var nouns = new NounForms(["haus", "häuser", "land", "tisch"]);

        var result = Build(language, [form], [accepted], nouns: language == "de" ? nouns : null);

        // One form goes in, so the count is either 0 or 1.
        Assert.Equal(kept, result.Words.Count == 1);
    }

    [Fact]
    public void NamesInLowerCaseAndUnattestedWordsAreDropped()
    {
        // "jane" is attested, so only the names list can drop it; "pedro" is in no names list and
        // falls for want of attestation. "bolígrafo" is found as BOLIGRAFO.
        var result = Build(
            "es",
            ["jane", "mesa", "pedro", "bolígrafo"],
            accepted: ["jane", "mesa", "pedro", "bolígrafo"],
            names: new HashSet<string> { "jane" },
            attested: new HashSet<string> { "MESA", "BOLIGRAFO", "JANE" });

        Assert.Equal(["BOLIGRAFO", "MESA"], result.Words);
        Assert.Equal(1, result.Rejections[RejectionReason.ProperName]);
        Assert.Equal(1, result.Rejections[RejectionReason.Unattested]);
    }

    [Theory]
    [InlineData("en", "hmm")]
    [InlineData("en", "xiv")]
    [InlineData("en", "ii")]
    [InlineData("fr", "pfff")]
    public void WordsWithoutAVowelAndEnglishRomanNumeralsAreAbbreviations(string language, string form)
    {
        // "hmm" and "pfff" have no vowel; "xiv" and "ii" do, and fall only as numerals.
        var result = Build(language, [form], [form]);

        Assert.Empty(result.Words);
        Assert.Equal(1, result.Rejections[RejectionReason.Abbreviation]);
    }

    [Theory]
    [InlineData("en", "mix", true)]
    [InlineData("fr", "dix", true)]
    [InlineData("it", "vi", true)]
    public void RomanNumeralShapesStayWhereTheyAreWords(string language, string form, bool kept)
    {
        // All three could be read as numerals: "mix" as 1009, "dix" as 509, "vi" as 6.
        Assert.Equal(kept, Build(language, [form], [form]).Words.Count == 1);
    }

    [Fact]
    public void EveryBlockListAppliesToTheNormalisedWordAndTheEligibleWordsAreKeptApart()
    {
        // The two lists come in different formats, tabbed text and a JSON array, and both must
        // take effect in one build.
        var project = BlockList.Parse("salope*\tdemeaning\nconnard\tsexual");
        var package = BlockList.ParseJsonArray("""["enculé", "fils de pute"]""");
        var builder = new LexiconBuilder(LanguageProfile.ForCode("fr"), Blocker(project, package), new HashSet<string> { "salopes", "connard", "connards", "enculé", "mer" }, null);

        var result = builder.Build(["salopes", "connard", "connards", "enculé", "mer", "xyzzy"]);

        // Without the spelling checker's stems an exact entry blocks only its own form.
        Assert.Equal(["CONNARDS", "MER"], result.Words);
        // Eligible words have passed every check but blocking, so five eligible less three blocked
        // leaves the two that ship.
        Assert.Equal(["CONNARD", "CONNARDS", "ENCULE", "MER", "SALOPES"], result.Eligible);
        Assert.Equal(["CONNARD", "ENCULE", "SALOPES"], result.Blocked.Keys);
        Assert.Equal(BlockReach.Prefix, result.Blocked["SALOPES"].Reach);
        Assert.Equal(3, result.Rejections[RejectionReason.Blocked]);
    }

    [Fact]
    public void GermanNeedsTheNounForms()
    {
        // The constructor itself throws, before any form is read.
        Assert.Throws<ArgumentException>(() => new LexiconBuilder(LanguageProfile.ForCode("de"), Blocker(NoBlocks), new HashSet<string>(), null));
    }
}
