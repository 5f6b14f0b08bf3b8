namespace Kiln.Grids;

/// <summary>An integer point of a grid kit grid: column X, row Y.</summary>
public readonly record struct GridCoord(int X, int Y)
{
    public static GridCoord operator +(GridCoord a, GridCoord b) => new(a.X + b.X, a.Y + b.Y);

    public static GridCoord operator -(GridCoord a, GridCoord b) => new(a.X - b.X, a.Y - b.Y);

    public static GridCoord operator *(GridCoord a, int factor) => new(a.X * factor, a.Y * factor);

    public override string ToString() => $"({X}, {Y})";
}
