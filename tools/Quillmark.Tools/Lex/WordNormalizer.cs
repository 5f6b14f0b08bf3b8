using System.Globalization;
using System.Text;
using Quillmark.Common;

namespace Quillmark.Tools.Lex;

/// <summary>
/// Turns a source word into the dictionary's alphabet: ligatures and sharp s expanded, the text
/// decomposed and its diacritics dropped, upper-cased with the invariant culture. A word that is
/// then not 2 to 12 letters A-Z is rejected (null): hyphens, apostrophes, digits and letters
/// outside the Latin base alphabet all reject it.
/// </summary>
public static class WordNormalizer
{
    private static readonly Dictionary<char, string> Expansions = new()
    {
        ['æ'] = "ae", ['Æ'] = "AE",
        ['œ'] = "oe", ['Œ'] = "OE",
        ['ß'] = "ss", ['ẞ'] = "SS",
        ['ĳ'] = "ij", ['Ĳ'] = "IJ",
    };

    public static string? Normalize(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var expanded = new StringBuilder(word.Length + 2);
        foreach (var c in word)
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

        var result = letters.ToString();
        var fits = result.Length >= BitmaskWordDictionary.MinWordLength
            && result.Length <= BitmaskWordDictionary.MaxWordLength
            && result.All(c => c is >= 'A' and <= 'Z');
        return fits ? result : null;
    }
}
