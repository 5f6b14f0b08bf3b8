/*
 * Decodes unsigned and signed integers from a byte array for the dictionary and seed-file loaders.
 * Every multi-byte read goes through ReadUnsigned, and Position is the only state that changes, so
 * a caller can assign it to seek, as PuzzleSeedFile does.
 */
namespace Quillmark.Common;

/// <summary>A little-endian cursor over a byte array; each read advances <see cref="Position"/> by its width.</summary>
public sealed class ByteArrayReader
{
    private readonly byte[] _bytes;

    public int Position;

    public ByteArrayReader(byte[] bytes)
    {
        _bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public int Length => _bytes.Length;

    public bool ReadBoolean() => _bytes[Position++] != 0;

    public ushort ReadUInt16() => (ushort)ReadUnsigned(2);

    public uint ReadUInt24() => (uint)ReadUnsigned(3);

    /// <summary>
    /// The top bit becomes the sign, so FF FF FF FF reads as -1; the loaders reject such counts.
    /// </summary>
    public int ReadInt32() => unchecked((int)ReadUnsigned(4));

    public uint ReadUInt32() => (uint)ReadUnsigned(4);

    public ulong ReadUInt40() => ReadUnsigned(5);

    public ulong ReadUInt48() => ReadUnsigned(6);

    public ulong ReadUInt56() => ReadUnsigned(7);

    public ulong ReadUInt64() => ReadUnsigned(8);

    /// <summary>Reads byteCount bytes, little-endian, zero-extended to 64 bits.</summary>
    public ulong ReadUnsigned(int byteCount)
    {
        var start = Position;
        Position += byteCount;
        ulong value = 0;
        for (var i = byteCount - 1; i >= 0; i--)
        {
            // Starts at the highest byte: 34 12 with width 2 gives 0x12, then 0x1234.
            value = (value << 8) | _bytes[start + i];
        }

        return value;
    }
}
