using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kiln;

/// <summary>
/// The engine's key-value settings store: integers, floats and texts by key, kept in "settings.json" in
/// the data folder as three JSON objects ("ints", "floats", "strings"). Changes are written atomically at
/// the end of the frame in which they happen, on <see cref="Save"/> and at quit. A key holds one kind of
/// value: setting it as another kind replaces it, reading it as another kind gives the default. A damaged
/// file is reported, kept beside as "settings.json.damaged", and the store starts empty.
/// </summary>
public sealed partial class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly DataFolder _folder;
    private readonly EngineLog _log;
    private StoredSettings? _values;
    /// <summary>
    /// Raised by changes in memory and lowered only after a completed write.
    /// </summary>
    private bool _dirty;

    internal SettingsStore(DataFolder folder, EngineLog log)
    {
        _folder = folder;
        _log = log;
    }

    public string FilePath => _folder.Combine(FileName);

    public bool HasKey(string key) => Values.Ints.ContainsKey(key) || Values.Floats.ContainsKey(key) || Values.Strings.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Values.Ints.TryGetValue(key, out var value) ? value : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) => Values.Floats.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.Strings.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>
    /// After SetFloat("volume", 0.5f), SetInt("volume", 3) drops the float first, so GetFloat then
    /// returns its default and GetInt returns 3.
    /// </summary>
    public void SetInt(string key, int value)
    {
        RemoveEverywhere(key);
        Values.Ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        // Checked before the old value is removed, so a refused call changes nothing. JSON has no
        // number for NaN or infinity, and the serializer would throw on one at save time.
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Only finite floats can be stored");
        }
        RemoveEverywhere(key);
        Values.Floats[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        RemoveEverywhere(key);
        Values.Strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (RemoveEverywhere(key))
        {
            _dirty = true;
        }
    }

    /// <summary>
    /// Replaces the values without loading the file; the next save overwrites it with three empty
    /// objects.
    /// </summary>
    public void DeleteAll()
    {
        _values = new StoredSettings();
        _dirty = true;
    }

    /// <summary>Writes the store now when it has unsaved changes.</summary>
    public void Save() => SaveIfChanged();

    internal void SaveIfChanged()
    {
        if (!_dirty || _values is null)
        {
            return;
        }
        var sorted = new StoredSettings
        {
            Ints = new SortedDictionary<string, int>(_values.Ints, StringComparer.Ordinal),
            Floats = new SortedDictionary<string, float>(_values.Floats, StringComparer.Ordinal),
            Strings = new SortedDictionary<string, string>(_values.Strings, StringComparer.Ordinal),
        };
        AtomicFile.WriteAllBytes(FilePath, JsonSerializer.SerializeToUtf8Bytes(sorted, StoredSettingsJson.Default.StoredSettings));
        _dirty = false;
    }

    /// <summary>
    /// Loads once, on first use; later edits to the file by others are not seen and are overwritten
    /// by the next save.
    /// </summary>
    private StoredSettings Values => _values ??= Load();

    private bool RemoveEverywhere(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var removed = Values.Ints.Remove(key);
        // The non-short-circuiting |= makes every Remove run even after an earlier one found the
        // key.
        removed |= Values.Floats.Remove(key);
        removed |= Values.Strings.Remove(key);
        return removed;
    }

    private StoredSettings Load()
    {
        if (!File.Exists(FilePath))
        {
            return new StoredSettings();
        }
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllBytes(FilePath), StoredSettingsJson.Default.StoredSettings) ??
                         throw new JsonException("the file holds JSON null");
            return new StoredSettings
            {
                Ints = new Dictionary<string, int>(stored.Ints ?? throw new JsonException("\"ints\" is null"), StringComparer.Ordinal),
                Floats = new Dictionary<string, float>(stored.Floats ?? throw new JsonException("\"floats\" is null"), StringComparer.Ordinal),
                Strings = new Dictionary<string, string>(stored.Strings ?? throw new JsonException("\"strings\" is null"), StringComparer.Ordinal),
            };
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var keptAs = FilePath + ".damaged";
            try
            {
                File.Copy(FilePath, keptAs, overwrite: true);
            }
            catch (IOException)
            {
                keptAs = "nowhere (it could not be copied)";
            }
            _log.Error($"Settings file {FilePath} is damaged ({e.Message}); starting with empty settings, the old file is kept as {keptAs}");
            return new StoredSettings();
        }
    }

    /// <summary>The file's reading and writing code, generated at build time (it is read at start-up).</summary>
    [JsonSourceGenerationOptions(WriteIndented = true)]
    [JsonSerializable(typeof(StoredSettings))]
    private sealed partial class StoredSettingsJson : JsonSerializerContext;

    private sealed class StoredSettings
    {
        [JsonPropertyName("ints")]
        public IDictionary<string, int> Ints { get; init; } = new Dictionary<string, int>(StringComparer.Ordinal);

        [JsonPropertyName("floats")]
        public IDictionary<string, float> Floats { get; init; } = new Dictionary<string, float>(StringComparer.Ordinal);

        [JsonPropertyName("strings")]
        public IDictionary<string, string> Strings { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);
    }
}
