using System.Text;

namespace Quillmark.Tools.Lex;

/// <summary>
/// The text records a dictionary build leaves beside the lists, so that a check without the spelling
/// checker can see what was blocked and how every candidate was decided.
/// </summary>
public static class GateRecords
{
    public const string SourcePrefix = "# source ";

    /// <summary>"word TAB category TAB entry TAB entry|prefix|stem TAB stem" for every blocked eligible word, ordinal order.</summary>
    public static string Blocked(string language, IReadOnlyDictionary<string, BlockMatch> blocked)
    {
        var text = new StringBuilder();
        text.Append($"# Words of the {language} sources that every rule but the block list lets through, and what blocks each:\n");
        text.Append("# word, category, block list entry, how (entry, prefix, stem: a form sharing the stem with the entry), stem.\n");
        text.Append("# Written by lex build (scripts/build-dictionaries.sh); do not edit.\n");
        foreach (var (word, match) in blocked.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            var entry = match.Entry.IsPrefix ? match.Entry.Word + "*" : match.Entry.Word;
            text.Append($"{word}\t{BlockCategories.Name(match.Entry.Category)}\t{entry}\t{match.Reach.ToString().ToLowerInvariant()}\t{match.Stem}\n");
        }

        return text.ToString();
    }

    /// <summary>The sources read, then "word TAB status TAB origins" for every candidate, ordinal order.</summary>
    public static string Candidates(string language, IEnumerable<string> sourceNames, IReadOnlyList<CandidateDecision> decisions)
    {
        var text = new StringBuilder();
        text.Append($"# Candidates of the {language} sources that every rule but the block list lets through, and their decision:\n");
        text.Append("# word, blocked:category or kept, sources (source~WORD: a form sharing a stem with the source's WORD).\n");
        text.Append("# Written by lex build (scripts/build-dictionaries.sh); do not edit.\n");
        foreach (var name in sourceNames)
        {
            text.Append(SourcePrefix).Append(name).Append('\n');
        }

        foreach (var decision in decisions)
        {
            text.Append($"{decision.Word}\t{decision.Status}\t{string.Join(',', decision.Origins)}\n");
        }

        return text.ToString();
    }

    /// <summary>The first field of every record line (comments skipped).</summary>
    public static IEnumerable<string> Words(string record) =>
        RecordLines(record).Select(fields => fields[0]);

    /// <summary>The fields of every record line (comments skipped).</summary>
    public static IEnumerable<string[]> RecordLines(string record) =>
        record.Split('\n').Where(line => line.Length > 0 && !line.StartsWith('#')).Select(line => line.Split('\t'));

    /// <summary>The source files a candidate record names.</summary>
    public static IEnumerable<string> SourceNames(string record) =>
        record.Split('\n').Where(line => line.StartsWith(SourcePrefix, StringComparison.Ordinal)).Select(line => line[SourcePrefix.Length..].Trim());
}
