using System.Globalization;
using System.Text;

namespace Quillmark.Common;

/// <summary>
/// Folds text into the letters the word dictionaries are written in: ligatures and sharp s expanded, the
/// text decomposed and its diacritics dropped, upper-cased with the invariant culture. Dictionaries are built
/// through it and typed letters go through it, so a typed É places the E that the dictionary holds.
/// </summary>
public static class DictionaryAlphabet
{
    private static readonly Dictionary<char, string> Expansions = new()
    {
        ['æ'] = "ae", ['Æ'] = "AE",
        ['œ'] = "oe", ['Œ'] = "OE",
        ['ß'] = "ss", ['ẞ'] = "SS",
        ['ĳ'] = "ij", ['Ĳ'] = "IJ",
    };

    /// <summary>The folded text; characters that are no letters pass through (upper-cased where they have a case).</summary>
    public static string Fold(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var expanded = new StringBuilder(text.Length + 2);
        foreach (var c in text)
        {
            if (Expansions.TryGetValue(c, out var replacement))
            {
                expanded.Append(replacement);
            }
            else
            {
                expanded.Append(c);
            }
        }

        var decomposed = expanded.ToString().Normalize(NormalizationForm.FormD);
        var letters = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) != UnicodeCategory.NonSpacingMark)
            {
                letters.Append(char.ToUpperInvariant(c));
            }
        }

        return letters.ToString();
    }
}
