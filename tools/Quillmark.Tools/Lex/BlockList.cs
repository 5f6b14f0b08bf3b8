using System.Reflection;

namespace Quillmark.Tools.Lex;

/// <summary>One line of a block list: the word (normalised), whether it blocks every word starting with it, and why.</summary>
public sealed record BlockEntry(string Word, bool IsPrefix, BlockCategory Category, string Reason);

/// <summary>
/// Words a language's dictionary must never hold. One entry a line, "word&lt;TAB&gt;category" with an
/// optional "&lt;TAB&gt;reason"; the word is written as in the language (it is normalised like the
/// sources) and the category is one of <see cref="BlockCategories.Known"/>. A line starting with "#" is a
/// comment. An entry ending in "*" blocks every word that starts with it, for compounds built on an
/// obscene word. The forms of an entry (its plural, its verb forms) are blocked by
/// <see cref="FormBlocker"/>, through the spelling dictionary's stems.
/// </summary>
public sealed class BlockList
{
    private readonly Dictionary<string, BlockEntry> _words;
    private readonly List<BlockEntry> _prefixes;

    private BlockList(Dictionary<string, BlockEntry> words, List<BlockEntry> prefixes)
    {
        _words = words;
        _prefixes = prefixes;
    }

    public int Count => _words.Count + _prefixes.Count;

    /// <summary>The whole-word entries (no prefixes), in the order of the file.</summary>
    public IEnumerable<BlockEntry> WordEntries => _words.Values;

    public IEnumerable<BlockEntry> PrefixEntries => _prefixes;

    /// <summary>The block list that ships inside the tool for a language.</summary>
    public static BlockList ForLanguage(string code) => Parse(EmbeddedList.Read($"Blocklist.{code}.txt"));

    public static BlockList Parse(string text)
    {
        var words = new Dictionary<string, BlockEntry>(StringComparer.Ordinal);
        var prefixes = new List<BlockEntry>();
        var lines = text.Split('\n');
        for (var index = 0; index < lines.Length; index++)
        {
            var line = lines[index].TrimEnd('\r');
            if (line.Trim().Length == 0 || line.TrimStart().StartsWith('#'))
            {
                continue;
            }

            var fields = line.Split('\t');
            var written = fields[0].Trim();
            var isPrefix = written.EndsWith('*');
            var normalized = WordNormalizer.Normalize(isPrefix ? written[..^1] : written)
                ?? throw new FormatException($"line {index + 1}: block list entry \"{written}\" is not a word of 2 to 12 letters");
            if (fields.Length < 2 || BlockCategories.Parse(fields[1].Trim()) is not { } category)
            {
                throw new FormatException(
                    $"line {index + 1}: block list entry \"{written}\" needs a category after a tab (one of: {BlockCategories.Known})");
            }

            var entry = new BlockEntry(normalized, isPrefix, category, fields.Length > 2 ? string.Join(' ', fields[2..]).Trim() : "");
            if (isPrefix)
            {
                prefixes.Add(entry);
            }
            else
            {
                words.TryAdd(normalized, entry);
            }
        }

        prefixes.Sort((a, b) => string.CompareOrdinal(a.Word, b.Word));
        return new BlockList(words, prefixes);
    }

    /// <summary>
    /// A block list given as a JSON array of words and phrases: each entry that normalises to a
    /// dictionary word is blocked (as <see cref="BlockCategory.Other"/>); phrases and entries with other
    /// letters can never be a dictionary word and are skipped.
    /// </summary>
    public static BlockList ParseJsonArray(string json)
    {
        var words = new Dictionary<string, BlockEntry>(StringComparer.Ordinal);
        foreach (var word in CandidateSource.ParseJsonArray(json))
        {
            words.TryAdd(word, new BlockEntry(word, false, BlockCategory.Other, ""));
        }

        return new BlockList(words, []);
    }

    /// <summary>Whether a normalised word is blocked as written: an entry, or a prefix entry it starts with.</summary>
    public bool Blocks(string word) => Match(word) is not null;

    /// <summary>The entry that blocks a normalised word as written (the word's own entry first), or null.</summary>
    public BlockEntry? Match(string word) =>
        _words.TryGetValue(word, out var entry)
            ? entry
            : _prefixes.FirstOrDefault(prefix => word.StartsWith(prefix.Word, StringComparison.Ordinal));

    /// <summary>The whole-word entry of a normalised word, or null (prefixes aside).</summary>
    public BlockEntry? WordEntry(string word) => _words.GetValueOrDefault(word);
}

/// <summary>The per-language lists that live under assets/Lex and travel inside the tool.</summary>
internal static class EmbeddedList
{
    public static string Read(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The tool was built without the list {name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
