using System.Text.Json;
using System.Text.Json.Nodes;
using Kiln;

namespace Platform;

/// <summary>
/// The default shared preferences of the device: texts and integers by key in a JSON file of the data
/// folder (the consent form writes the IAB TCF keys here). A damaged file is reported like the game's own
/// stores (the engine's exception log and the system log), kept beside it as file + ".corrupt" and read as
/// empty. As on a phone, a write never fails to its caller: the values live in memory, a failed write (a full
/// disk) is reported once until a write succeeds again, and every later change writes all values.
/// </summary>
public sealed class NativePreferencesFile
{
    public const string DamagedFileSuffix = ".corrupt";
    private const string Tag = "SharedPreferences";

    private readonly string? _filePath;
    private readonly DeviceFileWriter? _writer;
    private readonly object _lock = new();
    private Dictionary<string, JsonNode?>? _values;

    internal NativePreferencesFile(string? filePath, SystemLog log, EngineLog? engineLog = null)
    {
        _filePath = filePath;
        _writer = filePath is null ? null : new DeviceFileWriter(filePath, Tag, log, engineLog);
    }

    public string? GetString(string key, string? defaultValue)
    {
        lock (_lock)
        {
            // The stored kind must match the asked one: a key holding the number 5 gives the
            // default here, as do a missing key and a stored null.
            return Values.TryGetValue(key, out var node) && node is JsonValue value && value.TryGetValue<string>(out var text)
                ? text
                : defaultValue;
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
        {
            // A text such as "5" is not converted, and a fraction such as 3.5 does not fit an int;
            // both give the default.
            return Values.TryGetValue(key, out var node) && node is JsonValue value && value.TryGetValue<int>(out var number)
                ? number
                : defaultValue;
        }
    }

    /// <summary>
    /// Null keeps the key with a JSON null instead of removing it; readers get their default either
    /// way.
    /// </summary>
    public void SetString(string key, string? value) => Set(key, value is null ? null : JsonValue.Create(value));

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public void Remove(string key)
    {
        lock (_lock)
        {
            // Removing an unknown key leaves the file untouched.
            if (Values.Remove(key))
            {
                Save();
            }
        }
    }

    private void Set(string key, JsonNode? node)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_lock)
        {
            Values[key] = node;
            Save();
        }
    }

    /// <summary>
    /// Reached only with _lock held, so the load runs once; code added here must take the lock
    /// first.
    /// </summary>
    private Dictionary<string, JsonNode?> Values => _values ??= Load();

    private Dictionary<string, JsonNode?> Load()
    {
        var values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        if (_filePath is null)
        {
            return values;
        }
        if (Directory.Exists(_filePath))
        {
            _writer!.Report(new IOException($"{_filePath} is a directory, not the device preferences; they start empty"));
            return values;
        }
        if (!File.Exists(_filePath))
        {
            return values;
        }
        try
        {
            if (JsonNode.Parse(File.ReadAllText(_filePath)) is not JsonObject root)
            {
                throw new JsonException("the file does not hold a JSON object");
            }
            foreach (var (key, node) in root)
            {
                values[key] = node?.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            _writer!.Report(new InvalidDataException($"{_filePath} is damaged ({e.Message}); the device preferences start empty{KeepAside()}", e));
        }
        return values;
    }

    /// <summary>Moves the damaged file aside, so the next write cannot replace what a diagnosis may need; the note for the report.</summary>
    private string KeepAside()
    {
        try
        {
            File.Move(_filePath!, _filePath + DamagedFileSuffix, overwrite: true);
            return " and the file is kept as " + _filePath + DamagedFileSuffix;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return " (the file could not be kept aside: " + e.Message + ")";
        }
    }

    private void Save()
    {
        if (_writer is null)
        {
            return;
        }
        var root = new JsonObject();
        foreach (var (key, node) in Values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            root[key] = node?.DeepClone();
        }
        _writer.Write(System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
    }
}
