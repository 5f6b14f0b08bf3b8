namespace Brimvale;

/// <summary>
/// The language the game opens in: the one the player chose (stored), else the machine's when the game has
/// it, else English (or, without English, the first language the game has).
/// </summary>
public static class GameLanguage
{
    public const string Default = "en";

    /// <param name="stored">The stored choice; empty when the player never chose.</param>
    /// <param name="machineCulture">The machine's culture name, such as "de-AT", "pt-BR" or "fr".</param>
    /// <param name="available">The game's language codes.</param>
    public static string Choose(string? stored, string? machineCulture, IReadOnlyList<string> available)
    {
        ArgumentNullException.ThrowIfNull(available);
        if (available.Count == 0)
        {
            return Default;
        }
        if (Find(stored, available) is { } chosen)
        {
            return chosen;
        }
        if (Find(machineCulture, available) is { } exact)
        {
            return exact;
        }
        // "pt-PT" or "pt" still finds "pt-BR": the game has one language per tongue.
        var language = LanguagePart(machineCulture);
        if (language.Length > 0 && available.FirstOrDefault(code => LanguagePart(code).Equals(language, StringComparison.OrdinalIgnoreCase)) is { } sameTongue)
        {
            return sameTongue;
        }
        return Find(Default, available) ?? available[0];
    }

    private static string? Find(string? code, IReadOnlyList<string> available) =>
        string.IsNullOrEmpty(code) ? null : available.FirstOrDefault(c => c.Equals(code, StringComparison.OrdinalIgnoreCase));

    private static string LanguagePart(string? code)
    {
        if (string.IsNullOrEmpty(code))
        {
            return string.Empty;
        }
        var dash = code.IndexOfAny(['-', '_']);
        return dash < 0 ? code : code[..dash];
    }
}
