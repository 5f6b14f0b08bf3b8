using System.Globalization;
using System.Text;
using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// A typed family of keys of a <see cref="TavikPrefs"/> store: each key is the prefix followed by the
/// text of each argument value and the separator, without the last character ("bl_" and "gold" give
/// "bl_gold"). Values are checked against the group's <see cref="Argument"/>s; a mismatch is logged.
/// </summary>
public sealed class DataEntryGroup<T>
{
    private readonly TavikPrefs _prefs;
    private readonly Func<T> _defaultValueFunc;
    private readonly Argument[] _arguments;
    private readonly StringBuilder _keyBuilder = new();

    internal DataEntryGroup(TavikPrefs prefs, string keyPrefix, Func<T> defaultValueFunc, string separator, Argument[] arguments)
    {
        _prefs = prefs;
        KeyPrefix = keyPrefix;
        _defaultValueFunc = defaultValueFunc ?? throw new ArgumentNullException(nameof(defaultValueFunc));
        Separator = separator ?? throw new ArgumentNullException(nameof(separator));
        _arguments = arguments ?? [];
    }

    public event EntryGroupValueChanged<T>? ValueWillChange;

    public event EntryGroupValueChanged<T>? ValueChanged;

    public string KeyPrefix { get; }

    public string Separator { get; }

    public IReadOnlyList<Argument> Arguments => _arguments;

    /// <summary>The value under the key of these argument values, else the group's default.</summary>
    public T GetValue(params object[] args) => _prefs.Get(BuildKey(args), _defaultValueFunc);

    /// <summary>Stores a value under the key of these argument values (no equality test, no validator).</summary>
    public void SetValue(T newValue, params object[] args)
    {
        var key = BuildKey(args);
        var oldValue = GetValue(args);
        ValueWillChange?.Invoke(oldValue, newValue, args);
        _prefs.Set(key, newValue);
        ValueChanged?.Invoke(oldValue, newValue, args);
    }

    /// <summary>A new list of the store's entries whose key starts with the prefix, in the store's order.</summary>
    public List<KeyValuePair<string, object?>> AllEntries() =>
        [.. _prefs.AllEntries.Where(entry => entry.Key.StartsWith(KeyPrefix, StringComparison.Ordinal))];

    /// <summary>The key of these argument values; a wrong count fails, a wrong value is only logged.</summary>
    public string BuildKey(params object[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length != _arguments.Length)
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
                "Invalid number of arguments ({0}, expected {1})", args.Length, _arguments.Length), nameof(args));
        }
        _keyBuilder.Clear().Append(KeyPrefix);
        for (var i = 0; i < args.Length; i++)
        {
            if (_arguments[i].ValidateValue(args[i]) is { } error)
            {
                EngineConsole.Error("Argument " + _arguments[i].Name + " validation failed: " + error);
            }
            _keyBuilder.Append(Convert.ToString(args[i], CultureInfo.InvariantCulture)).Append(Separator);
        }
        if (_keyBuilder.Length > 0)
        {
            _keyBuilder.Length--;
        }
        return _keyBuilder.ToString();
    }
}
