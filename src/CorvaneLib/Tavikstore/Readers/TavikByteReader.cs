using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// Reads little-endian primitives and counted texts from a stream held whole in memory. Every read checks
/// the bytes left first: data that ends early, a text of an impossible length or invalid UTF-8 fails with
/// <see cref="TavikInvalidDataException"/>, never with another exception.
/// </summary>
public sealed class TavikByteReader
{
    private readonly byte[] _buffer;
    private readonly int _start;
    private readonly int _length;
    private int _offset;
    private int _end;

    public TavikByteReader(byte[] buffer)
        : this(new ArraySegment<byte>(buffer ?? throw new ArgumentNullException(nameof(buffer))))
    {
    }

    public TavikByteReader(ArraySegment<byte> bytes)
    {
        _buffer = bytes.Array ?? [];
        _start = bytes.Offset;
        _length = bytes.Count;
        _end = _length;
    }

    /// <summary>The position from the start of the stream.</summary>
    public long Position
    {
        get => _offset;
        set
        {
            if (value < 0 || value > _length)
            {
                throw new TavikInvalidDataException($"Position {value} is outside the stream of {_length} bytes");
            }
            _offset = (int)value;
        }
    }

    public long Length => _length;

    /// <summary>The bytes left before the end of the stream, or of the bound set by <see cref="BoundTo"/>.</summary>
    public long Remaining => Math.Max(0, _end - _offset);

    /// <summary>
    /// Reads end at <paramref name="end"/> (a legacy tag's last byte) until <see cref="Unbound"/>: a value that
    /// claims more bytes than its tag holds fails as data that ends early.
    /// </summary>
    internal void BoundTo(long end)
    {
        if (end < _offset || end > _length)
        {
            throw new TavikInvalidDataException($"Bound {end} is outside the stream of {_length} bytes from position {_offset}");
        }
        _end = (int)end;
    }

    internal void Unbound() => _end = _length;

    /// <summary>A reader over the bytes of a memory stream, from its start.</summary>
    public static TavikByteReader Over(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (stream is MemoryStream memory && memory.TryGetBuffer(out var segment))
        {
            return new TavikByteReader(segment);
        }
        using var copy = new MemoryStream();
        stream.Position = 0;
        stream.CopyTo(copy);
        return new TavikByteReader(copy.ToArray());
    }

    public byte ReadByte() => Take(1)[0];

    public sbyte ReadSByte() => (sbyte)Take(1)[0];

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    public decimal ReadDecimal()
    {
        var bytes = Take(16);
        Span<int> bits =
        [
            BinaryPrimitives.ReadInt32LittleEndian(bytes),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]),
            BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]),
        ];
        // Scale above 28 or bits outside the scale and sign: not a decimal a writer can produce.
        var flags = bits[3];
        if ((flags & 0x7F00FFFF) != 0 || ((flags >> 16) & 0xFF) > 28)
        {
            throw new TavikInvalidDataException($"Invalid decimal flags 0x{flags:x8}");
        }
        return new decimal(bits);
    }

    /// <summary>Any non-zero byte is true.</summary>
    public bool ReadBoolean() => Take(1)[0] != 0;

    /// <summary>One UTF-16 unit from its UTF-8 encoding (1 to 3 bytes).</summary>
    public char ReadChar()
    {
        var window = _buffer.AsSpan(_start + _offset, (int)Math.Min(Remaining, 4));
        var status = Rune.DecodeFromUtf8(window, out var rune, out var consumed);
        if (status == OperationStatus.NeedMoreData || window.IsEmpty)
        {
            throw EndOfData(1);
        }
        if (status != OperationStatus.Done || !rune.IsBmp)
        {
            throw new TavikInvalidDataException($"Invalid character encoding at position {_offset}");
        }
        _offset += consumed;
        return (char)rune.Value;
    }

    /// <summary>A text: its UTF-8 byte count as a 7-bit variable-length integer, then the bytes.</summary>
    public string ReadString()
    {
        var length = Read7BitEncodedLength();
        var bytes = Take(length);
        try
        {
            return TavikWriter.StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new TavikInvalidDataException($"A text at position {_offset - length} is not valid UTF-8", e);
        }
    }

    public byte[] ReadBytes(int count)
    {
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A byte count cannot be negative");
        }
        return Take(count).ToArray();
    }

    public void Skip(int count)
    {
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "A byte count cannot be negative");
        }
        Take(count);
    }

    /// <summary>The byte at a position without moving, or -1 beyond the end.</summary>
    public int PeekAt(long position) => position >= 0 && position < _length ? _buffer[_start + position] : -1;

    private int Read7BitEncodedLength()
    {
        var value = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            var part = ReadByte();
            if (shift == 28 && part > 0x07)
            {
                throw new TavikInvalidDataException("A text length does not fit in 31 bits");
            }
            value |= (part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                return value;
            }
        }
        throw new TavikInvalidDataException("A text length does not fit in 31 bits");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw EndOfData(count);
        }
        var span = _buffer.AsSpan(_start + _offset, count);
        _offset += count;
        return span;
    }

    private TavikInvalidDataException EndOfData(int needed) =>
        new($"Unexpected end of data: {needed} bytes needed at position {_offset}, {Remaining} left");
}
