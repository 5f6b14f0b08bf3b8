namespace CorvaneLib.Tavikstore;

/// <summary>A table of text keys to values of any type, in insertion order.</summary>
public sealed class TavikData
{
    public OrderedDictionary<string, object?> Entries { get; } = new(StringComparer.Ordinal);

    public IEnumerable<string> Tags => Entries.Keys;

    public int EntryCount => Entries.Count;

    /// <summary>The value of a tag (a missing tag fails); setting stores or replaces it in place.</summary>
    public object? this[string tag]
    {
        get => Entries[tag];
        set => Entries[tag] = value;
    }

    public bool TagExists(string tag) => Entries.ContainsKey(tag);

    /// <summary>Stores the value; an existing tag keeps its place.</summary>
    public void Add(string tag, object? value) => Entries[tag] = value;

    public void Clear() => Entries.Clear();

    /// <summary>The value as T, or the default of T when the tag is missing.</summary>
    public T? Load<T>(string tag) => TryGetValue<T>(tag, out var value) ? value : default;

    public bool TryGetValue<T>(string tag, out T value)
    {
        if (Entries.TryGetValue(tag, out var stored))
        {
            value = TavikValueCast.To<T>(stored);
            return true;
        }
        value = default!;
        return false;
    }

    public T GetOrDefault<T>(string tag, T defaultValue) => TryGetValue<T>(tag, out var value) ? value : defaultValue;

    /// <summary>The value as T; the function is called only when the tag is missing.</summary>
    public T GetOrDefault<T>(string tag, Func<T> defaultValueFunc)
    {
        ArgumentNullException.ThrowIfNull(defaultValueFunc);
        return TryGetValue<T>(tag, out var value) ? value : defaultValueFunc();
    }
}
