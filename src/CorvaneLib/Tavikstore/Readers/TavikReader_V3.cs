/*
 * Turns format 3 bytes into objects in two ways: ReadObjectWithTypeHeader takes the types from
 * codes in the stream, while the inherited Read<T> derives them from T and calls the same payload
 * methods with no header. The base class builds the collections and turns serializer failures into
 * invalid data. TavikReader.Create must set the byte reader and its position first, since reads
 * advance that shared position.
 */
using System.Collections.Concurrent;

namespace CorvaneLib.Tavikstore;

/// <summary>Reads format 3: typed values with a key byte and 32-bit type codes.</summary>
public sealed class TavikReader_V3 : TavikReader
{
    /// <summary>
    /// Static, so readers on different threads share it; reflection builds each closed type once
    /// per element type rather than per value.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Type> s_listTypes = new();
    private static readonly ConcurrentDictionary<(Type, Type), Type> s_dictionaryTypes = new();

    public override object? ReadObjectWithTypeHeader()
    {
        var header = ReadTypeHeader();
        return header.Key switch
        {
            TavikKey.Collection => ReadListObject(ListTypeOf(header.ValueType), header.ValueType),
            TavikKey.Dictionary => ReadDictionaryObject(DictionaryTypeOf(header.KeyType!, header.ValueType), header.KeyType!, header.ValueType),
            TavikKey.Object => ReadObject(header.ValueType),
            _ => throw new TavikInvalidDataException($"Unknown value key {(byte)header.Key}"),
        };
    }

    public override object? ReadObject(TavikType tavikType) => ReadPayload(tavikType);

    public override object? ReadArrayObject(Type arrayType, TavikType elementType) =>
        ReadArrayElements(arrayType, elementType, ReadCount(elementType.MinimumPayloadSize));

    public override object? ReadListObject(Type listType, TavikType elementType) =>
        ReadListElements(listType, elementType, ReadCount(elementType.MinimumPayloadSize));

    /// <summary>
    /// An entry needs a key and a value, so their minimum sizes add up: with 4 + 1 bytes and 20
    /// left, a count of 4 passes and 5 fails before anything is allocated.
    /// </summary>
    public override object? ReadDictionaryObject(Type dictionaryType, TavikType keyType, TavikType valueType) =>
        ReadDictionaryEntries(dictionaryType, keyType, valueType, ReadCount(keyType.MinimumPayloadSize + valueType.MinimumPayloadSize));

    /// <summary>The key byte, the value code and, for a dictionary, the key code (after the value code).</summary>
    private TypeHeader ReadTypeHeader()
    {
        var key = (TavikKey)Reader.ReadByte();
        if (key is not (TavikKey.Collection or TavikKey.Dictionary or TavikKey.Object))
        {
            throw new TavikInvalidDataException($"Unknown value key {(byte)key}");
        }
        // The value code comes first in the stream; swapping these two reads would exchange the
        // dictionary's key and value types.
        var valueType = Lookup(Reader.ReadInt32());
        var keyType = key == TavikKey.Dictionary ? Lookup(Reader.ReadInt32()) : null;
        return new TypeHeader(key, keyType, valueType);
    }

    private static TavikType Lookup(int hash) =>
        TavikTypeManager.GetTavikType(hash) ?? throw new TavikInvalidDataException("Invalid hash: " + hash);

    /// <summary>
    /// Enumeration elements map to int, so such a list comes back as List&lt;int&gt;.
    /// </summary>
    private static Type ListTypeOf(TavikType element) =>
        s_listTypes.GetOrAdd(StoredTypeOf(element), static type => typeof(List<>).MakeGenericType(type));

    private static Type DictionaryTypeOf(TavikType key, TavikType value) =>
        s_dictionaryTypes.GetOrAdd((StoredTypeOf(key), StoredTypeOf(value)),
            static types => typeof(Dictionary<,>).MakeGenericType(types.Item1, types.Item2));

    /// <summary>The type header of one value.</summary>
    public readonly record struct TypeHeader(TavikKey Key, TavikType? KeyType, TavikType ValueType);
}
