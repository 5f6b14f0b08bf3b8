using System.Text.RegularExpressions;

namespace Quillmark.Tools.Lex;

/// <summary>Why a source entry did not become a dictionary word.</summary>
public enum RejectionReason
{
    /// <summary>The source's morphology marks it as a name, abbreviation, affix, locution, plural or conjugated form.</summary>
    Morphology,

    /// <summary>Capitalised where capitals mark proper names, or known only as a name.</summary>
    ProperName,

    /// <summary>All capitals or capitals inside the word, no vowel, or a Roman numeral.</summary>
    Abbreviation,

    /// <summary>Not 2 to 12 letters A-Z once normalised (hyphen, apostrophe, digit, foreign letter).</summary>
    NotInAlphabet,

    /// <summary>On the language's block list.</summary>
    Blocked,

    /// <summary>Missing from every attesting word list.</summary>
    Unattested,

    /// <summary>An inflected form (plural, conjugation, participle) of a base form the sources know.</summary>
    Inflection,

    /// <summary>Already taken from an earlier entry.</summary>
    Duplicate,
}

/// <summary>The words of a build, ordinal order, and how many entries each rule turned away.</summary>
public sealed record LexiconBuildResult(IReadOnlyList<string> Words, IReadOnlyDictionary<RejectionReason, int> Rejections);

/// <summary>
/// Turns source entries into a language's dictionary words: one pass of filters per entry
/// (morphology, capitalisation, normalisation, abbreviations, block list, attestation), then the
/// language's inflection rules against every entry the sources hold, duplicates removed and the
/// words sorted ordinally, which also orders each length's section. A word that several entries
/// give is kept when any of them is a base form.
/// </summary>
public sealed partial class LexiconBuilder
{
    private const string Vowels = "AEIOUY";

    private readonly LanguageProfile _profile;
    private readonly BlockList _blockList;
    private readonly IReadOnlySet<string>? _attested;
    private readonly NameList _names;

    /// <param name="attested">When given, a word must also occur in this set (normalised words of
    /// independent word lists): it keeps out the rarest entries and spellings of one source.</param>
    public LexiconBuilder(LanguageProfile profile, BlockList blockList, IReadOnlySet<string>? attested, NameList names)
    {
        _profile = profile;
        _blockList = blockList;
        _attested = attested;
        _names = names;
    }

    public LexiconBuildResult Build(IEnumerable<IEnumerable<SourceEntry>> sources)
    {
        var entries = sources.SelectMany(source => source).ToList();
        var knownWords = new HashSet<string>(entries.Select(entry => entry.Text), StringComparer.Ordinal);
        var rejections = Enum.GetValues<RejectionReason>().ToDictionary(reason => reason, _ => 0);

        // For each word: whether at least one of its entries is a base form.
        var words = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (Check(entry, out var word) is { } rejected)
            {
                rejections[rejected]++;
                continue;
            }

            var isBase = !IsInflectedForm(entry, knownWords);
            if (words.TryGetValue(word!, out var seenBase))
            {
                rejections[RejectionReason.Duplicate]++;
                words[word!] = seenBase || isBase;
            }
            else
            {
                words[word!] = isBase;
            }
        }

        List<string> sorted = [.. words.Where(pair => pair.Value).Select(pair => pair.Key)];
        rejections[RejectionReason.Inflection] = words.Count - sorted.Count;
        sorted.Sort(StringComparer.Ordinal);
        return new LexiconBuildResult(sorted, rejections);
    }

    /// <summary>
    /// Whether the language's rules make the entry an inflection of a word that the sources hold.
    /// Entries whose morphology was read are already decided; inflected hunspell entries are base
    /// forms where the profile says so; capitalised entries (German nouns) are left alone; a
    /// finite verb stem is an inflection whatever the rules.
    /// </summary>
    private bool IsInflectedForm(SourceEntry entry, IReadOnlySet<string> knownWords)
    {
        if (entry.Morphology.Length > 0 || (_profile.FlaggedEntriesAreLemmas && entry.HasInflection) || !char.IsLower(entry.Text[0]))
        {
            return false;
        }

        if (entry.IsFiniteVerbForm)
        {
            return true;
        }

        return _profile.InflectionRules.Any(rule => rule.Inflects(entry.Text, knownWords));
    }

    /// <summary>Null when the entry gives a dictionary word (then in <paramref name="word"/>), else why not.</summary>
    public RejectionReason? Check(SourceEntry entry, out string? word)
    {
        word = null;
        if (!MorphologyFilter.Accepts(entry.Morphology))
        {
            return RejectionReason.Morphology;
        }

        var capitalised = char.IsUpper(entry.Text[0]);
        if (entry.Text.Skip(1).Any(char.IsUpper))
        {
            return RejectionReason.Abbreviation;
        }

        if (capitalised && !(_profile.CapitalisedEntriesMayBeNouns && entry.HasInflection))
        {
            return RejectionReason.ProperName;
        }

        var normalized = WordNormalizer.Normalize(entry.Text);
        if (normalized is null)
        {
            return RejectionReason.NotInAlphabet;
        }

        // German writes every name capitalised, so only its capitalised entries can be names;
        // other sources sometimes give a name in lower case.
        var mayBeName = capitalised || !_profile.CapitalisedEntriesMayBeNouns;
        if (mayBeName && _names.Contains(normalized))
        {
            return RejectionReason.ProperName;
        }

        if (normalized.IndexOfAny(Vowels.ToCharArray()) < 0 || (_profile.RejectsRomanNumerals && IsRomanNumeral(normalized)))
        {
            return RejectionReason.Abbreviation;
        }

        if (_blockList.Blocks(normalized))
        {
            return RejectionReason.Blocked;
        }

        if (_attested is not null && !_attested.Contains(normalized))
        {
            return RejectionReason.Unattested;
        }

        word = normalized;
        return null;
    }

    /// <summary>A well-formed Roman numeral ("XIV", "MCM"); "MIX" is one too but is an English word first.</summary>
    internal static bool IsRomanNumeral(string word) => word != "MIX" && RomanNumeral().IsMatch(word);

    [GeneratedRegex("^M{0,4}(CM|CD|D?C{0,3})(XC|XL|L?X{0,3})(IX|IV|V?I{0,3})$")]
    private static partial Regex RomanNumeral();
}
