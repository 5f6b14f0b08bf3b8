using CorvaneLib.IO;

namespace Brimvale.Logic;

/// <summary>Packs a puzzle into bits and back: a 6-bit parser version, then the puzzle's own fields.</summary>
public abstract class WordPuzzleParser<TPuzzle>
    where TPuzzle : WordPuzzle
{
    public const int ParserVersion = 1;
    public const int ParserVersionBits = 6;

    public byte[] SavePuzzle(TPuzzle puzzle)
    {
        using var stream = new MemoryStream();
        SavePuzzle(puzzle, stream);
        return stream.ToArray();
    }

    public void SavePuzzle(TPuzzle puzzle, Stream stream)
    {
        var writer = new BitWriter(stream);
        writer.Write(ParserVersion, ParserVersionBits);
        DoSavePuzzle(puzzle, writer);
    }

    public TPuzzle LoadPuzzle(byte[] data)
    {
        using var stream = new MemoryStream(data, writable: false);
        return LoadPuzzle(stream);
    }

    /// <summary>The stored puzzle; damaged or cut-short data is an <see cref="InvalidDataException"/>.</summary>
    public TPuzzle LoadPuzzle(Stream stream)
    {
        var reader = new BitReader(stream);
        try
        {
            var version = (int)reader.Read(ParserVersionBits);
            if (version != ParserVersion)
            {
                throw new InvalidDataException("Unhandled parser version: " + version);
            }

            return DoLoadPuzzle(reader, version);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException("Stored puzzle ends before its last cell", e);
        }
    }

    protected abstract TPuzzle DoLoadPuzzle(BitReader reader, int parserVersion);

    /// <summary>Writes the puzzle's fields and ends with <see cref="BitWriter.FlushAndAlign"/>.</summary>
    protected abstract void DoSavePuzzle(TPuzzle puzzle, BitWriter writer);
}
