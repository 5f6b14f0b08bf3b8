using System.Reflection;
using System.Text.Json;

namespace Quillmark.Tools.Lex;

/// <summary>
/// Words a language's dictionary must never hold: slurs and obscenities, and abbreviations that
/// the sources list as ordinary words. One entry a line, written
/// as in the language (it is normalised like the sources); "#" starts a comment; an entry ending in
/// "*" blocks every word that starts with it, for compounds built on an obscene word.
/// </summary>
public sealed class BlockList
{
    private readonly HashSet<string> _words;
    private readonly List<string> _prefixes;

    private BlockList(HashSet<string> words, List<string> prefixes)
    {
        _words = words;
        _prefixes = prefixes;
    }

    public int Count => _words.Count + _prefixes.Count;

    /// <summary>The block list that ships inside the tool for a language.</summary>
    public static BlockList ForLanguage(string code)
    {
        var name = $"Blocklist.{code}.txt";
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The tool was built without the block list {name}");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static BlockList Parse(string text)
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        var prefixes = new List<string>();
        foreach (var rawLine in text.Split('\n'))
        {
            var line = rawLine.Split('#', 2)[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }

            var isPrefix = line.EndsWith('*');
            var entry = isPrefix ? line[..^1] : line;
            var normalized = WordNormalizer.Normalize(entry)
                ?? throw new FormatException($"Block list entry \"{line}\" is not a word of 2 to 12 letters");
            if (isPrefix)
            {
                prefixes.Add(normalized);
            }
            else
            {
                words.Add(normalized);
            }
        }

        prefixes.Sort(StringComparer.Ordinal);
        return new BlockList(words, prefixes);
    }

    /// <summary>
    /// A block list given as a JSON array of words and phrases (the naughty-words package's format):
    /// each entry that normalises to a dictionary word is blocked; phrases and entries with other
    /// letters can never be a dictionary word and are skipped.
    /// </summary>
    public static BlockList ParseJsonArray(string json)
    {
        string[]? entries;
        try
        {
            entries = JsonSerializer.Deserialize<string[]>(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"The block list is not a JSON array of strings: {e.Message}", e);
        }

        if (entries is null)
        {
            throw new FormatException("The block list is not a JSON array of strings");
        }

        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in entries)
        {
            if (WordNormalizer.Normalize(entry.Trim()) is { } word)
            {
                words.Add(word);
            }
        }

        return new BlockList(words, []);
    }

    /// <summary>Whether a normalised word is blocked.</summary>
    public bool Blocks(string word) =>
        _words.Contains(word) || _prefixes.Any(prefix => word.StartsWith(prefix, StringComparison.Ordinal));
}
