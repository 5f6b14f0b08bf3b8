namespace Quillmark.Tools.Lex;

public enum Verdict
{
    Block,
    Keep,
}

/// <summary>
/// One decision of a reader on a dictionary word: "WORD TAB block|keep TAB category TAB reason". For a
/// kept word the category names the sense it was flagged for, and may be empty.
/// </summary>
public sealed record ReadingDecision(string Word, Verdict Verdict, BlockCategory Category, string Reason)
{
    /// <summary>The decisions of a file, once each ("#" lines and blank lines skipped); a word decided both ways is an error.</summary>
    public static IReadOnlyList<ReadingDecision> ParseFile(string text)
    {
        var decisions = new List<ReadingDecision>();
        var byWord = new Dictionary<string, ReadingDecision>(StringComparer.Ordinal);
        var lines = text.TrimStart('\uFEFF').Split('\n');
        for (var index = 0; index < lines.Length; index++)
        {
            var line = lines[index].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            var decision = Parse(line, index + 1);
            if (byWord.TryGetValue(decision.Word, out var earlier))
            {
                if (earlier.Verdict != decision.Verdict)
                {
                    throw new FormatException($"line {index + 1}: {decision.Word} is decided both block and keep");
                }

                continue;
            }

            byWord[decision.Word] = decision;
            decisions.Add(decision);
        }

        return decisions;
    }

    private static ReadingDecision Parse(string line, int number)
    {
        var fields = line.Split('\t');
        if (fields.Length < 4)
        {
            throw new FormatException($"line {number}: expected \"WORD<TAB>block|keep<TAB>category<TAB>reason\", found \"{line}\"");
        }

        var word = WordNormalizer.Normalize(fields[0].Trim())
            ?? throw new FormatException($"line {number}: \"{fields[0].Trim()}\" is not a word of 2 to 12 letters");
        var verdict = fields[1].Trim() switch
        {
            "block" => Verdict.Block,
            "keep" => Verdict.Keep,
            var other => throw new FormatException($"line {number}: expected block or keep, found \"{other}\""),
        };
        var categoryText = fields[2].Trim();
        var category = BlockCategories.Parse(categoryText);
        if (category is null && (verdict == Verdict.Block || categoryText.Length > 0))
        {
            throw new FormatException($"line {number}: unknown category \"{categoryText}\" (one of: {BlockCategories.Known})");
        }

        var reason = string.Join(' ', fields[3..]).Trim();
        if (reason.Length == 0)
        {
            throw new FormatException($"line {number}: {word} needs a reason");
        }

        return new ReadingDecision(word, verdict, category ?? BlockCategory.Other, reason);
    }
}
