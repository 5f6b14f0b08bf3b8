using System.Text;

namespace CorvaneLib.IO;

/// <summary>Reads what <see cref="BitWriter"/> wrote: bits from the least significant of each byte, fields most significant bit first.</summary>
public sealed class BitReader
{
    private const int BufferSize = 128;

    private readonly Stream _stream;
    private readonly byte[] _buffer = new byte[BufferSize];
    private int _bufferPos = BufferSize;
    private int _bitmask = 1;

    public BitReader(Stream stream)
    {
        _stream = stream ?? throw new ArgumentNullException(nameof(stream));
    }

    /// <summary>Index (0 to 7) of the next bit within its byte.</summary>
    public int BitOffset => System.Numerics.BitOperations.TrailingZeroCount(_bitmask);

    /// <summary>The index, counted in the stream, of the byte holding the next bit.</summary>
    public long BytePosition => _stream.Position + _bufferPos - BufferSize;

    public bool Read()
    {
        if (_bufferPos == BufferSize)
        {
            Refill();
        }

        var bit = (_buffer[_bufferPos] & _bitmask) != 0;
        if (_bitmask == 128)
        {
            _bitmask = 1;
            _bufferPos++;
        }
        else
        {
            _bitmask <<= 1;
        }

        return bit;
    }

    /// <summary>A value of bitCount bits, first bit read most significant; 0 or less reads nothing.</summary>
    public ulong Read(int bitCount)
    {
        if (bitCount > 64)
        {
            throw new ArgumentException("count too high", nameof(bitCount));
        }

        ulong value = 0;
        for (var i = 0; i < bitCount; i++)
        {
            value = (value << 1) | (Read() ? 1UL : 0UL);
        }

        return value;
    }

    public byte[] ReadBytes(int count)
    {
        var bytes = new byte[count];
        for (var i = 0; i < count; i++)
        {
            bytes[i] = (byte)Read(8);
        }

        return bytes;
    }

    public string ReadString(Encoding encoding, int lengthBitCount)
    {
        var length = Read(lengthBitCount);
        if (length > int.MaxValue)
        {
            throw new InvalidDataException($"Counted text of {length} bytes is too long");
        }

        return encoding.GetString(ReadBytes((int)length));
    }

    public void Skip(int bitCount)
    {
        for (var i = 0; i < bitCount; i++)
        {
            Read();
        }
    }

    /// <summary>Drops bits up to the next byte boundary; nothing when already there.</summary>
    public void Align()
    {
        while (_bitmask != 1)
        {
            Read();
        }
    }

    private void Refill()
    {
        var received = 0;
        while (received < BufferSize)
        {
            var n = _stream.Read(_buffer, received, BufferSize - received);
            if (n <= 0)
            {
                break;
            }

            received += n;
        }

        if (received <= 0)
        {
            throw new EndOfStreamException("Bit stream ended before the value was complete");
        }

        // The received bytes go to the end of the buffer so that BytePosition stays the stream offset.
        Array.Copy(_buffer, 0, _buffer, BufferSize - received, received);
        _bufferPos = BufferSize - received;
    }
}
