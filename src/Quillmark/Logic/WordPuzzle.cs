namespace Brimvale.Logic;

/// <summary>Base of every puzzle: how far it has progressed and whether it is solved.</summary>
public abstract class WordPuzzle
{
    public abstract float CurrentProgress { get; }

    public abstract bool IsSolved { get; }
}

/// <summary>Base of every puzzle cell.</summary>
public abstract class WordPuzzleCell
{
    public abstract bool IsBlock { get; }

    public abstract bool IsEditable { get; }
}

/// <summary>A cell of a rectangular puzzle at column X, row Y.</summary>
public abstract class RectPuzzleCell : WordPuzzleCell
{
    protected RectPuzzleCell(int x, int y)
    {
        X = x;
        Y = y;
    }

    public int X { get; }

    public int Y { get; }

    public override string ToString() => $"({X}, {Y})";
}
