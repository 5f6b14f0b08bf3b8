/*
 * Supplies small vector calculations for layout, placement and 2D geometry. Vectors come in by
 * value and a new one goes out, so a caller must use the result; the argument itself does not
 * change. The methods keep no state between calls and need no order, and most work from their
 * arguments alone. AddHalfObjectHeight also reads a transform's mesh and world matrix. The line
 * and segment tests report success as a bool and give the point through an out parameter.
 */
using System.Numerics;
using Kiln;

namespace CorvaneLib.Utils;

public static class VectorExtensions
{
    /// <summary>Scaled down (never up) to fit maxSize, x first, then y, keeping the aspect ratio.</summary>
    public static Vector2 FitToSizeAndKeepAspectRatio(this Vector2 v, Vector2 maxSize)
    {
        if (v.X > maxSize.X)
        {
            v *= maxSize.X / v.X;
        }
        // Tests the height already scaled by the x step. This factor is below 1, so the width
        // still fits: (400, 300) into (200, 100) becomes (200, 150), then about (133.3, 100).
        if (v.Y > maxSize.Y)
        {
            v *= maxSize.Y / v.Y;
        }
        return v;
    }

    /// <summary>
    /// Divides per component, so the aspect ratio may change: (2, 4) to (4, 4) gives (2, 1). A zero
    /// component in v yields infinity or NaN.
    /// </summary>
    public static Vector2 GetScaleToFit(this Vector2 v, Vector2 targetSize) => targetSize / v;

    public static Vector3 GetScaleToFit(this Vector3 v, Vector3 targetSize) => targetSize / v;

    public static Vector3 Translate(this Vector3 v, float x, float y, float z) => v + new Vector3(x, y, z);

    public static Vector3 SetX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 SetY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 SetZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector3 AddX(this Vector3 v, float x) => v with { X = v.X + x };

    public static Vector3 AddY(this Vector3 v, float y) => v with { Y = v.Y + y };

    public static Vector3 AddZ(this Vector3 v, float z) => v with { Z = v.Z + z };

    public static Vector2 SetX(this Vector2 v, float x) => v with { X = x };

    public static Vector2 SetY(this Vector2 v, float y) => v with { Y = y };

    public static Vector2 AddX(this Vector2 v, float x) => v with { X = v.X + x };

    public static Vector2 AddY(this Vector2 v, float y) => v with { Y = v.Y + y };

    /// <summary>v raised by half the world height of the mesh drawn on that transform (unchanged without a mesh).</summary>
    public static Vector3 AddHalfObjectHeight(this Vector3 v, Transform transform)
    {
        if (transform.GetComponent<MeshFilter>()?.SharedMesh is not { } mesh)
        {
            return v;
        }
        var (min, max) = mesh.Bounds;
        var world = transform.LocalToWorldMatrix;
        var minY = float.PositiveInfinity;
        var maxY = float.NegativeInfinity;
        // Rotation can make any corner of the box the highest, so all eight are transformed. The
        // bits of corner pick min or max per axis: 5 is max X, min Y, max Z.
        for (var corner = 0; corner < 8; corner++)
        {
            var point = new Vector3((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z);
            var y = Vector3.Transform(point, world).Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        // The transform's translation cancels in the difference, leaving only the height.
        return v.AddY((maxY - minY) / 2);
    }

    /// <summary>Each component to the nearest integer, halves to even.</summary>
    public static Vector3 RoundXYZ(this Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));

    public static Vector3 RoundXY(this Vector3 v) => v with { X = MathF.Round(v.X), Y = MathF.Round(v.Y) };

    public static Vector2 RoundXY(this Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
}

public static class VectorUtils
{
    public static Vector2 RadiansToVector2(float radian) => new(MathF.Cos(radian), MathF.Sin(radian));

    public static Vector2 DegreesToVector2(float degree) => RadiansToVector2(degree * 0.017453292f);

    /// <summary>
    /// Positive when rhs lies counterclockwise of lhs with y up: (1, 0) and (0, 1) give 1.
    /// </summary>
    public static float Cross2D(Vector2 lhs, Vector2 rhs) => lhs.X * rhs.Y - lhs.Y * rhs.X;

    /// <summary>The intersection of two infinite lines; false (and the origin) for parallel lines.</summary>
    public static bool Intersect(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out Vector2 point)
    {
        var dA = a2 - a1;
        var dB = b2 - b1;
        var den = dA.Y * dB.X - dA.X * dB.Y;
        if (den == 0)
        {
            point = Vector2.Zero;
            return false;
        }
        // t is the position along line b, unbounded as lines are infinite. For (0, 0)-(2, 2) and
        // (0, 2)-(2, 0), den is 8 and t is 0.5, giving (1, 1).
        var t = (dA.Y * (a1.X - b1.X) - dA.X * (a1.Y - b1.Y)) / den;
        point = b1 + dB * t;
        return true;
    }

    /// <summary>The intersection of two segments, end points included; false (and the origin) otherwise.</summary>
    public static bool SegmentsIntersect(Vector2 p1Start, Vector2 p1End, Vector2 p2Start, Vector2 p2End, out Vector2 point)
    {
        var d1 = p1End - p1Start;
        var d2 = p2End - p2Start;
        var den = d1.X * d2.Y - d1.Y * d2.X;
        var t = ((p1Start.Y - p2Start.Y) * d2.X - (p1Start.X - p2Start.X) * d2.Y) / den;
        var u = (d1.X * (p1Start.Y - p2Start.Y) - d1.Y * (p1Start.X - p2Start.X)) / den;
        // t and u are the fractions along the first and second segment. Parallel segments make den
        // 0, so both are infinite or NaN and fail these ranges without a separate check.
        if (t is >= 0 and <= 1 && u is >= 0 and <= 1)
        {
            point = p1Start + d1 * t;
            return true;
        }
        point = Vector2.Zero;
        return false;
    }
}

/// <summary>Editor drawing aids; outside the editor they draw nothing.</summary>
public static class CVGizmos
{
    public static readonly Color BackgroundColor = new(0.16470589f, 0.7529412f, 0.8509804f, 0.5f);

    public static object? DefaultLabelStyle => null;

    public static void Label(Vector3 position, string label)
    {
    }
}
