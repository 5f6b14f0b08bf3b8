using System.Text.Json;
using Kiln;

namespace Platform.Localization;

/// <summary>
/// The localization package: term tables per language loaded from the built-in JSON assets, the current
/// language with a change event, and translations that fall back to English. The asset
/// "Localization/languages.json" lists the language codes (a JSON array of texts); each language's terms are
/// the JSON object "Localization/&lt;code&gt;.json" of term to text. A damaged or missing asset is logged and
/// leaves that table empty.
/// </summary>
public sealed class LocalizationPackage
{
    public const string FallbackLanguage = "en";
    public const string AssetFolder = "Localization/";

    private static readonly PerEngine<LocalizationPackage> s_packages = new();
    private static readonly HashSet<string> s_rightToLeftLanguages = new(StringComparer.OrdinalIgnoreCase) { "ar", "he", "fa", "ur", "yi", "ps" };

    private readonly Engine _engine;
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables = new(StringComparer.OrdinalIgnoreCase);
    private List<string>? _languages;
    private string? _currentLanguageCode;

    private LocalizationPackage(Engine engine) => _engine = engine;

    public static LocalizationPackage For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_packages.GetOrCreate(engine, static e => new LocalizationPackage(e));
    }

    /// <summary>Raised after the current language changed.</summary>
    public event Action? LanguageChanged;

    /// <summary>The language codes of the package, as the asset lists them.</summary>
    public IReadOnlyList<string> Languages => _languages ??= LoadLanguageList();

    /// <summary>
    /// The current language: at first the device language when the package has it, else English. Setting a
    /// code of the package (in any letter case, or another regional form of the same language) selects that
    /// language; another code is kept as given, and its texts then come from English.
    /// </summary>
    public string CurrentLanguageCode
    {
        get => _currentLanguageCode ??= Match(DeviceLanguage()) ?? FallbackLanguage;
        set
        {
            ArgumentException.ThrowIfNullOrEmpty(value);
            var code = Match(value) ?? value;
            if (code == CurrentLanguageCode)
            {
                return;
            }
            _currentLanguageCode = code;
            LanguageChanged?.Invoke();
        }
    }

    public bool IsRightToLeft(string languageCode) => s_rightToLeftLanguages.Contains(LanguagePart(languageCode));

    /// <summary>The term's text in the current language, else in English, else none; right-to-left text fixed when asked.</summary>
    public string? GetTranslation(string term, bool fixForRightToLeft)
    {
        ArgumentNullException.ThrowIfNull(term);
        var language = CurrentLanguageCode;
        if (TableOf(language).TryGetValue(term, out var text))
        {
            return fixForRightToLeft && IsRightToLeft(language) ? RightToLeftText.Fix(text) : text;
        }
        return TableOf(FallbackLanguage).TryGetValue(term, out var english) ? english : null;
    }

    /// <summary>The package's language for a code: the same code, else the plain language, else a regional form of it.</summary>
    private string? Match(string code)
    {
        var languages = Languages;
        var language = LanguagePart(code);
        return languages.FirstOrDefault(l => string.Equals(l, code, StringComparison.OrdinalIgnoreCase)) ??
               languages.FirstOrDefault(l => string.Equals(l, language, StringComparison.OrdinalIgnoreCase)) ??
               languages.FirstOrDefault(l => string.Equals(LanguagePart(l), language, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The device's language with its region when it has one ("pt-BR"), else its language code.</summary>
    private string DeviceLanguage()
    {
        var device = AndroidDevice.For(_engine);
        return device.Culture.Name.Length > 0 ? device.Culture.Name : device.GetDeviceLanguageCode();
    }

    private static string LanguagePart(string code)
    {
        var dash = code.IndexOfAny(['-', '_']);
        return dash < 0 ? code : code[..dash];
    }

    private IReadOnlyDictionary<string, string> TableOf(string language)
    {
        if (!_tables.TryGetValue(language, out var table))
        {
            table = Languages.Contains(language, StringComparer.OrdinalIgnoreCase) ? LoadTable(language) : new Dictionary<string, string>();
            _tables[language] = table;
        }
        return table;
    }

    private List<string> LoadLanguageList()
    {
        var path = AssetFolder + "languages.json";
        var json = _engine.Resources.LoadText(path);
        if (json is null)
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize(json, PlatformJsonTypes.Default.ListString)?.Where(code => !string.IsNullOrEmpty(code)).ToList() ?? [];
        }
        catch (JsonException e)
        {
            _engine.Log.Error("Localization: " + path + " is damaged: " + e.Message);
            return [];
        }
    }

    private Dictionary<string, string> LoadTable(string language)
    {
        var path = AssetFolder + language + ".json";
        var json = _engine.Resources.LoadText(path);
        if (json is null)
        {
            _engine.Log.Error("Localization: the terms of " + language + " are missing (" + path + ")");
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize(json, PlatformJsonTypes.Default.DictionaryStringString) ?? [];
        }
        catch (JsonException e)
        {
            _engine.Log.Error("Localization: " + path + " is damaged: " + e.Message);
            return [];
        }
    }
}
