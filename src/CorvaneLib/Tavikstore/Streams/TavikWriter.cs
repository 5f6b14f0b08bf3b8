using System.Collections;
using System.Numerics;
using System.Text;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// Writes one format-3 stream: the 6-byte header at once, then values. The bytes collect in memory and
/// reach the store only on <see cref="Save"/>, so a failure before that leaves the stored file as it was.
/// Use: construct, write, <see cref="Save"/>, and dispose in any case.
/// </summary>
public sealed class TavikWriter : IDisposable
{
    public const short FileFormatVersion = 3;
    public const int FileHeaderSize = 6;

    // Texts must be whole UTF-16: a lone surrogate is refused rather than replaced.
    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly BinaryWriter _writer;

    public TavikWriter(TavikSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        Storage = TavikStorage.Create(settings) ?? throw new UnhandledEnumValueException(settings.saveLocation);
        try
        {
            _writer = new BinaryWriter(Storage.OpenForWriting(), StrictUtf8, leaveOpen: true);
            _writer.Write(MagicHeaderBytes);
            _writer.Write(FileFormatVersion);
        }
        catch
        {
            Storage.Dispose();
            throw;
        }
    }

    /// <summary>EA 20 03 88, the first four bytes of every stream with a header.</summary>
    public static ReadOnlySpan<byte> MagicHeaderBytes => [0xEA, 0x20, 0x03, 0x88];

    public TavikStorage Storage { get; }

    public TavikSettings Settings { get; }

    /// <summary>
    /// Writes a value of the declared type T (its runtime type when T is object), with its type header when
    /// writeHeader is set, else as an untyped payload.
    /// </summary>
    public void Write<T>(T data, bool writeHeader)
    {
        var type = typeof(T);
        if (type == typeof(object))
        {
            ArgumentNullException.ThrowIfNull(data);
            type = data.GetType();
        }
        var plan = TavikTypeManager.GetTypeData(type);
        switch (plan.Category)
        {
            case TavikTypeCategory.Array:
            case TavikTypeCategory.Collection:
                WriteCollection((ICollection)(object)data!, plan.ValueType, writeHeader);
                break;
            case TavikTypeCategory.Dictionary:
                WriteDictionary((IDictionary)(object)data!, plan.KeyType!, plan.ValueType, writeHeader);
                break;
            case TavikTypeCategory.Object:
                WriteObject(data!, plan.ValueType, writeHeader);
                break;
            default:
                throw new UnhandledEnumValueException(plan.Category);
        }
    }

    public void Write(byte value) => _writer.Write(value);

    public void Write(sbyte value) => _writer.Write(value);

    public void Write(short value) => _writer.Write(value);

    public void Write(ushort value) => _writer.Write(value);

    public void Write(int value) => _writer.Write(value);

    public void Write(uint value) => _writer.Write(value);

    public void Write(long value) => _writer.Write(value);

    public void Write(ulong value) => _writer.Write(value);

    public void Write(float value) => _writer.Write(value);

    public void Write(double value) => _writer.Write(value);

    /// <summary>16 bytes: the mantissa's low, middle and high words, then the flags word.</summary>
    public void Write(decimal value) => _writer.Write(value);

    public void Write(bool value) => _writer.Write(value);

    /// <summary>The character's UTF-8 bytes; a lone surrogate half cannot be written.</summary>
    public void Write(char value) => _writer.Write(value);

    /// <summary>The UTF-8 byte count as a 7-bit variable-length integer, then the bytes.</summary>
    public void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _writer.Write(value);
    }

    /// <summary>The ticks; the time-zone kind is not kept.</summary>
    public void Write(DateTime value) => _writer.Write(value.Ticks);

    public void Write(Bounds value)
    {
        Write(value.Center);
        Write(value.Size);
    }

    public void Write(Color value)
    {
        _writer.Write(value.R);
        _writer.Write(value.G);
        _writer.Write(value.B);
        _writer.Write(value.A);
    }

    public void Write(Color32 value)
    {
        _writer.Write(value.R);
        _writer.Write(value.G);
        _writer.Write(value.B);
        _writer.Write(value.A);
    }

    public void Write(Gradient value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _writer.Write(value.ColorKeys.Count);
        foreach (var key in value.ColorKeys)
        {
            Write(key);
        }
        _writer.Write(value.AlphaKeys.Count);
        foreach (var key in value.AlphaKeys)
        {
            Write(key);
        }
    }

    public void Write(GradientAlphaKey value)
    {
        _writer.Write(value.Alpha);
        _writer.Write(value.Time);
    }

    public void Write(GradientColorKey value)
    {
        Write(value.Color);
        _writer.Write(value.Time);
    }

    /// <summary>Column-major: column 0 (rows 0 to 3), then columns 1 to 3.</summary>
    public void Write(Matrix4x4 value)
    {
        for (var column = 0; column < 4; column++)
        {
            for (var row = 0; row < 4; row++)
            {
                _writer.Write(value[row, column]);
            }
        }
    }

    public void Write(Quaternion value)
    {
        _writer.Write(value.X);
        _writer.Write(value.Y);
        _writer.Write(value.Z);
        _writer.Write(value.W);
    }

    public void Write(RectF value)
    {
        _writer.Write(value.X);
        _writer.Write(value.Y);
        _writer.Write(value.Width);
        _writer.Write(value.Height);
    }

    public void Write(Vector2 value)
    {
        _writer.Write(value.X);
        _writer.Write(value.Y);
    }

    public void Write(Vector3 value)
    {
        _writer.Write(value.X);
        _writer.Write(value.Y);
        _writer.Write(value.Z);
    }

    public void Write(Vector4 value)
    {
        _writer.Write(value.X);
        _writer.Write(value.Y);
        _writer.Write(value.Z);
        _writer.Write(value.W);
    }

    /// <summary>Hands the finished stream to the storage (scrambled when the settings ask for it).</summary>
    public void Save()
    {
        _writer.Flush();
        Storage.Save();
    }

    /// <summary>Disposes the storage and its stream without saving.</summary>
    public void Dispose()
    {
        _writer.Dispose();
        Storage.Dispose();
    }

    private void WriteTypeHeader(TavikKey key, TavikType? valueType, TavikType? keyType = null)
    {
        if (valueType is null)
        {
            throw new TavikTypeNotSupportedException();
        }
        _writer.Write((byte)key);
        _writer.Write(valueType.Hash);
        if (keyType is not null)
        {
            _writer.Write(keyType.Hash);
        }
    }

    private void WriteObject(object data, TavikType serializer, bool writeHeader)
    {
        if (writeHeader)
        {
            WriteTypeHeader(TavikKey.Object, serializer);
        }
        serializer.Write(data, this);
    }

    private void WriteCollection(ICollection collection, TavikType elementType, bool writeHeader)
    {
        ArgumentNullException.ThrowIfNull(collection);
        if (writeHeader)
        {
            WriteTypeHeader(TavikKey.Collection, elementType);
        }
        _writer.Write(collection.Count);
        foreach (var element in collection)
        {
            WriteObject(element!, elementType, writeHeader: false);
        }
    }

    private void WriteDictionary(IDictionary dictionary, TavikType keyType, TavikType valueType, bool writeHeader)
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (writeHeader)
        {
            WriteTypeHeader(TavikKey.Dictionary, valueType, keyType);
        }
        _writer.Write(dictionary.Count);
        foreach (DictionaryEntry entry in dictionary)
        {
            WriteObject(entry.Key, keyType, writeHeader: false);
            WriteObject(entry.Value!, valueType, writeHeader: false);
        }
    }
}
