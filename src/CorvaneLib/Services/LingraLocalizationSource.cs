using Kiln;
using Platform.Localization;

namespace CorvaneLib.Utils;

/// <summary>Which text source the app uses.</summary>
public enum LocalizationSource
{
    None = 0,
    LingraLoc = 1,
    KilnLocalization = 2,
}

/// <summary>The app's texts from the localization package: translations with right-to-left fixing, no parameters.</summary>
public sealed class LingraLocalizationSource : ILocalizationSource
{
    private static LocalizationPackage Package => LocalizationPackage.For(Engine.Current);

    public string? CurrentLanguageCode
    {
        get => Package.CurrentLanguageCode;
        set => Package.CurrentLanguageCode = value!;
    }

    public string? GetString(string key) => Package.GetTranslation(key, fixForRightToLeft: true);
}
