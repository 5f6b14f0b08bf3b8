namespace CorvaneLib.Tavikstore;

/// <summary>The stored form of one type: its category and the serializers of its values (and keys).</summary>
public sealed class TavikTypeData
{
    public TavikTypeData(TavikTypeCategory category, TavikType valueType, TavikType? keyType = null)
    {
        Category = category;
        ValueType = valueType ?? throw new ArgumentNullException(nameof(valueType));
        KeyType = keyType;
    }

    public TavikTypeCategory Category { get; }

    /// <summary>The key serializer of a dictionary; none for the other categories.</summary>
    public TavikType? KeyType { get; }

    /// <summary>The serializer of the value, of the elements, or of a dictionary's values.</summary>
    public TavikType ValueType { get; }
}
