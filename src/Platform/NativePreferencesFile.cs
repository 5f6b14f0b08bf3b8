/*
 * Keeps a dictionary of JSON values in memory and mirrors it to one file. The first access reads
 * the file through Load; after that the getters answer from memory, and a change goes to the
 * dictionary first and then to disk through Save, which rewrites the whole file. A single lock
 * covers the dictionary, the lazy load and the write, so calls may come from several threads. With
 * a null path nothing is read or written and the values last as long as the object.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform;

/// <summary>
/// The default shared preferences of the device: texts and integers by key in a JSON file of the data
/// folder (the consent form writes the IAB TCF keys here). A damaged file is reported to the system log
/// and read as empty; it is left on disk until the next write replaces it.
/// </summary>
public sealed class NativePreferencesFile
{
    private readonly string? _filePath;
    private readonly SystemLog _log;
    private readonly object _lock = new();
    private Dictionary<string, JsonNode?>? _values;

    internal NativePreferencesFile(string? filePath, SystemLog log)
    {
        _filePath = filePath;
        _log = log;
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
        if (_filePath is null || !File.Exists(_filePath))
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
                // A JsonNode can have only one parent, so the copy frees the value from the parsed
                // root; Save clones for the same reason.
                values[key] = node?.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _log.Write(LogPriority.Error, "SharedPreferences", $"{_filePath} is damaged ({e.Message}); reading it as empty");
            // Drops entries copied before the failure, so the result is empty and not half read.
            values.Clear();
        }
        return values;
    }

    private void Save()
    {
        if (_filePath is null)
        {
            return;
        }
        var root = new JsonObject();
        // Ordinal order makes the file's content independent of the order in which keys were set.
        foreach (var (key, node) in Values.OrderBy(pair => pair.Key, StringComparer.Ordinal))
        {
            root[key] = node?.DeepClone();
        }
        Kiln.AtomicFile.WriteAllBytes(_filePath, System.Text.Encoding.UTF8.GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true })));
    }
}
