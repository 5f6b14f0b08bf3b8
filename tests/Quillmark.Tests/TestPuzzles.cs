/*
 * Turns text rows into initialised puzzles and puzzles back into text, so that tests can state
 * boards as short strings. FromRows fills the cells and then initialises the puzzle; Slot and
 * Shown work on the result.
 */
using Brimvale.Logic;

namespace Quillmark.Tests;

/// <summary>Builds puzzles from rows written like the text dump: '#' block, upper case given, lower case to find.</summary>
internal static class TestPuzzles
{
    /// <summary>
    /// A letter's position is its index in the model: A is 0, C is 2, Z is 25.
    /// </summary>
    public static readonly char[] Letters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ".ToCharArray();

    public static BVPuzzle FromRows(params string[] rows)
    {
        // The first row sets the width, so the rows should have equal lengths.
        var puzzle = new BVPuzzle(rows[0].Length, rows.Length, Letters);
        for (var y = 0; y < rows.Length; y++)
        {
            for (var x = 0; x < rows[y].Length; x++)
            {
                var c = rows[y][x];
                if (c == '#')
                {
                    // A cell left without a solution letter is a block.
                    continue;
                }

                var cell = puzzle.GetCell(x, y);
                cell.SolutionLetterIndex = Array.IndexOf(Letters, char.ToUpperInvariant(c));
                if (char.IsUpper(c))
                {
                    cell.SetAsBaseRevealed();
                }
            }
        }

        // Must follow the loops, because the slots are derived from the finished letter cells.
        puzzle.Initialize();
        return puzzle;
    }

    /// <summary>
    /// Single throws if no slot or more than one has this solution, so test grids need distinct
    /// words.
    /// </summary>
    public static BVPuzzle.Word Slot(BVPuzzle puzzle, string solution) =>
        puzzle.Words.Single(w => w.SolutionLetters == solution);

    /// <summary>The shown letters row by row, '.' for an empty letter cell and '#' for a block.</summary>
    public static string Shown(BVPuzzle puzzle)
    {
        var rows = new List<string>();
        for (var y = 0; y < puzzle.Height; y++)
        {
            var row = new char[puzzle.Width];
            for (var x = 0; x < puzzle.Width; x++)
            {
                var c = puzzle.GetDisplayedLetterAtCell(x, y);
                // Blocks are tested first, since they show no letter and would otherwise look like
                // empty cells.
                row[x] = puzzle.GetCell(x, y).IsBlock ? '#' : c == '\0' ? '.' : c;
            }

            rows.Add(new string(row));
        }

        return string.Join("/", rows);
    }
}
