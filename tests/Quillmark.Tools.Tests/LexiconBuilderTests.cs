using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

public class LexiconBuilderTests
{
    private static readonly BlockList NoBlocks = BlockList.Parse("");

    private static SourceEntry Word(string text, bool inflects = false, string morphology = "") => new(text, inflects, morphology);

    private static LexiconBuildResult Build(string language, IEnumerable<SourceEntry> entries, BlockList? blocks = null, IReadOnlySet<string>? attested = null, NameList? names = null) =>
        new LexiconBuilder(LanguageProfile.ForCode(language), blocks ?? NoBlocks, attested, names ?? NameList.Empty).Build([entries]);

    [Fact]
    public void NormalisesRemovesDuplicatesAndSortsOrdinally()
    {
        var result = Build("fr", [Word("été"), Word("zèbre"), Word("ete"), Word("abbé"), Word("cœur"), Word("abat-jour")]);

        Assert.Equal(["ABBE", "COEUR", "ETE", "ZEBRE"], result.Words);
        Assert.Equal(1, result.Rejections[RejectionReason.Duplicate]);
        Assert.Equal(1, result.Rejections[RejectionReason.NotInAlphabet]);
    }

    [Theory]
    [InlineData("fr", "Paris", false)]
    [InlineData("en", "Boston", false)]
    [InlineData("es", "Madrid", false)]
    [InlineData("de", "Haus", true)]
    public void CapitalisedEntriesAreNamesExceptInflectedGermanNouns(string language, string word, bool kept)
    {
        var result = Build(language, [Word(word, inflects: true)]);

        Assert.Equal(kept, result.Words.Count == 1);
    }

    [Fact]
    public void GermanCapitalisedEntriesWithoutNounInflectionOrKnownAsNamesAreDropped()
    {
        var names = NameList.FromSources([[Word("Berlin"), Word("Boston"), Word("Hund"), Word("hund")]]);

        var result = Build("de", [Word("Anna"), Word("Berlin", inflects: true), Word("Hund", inflects: true), Word("Tisch", inflects: true), Word("sind")], names: names);

        // "Hund" is written in lower case too in the name source, so it is no name there.
        Assert.Equal(["HUND", "SIND", "TISCH"], result.Words);
        Assert.Equal(2, result.Rejections[RejectionReason.ProperName]);
    }

    [Fact]
    public void OutsideGermanANameListAlsoCatchesNamesWrittenInLowerCase()
    {
        var names = NameList.FromSources([[Word("Cristo", morphology: "[CAT=np]"), Word("cristo", morphology: "[CAT=np,G=m]"), Word("mesa", morphology: "[CAT=nc]")]]);

        var result = Build("pt-BR", [Word("cristo"), Word("mesa")], names: names);

        Assert.Equal(["MESA"], result.Words);
    }

    [Theory]
    [InlineData("en", "NATO")]
    [InlineData("en", "GmbH")]
    [InlineData("en", "iPod")]
    [InlineData("en", "tsk")]
    [InlineData("en", "xiv")]
    [InlineData("en", "mcm")]
    [InlineData("de", "Pkw")]
    public void AbbreviationsAndRomanNumeralsAreDropped(string language, string word)
    {
        Assert.Empty(Build(language, [Word(word)]).Words);
    }

    [Theory]
    [InlineData("en", "mix", true)]
    [InlineData("en", "civil", true)]
    [InlineData("fr", "mix", true)]
    [InlineData("it", "xi", true)]
    public void RomanNumeralRuleKeepsWordsAndOtherLanguages(string language, string word, bool kept)
    {
        Assert.Equal(kept, Build(language, [Word(word)]).Words.Count == 1);
    }

    [Fact]
    public void BlockListDropsWordsAndWordsStartingWithABlockedStem()
    {
        var blocks = BlockList.Parse("scheiße*\nfotze\n");

        var result = Build("de", [Word("scheißegal"), Word("Fotze", inflects: true), Word("scheitern"), Word("Fotzel", inflects: true)], blocks);

        Assert.Equal(["FOTZEL", "SCHEITERN"], result.Words);
        Assert.Equal(2, result.Rejections[RejectionReason.Blocked]);
    }

    [Fact]
    public void AttestationKeepsOnlyWordsOfTheAttestingList()
    {
        var attested = new HashSet<string> { "CHAT", "ELEVE" };

        var result = Build("fr", [Word("chat"), Word("élève"), Word("xyste")], attested: attested);

        Assert.Equal(["CHAT", "ELEVE"], result.Words);
        Assert.Equal(1, result.Rejections[RejectionReason.Unattested]);
    }

    [Fact]
    public void MorphologyDecidesBeforeAnythingElse()
    {
        var result = Build("fr", [Word("poire", morphology: "po:nom is:fem"), Word("poitou", morphology: "po:npr"), Word("chanter", morphology: "po:v1 po:infi")]);

        Assert.Equal(["CHANTER", "POIRE"], result.Words);
    }

    [Fact]
    public void EnglishInflectionsWithoutFlagsGoWhenTheirBaseIsKnown()
    {
        var result = Build("en", [
            Word("skim", inflects: true), Word("skimmed"), Word("skimming"),
            Word("weary", inflects: true), Word("wearied"),
            Word("wick", inflects: true), Word("wicked", inflects: true),
            Word("batsman", inflects: true), Word("batsmen"),
            Word("need"), Word("ne"),
            Word("drummed"),
        ]);

        // "wicked" has flags of its own: a base form; "need" is too short for the rule;
        // "drummed" has no known base in the sources.
        Assert.Equal(["BATSMAN", "DRUMMED", "NE", "NEED", "SKIM", "WEARY", "WICK", "WICKED"], result.Words);
        Assert.Equal(4, result.Rejections[RejectionReason.Inflection]);
    }

    [Fact]
    public void FiniteVerbStemsAreInflectionsButCapitalisedEntriesOfTheSameLettersStay()
    {
        var result = Build("de", [
            new SourceEntry("schwamm", false, "", IsFiniteVerbForm: true),
            new SourceEntry("lief", false, "", IsFiniteVerbForm: true),
            Word("Schwamm", inflects: true),
            Word("laufen"),
        ]);

        Assert.Equal(["LAUFEN", "SCHWAMM"], result.Words);
    }

    [Fact]
    public void ItalianInflectionsGoEvenWithFlagsAsItsStemsAreCompressed()
    {
        var result = Build("it", [
            Word("cantare", inflects: true), Word("cantando", inflects: true), Word("cantavano"), Word("canterebbe"),
            Word("bambino", inflects: true), Word("bambini"), Word("faccia"), Word("facce"),
            Word("così"), Word("coso", inflects: true),
        ]);

        Assert.Equal(["BAMBINO", "CANTARE", "COSI", "COSO", "FACCIA"], result.Words);
    }

    [Fact]
    public void AWordIsKeptWhenAnyOfItsEntriesIsABaseForm()
    {
        // "ovos" from a source without morphology is a plural of "ovo"; the same letters from a
        // lemma entry keep it.
        var plural = Build("pt-BR", [Word("ovo", morphology: "[CAT=nc,N=s]"), Word("ovos")]);
        var lemma = Build("pt-BR", [Word("ovo", morphology: "[CAT=nc,N=s]"), Word("ovos"), Word("óvos", morphology: "[CAT=nc,N=s]")]);

        Assert.Equal(["OVO"], plural.Words);
        Assert.Equal(["OVO", "OVOS"], lemma.Words);
    }
}
