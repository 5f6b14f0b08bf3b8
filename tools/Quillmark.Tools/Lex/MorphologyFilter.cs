using System.Text.RegularExpressions;

namespace Quillmark.Tools.Lex;

/// <summary>
/// Reads the morphological fields that some hunspell dictionaries carry and rejects entries that a
/// player should not meet as a word: proper names, abbreviations, prefixes and suffixes, multi-word
/// locutions, plural forms (numbers excepted, tagged plural as they are) and conjugated verb forms (only infinitives are base forms).
/// Two notations are understood: "po:nom is:mas" fields and "[CAT=nc,G=f,N=s]" brackets;
/// an entry without fields passes.
/// </summary>
public static partial class MorphologyFilter
{
    /// <summary>Parts of speech in "po:" notation that are no ordinary word.</summary>
    private static readonly string[] RejectedParts = ["npr", "prn", "patr", "titr", "pfx", "sfx", "err", "loc"];

    /// <summary>Whether the fields mark the entry as a proper name.</summary>
    public static bool MarksProperName(string morphology) =>
        PartOfSpeech().Matches(morphology).Any(part => part.Groups[1].Value is "npr" or "prn" or "patr")
        || (Category().Match(morphology) is { Success: true } category && category.Groups[1].Value == "np" && !IsMonth(morphology));

    public static bool Accepts(string morphology)
    {
        if (morphology.Length == 0)
        {
            return true;
        }

        foreach (Match part in PartOfSpeech().Matches(morphology))
        {
            var value = part.Groups[1].Value;
            if (RejectedParts.Any(rejected => value.StartsWith(rejected, StringComparison.Ordinal)))
            {
                return false;
            }
        }

        var category = Category().Match(morphology);
        if (!category.Success)
        {
            return true;
        }

        var cat = category.Groups[1].Value;
        var isProperOrSymbol = (cat == "np" && !IsMonth(morphology)) || cat == "pref" || cat.StartsWith("punct", StringComparison.Ordinal);
        var isAbbreviation = morphology.Contains("SEM=sigla", StringComparison.Ordinal) || morphology.Contains("SEM=abr", StringComparison.Ordinal);
        var isPlural = Plural().IsMatch(morphology) && cat != "card";
        var isConjugated = (cat == "v" && !morphology.Contains("T=inf", StringComparison.Ordinal)) || LemmaReference().IsMatch(morphology);
        return !(isProperOrSymbol || isAbbreviation || isPlural || isConjugated);
    }

    [GeneratedRegex(@"(?:^|\s)po:(\S+)")]
    private static partial Regex PartOfSpeech();

    /// <summary>Month names are tagged as proper names but written in lower case: ordinary words.</summary>
    private static bool IsMonth(string morphology) => morphology.Contains("SEM=mes", StringComparison.Ordinal);

    /// <summary>"[$lemma$...": the entry is an inflected form of that lemma.</summary>
    [GeneratedRegex(@"^\[\$[^$]+\$")]
    private static partial Regex LemmaReference();

    [GeneratedRegex(@"CAT=([a-z_]+)")]
    private static partial Regex Category();

    [GeneratedRegex(@"[\[,]N=p[,\]]")]
    private static partial Regex Plural();
}
