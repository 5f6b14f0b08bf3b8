using System.Globalization;

namespace Quillmark.Tools.Lex;

/// <summary>
/// A word-frequency list: one "word count" pair a line, most frequent first. Only the most
/// frequent <see cref="MaxRank"/> forms count as common; the rest of a longer list is ignored.
/// </summary>
public static class FrequencyList
{
    public const int MaxRank = 50_000;

    /// <summary>The list's word forms in rank order, lower case, at most <see cref="MaxRank"/>.</summary>
    public static IReadOnlyList<string> Parse(string text)
    {
        var forms = new List<string>();
        var lines = text.TrimStart('\uFEFF').Split('\n');
        for (var index = 0; index < lines.Length && forms.Count < MaxRank; index++)
        {
            var line = lines[index].TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split(' ');
            if (fields.Length != 2 || fields[0].Length == 0 || !long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out _))
            {
                throw new FormatException($"line {index + 1}: expected \"word count\", found \"{line}\"");
            }

            forms.Add(fields[0].ToLowerInvariant());
        }

        return forms;
    }
}
