namespace CorvaneLib.Tavikstore;

/// <summary>
/// Checks the parts of store identifiers that come from stored or received texts (a language code, a pack
/// SKU): only ASCII letters, digits, "_" and "-" are allowed, so such a text can never name a file
/// outside the data folder or another store's companion.
/// </summary>
public static class TavikIdentifier
{
    /// <summary>The text itself when it is a safe identifier part; otherwise an argument error.</summary>
    public static string Part(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!IsSafePart(text))
        {
            throw new ArgumentException($"\"{text}\" cannot be part of a store identifier: only letters, digits, '_' and '-' are allowed", nameof(text));
        }
        return text;
    }

    public static bool IsSafePart(string? text) =>
        !string.IsNullOrEmpty(text) && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
