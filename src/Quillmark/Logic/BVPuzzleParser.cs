using System.Text;
using CorvaneLib.IO;

namespace Brimvale.Logic;

/// <summary>
/// The stored puzzle: the letter table as a UTF-8 text with a 6-bit byte count, width and height in
/// 6 bits each, then per cell (rows top to bottom, each left to right) solution + 1 and displayed + 1
/// in 6 bits each, the base-revealed bit and the editable bit, padded to a byte. A 12x12 puzzle with
/// 26 letters takes 281 bytes.
/// </summary>
public sealed class BVPuzzleParser : WordPuzzleParser<BVPuzzle>
{
    public const int LetterIndexBits = 6;
    public const int PuzzleSizeBits = 6;

    /// <summary>The letters a stored letter table may hold: the generator's alphabet, each at most once.</summary>
    public const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    /// <summary>A shared parser; it keeps no state between calls.</summary>
    public static readonly BVPuzzleParser Instance = new();

    protected override void DoSavePuzzle(BVPuzzle puzzle, BitWriter writer)
    {
        writer.Write(new string(puzzle.CharTable), Encoding.UTF8, LetterIndexBits);
        writer.Write((ulong)puzzle.Width, PuzzleSizeBits);
        writer.Write((ulong)puzzle.Height, PuzzleSizeBits);
        for (var y = 0; y < puzzle.Height; y++)
        {
            for (var x = 0; x < puzzle.Width; x++)
            {
                var cell = puzzle.GetCell(x, y);
                writer.Write((ulong)(cell.SolutionLetterIndex + 1), LetterIndexBits);
                writer.Write((ulong)(cell.DisplayedLetterIndex + 1), LetterIndexBits);
                writer.Write(cell.IsBaseRevealed);
                writer.Write(cell.Editable);
            }
        }

        writer.FlushAndAlign();
    }

    /// <summary>
    /// Reads a stored puzzle and checks what it read: a letter table of distinct letters of the
    /// <see cref="Alphabet"/>, a size of at least 1x1, letter indexes within the letter table, no letter
    /// shown on a block, distinct slot words, at least one slot and every letter cell in a slot. Anything else, data that ends early included, is an <see cref="InvalidDataException"/> (a corrupted save), never a puzzle that fails later.
    /// </summary>
    protected override BVPuzzle DoLoadPuzzle(BitReader reader, int parserVersion)
    {
        var charTable = reader.ReadString(Encoding.UTF8, LetterIndexBits).ToCharArray();
        CheckLetterTable(charTable);
        var width = (int)reader.Read(PuzzleSizeBits);
        var height = (int)reader.Read(PuzzleSizeBits);
        if (width < 1 || height < 1)
        {
            throw new InvalidDataException($"Stored puzzle has an empty size ({width}x{height})");
        }

        var puzzle = new BVPuzzle(width, height, charTable);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = puzzle.GetCell(x, y);
                cell.SolutionLetterIndex = ReadLetterIndex(reader, charTable, x, y);
                cell.DisplayedLetterIndex = ReadLetterIndex(reader, charTable, x, y);
                cell.IsBaseRevealed = reader.Read();
                cell.Editable = reader.Read();
                if (cell.IsBlock && cell.HasDisplayedLetter)
                {
                    throw new InvalidDataException($"Stored puzzle shows a letter on the block at ({x},{y})");
                }
            }
        }

        try
        {
            puzzle.Initialize();
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException("Stored puzzle repeats a word: " + e.Message, e);
        }

        if (puzzle.Words.Count == 0)
        {
            throw new InvalidDataException("Stored puzzle has no word slot");
        }

        if (puzzle.FindLetterCellInNoSlot() is { } alone)
        {
            throw new InvalidDataException($"Stored puzzle has a letter cell in no word slot at ({alone.X},{alone.Y})");
        }

        puzzle.UpdateWords();
        return puzzle;
    }

    /// <summary>
    /// A letter outside the alphabet (U+0000, which the puzzle shows as an empty cell, a control character)
    /// or a repeated one would make the puzzle unsolvable: such a table is damaged data.
    /// </summary>
    private static void CheckLetterTable(char[] charTable)
    {
        for (var i = 0; i < charTable.Length; i++)
        {
            var letter = charTable[i];
            if (!Alphabet.Contains(letter, StringComparison.Ordinal))
            {
                throw new InvalidDataException(
                    $"Stored puzzle's letter table holds U+{(int)letter:X4} at {i}: the table holds distinct letters {Alphabet[0]} to {Alphabet[^1]}");
            }

            if (Array.IndexOf(charTable, letter) != i)
            {
                throw new InvalidDataException($"Stored puzzle's letter table repeats the letter {letter} at {i}");
            }
        }
    }

    private static int ReadLetterIndex(BitReader reader, char[] charTable, int x, int y)
    {
        var index = (int)reader.Read(LetterIndexBits) - 1;
        if (index >= charTable.Length)
        {
            throw new InvalidDataException(
                $"Stored puzzle has letter index {index} at ({x},{y}), outside its {charTable.Length}-letter table");
        }

        return index;
    }
}
