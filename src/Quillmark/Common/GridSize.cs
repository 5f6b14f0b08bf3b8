/*
 * Immutable value type for grid dimensions, with equality, hashing and ordering over the same two
 * fields, so CompareTo returns 0 exactly when Equals is true and sorted and hashed collections
 * agree.
 */
namespace Quillmark.Common;

/// <summary>Integer grid width and height, ordered by width, then height.</summary>
public readonly struct GridSize : IEquatable<GridSize>, IComparable<GridSize>
{
    public readonly int Width;
    public readonly int Height;

    public GridSize(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public bool Equals(GridSize other) => Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => obj is GridSize other && Equals(other);

    public override int GetHashCode() => unchecked((Width * 397) ^ Height);

    public int CompareTo(GridSize other)
    {
        var byWidth = Width.CompareTo(other.Width);
        // Height decides only between equal widths: 9x20 sorts before 10x5, and 10x5 before 10x8.
        return byWidth != 0 ? byWidth : Height.CompareTo(other.Height);
    }

    public static bool operator ==(GridSize a, GridSize b) => a.Equals(b);

    public static bool operator !=(GridSize a, GridSize b) => !a.Equals(b);

    public override string ToString() => $"{Width}x{Height}";
}
