/*
 * Checks the dictionary files in the repository itself, so a failure points to the data as often
 * as to the code. Each test runs once per language profile, loads that language's file and turns
 * its stored masks back into words, section by section of equal length. Between them the tests
 * cover size, order, alphabet, blocked words and agreement with the frequency lists under data.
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
    /// The rows come from the profiles, so a profile added without a dictionary file fails here
    /// when the file is read.
    /// </summary>
    public static TheoryData<string> Languages => new(LanguageProfile.All.Select(profile => profile.Code));

    private static BitmaskWordDictionary LoadShipped(string language) =>
        BitmaskWordDictionary.Load(File.ReadAllBytes(Path.Combine(Repository.Combine("assets", "Lex"), language)));

    /// <summary>
    /// A section holds words of one length, and that length is needed to turn a mask back into
    /// text.
    /// </summary>
    private static IEnumerable<string> Words(BitmaskWordDictionary dictionary, int length) =>
        dictionary.GetWords(length).ToArray().Select(mask => BitmaskWordDictionary.BitmaskToString(mask, length));

    [Theory]
    [MemberData(nameof(Languages))]
    public void LoadsAndHasManyWordsOfEveryPlayedLength(string language)
    {
        var dictionary = LoadShipped(language);

        for (var length = ShortestPlayedLength; length <= LongestPlayedLength; length++)
        {
            // The minimum of 100 applies to each length from 3 to 9 by itself, so a rich section
            // cannot make up for a poor one.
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
            // Pairs each word with its successor. The comparison must be below 0, so two equal
            // neighbours, which give 0, fail as well as a wrong order. A section with no word or
            // one has no pairs and passes.
            Assert.True(words.Zip(words.Skip(1)).All(pair => string.CompareOrdinal(pair.First, pair.Second) < 0), $"{language}, length {length}: not sorted or duplicated");
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void HoldsNoWordOfItsBlockList(string language)
    {
        var dictionary = LoadShipped(language);
        var blocks = BlockList.ForLanguage(language);

        // The second argument of Range is a count, not an end. Starting at MinWordLength, this
        // many lengths end at MaxWordLength only while the minimum is 2, so a change to the
        // minimum needs a change here and in the test below.
        var blocked = Enumerable.Range(BitmaskWordDictionary.MinWordLength, BitmaskWordDictionary.MaxWordLength - 1)
            .SelectMany(length => Words(dictionary, length))
            .Where(blocks.Blocks)
            .ToList();

        Assert.Empty(blocked);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryWordIsAmongTheMostFrequentFormsAndOnNoPackageBlockList(string language)
    {
        LanguageProfile profile = LanguageProfile.ForCode(language);
        BitmaskWordDictionary dictionary = LoadShipped(language);
        // The list is normalised in the same way as the dictionary's words, or accented forms
        // would look uncommon. OfType drops the nulls that Normalize returns for forms it cannot
        // turn into a word.
        var frequent = FrequencyList.Parse(File.ReadAllText(Path.Combine(Repository.Combine("data"), "word-frequency", profile.FrequencyListName)))
            .Select(WordNormalizer.Normalize)
            .OfType<string>()
            .ToHashSet(StringComparer.Ordinal);
        BlockList package = BlockList.ParseJsonArray(File.ReadAllText(Path.Combine(Repository.Combine("data"), "naughty-words", profile.NaughtyWordsFileName)));
        var words = Enumerable.Range(BitmaskWordDictionary.MinWordLength, BitmaskWordDictionary.MaxWordLength - 1)
            .SelectMany(length => Words(dictionary, length))
            .ToArray();

        // An empty or misread block list would block nothing and let the last assertion pass
        // without testing anything.
        Assert.True(package.Count > 20, $"{profile.NaughtyWordsFileName} holds only {package.Count} words");
        // Collects the offending words instead of a yes or no, so that a failure shows them.
        List<string> uncommon = words.Where(word => !frequent.Contains(word)).ToList();
        List<string> blocked = words.Where(package.Blocks).ToList();
        Assert.Empty(uncommon);
        Assert.Empty(blocked);
    }
}
