using System.Text;

namespace Quillmark.Tools.Lex;

/// <summary>
/// The block list and allow list texts with reading decisions folded in: a new block goes to the
/// end of the block list ("WORD TAB category TAB reason"), a new keep to the end of the allow list
/// ("WORD TAB reason"), each under a comment naming the decisions file; a word decided the other way
/// before leaves the other list (a whole-word block entry or an allow entry; prefix entries stay, the
/// allow list overrides them). Comments and the other lines are kept as they are.
/// </summary>
public sealed record DecisionMerge(
    string BlockListText,
    string AllowListText,
    IReadOnlyList<ReadingDecision> Blocked,
    IReadOnlyList<ReadingDecision> Kept,
    IReadOnlyList<ReadingDecision> Moved,
    int Unchanged)
{
    public static DecisionMerge Apply(string blockListText, string allowListText, IReadOnlyList<ReadingDecision> decisions, string sourceName)
    {
        var blocks = BlockList.Parse(blockListText);
        var allowed = AllowList.Parse(allowListText);
        var unblock = new HashSet<string>(StringComparer.Ordinal);
        var unallow = new HashSet<string>(StringComparer.Ordinal);
        List<ReadingDecision> blocked = [], kept = [], moved = [];
        var unchanged = 0;
        foreach (var decision in decisions)
        {
            var isBlockEntry = blocks.WordEntry(decision.Word) is not null;
            var isAllowed = allowed.Contains(decision.Word);
            if (decision.Verdict == Verdict.Block)
            {
                if (isAllowed)
                {
                    unallow.Add(decision.Word);
                    moved.Add(decision);
                }

                if (isBlockEntry)
                {
                    unchanged++;
                }
                else
                {
                    blocked.Add(decision);
                }
            }
            else
            {
                if (isBlockEntry)
                {
                    unblock.Add(decision.Word);
                    moved.Add(decision);
                }

                if (isAllowed)
                {
                    unchanged++;
                }
                else
                {
                    kept.Add(decision);
                }
            }
        }

        var header = $"# Read and decided ({sourceName}).";
        var blockText = Append(Without(blockListText, unblock, isBlockList: true), header,
            blocked.Select(decision => $"{decision.Word}\t{BlockCategories.Name(decision.Category)}\t{OneLine(decision.Reason)}"));
        var allowText = Append(Without(allowListText, unallow, isBlockList: false), header,
            kept.Select(decision => $"{decision.Word}\t{OneLine(decision.Reason)}"));
        return new DecisionMerge(blockText, allowText, blocked, kept, moved, unchanged);
    }

    /// <summary>The text without the entry lines of the given words (prefix entries of a block list never match).</summary>
    private static string Without(string text, IReadOnlySet<string> words, bool isBlockList)
    {
        if (words.Count == 0)
        {
            return text;
        }

        var kept = text.Split('\n').Where(line =>
        {
            if (line.TrimStart().StartsWith('#'))
            {
                return true;
            }

            var written = line.Split('\t')[0].Trim();
            if (isBlockList && written.EndsWith('*'))
            {
                return true;
            }

            return WordNormalizer.Normalize(written) is not { } word || !words.Contains(word);
        });
        return string.Join('\n', kept);
    }

    private static string Append(string text, string header, IEnumerable<string> lines)
    {
        List<string> added = [.. lines];
        if (added.Count == 0)
        {
            return text;
        }

        var result = new StringBuilder(text);
        if (result.Length > 0 && result[^1] != '\n')
        {
            result.Append('\n');
        }

        result.Append(header).Append('\n');
        foreach (var line in added)
        {
            result.Append(line).Append('\n');
        }

        return result.ToString();
    }

    private static string OneLine(string reason) => reason.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ').Trim();
}
