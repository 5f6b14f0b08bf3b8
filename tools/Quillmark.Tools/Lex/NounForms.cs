namespace Quillmark.Tools.Lex;

/// <summary>
/// The inflected forms of a language's common nouns (lower case), to tell a capitalised German
/// word form from a name. Compounds, which no list holds whole, count as nouns when they end in a
/// listed noun form of at least <see cref="MinPartLength"/> letters after a head of as many
/// ("Krankenhaus"); shorter parts would let names through ("Eng-land", "Ham-burg", "Washing-ton").
/// </summary>
public sealed class NounForms
{
    private const int MinPartLength = 4;

    private readonly HashSet<string> _forms;

    public NounForms(IEnumerable<string> forms)
    {
        _forms = new HashSet<string>(forms.Select(form => form.Trim().ToLowerInvariant()).Where(form => form.Length > 0), StringComparer.Ordinal);
    }

    public int Count => _forms.Count;

    /// <summary>One form a line.</summary>
    public static NounForms Parse(string text) => new(text.Split('\n'));

    public bool IsNoun(string form)
    {
        var lower = form.ToLowerInvariant();
        if (_forms.Contains(lower))
        {
            return true;
        }

        for (var start = MinPartLength; start <= lower.Length - MinPartLength; start++)
        {
            if (_forms.Contains(lower[start..]))
            {
                return true;
            }
        }

        return false;
    }
}
