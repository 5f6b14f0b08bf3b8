using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Lex;

/// <summary>
/// Reads the stems of a hunspell dictionary (.dic, with its .aff beside it): the first line is the
/// entry count, then one entry a line: word, optional "/flags", optional morphological fields.
/// Entries that are no stand-alone word (compound-only, forbidden, needing an affix, never
/// suggested) are skipped; the others come with their inflection mark and morphology. On request
/// the feminine singulars that the flags derive from an entry follow it as entries of their own.
/// </summary>
public static class HunspellDictionaryReader
{
    public static IEnumerable<SourceEntry> Read(string dicPath, bool withFeminineSingulars = false)
    {
        var affPath = Path.ChangeExtension(dicPath, ".aff");
        if (!File.Exists(affPath))
        {
            throw new UsageException($"{dicPath}: hunspell dictionary without its affix file {affPath}");
        }

        var affixes = HunspellAffixFile.Load(affPath);
        var lines = File.ReadAllText(dicPath, affixes.Encoding).TrimStart('\uFEFF').Split('\n');
        if (lines.Length == 0 || !int.TryParse(lines[0].Trim(), out _))
        {
            throw new UsageException($"{dicPath}: not a hunspell dictionary (its first line is not the entry count)");
        }

        var entries = new List<SourceEntry>(lines.Length);
        for (var i = 1; i < lines.Length; i++)
        {
            entries.AddRange(ParseLine(lines[i].TrimEnd('\r'), affixes, withFeminineSingulars));
        }

        return entries;
    }

    private static IEnumerable<SourceEntry> ParseLine(string line, HunspellAffixFile affixes, bool withFeminineSingulars)
    {
        if (line.Length == 0 || char.IsWhiteSpace(line[0]) || line[0] == '#')
        {
            return [];
        }

        var end = line.IndexOfAny([' ', '\t']);
        var token = end < 0 ? line : line[..end];
        var morphology = end < 0 ? "" : line[end..].Trim();
        var slash = FlagSeparator(token);
        var word = (slash < 0 ? token : token[..slash]).Replace("\\/", "/", StringComparison.Ordinal);
        var flags = slash < 0 ? [] : affixes.ParseFlags(token[(slash + 1)..]);
        if (word.Length == 0 || !affixes.IsStandAloneWord(word, flags))
        {
            return [];
        }

        var entry = new SourceEntry(word, affixes.MarksInflection(flags), morphology, affixes.MarksFiniteVerbForm(word, flags));
        if (!withFeminineSingulars)
        {
            return [entry];
        }

        return [entry, .. affixes.FeminineSingulars(word, flags).Select(form => new SourceEntry(form, HasInflection: false, Morphology: ""))];
    }

    /// <summary>The first "/" not escaped by a backslash, or -1.</summary>
    private static int FlagSeparator(string token)
    {
        for (var i = 1; i < token.Length; i++)
        {
            if (token[i] == '/' && token[i - 1] != '\\')
            {
                return i;
            }
        }

        return -1;
    }
}
