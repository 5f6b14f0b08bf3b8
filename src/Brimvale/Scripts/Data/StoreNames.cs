namespace Brimvale.Data;

/// <summary>
/// Names of save files and resources built from stored or requested texts (language codes, pack SKUs).
/// Only letters, digits, '_' and '-' may appear in such a part, so no text can reach outside its folder.
/// </summary>
public static class StoreNames
{
    public static bool IsSafePart(string? part) =>
        !string.IsNullOrEmpty(part) && part.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The part itself; anything else is an argument error naming what it was for.</summary>
    public static string RequireSafePart(string? part, string what) =>
        IsSafePart(part)
            ? part!
            : throw new ArgumentException($"'{part}' cannot be part of a store name ({what}): use letters, digits, '_' and '-'", what);
}
