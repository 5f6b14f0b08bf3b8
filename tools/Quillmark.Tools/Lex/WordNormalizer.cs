using Quillmark.Common;

namespace Quillmark.Tools.Lex;

/// <summary>
/// Turns a source word into the dictionary's alphabet (<see cref="DictionaryAlphabet.Fold"/>). A word that is
/// then not 2 to 12 letters A-Z is rejected (null): hyphens, apostrophes, digits and letters
/// outside the Latin base alphabet all reject it.
/// </summary>
public static class WordNormalizer
{
    public static string? Normalize(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var result = DictionaryAlphabet.Fold(word);
        var fits = result.Length >= BitmaskWordDictionary.MinWordLength
            && result.Length <= BitmaskWordDictionary.MaxWordLength
            && result.All(c => c is >= 'A' and <= 'Z');
        return fits ? result : null;
    }
}
