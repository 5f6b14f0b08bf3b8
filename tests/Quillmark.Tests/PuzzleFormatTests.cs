/*
 * Checks the binary save format and the text dump of puzzles, from exact sizes and round trips to
 * damaged input. A save is a packed row of bits, and the tests patch it at bit offsets: 12 bits, a
 * letter table of 8 bits per letter, 12 bits of size, then the cells. Damaged saves must fail with
 * InvalidDataException. A fuzz loop damages saves with Damage, puts what still loads through Play
 * and, if a fresh copy validates, solves that copy with SolveByHints.
 */
using Brimvale.Logic;
using Quillmark.Logic;
using static Quillmark.Tests.TestPuzzles;

namespace Quillmark.Tests;

public class PuzzleFormatTests
{
    [Fact]
    public void ATwoByOnePuzzleTakesNineBytes()
    {
        // The alphabet is part of the save, so a table of two letters takes 16 bits where the full
        // one takes 208.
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
        // Cell (2, 1) has the solution O, so a wrong letter has to survive the round trip too.
        puzzle.PlaceLetterWithHistory(puzzle.GetCell(2, 1), 'Q');
        // A hint locks its cell without making it a given letter; the checks on Editable and
        // IsBaseRevealed below tell the two apart.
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
        // The placements above went through the history of the first puzzle; a load starts with
        // none.
        Assert.Empty(loaded.History);
    }

    [Fact]
    public void AFullBoardTakes281BytesAndDumps13Lines()
    {
        // A chequerboard of 72 letters and 72 blocks. No two letters touch, so the board has no
        // slot; it is only saved and dumped here, since loading refuses such a puzzle.
        var rows = Enumerable.Range(0, 12)
            .Select(y => new string(Enumerable.Range(0, 12).Select(x => (x + y) % 2 == 0 ? (char)('a' + ((x * 7 + y * 3) % 26)) : '#').ToArray()))
            .ToArray();
        var puzzle = new BVPuzzle(12, 12, Letters);
        for (var y = 0; y < 12; y++)
        {
            for (var x = 0; x < 12; x++)
            {
                // Cells that are skipped keep the state the constructor gave them and count as
                // blocks.
                if (rows[y][x] != '#')
                {
                    puzzle.GetCell(x, y).SolutionLetterIndex = rows[y][x] - 'a';
                }
            }
        }

        // Before the cells stand 12 + 26 * 8 + 12 = 232 bits. The 144 cells take 14 bits each on
        // average, 2016 in all, and 2248 bits are exactly 281 bytes.
        Assert.Equal(281, BVPuzzleParser.Instance.SavePuzzle(puzzle).Length);
        var dump = BVPuzzleTextParser.WriteToString(puzzle);
        Assert.StartsWith("12x12\n", dump);
        // One size line and 12 rows. The dump ends in a line break, so Split yields an empty last
        // part, which is taken off.
        Assert.Equal(13, dump.Split('\n').Length - 1);
        Assert.EndsWith("\n", dump);
    }

