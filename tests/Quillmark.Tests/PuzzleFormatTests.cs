using Brimvale.Logic;
using Quillmark.Logic;
using static Quillmark.Tests.TestPuzzles;

namespace Quillmark.Tests;

public class PuzzleFormatTests
{
    [Fact]
    public void ATwoByOnePuzzleTakesNineBytes()
    {
        var puzzle = new BVPuzzle(2, 1, "AB".ToCharArray());
        puzzle.GetCell(0, 0).SolutionLetterIndex = 0;
        var bytes = BVPuzzleParser.Instance.SavePuzzle(puzzle);
        Assert.Equal(Convert.FromHexString("202428048120200008"), bytes);
    }

    [Fact]
    public void APuzzleInPlayRoundTripsWithEmptyHistory()
    {
        var puzzle = FromRows("cAt#", "a#ox", "rope");
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAT");
        puzzle.PlaceLetterWithHistory(puzzle.GetCell(2, 1), 'Q');
        puzzle.RevealCell(puzzle.GetCell(3, 2));

        var loaded = BVPuzzleParser.Instance.LoadPuzzle(BVPuzzleParser.Instance.SavePuzzle(puzzle));

        Assert.Equal(Shown(puzzle), Shown(loaded));
        Assert.Equal(BVPuzzleTextParser.WriteToString(puzzle), BVPuzzleTextParser.WriteToString(loaded));
        Assert.Equal(puzzle.Words.Select(w => w.SolutionLetters), loaded.Words.Select(w => w.SolutionLetters));
        Assert.Equal(puzzle.WordList.Words.Select(w => w.IsPlaced), loaded.WordList.Words.Select(w => w.IsPlaced));
        Assert.True(loaded.WordList.FindWord("CAT")!.IsPlaced);
        var hinted = loaded.GetCell(3, 2);
        Assert.False(hinted.Editable);
        Assert.False(hinted.IsBaseRevealed);
        Assert.True(loaded.GetCell(1, 0).IsBaseRevealed);
        Assert.Empty(loaded.History);
    }

    [Fact]
    public void AFullBoardTakes281BytesAndDumps13Lines()
    {
        var rows = Enumerable.Range(0, 12)
            .Select(y => new string(Enumerable.Range(0, 12).Select(x => (x + y) % 2 == 0 ? (char)('a' + ((x * 7 + y * 3) % 26)) : '#').ToArray()))
            .ToArray();
        var puzzle = new BVPuzzle(12, 12, Letters);
        for (var y = 0; y < 12; y++)
        {
            for (var x = 0; x < 12; x++)
            {
                if (rows[y][x] != '#')
                {
                    puzzle.GetCell(x, y).SolutionLetterIndex = rows[y][x] - 'a';
                }
            }
        }

        Assert.Equal(281, BVPuzzleParser.Instance.SavePuzzle(puzzle).Length);
        var dump = BVPuzzleTextParser.WriteToString(puzzle);
        Assert.StartsWith("12x12\n", dump);
        Assert.Equal(13, dump.Split('\n').Length - 1);
        Assert.EndsWith("\n", dump);
    }

    [Fact]
    public void TextDumpMarksBlocksGivenAndHiddenLetters()
    {
        var puzzle = FromRows("#Ca", "t#e");
        puzzle.PlaceLetterWithHistory(puzzle.GetCell(2, 0), 'Z');
        Assert.Equal("3x2\n#Ca\nt#e\n", BVPuzzleTextParser.WriteToString(puzzle));
    }

    public static TheoryData<string, string> DamagedSaves()
    {
        var good = BVPuzzleParser.Instance.SavePuzzle(FromRows("cat#", "a#ox", "rope"));
        var data = new TheoryData<string, string>();
        data.Add("version", Patch(good, 0, 0b111111, 6));
        data.Add("empty size", Patch(good, 6 + 6 + (26 * 8), 0, 6));
        // Cell (0,0) solution index + 1 = 40: outside the 26 letters.
        data.Add("letter index", Patch(good, 6 + 6 + (26 * 8) + 12, 40, 6));
        data.Add("truncated", Convert.ToHexString(good[..20]));
        data.Add("no slot", Convert.ToHexString(BVPuzzleParser.Instance.SavePuzzle(FromRows("a#", "#b"))));
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void DamagedSavesAreReportedAsInvalidData(string damage, string hex)
    {
        var e = Record.Exception(() => BVPuzzleParser.Instance.LoadPuzzle(Convert.FromHexString(hex)));
        Assert.True(e is InvalidDataException or EndOfStreamException, $"{damage}: {e?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void ARepeatedWordInASaveIsInvalidData()
    {
        var puzzle = new BVPuzzle(5, 1, Letters);
        int[] letters = [0, 1, -1, 0, 1];
        for (var x = 0; x < 5; x++)
        {
            puzzle.GetCell(x, 0).SolutionLetterIndex = letters[x];
        }

        Assert.Throws<InvalidDataException>(() => BVPuzzleParser.Instance.LoadPuzzle(BVPuzzleParser.Instance.SavePuzzle(puzzle)));
    }

    /// <summary>The save with a value of bitCount bits written at the given bit offset, as hex.</summary>
    private static string Patch(byte[] bytes, int bitOffset, int value, int bitCount)
    {
        var copy = (byte[])bytes.Clone();
        for (var i = 0; i < bitCount; i++)
        {
            var bit = bitOffset + i;
            var on = ((value >> (bitCount - 1 - i)) & 1) != 0;
            if (on)
            {
                copy[bit / 8] |= (byte)(1 << (bit % 8));
            }
            else
            {
                copy[bit / 8] &= (byte)~(1 << (bit % 8));
            }
        }

        return Convert.ToHexString(copy);
    }
}
