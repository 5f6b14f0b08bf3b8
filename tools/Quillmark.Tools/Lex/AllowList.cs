namespace Quillmark.Tools.Lex;

/// <summary>
/// Words of a language that a block source lists but the dictionary keeps, each with the reason:
/// one "word&lt;TAB&gt;reason" a line (the word written as in the language, normalised like the sources),
/// "#" starting a comment line. A kept word is never blocked as a form of a blocked word or by a prefix
/// entry, but a word may not be both a block list entry and kept.
/// </summary>
public sealed class AllowList
{
    private readonly Dictionary<string, string> _reasons;

    private AllowList(Dictionary<string, string> reasons)
    {
        _reasons = reasons;
    }

    public int Count => _reasons.Count;

    public IEnumerable<string> Words => _reasons.Keys;

    /// <summary>The allow list that ships inside the tool for a language.</summary>
    public static AllowList ForLanguage(string code) => Parse(EmbeddedList.Read($"Allowlist.{code}.txt"));

    public static AllowList Parse(string text)
    {
        var reasons = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (var index = 0; index < lines.Length; index++)
        {
            var line = lines[index].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#'))
            {
                continue;
            }

            var fields = line.Split('\t', 2);
            var word = WordNormalizer.Normalize(fields[0].Trim())
                ?? throw new FormatException($"line {index + 1}: allow list entry \"{fields[0].Trim()}\" is not a word of 2 to 12 letters");
            var reason = fields.Length == 2 ? fields[1].Trim() : "";
            if (reason.Length == 0)
            {
                throw new FormatException($"line {index + 1}: allow list entry \"{fields[0].Trim()}\" needs a reason after a tab");
            }

            reasons.TryAdd(word, reason);
        }

        return new AllowList(reasons);
    }

    public bool Contains(string word) => _reasons.ContainsKey(word);

    public string? ReasonFor(string word) => _reasons.GetValueOrDefault(word);
}
