using System.Collections;
using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// Reads a stored stream of any version: <see cref="Create"/> looks at the first bytes and returns the
/// reader for format 3 or the legacy one for versions 1 and 2. Every kind of malformed data, whatever
/// serializer meets it, ends in <see cref="TavikInvalidDataException"/>, so the owner's policy applies.
/// Use: <see cref="Create"/>, reads, and dispose in any case.
/// </summary>
public abstract class TavikReader : IDisposable
{
    /// <summary>Element counts of payloads that can be empty are capped here.</summary>
    private const int MaxCountOfEmptyPayloads = 1 << 20;

    private TavikByteReader _reader = null!;
    private TavikStorage _storage = null!;
    private TavikSettings _settings = null!;

    /// <summary>The primitive reader over the whole stream.</summary>
    public TavikByteReader Reader { get => _reader; protected set => _reader = value; }

    public TavikStorage Storage { get => _storage; protected set => _storage = value; }

    public TavikSettings Settings { get => _settings; protected set => _settings = value; }

    /// <summary>1, 2 or 3.</summary>
    public int FileFormatVersion { get; private set; }

    /// <summary>0 below version 2, else 6.</summary>
    public int FileHeaderLength { get; private set; }

    /// <summary>Opens the store of the settings and returns the reader for its version, at its first value.</summary>
    public static TavikReader Create(TavikSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return Create(settings, TavikStorage.Create(settings) ?? throw new UnhandledEnumValueException(settings.saveLocation));
    }

    internal static TavikReader Create(TavikSettings settings, TavikStorage storage)
    {
        try
        {
            var bytes = TavikByteReader.Over(storage.OpenForReading());
            var version = ReadVersion(bytes);
            TavikReader reader = version == TavikWriter.FileFormatVersion ? new TavikReader_V3() : new TavikReader_V2();
            reader.Storage = storage;
            reader.Settings = settings;
            reader.FileFormatVersion = version;
            reader.Reader = bytes;
            reader.FileHeaderLength = version < 2 ? 0 : TavikWriter.FileHeaderSize;
            reader.Reset();
            reader.Initialize();
            return reader;
        }
        catch
        {
            storage.Dispose();
            throw;
        }
    }

    /// <summary>
    /// 3 for format 3, the stored version after the magic bytes, or 1 without them. An empty stream is
    /// invalid data, never an empty store: a save cut short must not pass for a valid one.
    /// </summary>
    private static int ReadVersion(TavikByteReader bytes)
    {
        if (bytes.Length == 0)
        {
            throw new TavikInvalidDataException("The stored data is empty");
        }
        var magic = TavikWriter.MagicHeaderBytes;
        for (var i = 0; i < magic.Length; i++)
        {
            if (bytes.PeekAt(i) != magic[i])
            {
                return 1;
            }
        }
        if (bytes.Length < TavikWriter.FileHeaderSize)
        {
            throw new TavikInvalidDataException("The file header is cut short");
        }
        bytes.Position = magic.Length;
        var version = bytes.ReadInt16();
        if (version > TavikWriter.FileFormatVersion)
        {
            throw new TavikVersionNotSupportedException(version);
        }
        return version;
    }

    /// <summary>The version a stream's header claims when it is newer than this program reads, else null.</summary>
    internal static int? NewerVersionOf(ReadOnlySpan<byte> header) =>
        GetFileFormatVersion(header) is var version && version > TavikWriter.FileFormatVersion ? version : null;

    /// <summary>The version of a stream, without moving it: 1 when it does not start with the magic bytes.</summary>
    public static int GetFileFormatVersion(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var start = stream.Position;
        Span<byte> header = stackalloc byte[TavikWriter.FileHeaderSize];
        var read = stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        stream.Position = start;
        return GetFileFormatVersion(header[..read]);
    }

    internal static int GetFileFormatVersion(ReadOnlySpan<byte> bytes) =>
        bytes.Length >= TavikWriter.FileHeaderSize && bytes.StartsWith(TavikWriter.MagicHeaderBytes)
            ? BitConverter.ToInt16(bytes[4..6])
            : 1;

    /// <summary>Reads one untyped payload of the declared type T.</summary>
    public T Read<T>()
    {
        var plan = TavikTypeManager.GetTypeData(typeof(T));
        var result = plan.Category switch
        {
            TavikTypeCategory.Object => ReadObject(plan.ValueType),
            TavikTypeCategory.Array => ReadArrayObject(typeof(T), plan.ValueType),
            TavikTypeCategory.Collection => ReadListObject(typeof(T), plan.ValueType),
            TavikTypeCategory.Dictionary => ReadDictionaryObject(typeof(T), plan.KeyType!, plan.ValueType),
            _ => throw new UnhandledEnumValueException(plan.Category),
        };
        return (T)result!;
    }

    /// <summary>Reads one typed value (type header and payload).</summary>
    public T ReadWithTypeHeader<T>() => (T)ReadObjectWithTypeHeader()!;

    public byte ReadByte() => Reader.ReadByte();

    public sbyte ReadSByte() => Reader.ReadSByte();

    public short ReadInt16() => Reader.ReadInt16();

    public ushort ReadUInt16() => Reader.ReadUInt16();

