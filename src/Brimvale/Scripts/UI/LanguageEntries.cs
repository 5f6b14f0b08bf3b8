using Brimvale.Data;

namespace Brimvale.UI;

/// <summary>The level data's language entry of a code, falling back to English, then to the first language.</summary>
public static class LanguageEntries
{
    public static LevelData.LanguageEntry? Find(IReadOnlyList<LevelData.LanguageEntry> languages, string? languageCode)
    {
        ArgumentNullException.ThrowIfNull(languages);
        return languages.FirstOrDefault(l => l.languageCode == languageCode)
            ?? languages.FirstOrDefault(l => l.languageCode == GameLanguage.Default)
            ?? languages.FirstOrDefault();
    }

    /// <summary>The languages in the order the language list shows them: by display name.</summary>
    public static IReadOnlyList<LevelData.LanguageEntry> InListOrder(IEnumerable<LevelData.LanguageEntry> languages) =>
        [.. languages.OrderBy(l => l.displayName, StringComparer.Ordinal)];
}
