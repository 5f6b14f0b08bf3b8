using System.Globalization;

namespace CorvaneLib.Tavikstore;

/// <summary>A typed handle on one key of a <see cref="TavikPrefs"/> store, with its default, an optional validator and change events.</summary>
public sealed class DataEntry<T>
{
    private readonly TavikPrefs _prefs;
    private readonly Func<T> _defaultValueFunc;
    private readonly Func<T, bool>? _validateFunc;

    internal DataEntry(TavikPrefs prefs, string key, Func<T> defaultValueFunc, Func<T, bool>? validateFunc)
    {
        _prefs = prefs;
        Key = key;
        _defaultValueFunc = defaultValueFunc ?? throw new ArgumentNullException(nameof(defaultValueFunc));
        _validateFunc = validateFunc;
    }

    public event EntryValueChanged<T>? ValueWillChange;

    public event EntryValueChanged<T>? ValueChanged;

    public string Key { get; }

    /// <summary>The default, asked for each time it is needed.</summary>
    public T DefaultValue => _defaultValueFunc();

    /// <summary>
    /// The stored value, else the default. Assigning a plain value equal to the current one does nothing;
    /// values of reference types are always stored. A value the validator refuses fails and changes nothing.
    /// </summary>
    public T Value
    {
        get => _prefs.Get(Key, _defaultValueFunc);
        set => Assign(value);
    }

    /// <summary>Stores the default explicitly, through the same path as an assignment.</summary>
    public void ResetValueToDefault() => Value = _defaultValueFunc();

    private void Assign(T newValue)
    {
        if (typeof(T).IsValueType && EqualityComparer<T>.Default.Equals(newValue, Value))
        {
            return;
        }
        if (_validateFunc is not null && !_validateFunc(newValue))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "Value validation failed: {0}", newValue), nameof(newValue));
        }
        var oldValue = Value;
        ValueWillChange?.Invoke(oldValue, newValue);
        _prefs.Set(Key, newValue);
        ValueChanged?.Invoke(oldValue, newValue);
    }
}
