/*
 * Immutable value type for a grid cell or a step between cells; equality, operators and hash all
 * use both coordinates, so it can serve as a dictionary key.
 */
namespace Quillmark.Common;

/// <summary>Integer grid coordinates: column X from the left, row Y from the top.</summary>
public readonly struct GridPoint : IEquatable<GridPoint>
{
    public readonly int X;
    public readonly int Y;

    public GridPoint(int x, int y)
    {
        X = x;
        Y = y;
    }

    public bool Equals(GridPoint other) => X == other.X && Y == other.Y;

    public override bool Equals(object? obj) => obj is GridPoint other && Equals(other);

    /// <summary>
    /// The multiplier makes order count: (1,2) hashes to 399, (2,1) to 795.
    /// </summary>
    public override int GetHashCode() => unchecked((X * 397) ^ Y);

    public static GridPoint operator +(GridPoint a, GridPoint b) => new(a.X + b.X, a.Y + b.Y);

    public static bool operator ==(GridPoint a, GridPoint b) => a.Equals(b);

    public static bool operator !=(GridPoint a, GridPoint b) => !a.Equals(b);

    public override string ToString() => $"({X},{Y})";
}
