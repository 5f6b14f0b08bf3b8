/*
 * Builds adjusted rectangles from existing ones, returning a new value and leaving the argument as
 * it was. The inset and offset overloads unpack their four sides and pass them to the four-number
 * forms, where the edge arithmetic is done. Sizes are not clamped, so insets larger than the
 * rectangle give a negative width or height.
 */
using System.Numerics;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>Rectangle arithmetic; x, y is the minimum corner and y points up, so "top" is at y + height.</summary>
public static class RectExtensions
{
    /// <summary>
    /// Moves the rectangle rather than its left edge alone: the width is kept, so the right edge
    /// shifts too.
    /// </summary>
    public static RectF SetX(this RectF r, float x) => r with { X = x };

    public static RectF SetY(this RectF r, float y) => r with { Y = y };

    public static RectF SetXY(this RectF r, float x, float y) => r with { X = x, Y = y };

    public static RectF SetWidth(this RectF r, float width) => r with { Width = width };

    /// <summary>
    /// The minimum corner stays fixed, so the top edge moves.
    /// </summary>
    public static RectF SetHeight(this RectF r, float height) => r with { Height = height };

    public static RectF SetSize(this RectF r, float width, float height) => r with { Width = width, Height = height };

    public static RectF SetSize(this RectF r, Vector2 size) => r with { Width = size.X, Height = size.Y };

    public static RectF AddX(this RectF r, float amount) => r with { X = r.X + amount };

    public static RectF AddY(this RectF r, float amount) => r with { Y = r.Y + amount };

    public static RectF AddWidth(this RectF r, float amount) => r with { Width = r.Width + amount };

    public static RectF AddHeight(this RectF r, float amount) => r with { Height = r.Height + amount };

    /// <summary>
    /// Takes the amount off both sides, so the centre stays put: x 0, y 0, 10 by 6, contracted by 1
    /// and 2, becomes x 1, y 2, 8 by 2.
    /// </summary>
    public static RectF Contract(this RectF r, float xAmount, float yAmount) =>
        new(r.X + xAmount, r.Y + yAmount, r.Width - 2 * xAmount, r.Height - 2 * yAmount);

    /// <summary>
    /// Only left and bottom move the corner, because y points up; top and right just reduce the
    /// size. A 10 by 10 rectangle at 0, 0 with left 1, top 2, right 3, bottom 4 becomes x 1, y 4, 6
    /// by 4.
    /// </summary>
    public static RectF Contract(this RectF r, float left, float top, float right, float bottom) =>
        new(r.X + left, r.Y + bottom, r.Width - left - right, r.Height - top - bottom);

    public static RectF Contract(this RectF r, EdgeInsets insets) => r.Contract(insets.left, insets.top, insets.right, insets.bottom);

    public static RectF Contract(this RectF r, RectOffset offset) => r.Contract(offset.Left, offset.Top, offset.Right, offset.Bottom);

    /// <summary>
    /// Undoes Contract with the same four amounts, apart from float rounding.
    /// </summary>
    public static RectF Expand(this RectF r, float left, float top, float right, float bottom) =>
        new(r.X - left, r.Y - bottom, r.Width + left + right, r.Height + top + bottom);

    public static RectF Expand(this RectF r, EdgeInsets insets) => r.Expand(insets.left, insets.top, insets.right, insets.bottom);

    public static RectF Expand(this RectF r, RectOffset offset) => r.Expand(offset.Left, offset.Top, offset.Right, offset.Bottom);

    /// <summary>Contract by fractions of the width (left, right) and the height (top, bottom).</summary>
    public static RectF ContractByRatio(this RectF r, float left, float top, float right, float bottom) =>
        r.Contract(left * r.Width, top * r.Height, right * r.Width, bottom * r.Height);

    /// <summary>
    /// Reads the insets as fractions, not lengths: a left of 0.1 on a width of 200 removes 20.
    /// </summary>
    public static RectF ContractByRatio(this RectF r, EdgeInsets insets) =>
        r.ContractByRatio(insets.left, insets.top, insets.right, insets.bottom);

    /// <summary>Each edge approximately equal, in the relative sense of the engine's float comparison.</summary>
    public static bool Approximately(this RectF r, RectF other) =>
        FloatMath.Approximately(r.X, other.X) && FloatMath.Approximately(r.Y, other.Y) &&
        FloatMath.Approximately(r.XMax, other.XMax) && FloatMath.Approximately(r.YMax, other.YMax);
}

/// <summary>
/// Compares floats with a tolerance that grows with their size: near 1000 it is about 0.001, so
/// 1000 and 1000.0005 match but 1000 and 1000.002 do not. The tiny floor lets two zeros pass the
/// strict comparison; 0 and 1e-7 still differ.
/// </summary>
public static class FloatMath
{
    /// <summary>The difference is below the larger of 1e-6 times the larger magnitude and 8 times the smallest positive float.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