    [Fact]
    public void TextDumpMarksBlocksGivenAndHiddenLetters()
    {
        var puzzle = FromRows("#Ca", "t#e");
        // The dump shows the solution and which letters are given, not what the player has placed:
        // the Z must not appear.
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
        data.Add("truncated in the letter table", Convert.ToHexString(good[..3]));
        data.Add("no byte", "");
        // The two letters touch only at a corner, so neither lies in a word of two or more cells.
        data.Add("no slot", Convert.ToHexString(BVPuzzleParser.Instance.SavePuzzle(FromRows("a#", "#b"))));
        data.Add("letter cell in no slot", Convert.ToHexString(BVPuzzleParser.Instance.SavePuzzle(FromRows("ab#", "##c"))));
        data.Add("letter cell in no slot, found by fuzzing", Convert.ToHexString(Fixture("puzzle_probe_0.bin")));
        // The letter table starts at bit 12, one byte per letter: U+0000 (shown as an empty cell), a control
        // character, a repeated letter and a letter outside the alphabet make a puzzle that cannot be solved.
        data.Add("U+0000 in the letter table", Patch(good, 12, 0x00, 8));
        data.Add("a control character in the letter table", Patch(good, 12 + (8 * 3), 0x08, 8));
        data.Add("a repeated letter in the letter table", Patch(good, 12 + (8 * 25), 'A', 8));
        data.Add("a small letter in the letter table", Patch(good, 12 + (8 * 4), 'e', 8));
        data.Add("U+0000, control characters and repeats, found by testing the game", Convert.ToHexString(Fixture(UnsolvableFixture)));
        return data;
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void DamagedSavesAreReportedAsInvalidData(string damage, string hex)
    {
        // Records whatever is thrown, or null if the load succeeds, so that the assertion can name
        // the case and the wrong outcome.
        var e = Record.Exception(() => BVPuzzleParser.Instance.LoadPuzzle(Convert.FromHexString(hex)));
        Assert.True(e is InvalidDataException, $"{damage}: {e?.GetType().Name ?? "no error"}");
    }

    [Fact]
    public void ACellInNoSlotAnswersNoWords()
    {
        var puzzle = FromRows("ab#", "##c");

        // The C at (2, 1) has a block to its left and another above it, and the grid ends on its
        // other sides.
        Assert.Empty(puzzle.GetWordsAtCell(puzzle.GetCell(2, 1)));
        Assert.Equal((2, 1), (puzzle.FindLetterCellInNoSlot()!.X, puzzle.FindLetterCellInNoSlot()!.Y));
        Assert.Null(FromRows("cat#", "a#ox", "rope").FindLetterCellInNoSlot());
    }

    private const string UnsolvableFixture = "puzzle_unsolvable_letter_table.bin";

    private static byte[] Fixture(string name) => File.ReadAllBytes(Repository.Combine("tests", "Quillmark.Tests", "Fixtures", name));

    /// <summary>
    /// Random damage (bit flips, overwritten and cut bytes, splices of two saves) to saved puzzles: a load
    /// fails with <see cref="InvalidDataException"/> or gives a puzzle that then stands every use of play:
    /// the slots of every cell, a hint on every cell, every word placed and erased, the dump and a reset;
    /// and one that the game accepts (it also passes <see cref="BVPuzzle.Validate"/>) is solved by hints alone.
    /// </summary>
    [Fact]
    public void EveryDamagedSaveThatLoadsCanBePlayedWithoutAnException()
    {
        byte[][] saves =
        [
            BVPuzzleParser.Instance.SavePuzzle(FromRows("cat#", "a#ox", "rope")),
            BVPuzzleParser.Instance.SavePuzzle(FromRows("ab#c", "d#ef", "ghij")),
            Fixture("puzzle_probe_0.bin"),
            Fixture(UnsolvableFixture),
        ];
        // A fixed seed makes each run damage the saves in the same way, so a failure can be
        // repeated.
        var random = new Random(1226);
        int loaded = 0, refused = 0;
        var failures = new List<string>();
        for (var i = 0; i < 3000; i++)
        {
            // Both arguments may be the same save; a splice then gives it back unchanged, which
            // simply loads.
            var input = Damage(saves[random.Next(saves.Length)], saves[random.Next(saves.Length)], random);
            BVPuzzle puzzle;
            try
            {
                puzzle = BVPuzzleParser.Instance.LoadPuzzle(input);
            }
            catch (InvalidDataException)
            {
                refused++;
                continue;
            }
            catch (Exception e)
            {
                // Any other exception breaks the promise of the format. The input is kept as hex
                // so that it can be loaded again on its own.
                failures.Add($"loading threw {e.GetType().Name}: {e.Message}: {Convert.ToHexString(input)}");
                continue;
            }

            loaded++;
            var use = Record.Exception(() => Play(puzzle));
            if (use is not null)
            {
                failures.Add($"playing threw {use.GetType().Name}: {use.Message}: {Convert.ToHexString(input)}");
                continue;
            }

            // Play has revealed and reset cells, so the check by hints needs a puzzle loaded anew
            // from the same bytes. Only one that validates has to be solvable; SolveByHints
            // returns null on success.
            var fresh = BVPuzzleParser.Instance.LoadPuzzle(input);
            if (fresh.Validate() && SolveByHints(fresh) is { } unsolved)
            {
                failures.Add($"not solved by hints, {unsolved}: {Convert.ToHexString(input)}");
            }
        }

        // Shows at most ten failures, to keep the message readable.
        Assert.Empty(failures.Take(10));
        // Guards the test itself: if the damage only ever led to one outcome, the other half would
        // go untested.
        Assert.True(loaded > 0 && refused > 0, $"{loaded} loaded, {refused} refused");
    }

    private static void Play(BVPuzzle puzzle)
    {
        BVPuzzleTextParser.WriteToString(puzzle);
        // The values do not matter; reading them runs the code behind the properties, which must
        // not throw.
        _ = (puzzle.CurrentProgress, puzzle.IsSolved, puzzle.Validate());
        foreach (var slot in puzzle.Words)
        {
            // Places the slot's own solution and erases it again, so later slots do not meet
            // letters left by this one.
            puzzle.PlaceWordWithHistory(slot, slot.SolutionLetters);
            puzzle.EraseWordWithHistory(slot);
        }

        for (var y = 0; y < puzzle.Height; y++)
        {
            for (var x = 0; x < puzzle.Width; x++)
            {
                var cell = puzzle.GetCell(x, y);
                foreach (var slot in puzzle.GetWordsAtCell(cell))
                {
                    _ = slot.DisplayedLetters;
                }

                if (!cell.IsBlock)
                {
                    puzzle.RevealCell(cell);
                }
            }
        }

        _ = puzzle.IsSolved;
        puzzle.Reset(keepRevealedCells: false);
        // A puzzle that has been played and reset must still produce a save that loads; an
        // exception here is recorded by the caller.
        BVPuzzleParser.Instance.LoadPuzzle(BVPuzzleParser.Instance.SavePuzzle(puzzle));
    }

    /// <summary>
    /// Hints as the game gives them (an editable cell that does not show its solution) until none is left; then
    /// every letter cell must show its solution and the puzzle be solved. What is wrong, or none.
    /// </summary>
    private static string? SolveByHints(BVPuzzle puzzle)
    {
        var hints = 0;
        while (FirstHintCandidate(puzzle) is { } cell)
        {
            puzzle.RevealCell(cell);
            // A hint should settle its cell for good, so more hints than cells means one keeps
            // coming back. In a 4 x 3 grid the 13th hint ends the loop, which would otherwise
            // never finish.
            if (++hints > puzzle.Width * puzzle.Height)
            {
                return $"cell ({cell.X},{cell.Y}) is still a candidate after {hints} hints";
            }
        }

        // The loop above only looks at editable cells. This pass also finds locked cells that show
        // something other than their solution.
        for (var y = 0; y < puzzle.Height; y++)
        {
            for (var x = 0; x < puzzle.Width; x++)
            {
                if (!puzzle.GetCell(x, y).IsBlock && puzzle.GetDisplayedLetterAtCell(x, y) != puzzle.GetSolutionLetterAtCell(x, y))
                {
                    return $"cell ({x},{y}) shows U+{(int)puzzle.GetDisplayedLetterAtCell(x, y):X4} after {hints} hints";
                }
            }
        }

        return puzzle.IsSolved ? null : $"IsSolved is false after {hints} hints, every cell showing its solution";
    }

    /// <summary>
    /// Takes the first letter cell, column by column, that can be edited and does not show its
    /// solution. Null means that no hint is left to give, which ends the loop in SolveByHints.
    /// </summary>
    private static BVCell? FirstHintCandidate(BVPuzzle puzzle)
    {
        for (var x = 0; x < puzzle.Width; x++)
        {
            for (var y = 0; y < puzzle.Height; y++)
            {
                var cell = puzzle.GetCell(x, y);
                if (!cell.IsBlock && cell.Editable && cell.DisplayedLetterIndex != cell.SolutionLetterIndex)
                {
                    return cell;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Returns a damaged copy and leaves the save as it was, because the caller draws from the same
    /// few saves in each round. Both inputs must hold at least one byte, since the random positions
    /// are drawn from their lengths.
    /// </summary>
    private static byte[] Damage(byte[] save, byte[] other, Random random)
    {
        var bytes = save.ToList();
        switch (random.Next(4))
        {
            case 0:
                // One to three flips, as the upper bound is exclusive. The same bit can be drawn
                // twice, which undoes the first flip.
                var flips = random.Next(1, 4);
                for (var f = 0; f < flips; f++)
                {
                    var bit = random.Next(bytes.Count * 8);
                    bytes[bit / 8] ^= (byte)(1 << (bit % 8));
                }

                break;
            case 1:
                bytes[random.Next(bytes.Count)] = (byte)random.Next(256);
                break;
            case 2:
                // Keeps between no bytes and all but the last, so at least one byte is cut off.
                return [.. bytes.Take(random.Next(bytes.Count))];
            default:
                // Cutting within the shorter save keeps the position valid in both. The result has
                // the length of the second save, with its first bytes taken from the other.
                var cut = random.Next(Math.Min(bytes.Count, other.Length));
                return [.. bytes.Take(cut), .. other.Skip(cut)];
        }

        return [.. bytes];
    }

    [Fact]
    public void ARepeatedWordInASaveIsInvalidData()
    {
        var puzzle = new BVPuzzle(5, 1, Letters);
        // Reads AB, a block (-1), AB: the same word fills two slots. Saving accepts this and
        // loading refuses it.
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
        // Works on a copy because several damaged cases are made from the same good save.
        var copy = (byte[])bytes.Clone();
        for (var i = 0; i < bitCount; i++)
        {
            var bit = bitOffset + i;
            // The value goes in from its highest bit, while each byte fills from its lowest.
            // Writing 40 (101000) in 6 bits at offset 232 sets bits 0 and 2 of byte 29 and clears
            // bits 1, 3, 4 and 5; the two bits above them stay as they were.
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
