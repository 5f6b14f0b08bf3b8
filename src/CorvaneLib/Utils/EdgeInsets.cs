/*
 * Holds the spacing at a rectangle's edges as value types, one in floats with writable fields and
 * one in ints. The extension methods at the end replace one side of the int form and return a
 * copy, so the caller must use the result.
 */
using System.Globalization;

namespace CorvaneLib.Utils;

/// <summary>Distances from the four edges of a rectangle.</summary>
public struct EdgeInsets : IEquatable<EdgeInsets>
{
    public float left;
    public float top;
    public float right;
    public float bottom;

    /// <summary>
    /// The order here is left, top, right, bottom, while RectOffset takes left, right, top, bottom,
    /// so positional arguments cannot be carried over from one to the other.
    /// </summary>
    public EdgeInsets(float left, float top, float right, float bottom)
    {
        this.left = left;
        this.top = top;
        this.right = right;
        this.bottom = bottom;
    }

    /// <summary>
    /// Equals on floats, unlike ==, treats NaN as equal to NaN, so a value containing NaN still
    /// equals itself.
    /// </summary>
    public readonly bool Equals(EdgeInsets other) =>
        left.Equals(other.left) && top.Equals(other.top) && right.Equals(other.right) && bottom.Equals(other.bottom);

    public override readonly bool Equals(object? obj) => obj is EdgeInsets other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(left, top, right, bottom);

    public static bool operator ==(EdgeInsets a, EdgeInsets b) => a.Equals(b);

    public static bool operator !=(EdgeInsets a, EdgeInsets b) => !a.Equals(b);

    public override readonly string ToString() =>
        string.Format(CultureInfo.CurrentCulture, "EdgeInsets(left={0} top={1} right={2} bottom={3})", left, top, right, bottom);
}

/// <summary>Integer distances from the four edges of a rectangle (paddings and borders).</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom);

public static class RectOffsetExtensions
{
    public static RectOffset WithLeft(this RectOffset offset, int left) => offset with { Left = left };

    public static RectOffset WithTop(this RectOffset offset, int top) => offset with { Top = top };

    public static RectOffset WithRight(this RectOffset offset, int right) => offset with { Right = right };

    public static RectOffset WithBottom(this RectOffset offset, int bottom) => offset with { Bottom = bottom };
}
