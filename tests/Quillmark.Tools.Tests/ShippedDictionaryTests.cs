/*
 * Holds the committed dictionaries against the committed lists, frequency files and build records
 * they should agree with; nothing is rebuilt here. Most tests run once for each language profile,
 * load that language's dictionary through LoadShipped and decode its masks with Words or
 * ShippedWords. Some check the dictionary alone, its size and order, and the others look for words
 * that the block lists, allow lists or records rule out. A failure can therefore mean that a list
 * was edited without rebuilding the dictionaries and records.
 */
using Quillmark.Common;
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

/// <summary>The committed dictionaries under assets/Lex, as the game ships them.</summary>
public class ShippedDictionaryTests
{
    /// <summary>Word lengths the pack catalogue asks the generator for.</summary>
    private const int ShortestPlayedLength = 3;
    private const int LongestPlayedLength = 9;

    /// <summary>
    /// A new language profile joins these tests by itself, and fails them until its dictionary,
    /// frequency list and records are committed.
    /// </summary>
    public static TheoryData<string> Languages => new(LanguageProfile.All.Select(profile => profile.Code));

    private static BitmaskWordDictionary LoadShipped(string language) =>
        BitmaskWordDictionary.Load(File.ReadAllBytes(Path.Combine(Repository.Combine("assets", "Lex"), language)));

