using System.Numerics;
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>The geometry of the UI gradients: directions, aspect compensation, the unit-square map and corner blends.</summary>
public static class UIGradientUtils
{
    /// <summary>A 2 x 3 affine map of 2D points.</summary>
    public readonly record struct Matrix2x3(float m00, float m01, float m02, float m10, float m11, float m12)
    {
        public static Vector2 operator *(Matrix2x3 m, Vector2 v) =>
            new(m.m00 * v.X + m.m01 * v.Y + m.m02, m.m10 * v.X + m.m11 * v.Y + m.m12);
    }

    /// <summary>(cos, sin) of an angle in degrees.</summary>
    public static Vector2 RotationDir(float angle)
    {
        var radians = angle * MathF.PI / 180;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    /// <summary>
    /// The direction with x scaled by the rectangle's height over its width, normalised; the zero vector when
    /// it is (nearly) zero. A rectangle without width leaves the direction as it is.
    /// </summary>
    public static Vector2 CompensateAspectRatio(RectF rect, Vector2 dir)
    {
        if (rect.Width > 0)
        {
            dir.X *= rect.Height / rect.Width;
        }
        var length = dir.Length();
        return length > 1e-5f ? dir / length : Vector2.Zero;
    }

    /// <summary>The map from a local position to the rectangle's unit square turned by the direction.</summary>
    public static Matrix2x3 LocalPositionMatrix(RectF rect, Vector2 dir)
    {
        float c = dir.X, s = dir.Y;
        var cx = rect.X / rect.Width + 0.5f;
        var cy = rect.Y / rect.Height + 0.5f;
        return new Matrix2x3(c / rect.Width, -s / rect.Height, -(cx * c - cy * s - 0.5f),
            s / rect.Width, c / rect.Height, -(cx * s + cy * c - 0.5f));
    }

    /// <summary>lerp(lerp(a1, a2, t.x), lerp(b1, b2, t.x), t.y).</summary>
    public static Color Bilerp(Color a1, Color a2, Color b1, Color b2, Vector2 t) =>
        Color.Lerp(Color.Lerp(a1, a2, t.X), Color.Lerp(b1, b2, t.X), t.Y);

    /// <summary>A local position as a fraction of the rectangle, (0, 0) at its lower-left corner; 0 on an axis without size.</summary>
    public static Vector2 Normalized(RectF rect, Vector3 position) =>
        new(rect.Width > 0 ? (position.X - rect.X) / rect.Width : 0, rect.Height > 0 ? (position.Y - rect.Y) / rect.Height : 0);
}
