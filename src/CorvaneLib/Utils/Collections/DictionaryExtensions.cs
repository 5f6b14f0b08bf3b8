namespace CorvaneLib.Utils;

/// <summary>
/// Reads from dictionaries of loosely typed values, as JSON readers and remote configuration produce them.
/// Typed reads never convert: a JSON whole number is a 64-bit integer and a fraction a double, so asking
/// for an int or a float finds nothing; a stored null never qualifies.
/// </summary>
public static class DictionaryExtensions
{
    public static TValue GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defaultValue) =>
        dictionary.TryGetValue(key, out var value) ? value : defaultValue;

    /// <summary>The stored value, else the function's result (run only on a miss), else the type's default.</summary>
    public static TValue? GetOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, Func<TValue>? defaultValueFunc) =>
        dictionary.TryGetValue(key, out var value) ? value : defaultValueFunc is null ? default : defaultValueFunc();

    public static T GetTypedValueOrDefault<TKey, T>(this IDictionary<TKey, object?> dictionary, TKey key, T defaultValue) =>
        dictionary.TryGetTypedValue(key, out T? value) ? value! : defaultValue;

    public static bool TryGetTypedValue<TKey, T>(this IDictionary<TKey, object?> dictionary, TKey key, out T? value)
    {
        if (dictionary.TryGetValue(key, out var stored) && stored is T typed)
        {
            value = typed;
            return true;
        }
        value = default;
        return false;
    }

    public static T GetTypedValue<TKey, T>(this IDictionary<TKey, object?> dictionary, TKey key) =>
        dictionary.TryGetTypedValue(key, out T? value)
            ? value!
            : throw new Exception(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Key {0} not found in dictionary or not of requested type", key));
}
