using System.Buffers.Binary;

namespace Quillmark.Common;

/// <summary>
/// A pack's seed file: an int32 count, a has-indexes flag byte, then per entry an int32 seed and,
/// when the flag is set, a uint16 index in the pack.
/// </summary>
public sealed class PuzzleSeedFile
{
    public const int HeaderSize = 5;

    private readonly ByteArrayReader _reader;
    private readonly bool _hasIndexes;

    public readonly struct Entry
    {
        public readonly int Seed;
        public readonly int IndexInPack;

        public Entry(int seed, int indexInPack)
        {
            Seed = seed;
            IndexInPack = indexInPack;
        }

        public override string ToString() => $"seed {Seed}, index {IndexInPack}";
    }

    /// <summary>Opens a seed file; a length that does not match its count and flag is an <see cref="InvalidDataException"/>.</summary>
    public PuzzleSeedFile(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < HeaderSize)
        {
            throw new InvalidDataException($"Seed file is {bytes.Length} bytes long, shorter than its {HeaderSize}-byte header");
        }

        _reader = new ByteArrayReader(bytes);
        SeedCount = _reader.ReadInt32();
        _hasIndexes = _reader.ReadBoolean();
        var expected = HeaderSize + ((long)EntrySize * SeedCount);
        if (SeedCount < 0 || expected != bytes.Length)
        {
            throw new InvalidDataException(
                $"Seed file of {SeedCount} entries ({(_hasIndexes ? "with" : "without")} indexes) should be {expected} bytes long, but is {bytes.Length}");
        }
    }

    public int SeedCount { get; }

    public bool HasIndexes => _hasIndexes;

    private int EntrySize => _hasIndexes ? 6 : 4;

    public Entry GetSeedAtIndex(int index)
    {
        if ((uint)index >= (uint)SeedCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Seed index {index} outside [0, {SeedCount})");
        }

        _reader.Position = HeaderSize + (EntrySize * index);
        var seed = _reader.ReadInt32();
        var indexInPack = _hasIndexes ? _reader.ReadUInt16() : index;
        return new Entry(seed, indexInPack);
    }

    /// <summary>The bytes of a seed file holding these entries (the layout that <see cref="PuzzleSeedFile"/> reads).</summary>
    public static byte[] Write(IReadOnlyList<Entry> entries, bool withIndexes)
    {
        var entrySize = withIndexes ? 6 : 4;
        var bytes = new byte[HeaderSize + (entrySize * entries.Count)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(0, 4), entries.Count);
        bytes[4] = withIndexes ? (byte)1 : (byte)0;
        for (var i = 0; i < entries.Count; i++)
        {
            var offset = HeaderSize + (entrySize * i);
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(offset, 4), entries[i].Seed);
            if (withIndexes)
            {
                if ((uint)entries[i].IndexInPack > ushort.MaxValue)
                {
                    throw new ArgumentOutOfRangeException(nameof(entries), $"Index in pack {entries[i].IndexInPack} does not fit in 16 bits");
                }

                BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(offset + 4, 2), (ushort)entries[i].IndexInPack);
            }
        }

        return bytes;
    }
}
