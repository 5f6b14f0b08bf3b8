using Quillmark.Common;

namespace Quillmark.Generator;

/// <summary>A layout of word slots on a grid of blocks, before and after the fill step writes its letters.</summary>
public sealed class PuzzlePattern
{
    public PuzzlePattern(int width, int height)
    {
        Width = width;
        Height = height;
        CellGrid = new Cell[width][];
        AllCells = new Cell[width * height];
        for (var x = 0; x < width; x++)
        {
            CellGrid[x] = new Cell[height];
        }

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var cell = new Cell(x, y);
                CellGrid[x][y] = cell;
                AllCells[(y * width) + x] = cell;
            }
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width columns of Height cells: the cell at (x, y) is CellGrid[x][y].</summary>
    public Cell[][] CellGrid { get; }

    /// <summary>The same cells row by row: index y * Width + x.</summary>
    public Cell[] AllCells { get; }

    /// <summary>The slots in the order they were placed.</summary>
    public List<WordInfo> WordStartPoints { get; } = [];

    public sealed class Cell
    {
        public Cell(int x, int y)
        {
            X = x;
            Y = y;
        }

        public int X { get; }

        public int Y { get; }

        public bool IsBlock = true;

        /// <summary>The directions of the slots through the cell.</summary>
        public GridDirection WordDirections = GridDirection.None;

        /// <summary>The letter, 0 until the fill step writes one.</summary>
        public char Letter;

        public override string ToString() => $"({X},{Y}){(IsBlock ? " block" : $" {WordDirections} '{Letter}'")}";
    }

    public sealed class WordInfo
    {
        public WordInfo(GridPointWithDirection startPoint, int length, Cell[] cells)
        {
            StartPoint = startPoint;
            Length = length;
            Cells = cells;
        }

        public GridPointWithDirection StartPoint { get; }

        public int Length { get; }

        /// <summary>The slot's cells in reading order.</summary>
        public Cell[] Cells { get; }

        public override string ToString() => $"{StartPoint} x{Length}";
    }
}
