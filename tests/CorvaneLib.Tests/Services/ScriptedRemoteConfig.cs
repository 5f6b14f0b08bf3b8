/*
 * Stands in for a remote configuration in tests, keeping values as texts that the getters parse on
 * each read. A test sets values through the indexer and then calls Publish, since setting alone
 * notifies nobody.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Tests.Services;

/// <summary>A remote configuration whose values the test sets; <see cref="Publish"/> raises the update as a fetch would.</summary>
internal sealed class ScriptedRemoteConfig : IRemoteConfig
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public event Action? ConfigUpdated;

    /// <summary>
    /// Setting null removes the key, so the getters go back to their defaults.
    /// </summary>
    public string? this[string key]
    {
        set
        {
            if (value is null)
            {
                _values.Remove(key);
            }
            else
            {
                _values[key] = value;
            }
        }
    }

    public void Publish() => ConfigUpdated?.Invoke();

    /// <summary>
    /// An empty text is a stored value and is returned as such.
    /// </summary>
    public string? GetString(string key, string? defaultValue) => _values.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>
    /// A text that doesn't parse gives the default, just like an absent key.
    /// </summary>
    public long GetLong(string key, long defaultValue) => _values.TryGetValue(key, out var value) && long.TryParse(value, out var number) ? number : defaultValue;

    /// <summary>
    /// Parsed with the invariant culture, so "0.5" reads the same on any machine.
    /// </summary>
    public double GetDouble(string key, double defaultValue) =>
        _values.TryGetValue(key, out var value) && double.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out var number) ? number : defaultValue;

    public bool GetBoolean(string key, bool defaultValue) => _values.TryGetValue(key, out var value) && bool.TryParse(value, out var flag) ? flag : defaultValue;

    public void FetchAndUpdate(TimeSpan? forceInterval = null)
    {
    }
}
