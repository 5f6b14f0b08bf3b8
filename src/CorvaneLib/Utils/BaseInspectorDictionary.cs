/*
 * Looks up each key by a linear scan of Keys with the key type's default equality, then uses the
 * index found to reach Values. Add rejects a key that is already listed, while the indexer's
 * setter overwrites it, or hands an absent key to Add.
 */
using System.Globalization;

namespace CorvaneLib.Utils;

/// <summary>A dictionary kept as two parallel lists, so an editor can show and fill it; entry i is (Keys[i], Values[i]).</summary>
public abstract class BaseInspectorDictionary<TKey, TValue>
{
    /// <summary>
    /// Direct edits must insert, remove or reorder at the same index in Values, or keys pair with
    /// the wrong values. For a repeated key, the first occurrence wins.
    /// </summary>
    public List<TKey> Keys = [];
    public List<TValue> Values = [];

    public TValue this[TKey key]
    {
        get
        {
            var index = Keys.IndexOf(key);
            if (index < 0)
            {
                throw new KeyNotFoundException(string.Format(CultureInfo.InvariantCulture, "The given key ({0}) was not present", key));
            }
            return Values[index];
        }
        set
        {
            var index = Keys.IndexOf(key);
            if (index < 0)
            {
                Add(key, value);
            }
            else
            {
                // Overwrites in place, so the entry keeps its position: with Keys [5, 9], setting
                // key 9 changes Values[1].
                Values[index] = value;
            }
        }
    }

    public BaseInspectorDictionary<TKey, TValue> Add(TKey key, TValue value)
    {
        if (Keys.Contains(key))
        {
            throw new ArgumentException(string.Format(CultureInfo.InvariantCulture, "The given key ({0}) already exists", key), nameof(key));
        }
        Keys.Add(key);
        Values.Add(value);
        return this;
    }
}

public sealed class IntFloatDictionary : BaseInspectorDictionary<int, float>
{
}

public sealed class IntIntDictionary : BaseInspectorDictionary<int, int>
{
}
