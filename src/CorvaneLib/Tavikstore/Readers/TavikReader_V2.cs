using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// Reads the legacy streams: version 2 (the 6-byte header, then tags) and version 1 (no header; tags, or
/// for a whole-value file the value itself, optionally behind one legacy value header). A tag is 0x7E,
/// its name, a 32-bit length and that many bytes holding a legacy value header and the payload.
/// </summary>
public sealed class TavikReader_V2 : TavikReader
{
    private const byte EndOfTags = 0;
    private const byte CodeFollows = 0xFF;

    public TavikTag CurrentTag { get; private set; } = new("", 0);

    private bool ReadsObfuscatedBlocks => FileFormatVersion == 1 && Settings.IsObfuscated;

    public override void Reset()
    {
        base.Reset();
        CurrentTag = new TavikTag("", FileHeaderLength);
    }

    public override void Initialize()
    {
        if (FileFormatVersion == 1 && Settings.LegacyCompatMode)
        {
            ReadHeader();
        }
    }

    /// <summary>
    /// Every tag of the stream as a table; a tag whose value cannot be read within the tag's own bytes is
    /// logged and skipped.
    /// </summary>
    public TavikData ReadAll()
    {
        var data = new TavikData();
        if (Reader.Length <= FileHeaderLength)
        {
            return data;
        }
        // Without a header only the tags tell a legacy table from any other bytes.
        if (FileFormatVersion == 1 && Reader.PeekAt(0) != (byte)TavikKey.Tag)
        {
            throw new TavikInvalidDataException("Not a tag: " + Reader.PeekAt(0));
        }
        Reset();
        while (Next())
        {
            try
            {
                // A value lies within its tag's bytes: one that runs past them is damaged, not the next tag's.
                Reader.BoundTo(CurrentTag.nextTagPosition);
                data[CurrentTag.tag] = ReadObjectWithTypeHeader();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                EngineConsole.Exception(e);
                EngineConsole.Error("Failed to read tag entry: " + CurrentTag.tag);
            }
            finally
            {
                Reader.Unbound();
            }
        }
        return data;
    }

    /// <summary>Moves to the next tag; false at the end (the stream's end or a 0 byte).</summary>
    public bool Next()
    {
        if (CurrentTag.nextTagPosition >= Reader.Length)
        {
            return false;
        }
        Reader.Position = CurrentTag.nextTagPosition;
        var marker = Reader.ReadByte();
        if (marker == EndOfTags)
        {
            return false;
        }
        if (marker != (byte)TavikKey.Tag)
        {
            throw new TavikInvalidDataException("Not a tag: " + marker);
        }
        var name = Reader.ReadString();
        var length = Reader.ReadInt32();
        if (length < 0 || length > Reader.Remaining)
        {
            throw new TavikInvalidDataException($"Tag {name} claims {length} bytes, {Reader.Remaining} are left");
        }
        // The next tag starts after this one's length field and bytes: positions strictly increase.
        CurrentTag = new TavikTag(name, Reader.Position + length);
        return true;
    }

    /// <summary>A legacy value header: marker bytes up to the byte 0xFF and the type code(s) after it.</summary>
    public TavikHeader ReadHeader()
    {
        var header = new TavikHeader();
        while (true)
        {
            var b = Reader.ReadByte();
            switch (b)
            {
                case (byte)TavikKey.Tag:
                    Reader.ReadString();
                    Reader.ReadInt32();
                    continue;
                case (byte)TavikKey.Obfuscate or (byte)TavikKey.Terminator:
                    continue;
                case (byte)TavikKey.Dictionary:
                    header.collectionType = TavikKey.Dictionary;
                    if (Reader.ReadByte() == CodeFollows)
                    {
                        header.valueType = Reader.ReadInt32();
                        header.keyType = Reader.ReadInt32();
                        return header;
                    }
                    continue;
                case <= 100:
                    header.collectionType = (TavikKey)b;
                    continue;
                case CodeFollows:
                    var code = Reader.ReadInt32();
                    if (header.collectionType == TavikKey.Dictionary)
                    {
                        header.keyType = code;
                    }
                    else
                    {
                        header.valueType = code;
                    }
                    return header;
                default:
                    throw new TavikInvalidDataException("b >= 101: " + b);
            }
        }
    }

