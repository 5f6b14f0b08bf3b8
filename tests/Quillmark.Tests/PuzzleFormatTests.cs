using Brimvale.Logic;
using Quillmark.Logic;
using static Quillmark.Tests.TestPuzzles;

namespace Quillmark.Tests;

public class PuzzleFormatTests
{
    [Fact]
    public void A_two_by_one_puzzle_takes_nine_bytes()
    {
        var puzzle = new BVPuzzle(2, 1, "AB".ToCharArray());
        puzzle.GetCell(0, 0).SolutionLetterIndex = 0;
        byte[] bytes = BVPuzzleParser.Instance.SavePuzzle(puzzle);
        Assert.Equal(Convert.FromHexString("202428048120200008"), bytes);
    }

    [Fact]
    public void A_puzzle_in_play_round_trips_with_empty_history()
    {
        BVPuzzle puzzle = FromRows("cAt#", "a#ox", "rope");
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAT");
        puzzle.PlaceLetterWithHistory(puzzle.GetCell(2, 1), 'Q');
        puzzle.RevealCell(puzzle.GetCell(3, 2));

        BVPuzzle loaded = BVPuzzleParser.Instance.LoadPuzzle(BVPuzzleParser.Instance.SavePuzzle(puzzle));

        Assert.Equal(Shown(puzzle), Shown(loaded));
        Assert.Equal(BVPuzzleTextParser.WriteToString(puzzle), BVPuzzleTextParser.WriteToString(loaded));
        Assert.Equal(puzzle.Words.Select(w => w.SolutionLetters), loaded.Words.Select(w => w.SolutionLetters));
        Assert.Equal(puzzle.WordList.Words.Select(w => w.IsPlaced), loaded.WordList.Words.Select(w => w.IsPlaced));
        Assert.True(loaded.WordList.FindWord("CAT")!.IsPlaced);
        BVCell hinted = loaded.GetCell(3, 2);
        Assert.False(hinted.Editable);
        Assert.False(hinted.IsBaseRevealed);
        Assert.True(loaded.GetCell(1, 0).IsBaseRevealed);
        Assert.Empty(loaded.History);
    }

    [Fact]
    public void A_full_board_takes_281_bytes_and_dumps_13_lines()
    {
        var rows = Enumerable.Range(0, 12)
            .Select(y => new string(Enumerable.Range(0, 12).Select(x => (x + y) % 2 == 0 ? (char)('a' + ((x * 7 + y * 3) % 26)) : '#').ToArray()))
            .ToArray();
        var puzzle = new BVPuzzle(12, 12, Letters);
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 12; x++)
            {
                if (rows[y][x] != '#')
                {
                    puzzle.GetCell(x, y).SolutionLetterIndex = rows[y][x] - 'a';
                }
            }
        }

        Assert.Equal(281, BVPuzzleParser.Instance.SavePuzzle(puzzle).Length);
        string dump = BVPuzzleTextParser.WriteToString(puzzle);
        Assert.StartsWith("12x12\n", dump);
        Assert.Equal(13, dump.Split('\n').Length - 1);
        Assert.EndsWith("\n", dump);
    }

    [Fact]
    public void Text_dump_marks_blocks_given_and_hidden_letters()
    {
        var puzzle = FromRows("#Ca", "t#e");
        puzzle.PlaceLetterWithHistory(puzzle.GetCell(2, 0), 'Z');
        Assert.Equal("3x2\n#Ca\nt#e\n", BVPuzzleTextParser.WriteToString(puzzle));
    }

    public static TheoryData<string, string> DamagedSaves()
    {
        byte[] good = BVPuzzleParser.Instance.SavePuzzle(FromRows("cat#", "a#ox", "rope"));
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
    public void Damaged_saves_are_reported_as_invalid_data(string damage, string hex)
    {
        Exception e = Record.Exception(() => BVPuzzleParser.Instance.LoadPuzzle(Convert.FromHexString(hex)));
        Assert.True(e is InvalidDataException or EndOfStreamException, $"{damage}: {e?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void A_repeated_word_in_a_save_is_invalid_data()
    {
        var puzzle = new BVPuzzle(5, 1, Letters);
        int[] letters = [0, 1, -1, 0, 1];
        for (int x = 0; x < 5; x++)
        {
            puzzle.GetCell(x, 0).SolutionLetterIndex = letters[x];
        }

        Assert.Throws<InvalidDataException>(() => BVPuzzleParser.Instance.LoadPuzzle(BVPuzzleParser.Instance.SavePuzzle(puzzle)));
    }

    /// <summary>The save with a value of bitCount bits written at the given bit offset, as hex.</summary>
    private static string Patch(byte[] bytes, int bitOffset, int value, int bitCount)
    {
        byte[] copy = (byte[])bytes.Clone();
        for (int i = 0; i < bitCount; i++)
        {
            int bit = bitOffset + i;
            bool on = ((value >> (bitCount - 1 - i)) & 1) != 0;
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