    /// <summary>
    /// Decoding is lazy and happens again on each enumeration, so callers that go over the words
    /// more than once should store them first.
    /// </summary>
    private static IEnumerable<string> Words(BitmaskWordDictionary dictionary, int length) =>
        dictionary.GetWords(length).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, length));

    [Theory]
    [MemberData(nameof(Languages))]
    public void LoadsAndHasManyWordsOfEveryPlayedLength(string language)
    {
        var dictionary = LoadShipped(language);

        // Both ends are included, so lengths 3 to 9 are checked and the other sections may be
        // small or empty.
        for (var length = ShortestPlayedLength; length <= LongestPlayedLength; length++)
        {
            Assert.True(dictionary.Count(length) >= 100, $"{language} has only {dictionary.Count(length)} words of {length} letters");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EverySectionIsInStrictOrdinalOrderOfLettersAToZ(string language)
    {
        var dictionary = LoadShipped(language);

        for (var length = BitmaskWordDictionary.MinWordLength; length <= BitmaskWordDictionary.MaxWordLength; length++)
        {
            var words = Words(dictionary, length).ToArray();
            Assert.All(words, word => Assert.Matches("^[A-Z]+$", word));
            // Each word is compared with its neighbour, and a strict "less than" also catches
            // duplicates, which compare as 0. A section with no word or only one has no pairs and
            // passes.
            Assert.True(words.Zip(words.Skip(1)).All(pair => string.CompareOrdinal(pair.First, pair.Second) < 0), $"{language}, length {length}: not sorted or duplicated");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void HoldsNoWordOfItsBlockList(string language)
    {
        var dictionary = LoadShipped(language);
        var blocks = BlockList.ForLanguage(language);
        var allowed = AllowList.ForLanguage(language);

        // The allow list keeps a word that a prefix entry would block ("cazzotto" under "cazz*").
        var blocked = Enumerable.Range(BitmaskWordDictionary.MinWordLength, BitmaskWordDictionary.MaxWordLength - 1)
            .SelectMany(length => Words(dictionary, length))
            .Where(word => blocks.Blocks(word) && !allowed.Contains(word))
            .ToList();

        Assert.True(blocked.Count == 0, $"{language} ships words of its block list (rebuild it with scripts/build-dictionaries.sh, then the seed files): {string.Join(' ', blocked)}");
    }

    /// <summary>
    /// First names and place names that the Spanish, Portuguese and Italian spelling dictionaries
    /// accept in lower case must be blocked, while names that are ordinary words stay.
    /// </summary>
    [Theory]
    [InlineData("es", "PEDRO JUAN MARIA LUIS CARMEN DIEGO JORGE CARLA PEPE TERESA FRANCISCO MALAGA", "ROSA PAZ LUZ SOL PILAR CRUZ ANGEL LUCIA TOMAS CHILE")]
    [InlineData("pt-BR", "JOAO PEDRO LUCAS MARIA BRASIL LISBOA SARA", "FLOR ROSA LUZ MARCO CAIO FRANCA FLORIDA VALERIA")]
    [InlineData("it", "MARCO PAOLO GIACOMO GIANNI MATTIA", "ROSA SOLE ANGELO CHIARA BIANCA GRAZIA SARA")]
    public void ShipsNoFirstOrPlaceNameButKeepsNamesThatAreOrdinaryWords(string language, string names, string ordinaryWords)
    {
        var dictionary = LoadShipped(language);
        var blocks = BlockList.ForLanguage(language);
        // The length is tested first, so the dictionary is never asked for a section beyond its
        // longest words.
        bool Ships(string word) => word.Length <= BitmaskWordDictionary.MaxWordLength && Words(dictionary, word.Length).Contains(word);

        var allowed = AllowList.ForLanguage(language);
        // A name must be blocked as well as absent, since it could be absent for another reason
        // and come back with the next build.
        Assert.All(names.Split(' '), name => Assert.True(blocks.Blocks(name) && !Ships(name), $"{language} ships the name {name}"));
        // An ordinary word may match a block entry provided the allow list keeps it, but it must
        // really ship.
        Assert.All(ordinaryWords.Split(' '), word => Assert.True((!blocks.Blocks(word) || allowed.Contains(word)) && Ships(word), $"{language} lacks the ordinary word {word}"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryWordIsAmongTheMostFrequentForms(string language)
    {
        var profile = LanguageProfile.ForCode(language);
        var dictionary = LoadShipped(language);
        // Dictionary words are normalised, so the frequent forms must be too before they can be
        // compared: "été" has to become ETE. OfType drops the null results.
        var frequent = FrequencyList.Parse(File.ReadAllText(Path.Combine(Repository.Combine("data"), "word-frequency", profile.FrequencyListName)))
            .Select(WordNormalizer.Normalize)
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);

        var uncommon = ShippedWords(dictionary).Where(word => !frequent.Contains(word)).ToList();

        Assert.Empty(uncommon);
    }

    /// <summary>
    /// Range takes a start and a count, so a count of MaxWordLength - 1 ends at the longest length
    /// only while the shortest is 2: from 2 to 12 that is 11 lengths.
    /// </summary>
    private static IEnumerable<string> ShippedWords(BitmaskWordDictionary dictionary) =>
        Enumerable.Range(BitmaskWordDictionary.MinWordLength, BitmaskWordDictionary.MaxWordLength - 1).SelectMany(length => Words(dictionary, length));

    private static string Record(string folder, string language) => File.ReadAllText(Repository.Combine("data", folder, language + ".tsv"));

    /// <summary>The build's record of the words its block list blocked, forms included: none may ship.</summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void ShipsNoBlockedWordNorAnyFormOfOne(string language)
    {
        var shipped = ShippedWords(LoadShipped(language)).ToHashSet(StringComparer.Ordinal);
        var allowed = AllowList.ForLanguage(language);
        // Field 0 of a line is the word and field 3 tells how the entry reached it.
        var blocked = GateRecords.RecordLines(Record("blocked", language)).ToList();

        // An empty or cut-off record would let the check below pass without testing anything,
        // hence the minimum size and the demand for at least one word blocked through its stem.
        Assert.True(blocked.Count > 100, $"{language}: the record of blocked words holds only {blocked.Count} lines");
        Assert.Contains(blocked, fields => fields[3] == "stem");
        // Two kinds of stale data are caught: a recorded word that still ships, and a recorded
        // word that the allow list has since taken in.
        Assert.True(
            !blocked.Any(fields => shipped.Contains(fields[0]) || allowed.Contains(fields[0])),
            $"{language}: the dictionary and its record of blocked words are older than the lists (rebuild them with "
            + "scripts/build-dictionaries.sh, then the seed files): shipped but blocked "
            + string.Join(' ', blocked.Where(fields => shipped.Contains(fields[0])).Select(fields => fields[0]))
            + "; blocked but kept now " + string.Join(' ', blocked.Where(fields => allowed.Contains(fields[0])).Select(fields => fields[0])));
    }

    /// <summary>
    /// The gate of the build, over the committed files: every word of every candidate source (the
    /// profanity and name lists the record names) that the dictionary holds is on the block list (or
    /// blocked as a form of an entry) or on the allow list; every candidate the build decided is still
    /// decided the same way; no word is both blocked and kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryCandidateOfEverySourceIsDecidedByTheLists(string language)
    {
        var shipped = ShippedWords(LoadShipped(language)).ToHashSet(StringComparer.Ordinal);
        var blocks = BlockList.ForLanguage(language);
        var allowed = AllowList.ForLanguage(language);
        // The block list alone does not know the forms that were blocked through stems, so the
        // record has to vouch for those.
        var blockedRecord = GateRecords.Words(Record("blocked", language)).ToHashSet(StringComparer.Ordinal);
        var record = Record("candidates", language);
        var sources = GateRecords.SourceNames(record).ToList();

        // Both families of sources must be named, or a record that lost one would leave its
        // candidates unchecked.
        Assert.Contains(sources, source => source.StartsWith("data/naughty-words/", StringComparison.Ordinal));
        Assert.Contains(sources, source => source.StartsWith("data/faker/", StringComparison.Ordinal));
        var undecided = new List<string>();
        foreach (var source in sources)
        {
            // The record writes paths with forward slashes; splitting them lets Combine build the
            // path for the current platform.
            var words = CandidateSource.ParseJson(File.ReadAllText(Repository.Combine(source.Split('/'))));
            Assert.True(words.Count > 10, $"{source} holds only {words.Count} words");
            // A candidate needs a decision only if the dictionary holds it. One that ships passes
            // if it is on the allow list, the block list or the blocked record.
            undecided.AddRange(words
                .Where(word => shipped.Contains(word) && !allowed.Contains(word) && !blocks.Blocks(word) && !blockedRecord.Contains(word))
                .Select(word => $"{word} ({source})"));
        }

        // The second pass takes the recorded decisions, whether the word ships or not, and checks
        // that today's lists still lead to them.
        foreach (var fields in GateRecords.RecordLines(record))
        {
            var word = fields[0];
            // "kept" requires the word on the allow list. "blocked:" with any ending requires that
            // it is not allowed and is still blocked by an entry or the record. Any other value
            // counts as undecided, so an unknown decision fails the test.
            var stillDecided = fields[1] == "kept"
                ? allowed.Contains(word)
                : fields[1].StartsWith("blocked:", StringComparison.Ordinal) && !allowed.Contains(word)
                    && (blocks.Blocks(word) || blockedRecord.Contains(word));
            if (!stillDecided)
            {
                undecided.Add($"{word} (recorded {fields[1]})");
            }
        }

        Assert.Empty(undecided);
        // Without stems this compares the entries themselves with the allow list. A word kept from
        // under a prefix entry is no conflict, but an exact entry that is also allowed is.
        Assert.Empty(new FormBlocker([blocks], allowed, StemIndex.Empty).DecidedTwice());
    }
}
