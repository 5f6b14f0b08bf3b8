namespace Brimvale.Logic;

/// <summary>A rectangular word puzzle over a cell type; slots run left to right or top to bottom between blocks.</summary>
public abstract class RectWordPuzzle<TCell> : WordPuzzle
    where TCell : RectPuzzleCell
{
    protected RectWordPuzzle(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public abstract TCell GetCell(int x, int y);

    /// <summary>The shown letter, or the character 0 when the cell shows none.</summary>
    public abstract char GetDisplayedLetterAtCell(int x, int y);

    /// <summary>The solution letter, or the character 0 for a block.</summary>
    public abstract char GetSolutionLetterAtCell(int x, int y);

    public TCell GetCell(Quillmark.Common.GridPoint point) => GetCell(point.X, point.Y);

    public bool IsInside(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    /// <summary>
    /// The slot that starts at (x, y) in the direction (1, 0) or (0, 1): none when the cell before it
    /// in that direction is a letter cell; otherwise the cells up to a block or the edge (none for a block).
    /// </summary>
    public Word? FindWord(int x, int y, int directionX, int directionY)
    {
        if (x >= 1 && directionX >= 1 && !GetCell(x - 1, y).IsBlock)
        {
            return null;
        }

        if (y >= 1 && directionY >= 1 && !GetCell(x, y - 1).IsBlock)
        {
            return null;
        }

        var cells = new List<TCell>();
        for (int cx = x, cy = y; IsInside(cx, cy); cx += directionX, cy += directionY)
        {
            var cell = GetCell(cx, cy);
            if (cell.IsBlock)
            {
                break;
            }

            cells.Add(cell);
        }

        return new Word(this, cells);
    }

    /// <summary>One word slot: its cells in reading order.</summary>
    public sealed class Word
    {
        private readonly RectWordPuzzle<TCell> _puzzle;
        private readonly TCell[] _cells;

        public Word(RectWordPuzzle<TCell> puzzle, IReadOnlyList<TCell> cells)
        {
            _puzzle = puzzle;
            _cells = [.. cells];
        }

        public IReadOnlyList<TCell> Cells => _cells;

        public int Length => _cells.Length;

        public TCell? FirstCell => _cells.Length > 0 ? _cells[0] : null;

        public TCell? LastCell => _cells.Length > 0 ? _cells[^1] : null;

        /// <summary>First and last cell share their row (so a one-cell slot counts as horizontal).</summary>
        public bool IsHorizontal => _cells.Length > 0 && _cells[0].Y == _cells[^1].Y;

        public string SolutionLetters => JoinLetters(solution: true);

        /// <summary>The shown letters joined; an empty cell contributes the character 0.</summary>
        public string DisplayedLetters => JoinLetters(solution: false);

        /// <summary>Every cell shows a letter: the slot is complete.</summary>
        public bool HasAllDisplayedLettersSet
        {
            get
            {
                foreach (var cell in _cells)
                {
                    if (_puzzle.GetDisplayedLetterAtCell(cell.X, cell.Y) == '\0')
                    {
                        return false;
                    }
                }

                return true;
            }
        }

        /// <summary>The first position at or after startIndex whose cell is editable; -1 when none.</summary>
        public int GetFirstEditableCellPosition(int startIndex)
        {
            for (var i = Math.Max(startIndex, 0); i < _cells.Length; i++)
            {
                if (_cells[i].IsEditable)
                {
                    return i;
                }
            }

            return -1;
        }

        /// <summary>The nearest position before index whose cell is editable; -1 when none.</summary>
        public int GetFirstEditableCellPositionBefore(int index)
        {
            for (var i = Math.Min(index, _cells.Length) - 1; i >= 0; i--)
            {
                if (_cells[i].IsEditable)
                {
                    return i;
                }
            }

            return -1;
        }

        public override string ToString() => SolutionLetters;

        private string JoinLetters(bool solution)
        {
            var letters = new char[_cells.Length];
            for (var i = 0; i < letters.Length; i++)
            {
                var cell = _cells[i];
                letters[i] = solution
                    ? _puzzle.GetSolutionLetterAtCell(cell.X, cell.Y)
                    : _puzzle.GetDisplayedLetterAtCell(cell.X, cell.Y);
            }

            return new string(letters);
        }
    }
}
