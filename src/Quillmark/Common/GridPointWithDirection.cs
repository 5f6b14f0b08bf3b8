/*
 * Immutable value type that keeps a direction with a cell, so a horizontal and a vertical entry at
 * the same coordinates are different keys. It converts implicitly to GridPoint where only the cell
 * matters.
 */
namespace Quillmark.Common;

/// <summary>A cell and the direction of a word that starts or crosses there.</summary>
public readonly struct GridPointWithDirection : IEquatable<GridPointWithDirection>
{
    public readonly int X;
    public readonly int Y;
    public readonly GridDirection Direction;

    public GridPointWithDirection(int x, int y, GridDirection direction)
    {
        X = x;
        Y = y;
        Direction = direction;
    }

    public bool Equals(GridPointWithDirection other) =>
        X == other.X && Y == other.Y && Direction == other.Direction;

    public override bool Equals(object? obj) => obj is GridPointWithDirection other && Equals(other);

    public override int GetHashCode() => unchecked((((X * 397) ^ Y) * 397) ^ (int)Direction);

    /// <summary>
    /// Drops the direction: (3,4 Horizontal) and (3,4 Vertical) become equal points, and comparing
    /// this type with a GridPoint through == ignores direction too.
    /// </summary>
    public static implicit operator GridPoint(GridPointWithDirection point) => new(point.X, point.Y);

    public static bool operator ==(GridPointWithDirection a, GridPointWithDirection b) => a.Equals(b);

    public static bool operator !=(GridPointWithDirection a, GridPointWithDirection b) => !a.Equals(b);

    public override string ToString() => $"({X},{Y} {Direction})";
}