    public override object? ReadObjectWithTypeHeader()
    {
        var header = ReadHeader();
        var valueType = Lookup(header.valueType);
        return header.collectionType switch
        {
            TavikKey.Dictionary => ReadDictionaryObject(
                typeof(Dictionary<,>).MakeGenericType(StoredTypeOf(Lookup(header.keyType)), StoredTypeOf(valueType)),
                Lookup(header.keyType), valueType),
            TavikKey.Collection => ReadListObject(typeof(List<>).MakeGenericType(StoredTypeOf(valueType)), valueType),
            _ => ReadObject(valueType),
        };
    }

    public override object? ReadObject(TavikType tavikType) =>
        ReadsObfuscatedBlocks ? ReadObfuscatedBlock(() => ReadObject(tavikType)) : ReadPayload(tavikType);

    public override object? ReadArrayObject(Type arrayType, TavikType elementType)
    {
        if (ReadsObfuscatedBlocks)
        {
            return ReadObfuscatedBlock(() => ReadArrayObject(arrayType, elementType));
        }
        return ReadArrayElements(arrayType, elementType, ReadCount(elementType.MinimumPayloadSize));
    }

    public override object? ReadListObject(Type listType, TavikType elementType)
    {
        if (ReadsObfuscatedBlocks)
        {
            return ReadObfuscatedBlock(() => ReadListObject(listType, elementType));
        }
        if (FileFormatVersion == 1)
        {
            Reader.Skip(1);
        }
        var count = ReadRepairedCount(threshold: 256, stepBack: 3);
        CheckCount(count, elementType.MinimumPayloadSize);
        return ReadListElements(listType, elementType, count);
    }

    public override object? ReadDictionaryObject(Type dictionaryType, TavikType keyType, TavikType valueType)
    {
        if (ReadsObfuscatedBlocks)
        {
            return ReadObfuscatedBlock(() => ReadDictionaryObject(dictionaryType, keyType, valueType));
        }
        if (FileFormatVersion == 1)
        {
            Reader.Skip(2);
        }
        var count = ReadRepairedCount(threshold: 65_536, stepBack: 2);
        CheckCount(count, keyType.MinimumPayloadSize + valueType.MinimumPayloadSize);
        return ReadDictionaryEntries(dictionaryType, keyType, valueType, count);
    }

    /// <summary>
    /// Some version-2 writers put the count field a few bytes early: a count too large for the bytes left
    /// (at least 4 per element, the product taken in 32 bits) is read again further back.
    /// </summary>
    private int ReadRepairedCount(int threshold, int stepBack)
    {
        var count = Reader.ReadInt32();
        if (FileFormatVersion == 2 && count >= threshold && Reader.Length > 0 && Reader.Remaining < unchecked(4 * count))
        {
            Reader.Position -= stepBack;
            count = Reader.ReadInt32();
        }
        return count;
    }

    /// <summary>
    /// A version-1 obfuscated block: a length, then that many bytes scrambled with the legacy block key;
    /// the operation runs again over the plain bytes, then the reader goes back to the stream.
    /// </summary>
    private object? ReadObfuscatedBlock(Func<object?> operation)
    {
        var outerReader = Reader;
        var outerStorage = Storage;
        var outerSettings = Settings;
        var length = ReadCount(minimumElementSize: 1);
        var bytes = OCTools.Basic(Reader.ReadBytes(length), TavikBuiltinKeys.LegacyBlockKey);
        var plainSettings = new TavikSettings
        {
            encryptionType = TavikSettings.EncryptionType.None,
            saveLocation = TavikSettings.SaveLocation.Memory,
        };
        var block = new TavikMemoryStorage(plainSettings, bytes);
        try
        {
            Settings = plainSettings;
            Storage = block;
            Reader = TavikByteReader.Over(block.OpenForReading());
            return operation();
        }
        finally
        {
            block.Dispose();
            Reader = outerReader;
            Storage = outerStorage;
            Settings = outerSettings;
        }
    }

    private static TavikType Lookup(int hash) =>
        TavikTypeManager.GetTavikType(hash) ?? throw new TavikInvalidDataException("Invalid hash: " + hash);

    /// <summary>The current tag: its name and where the next one starts.</summary>
    public sealed record TavikTag(string tag, long nextTagPosition);
}
