using System.Text;

namespace CorvaneLib.IO;

/// <summary>
/// Packs bit fields into a byte stream. Bits fill each byte from its least significant bit; a value
/// of n bits goes most significant bit first. Nothing reaches the stream before <see cref="FlushAndAlign"/>
/// (or a full 128-byte buffer), so a writer must end with it.
/// </summary>
/// <remarks>Lives with the word engine, whose puzzle format is its only user, so that the engine stays free of references.</remarks>
public sealed class BitWriter
{
    private const int BufferSize = 128;

    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[BufferSize];
    private int _bufferPos;
    private int _nextBit = 1;

    public BitWriter(Stream stream)
    {
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
    }

    /// <summary>Index (0 to 7) of the next bit within its byte.</summary>
    public int BitOffset => System.Numerics.BitOperations.TrailingZeroCount(_nextBit);

    public long StreamPosition => _stream.Position;

    /// <summary>The index, counted in the stream, of the byte being filled.</summary>
    public long BytePosition => _stream.Position + _bufferPos;

    public void Write(bool bit)
    {
        if (bit)
        {
            _buffer[_bufferPos] |= (byte)_nextBit;
        }

        if (_nextBit == 128)
        {
            _bufferPos++;
            _nextBit = 1;
            if (_bufferPos == BufferSize)
            {
                FlushAndAlign();
            }

            _buffer[_bufferPos] = 0;
        }
        else
        {
            _nextBit <<= 1;
        }
    }

    /// <summary>Writes the low min(bitCount, 64) bits of the value, most significant first.</summary>
    public void Write(ulong bits, int bitCount)
    {
        for (var i = Math.Min(bitCount, 64) - 1; i >= 0; i--)
        {
            Write(((bits >> i) & 1) != 0);
        }
    }

    /// <summary>The same bits as <see cref="Write(ulong, int)"/> in the opposite order, bit 0 first.</summary>
    public void WriteLittleEndian(ulong bits, int bitCount)
    {
        var count = Math.Min(bitCount, 64);
        for (var i = 0; i < count; i++)
        {
            Write(((bits >> i) & 1) != 0);
        }
    }

    /// <summary>Writes each byte as an 8-bit value, so the stream holds the same bits whatever the alignment.</summary>
    public void Write(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (_nextBit == 1)
        {
            FlushAndAlign();
        }

        foreach (var b in bytes)
        {
            Write(b, 8);
        }
    }

    /// <summary>
    /// Writes the encoded byte count in lengthBitCount bits, then the bytes. A text whose byte count
    /// does not fit in the length field is refused rather than written as a corrupt stream.
    /// </summary>
    public void Write(string str, Encoding encoding, int lengthBitCount)
    {
        ArgumentNullException.ThrowIfNull(str);
        ArgumentNullException.ThrowIfNull(encoding);
        var bytes = encoding.GetBytes(str);
        var limit = lengthBitCount >= 64 ? ulong.MaxValue : (1UL << Math.Max(lengthBitCount, 0)) - 1;
        if ((ulong)bytes.Length > limit)
        {
            throw new ArgumentException(
                $"Text of {bytes.Length} bytes does not fit in a {lengthBitCount}-bit length field (at most {limit})", nameof(str));
        }

        Write((ulong)bytes.Length, lengthBitCount);
        Write(bytes);
    }

    /// <summary>Pads the current byte with zero bits, writes every buffered byte and flushes the stream.</summary>
    public void FlushAndAlign()
    {
        var count = _nextBit > 1 ? _bufferPos + 1 : _bufferPos;
        _stream.Write(_buffer, 0, count);
        _stream.Flush();
        _bufferPos = 0;
        _buffer[0] = 0;
        _nextBit = 1;
    }
}
