using System.Text;
using Brimvale.Logic;

namespace Quillmark.Logic;

/// <summary>
/// The text dump of a puzzle: "WxH", then one line per row with '#' for a block, the solution letter
/// in upper case for a given cell and in lower case for every other letter cell. Shown letters do not appear.
/// </summary>
public static class BVPuzzleTextParser
{
    public static string WriteToString(BVPuzzle puzzle)
    {
        var text = new StringBuilder();
        text.Append(puzzle.Width).Append('x').Append(puzzle.Height).Append('\n');
        for (var y = 0; y < puzzle.Height; y++)
        {
            for (var x = 0; x < puzzle.Width; x++)
            {
                var cell = puzzle.GetCell(x, y);
                var solution = puzzle.GetSolutionLetterAtCell(x, y);
                text.Append(cell.IsBlock ? '#' : cell.IsBaseRevealed ? char.ToUpperInvariant(solution) : char.ToLowerInvariant(solution));
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
