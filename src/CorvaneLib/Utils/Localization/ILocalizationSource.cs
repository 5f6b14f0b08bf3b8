using Kiln;

namespace CorvaneLib.Utils;

/// <summary>The app's text source: texts by localization key in the current language.</summary>
public interface ILocalizationSource
{
    string? GetString(string key);

    string? CurrentLanguageCode { get; set; }
}

/// <summary>
/// The slot that holds the app's localization source; the app-data registry reads and writes it. Kept per
/// engine like the other scene-wide references.
/// </summary>
public static class AppLocalization
{
    private static readonly PerEngine<ILocalizationSource> s_source = new();

    public static ILocalizationSource? Source
    {
        get => s_source.Value;
        set => s_source.Value = value;
    }
}
