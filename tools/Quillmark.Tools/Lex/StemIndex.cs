using Quillmark.Common;

namespace Quillmark.Tools.Lex;

/// <summary>
/// The stems a spelling checker gives word forms ("hunspell -s" output: "form stem" lines, a form
/// with several analyses on several lines, an unknown form alone), by normalised form. Two forms
/// share a stem when they are forms of one word ("putes" and "pute", "enculés" and "encule" both
/// of "enculer"). A form is always its own stem, so a form the checker does not know shares only itself.
/// </summary>
public sealed class StemIndex
{
    private readonly Dictionary<string, HashSet<string>> _stems = new(StringComparer.Ordinal);

    public static StemIndex Empty { get; } = new();

    public int Count => _stems.Count;

    public static StemIndex Parse(IEnumerable<string> texts)
    {
        var index = new StemIndex();
        foreach (var text in texts)
        {
            foreach (var rawLine in text.Split('\n'))
            {
                var fields = rawLine.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (fields.Length == 0 || WordNormalizer.Normalize(fields[0]) is not { } form)
                {
                    continue;
                }

                var stems = index.StemsFor(form);
                foreach (var stem in fields.Skip(1))
                {
                    stems.Add(DictionaryAlphabet.Fold(stem));
                }
            }
        }

        return index;
    }

    /// <summary>The stems of a normalised word, the word itself among them.</summary>
    public IReadOnlySet<string> StemsOf(string word) =>
        _stems.TryGetValue(word, out var stems) ? stems : new HashSet<string>(StringComparer.Ordinal) { word };

    private HashSet<string> StemsFor(string form)
    {
        if (!_stems.TryGetValue(form, out var stems))
        {
            stems = new HashSet<string>(StringComparer.Ordinal) { form };
            _stems[form] = stems;
        }

        return stems;
    }
}
