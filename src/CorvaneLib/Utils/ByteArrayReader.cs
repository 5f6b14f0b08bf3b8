namespace CorvaneLib.Utils;

/// <summary>
/// Little-endian integers of 1 to 8 bytes read from a byte array at <see cref="Position"/>. Each read first
/// advances <see cref="Position"/> by its width, then reads; a read beyond the array fails with an index error
/// after the position has moved. The 24- to 56-bit forms never sign-extend, so their signed variants give the
/// same non-negative values as the unsigned ones.
/// </summary>
public sealed class ByteArrayReader
{
    private readonly byte[] _bytes;

    public int Position;

    public ByteArrayReader(byte[] bytes)
    {
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public int Length => _bytes.Length;

    public void Skip(int count) => Position += count;

    public bool ReadBoolean() => ReadByte() != 0;

    public byte ReadByte() => (byte)Read(1);

    public sbyte ReadSByte() => unchecked((sbyte)Read(1));

    public short ReadInt16() => unchecked((short)Read(2));

    public ushort ReadUInt16() => (ushort)Read(2);

    public int ReadInt24() => (int)Read(3);

    public uint ReadUInt24() => (uint)Read(3);

    public int ReadInt32() => unchecked((int)Read(4));

    public uint ReadUInt32() => (uint)Read(4);

    public long ReadInt40() => (long)Read(5);

    public ulong ReadUInt40() => Read(5);

    public long ReadInt48() => (long)Read(6);

    public ulong ReadUInt48() => Read(6);

    public long ReadInt56() => (long)Read(7);

    public ulong ReadUInt56() => Read(7);

    public long ReadInt64() => unchecked((long)Read(8));

    public ulong ReadUInt64() => Read(8);

    /// <summary>byteCount bytes at the position, little-endian, zero-extended to 64 bits.</summary>
    private ulong Read(int byteCount)
    {
        var start = Position;
        Position += byteCount;
        ulong value = 0;
        for (var i = byteCount - 1; i >= 0; i--)
        {
            value = (value << 8) | _bytes[start + i];
        }
        return value;
    }
}
