using System.Text.RegularExpressions;

namespace Quillmark.Tools.Lex;

/// <summary>Why a frequent word form did not become a dictionary word.</summary>
public enum RejectionReason
{
    /// <summary>Not 2 to 12 letters A-Z once normalised (hyphen, apostrophe, digit, foreign letter).</summary>
    NotInAlphabet,

    /// <summary>No vowel, or a Roman numeral.</summary>
    Abbreviation,

    /// <summary>On one of the language's block lists.</summary>
    Blocked,

    /// <summary>Not a word the spelling dictionary accepts as written (in lower case).</summary>
    NotAccepted,

    /// <summary>Accepted only capitalised, and not a common noun, or on the list of names: a name.</summary>
    ProperName,

    /// <summary>Missing from every independent word list of the language, where one is required.</summary>
    Unattested,

    /// <summary>Normalises to a word that a more frequent form already gave.</summary>
    Duplicate,
}

/// <summary>
/// The words of a build, ordinal order, and how many forms each rule turned away; the eligible words
/// (those every rule but the block lists lets through, ordinal order) and what blocked each of them.
/// </summary>
public sealed record LexiconBuildResult(
    IReadOnlyList<string> Words,
    IReadOnlyDictionary<RejectionReason, int> Rejections,
    IReadOnlyList<string> Eligible,
    IReadOnlyDictionary<string, BlockMatch> Blocked);

/// <summary>
/// Turns a language's most frequent word forms into its dictionary words: a form ships when the
/// spelling dictionary accepts it as an ordinary lower-case word (for German also a capitalised
/// common noun) and is no name, it normalises to 2 to 12 letters A-Z with a vowel, is no Roman
/// numeral where the language has none of that shape, where the language has independent word lists
/// that are asked for, one of them holds it, and it is not blocked (<see cref="FormBlocker"/>: a block
/// list entry or a form of one). The words are sorted ordinally, which also orders each length's section.
/// </summary>
public sealed partial class LexiconBuilder
{
    private const string Vowels = "AEIOUY";

    private readonly LanguageProfile _profile;
    private readonly FormBlocker _blocker;
    private readonly IReadOnlySet<string> _accepted;
    private readonly NounForms? _nouns;
    private readonly IReadOnlySet<string> _names;
    private readonly IReadOnlySet<string>? _attested;

    /// <param name="accepted">The word forms the language's spelling dictionary accepts, as written
    /// (lower case, and for German the capitalised forms of nouns).</param>
    /// <param name="nouns">Where nouns are capitalised: the common nouns' forms that tell them from names.</param>
    /// <param name="names">Lower-case forms that are names in the language, though its spelling dictionary
    /// accepts them in lower case ("jane", "newton").</param>
    /// <param name="attested">When given, a word must also be in this set (normalised words of independent
    /// word lists of the language): it keeps out the loanwords and odd entries of one source.</param>
    public LexiconBuilder(
        LanguageProfile profile,
        FormBlocker blocker,
        IReadOnlySet<string> accepted,
        NounForms? nouns,
        IReadOnlySet<string>? names = null,
        IReadOnlySet<string>? attested = null)
    {
        if (profile.CapitalisedEntriesMayBeNouns && nouns is null)
        {
            throw new ArgumentException($"{profile.Code} writes nouns capitalised: the noun forms are needed to tell them from names", nameof(nouns));
        }

        _profile = profile;
        _blocker = blocker;
        _accepted = accepted;
        _nouns = nouns;
        _names = names ?? new HashSet<string>();
        _attested = attested;
    }

    public LexiconBuildResult Build(IEnumerable<string> frequentForms)
    {
        var rejections = Enum.GetValues<RejectionReason>().ToDictionary(reason => reason, _ => 0);
        var words = new HashSet<string>(StringComparer.Ordinal);
        var eligible = new HashSet<string>(StringComparer.Ordinal);
        var blocked = new SortedDictionary<string, BlockMatch>(StringComparer.Ordinal);
        foreach (var form in frequentForms)
        {
            if (CheckEligible(form, out var word) is { } rejected)
            {
                rejections[rejected]++;
            }
            else if (!eligible.Add(word!))
            {
                rejections[RejectionReason.Duplicate]++;
            }
            else if (_blocker.Find(word!) is { } match)
            {
                blocked[word!] = match;
                rejections[RejectionReason.Blocked]++;
            }
            else
            {
                words.Add(word!);
            }
        }

        List<string> sorted = [.. words];
        sorted.Sort(StringComparer.Ordinal);
        List<string> sortedEligible = [.. eligible];
        sortedEligible.Sort(StringComparer.Ordinal);
        return new LexiconBuildResult(sorted, rejections, sortedEligible, blocked);
    }

    /// <summary>Null when the form gives a dictionary word (then in <paramref name="word"/>), else why not.</summary>
    public RejectionReason? Check(string form, out string? word)
    {
        if (CheckEligible(form, out word) is { } rejected)
        {
            return rejected;
        }

        if (_blocker.Find(word!) is not null)
        {
            word = null;
            return RejectionReason.Blocked;
        }

        return null;
    }

    /// <summary>
    /// Null when every rule but the block lists lets the form through (the word then in
    /// <paramref name="word"/>), else why not.
    /// </summary>
    private RejectionReason? CheckEligible(string form, out string? word)
    {
        word = null;
        var normalized = WordNormalizer.Normalize(form);
        if (normalized is null)
        {
            return RejectionReason.NotInAlphabet;
        }

        if (normalized.IndexOfAny(Vowels.ToCharArray()) < 0 || (_profile.RejectsRomanNumerals && IsRomanNumeral(normalized)))
        {
            return RejectionReason.Abbreviation;
        }

        var lower = form.ToLowerInvariant();
        if (!_accepted.Contains(lower))
        {
            if (!_profile.CapitalisedEntriesMayBeNouns || !_accepted.Contains(Capitalise(lower)))
            {
                return RejectionReason.NotAccepted;
            }

            if (!_nouns!.IsNoun(lower))
            {
                return RejectionReason.ProperName;
            }
        }

        if (_names.Contains(lower))
        {
            return RejectionReason.ProperName;
        }

        if (_attested is not null && !_attested.Contains(normalized))
        {
            return RejectionReason.Unattested;
        }

        word = normalized;
        return null;
    }

    private static string Capitalise(string word) => char.ToUpperInvariant(word[0]) + word[1..];

    /// <summary>A well-formed Roman numeral ("XIV", "MCM"); "MIX" is one too but is an English word first.</summary>
    internal static bool IsRomanNumeral(string word) => word != "MIX" && RomanNumeral().IsMatch(word);

    [GeneratedRegex("^M{0,4}(CM|CD|D?C{0,3})(XC|XL|L?X{0,3})(IX|IV|V?I{0,3})$")]
    private static partial Regex RomanNumeral();
}
