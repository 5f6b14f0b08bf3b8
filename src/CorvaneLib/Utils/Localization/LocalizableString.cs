namespace CorvaneLib.Utils;

/// <summary>
/// A text known as one text per language code, as a key of the app's localization source, or both. It
/// resolves an entry of the wanted language (or a sibling of it) first, then the key, then the English
/// or first entry. Without a localization source the key is passed over instead of failing.
/// </summary>
public sealed class LocalizableString
{
    public const string LocalizableKeyJSONPrefix = "_KEY";
    private const string LegacyKeyMember = "stringResId";

    public LocalizableString()
    {
    }

    public LocalizableString(string? localizationKey)
    {
        LocalizationKey = localizationKey;
        Entries = [];
    }

    public LocalizableString(IDictionary<string, string?> entriesDict)
    {
        Entries = entriesDict.Select(pair => new Entry(pair.Key, pair.Value)).ToArray();
    }

    public string? LocalizationKey { get; set; }

    public Entry[]? Entries { get; set; }

    /// <summary>The text for the app's current language (the device language when the source gives none).</summary>
    public string? LocalizedString => GetLocalizedString(LocalizationUtils.CurrentLanguageCode() ?? "en");

    public static LocalizableString InvariantString(string? str) => new() { Entries = [new Entry("en", str)] };

    public string? GetLocalizedString(string languageCode)
    {
        var codes = Entries?.Select(entry => entry.LanguageCode).ToArray() ?? [];
        if (LocalizationUtils.GetClosestOfLanguage(languageCode, codes, requireLanguageMatch: true) is { } exact)
        {
            return TextOf(exact);
        }
        if (!string.IsNullOrEmpty(LocalizationKey) && AppLocalization.Source is { } source)
        {
            return source.GetString(LocalizationKey);
        }
        if (codes.Length == 0)
        {
            return null;
        }
        return TextOf(LocalizationUtils.GetClosestOfLanguage(languageCode, codes, requireLanguageMatch: false)!);
    }

    /// <summary>The dictionary form: "_KEY" first when there is a key, then one member per entry.</summary>
    public Dictionary<string, object?> ToJSON()
    {
        var json = new Dictionary<string, object?>(StringComparer.Ordinal);
        if (!string.IsNullOrEmpty(LocalizationKey))
        {
            json[LocalizableKeyJSONPrefix] = LocalizationKey;
        }
        foreach (var entry in Entries ?? [])
        {
            json[entry.LanguageCode] = entry.Text;
        }
        return json;
    }

    /// <summary>
    /// Reads the dictionary form: "_KEY" or "stringResId" set the key (the later wins), every other member
    /// is an entry. A member whose value is neither text nor null is skipped with a warning.
    /// </summary>
    public static LocalizableString FromJSON(IEnumerable<KeyValuePair<string, object?>> jsonObj)
    {
        var result = new LocalizableString();
        var entries = new List<Entry>();
        foreach (var (name, value) in jsonObj)
        {
            if (value is not (null or string))
            {
                EngineConsole.Warning($"LocalizableString: member '{name}' is not a text ({value.GetType().Name}); it is skipped");
                continue;
            }
            var text = (string?)value;
            if (name is LocalizableKeyJSONPrefix or LegacyKeyMember)
            {
                result.LocalizationKey = text;
            }
            else
            {
                entries.Add(new Entry(name, text));
            }
        }
        result.Entries = entries.ToArray();
        return result;
    }

    public override string ToString() => LocalizedString ?? LocalizationKey ?? "";

    private string? TextOf(string languageCode) => Entries!.First(entry => entry.LanguageCode == languageCode).Text;

    public sealed class Entry
    {
        public Entry(string languageCode, string? text)
        {
            LanguageCode = languageCode;
            Text = text;
        }

        public string LanguageCode { get; }

        public string? Text { get; }
    }
}
