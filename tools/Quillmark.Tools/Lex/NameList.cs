namespace Quillmark.Tools.Lex;

/// <summary>
/// Words that some dictionaries know only as proper names: capitalised in them (or marked as a
/// proper name in their morphology) and never written in lower case. Built from other languages'
/// dictionaries to catch the names among a German source's capitalised entries.
/// </summary>
public sealed class NameList
{
    private readonly HashSet<string> _names;

    private NameList(HashSet<string> names)
    {
        _names = names;
    }

    public static NameList Empty { get; } = new([]);

    public int Count => _names.Count;

    public static NameList FromSources(IEnumerable<IEnumerable<SourceEntry>> sources)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        var common = new HashSet<string>(StringComparer.Ordinal);
        foreach (var source in sources)
        {
            foreach (var entry in source)
            {
                var word = WordNormalizer.Normalize(entry.Text);
                if (word is null)
                {
                    continue;
                }

                var isName = char.IsUpper(entry.Text[0]) || MorphologyFilter.MarksProperName(entry.Morphology);
                (isName ? names : common).Add(word);
            }
        }

        names.ExceptWith(common);
        return new NameList(names);
    }

    public bool Contains(string word) => _names.Contains(word);
}
