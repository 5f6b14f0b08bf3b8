using System.Text;
using System.Text.RegularExpressions;
using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Lex;

/// <summary>
/// Reads the words of a thesaurus in the office-suite ".dat" layout: a first line naming the
/// character set, then entries of a "headword|meaning count" line followed by that many
/// "(part of speech)|synonym|synonym..." lines. Headwords and synonyms are base forms of words in
/// current use: the vocabulary that a player recognises. Notes in parentheses are dropped.
/// </summary>
public static partial class ThesaurusReader
{
    public static IEnumerable<SourceEntry> Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var firstLineEnd = Array.IndexOf(bytes, (byte)'\n');
        var charset = Encoding.ASCII.GetString(bytes, 0, firstLineEnd < 0 ? bytes.Length : firstLineEnd).Trim();
        var encoding = charset.ToUpperInvariant() switch
        {
            "UTF-8" => new UTF8Encoding(false, true),
            "ISO8859-1" or "ISO-8859-1" => Encoding.Latin1,
            _ => throw new UsageException($"{path}: not a thesaurus (.dat) file: its first line names no supported character set"),
        };

        var words = new List<SourceEntry>();
        foreach (var rawLine in encoding.GetString(bytes).Split('\n').Skip(1))
        {
            var line = rawLine.TrimEnd('\r');
            if (line.Length == 0)
            {
                continue;
            }

            var fields = line.Split('|');
            var isHeadword = fields.Length == 2 && int.TryParse(fields[1], out _);
            foreach (var field in isHeadword ? fields[..1] : fields[1..])
            {
                var word = Notes().Replace(field, "").Trim();
                if (word.Length > 0)
                {
                    words.Add(new SourceEntry(word, HasInflection: false, Morphology: ""));
                }
            }
        }

        return words;
    }

    [GeneratedRegex(@"\([^)]*\)")]
    private static partial Regex Notes();
}
