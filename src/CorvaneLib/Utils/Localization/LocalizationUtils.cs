using CorvaneLib.Native;

namespace CorvaneLib.Utils;

public static class LocalizationUtils
{
    /// <summary>
    /// The code among languageCodes closest to the target, unchanged: an equal code ignoring case first,
    /// then one of the same language (the part before '-'); without a match, none when a match is
    /// required, else the first English-like code, else the first code.
    /// </summary>
    public static string? GetClosestOfLanguage(string? targetLanguage, IEnumerable<string> languageCodes, bool requireLanguageMatch)
    {
        var codes = languageCodes.Select(code => new LanguageCode(code)).ToList();
        if (codes.Count == 0)
        {
            return null;
        }
        var target = new LanguageCode(targetLanguage ?? throw new ArgumentNullException(nameof(targetLanguage)));
        var found = codes.Find(code => code.Lowercase == target.Lowercase) ??
                    codes.Find(code => code.LanguagePart == target.LanguagePart);
        if (found is null)
        {
            if (requireLanguageMatch)
            {
                return null;
            }
            found = codes.Find(code => code.Lowercase.StartsWith_Fast("en")) ?? codes[0];
        }
        return found.Original;
    }

    /// <summary>The same with the app's current language (the device language when the source has none).</summary>
    public static string? GetClosestOfCurrentLanguage(IEnumerable<string> languageCodes, bool requireLanguageMatch) =>
        GetClosestOfLanguage(CurrentLanguageCode(), languageCodes, requireLanguageMatch);

    internal static string? CurrentLanguageCode() => AppLocalization.Source?.CurrentLanguageCode ?? NativeUtils.DeviceLanguageCode;

    public sealed class LanguageCode
    {
        public LanguageCode(string code)
        {
            Original = code;
            Lowercase = code.ToLowerInvariant();
            var dash = Lowercase.IndexOf('-');
            LanguagePart = dash < 0 ? Lowercase : Lowercase[..dash];
        }

        public string Original { get; }

        public string Lowercase { get; }

        public string LanguagePart { get; }
    }
}