    public int ReadInt32() => Reader.ReadInt32();

    public uint ReadUInt32() => Reader.ReadUInt32();

    public long ReadInt64() => Reader.ReadInt64();

    public ulong ReadUInt64() => Reader.ReadUInt64();

    public float ReadSingle() => Reader.ReadSingle();

    public double ReadDouble() => Reader.ReadDouble();

    public decimal ReadDecimal() => Reader.ReadDecimal();

    public bool ReadBoolean() => Reader.ReadBoolean();

    public char ReadChar() => Reader.ReadChar();

    public string ReadString() => Reader.ReadString();

    public byte[] ReadBytes(int count) => Reader.ReadBytes(count);

    /// <summary>A date-time from its ticks, of unspecified kind.</summary>
    public DateTime ReadDateTime()
    {
        var ticks = Reader.ReadInt64();
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            throw new TavikInvalidDataException($"{ticks} ticks is not a date");
        }
        return new DateTime(ticks, DateTimeKind.Unspecified);
    }

    /// <summary>
    /// A 32-bit element count, checked against the bytes left: with elements of at least
    /// minimumElementSize bytes each the count must fit in what remains. Serializers that read counted
    /// parts of their own use this instead of a plain <see cref="ReadInt32"/>.
    /// </summary>
    public int ReadCount(int minimumElementSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(minimumElementSize);
        var count = Reader.ReadInt32();
        CheckCount(count, minimumElementSize);
        return count;
    }

    public void SkipRawBytes(int count) => Reader.Skip(count);

    /// <summary>Moves the stream back to the first value.</summary>
    public virtual void Reset() => Reader.Position = FileHeaderLength;

    public virtual void Initialize()
    {
    }

    public abstract object? ReadArrayObject(Type arrayType, TavikType elementType);

    public abstract object? ReadListObject(Type listType, TavikType elementType);

    public abstract object? ReadDictionaryObject(Type dictionaryType, TavikType keyType, TavikType valueType);

    public abstract object? ReadObject(TavikType tavikType);

    public abstract object? ReadObjectWithTypeHeader();

    public virtual void Dispose()
    {
        Storage.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Fails when bytes follow the value that was read: the stream is not what was written.</summary>
    internal void EnsureFullyRead()
    {
        if (Reader.Remaining > 0)
        {
            throw new TavikInvalidDataException($"{Reader.Remaining} unread bytes follow the stored value");
        }
    }

    /// <summary>Runs a serializer's read; any failure it meets is invalid data.</summary>
    protected object? ReadPayload(TavikType serializer)
    {
        try
        {
            return serializer.Read(this);
        }
        catch (Exception e) when (e is not (TavikInvalidDataException or TavikTypeNotSupportedException or OutOfMemoryException))
        {
            throw new TavikInvalidDataException($"A stored {serializer.Type.Name} cannot be read: {e.Message}", e);
        }
    }

    protected void CheckCount(int count, int minimumElementSize)
    {
        var limit = minimumElementSize > 0 ? Reader.Remaining / minimumElementSize : MaxCountOfEmptyPayloads;
        if (count < 0 || count > limit)
        {
            throw new TavikInvalidDataException($"Count {count} does not fit in the {Reader.Remaining} bytes left");
        }
    }

    protected Array ReadArrayElements(Type arrayType, TavikType elementType, int count)
    {
        var elementClrType = arrayType.GetElementType() ?? throw new ArgumentException($"{arrayType} is not an array type", nameof(arrayType));
        var array = Array.CreateInstance(elementClrType, count);
        for (var i = 0; i < count; i++)
        {
            array.SetValue(AsElement(ReadPayload(elementType), elementClrType), i);
        }
        return array;
    }

    protected IList ReadListElements(Type listType, TavikType elementType, int count)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        var elementClrType = listType.IsGenericType ? listType.GetGenericArguments()[0] : typeof(object);
        for (var i = 0; i < count; i++)
        {
            list.Add(AsElement(ReadPayload(elementType), elementClrType));
        }
        return list;
    }

    protected IDictionary ReadDictionaryEntries(Type dictionaryType, TavikType keyType, TavikType valueType, int count)
    {
        var dictionary = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        var arguments = dictionaryType.GetGenericArguments();
        for (var i = 0; i < count; i++)
        {
            var key = AsElement(ReadPayload(keyType), arguments[0]) ??
                      throw new TavikInvalidDataException("A dictionary key is missing");
            var value = AsElement(ReadPayload(valueType), arguments[1]);
            if (dictionary.Contains(key))
            {
                throw new TavikInvalidDataException($"The dictionary key {key} is stored twice");
            }
            dictionary.Add(key, value);
        }
        return dictionary;
    }

    /// <summary>The list type a typed collection of this serializer comes back as.</summary>
    protected static Type StoredTypeOf(TavikType serializer) => serializer is TavikType_Enum ? typeof(int) : serializer.Type;

    /// <summary>Enumerations are stored as numbers: a number read for an enumeration element becomes that enumeration.</summary>
    private static object? AsElement(object? value, Type elementType) =>
        value is int number && elementType.IsEnum ? Enum.ToObject(elementType, number) : value;
}
