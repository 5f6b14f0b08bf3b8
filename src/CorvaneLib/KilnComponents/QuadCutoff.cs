/*
 * Builds the square by working out which corners remain after the fill and emitting them as quads
 * through a vertex helper. A setter stores its value and, once the component is created, runs
 * UpdateMesh, which regenerates the geometry, copies it into one reused mesh and assigns that to
 * the filter. Linear fills move one edge. Radial fills lay out the square, its halves or its
 * quarters in shared corner arrays, which RadialCut then trims in place before AddQuad reads them.
 */
using System.Numerics;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// A square of side <see cref="size"/> centred on the origin, filled partly like a gauge: cut along x or y, or
/// swept radially over a quarter, a half or the whole square from <see cref="fillOrigin"/>. Every write of a
/// setting rebuilds the mesh and hands it to the object's mesh filter.
/// </summary>
public sealed class QuadCutoff : Component
{
    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>
    /// Static scratch corners, shared by all instances and overwritten by SetQuad before each use.
    /// Building must therefore run for one instance at a time, and nothing may rely on their
    /// contents afterwards.
    /// </summary>
    private static readonly Vector2[] s_xy = new Vector2[4];
    private static readonly Vector2[] s_uv = new Vector2[4];

    [Setting] private FillMethod _fillMethod = FillMethod.Horizontal;
    [Setting] private float _fillAmount;
    [Setting] private int _fillOrigin;
    [Setting] private bool _fillClockwise;
    [Setting] private Color _vertexColor = Color.White;
    [Setting] private float _size = 1;

    private readonly MeshVertexHelper _vertexHelper = new();
    private Mesh? _mesh;
    private bool _created;

    public FillMethod fillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>The filled share, kept in [0, 1].</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, Math.Clamp(value, 0, 1));
    }

    /// <summary>Linear: 1 fills from the right (top), anything else from the left (bottom). Radial: the start corner or side.</summary>
    public int fillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public bool fillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    public Color vertexColor
    {
        get => _vertexColor;
        set => Set(ref _vertexColor, value);
    }

    public float size
    {
        get => _size;
        set => Set(ref _size, value);
    }

    /// <summary>The mesh as last built (none before the component was created).</summary>
    public Mesh? Mesh => _mesh;

    public override void OnCreate()
    {
        _created = true;
        UpdateMesh();
    }

    /// <summary>
    /// The helper cannot build again after this, so no setting should be written once teardown has
    /// run.
    /// </summary>
    public override void OnTeardown() => _vertexHelper.Dispose();

    public void UpdateMesh()
    {
        _mesh ??= new Mesh { Name = "QuadCutoff" };
        GenerateFilledMesh(_vertexHelper);
        _vertexHelper.FillMesh(_mesh);
        if (GetComponent<MeshFilter>() is { } filter)
        {
            filter.SharedMesh = _mesh;
        }
    }

    internal void GenerateFilledMesh(MeshVertexHelper vh)
    {
        vh.Clear();
        // The helper is already cleared, so a fill this small ends as an empty shape and not as
        // the previous one.
        if (_fillAmount < 0.001f)
        {
            return;
        }
        var h = _size / 2;
        float x0 = -h, y0 = -h, x1 = h, y1 = h;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        var f = _fillAmount;
        if (_fillMethod == FillMethod.Horizontal)
        {
            // Position and texture edges move together, so the image is cropped and not squeezed.
            // With size 2 and fill 0.25 from the right, x0 becomes 1 - 0.5 = 0.5 and u0 becomes
            // 0.75.
            if (_fillOrigin == 1)
            {
                x0 = h - f * _size;
                u0 = 1 - f;
            }
            else
            {
                x1 = f * _size - h;
                u1 = f;
            }
        }
        else if (_fillMethod == FillMethod.Vertical)
        {
            if (_fillOrigin == 1)
            {
                y0 = h - f * _size;
                v0 = 1 - f;
            }
            else
            {
                y1 = f * _size - h;
                v1 = f;
            }
        }
        SetQuad(s_xy, x0, y0, x1, y1);
        SetQuad(s_uv, u0, v0, u1, v1);
        // A full radial fill also takes this path, giving one quad of 4 vertices where the halves
        // or quarters would give 8 or 16.
        if (f >= 1 || _fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            AddQuad(vh, s_xy, s_uv);
            return;
        }
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
                // The origin is used directly as the pivot corner here, without wrapping, so it
                // must be 0 to 3 in the order set by SetQuad.
                if (RadialCut(s_xy, s_uv, f, _fillClockwise, _fillOrigin))
                {
                    AddQuad(vh, s_xy, s_uv);
                }
                break;
            case FillMethod.Radial180:
                for (var side = 0; side < 2; side++)
                {
                    float fx0 = 0, fx1 = 1, fy0 = 0, fy1 = 1;
                    var first = _fillOrigin > 1 ? 1 : 0;
                    if (_fillOrigin is 0 or 2)
                    {
                        (fx0, fx1) = side == first ? (0f, 0.5f) : (0.5f, 1f);
                    }
                    else
                    {
                        (fy0, fy1) = side == first ? (0.5f, 1f) : (0f, 0.5f);
                    }
                    SetPart(x0, y0, x1, y1, fx0, fy0, fx1, fy1);
                    // Both halves share the fill in turn. At 0.75 clockwise, side 0 gets 1.5,
                    // clamped to 1, and side 1 gets 0.5; counter-clockwise the two amounts swap.
                    var amount = _fillClockwise ? f * 2 - side : f * 2 - (1 - side);
                    // The pivot is the middle of the starting side, seen from each half. For
                    // origin 0 that is corner 3 (bottom right) of the left half and corner 0
                    // (bottom left) of the right half, both at bottom centre. Origins 1, 2 and 3
                    // give left, top and right.
                    if (RadialCut(s_xy, s_uv, Math.Clamp(amount, 0, 1), _fillClockwise, Mod4(side + _fillOrigin + 3)))
                    {
                        AddQuad(vh, s_xy, s_uv);
                    }
                }
                break;
            case FillMethod.Radial360:
                // Quarters run clockwise from the bottom left: bottom left, top left, top right,
                // bottom right.
                for (var k = 0; k < 4; k++)
                {
                    var (fx0, fx1) = k < 2 ? (0f, 0.5f) : (0.5f, 1f);
                    var (fy0, fy1) = k is 0 or 3 ? (0f, 0.5f) : (0.5f, 1f);
                    SetPart(x0, y0, x1, y1, fx0, fy0, fx1, fy1);
                    // The quarter's place in the clockwise order, counted from the origin: 0
                    // starts at the bottom, 1 at the right, 2 at the top, 3 at the left.
                    var j = Mod4(k + _fillOrigin);
                    // At 0.6 clockwise from origin 0 the amounts are 2.4, 1.4, 0.4 and -0.6, so
                    // two quarters are whole, the third is cut at 0.4 and the last is dropped.
                    var amount = _fillClockwise ? f * 4 - j : f * 4 - (3 - j);
                    // Corner k + 2 is the one opposite the quarter's outer corner, which is the
                    // centre of the square.
                    if (RadialCut(s_xy, s_uv, Math.Clamp(amount, 0, 1), _fillClockwise, Mod4(k + 2)))
                    {
                        AddQuad(vh, s_xy, s_uv);
                    }
                }
                break;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        field = value;
        // Before OnCreate a value is only stored; OnCreate then builds once from all of them.
        if (_created)
        {
            UpdateMesh();
        }
    }

    /// <summary>
    /// The remainder keeps the sign of its operand in C#, so a negative origin needs the second
    /// step: -1 gives 3.
    /// </summary>
    private static int Mod4(int value) => ((value % 4) + 4) % 4;

    /// <summary>The part of the square between the fractions, into the shared position and texture corners.</summary>
    private static void SetPart(float x0, float y0, float x1, float y1, float fx0, float fy0, float fx1, float fy1)
    {
        SetQuad(s_xy, Lerp(x0, x1, fx0), Lerp(y0, y1, fy0), Lerp(x0, x1, fx1), Lerp(y0, y1, fy1));
        SetQuad(s_uv, fx0, fy0, fx1, fy1);
    }

    /// <summary>Corners in the order (x0, y0), (x0, y1), (x1, y1), (x1, y0).</summary>
    private static void SetQuad(Vector2[] points, float x0, float y0, float x1, float y1)
    {
        points[0] = new Vector2(x0, y0);
        points[1] = new Vector2(x0, y1);
        points[2] = new Vector2(x1, y1);
        points[3] = new Vector2(x1, y0);
    }

    private void AddQuad(MeshVertexHelper vh, Vector2[] xy, Vector2[] uv)
    {
        // Indices are offset by the vertices already added, since a radial fill can add several
        // quads to the same helper.
        var start = vh.currentVertCount;
        Color32 colour = _vertexColor;
        for (var i = 0; i < 4; i++)
        {
            vh.AddVert(new Vector3(xy[i], 0), colour, uv[i]);
        }
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Cuts a quad radially at a corner; false when nothing remains.</summary>
    internal static bool RadialCut(Vector2[] xy, Vector2[] uv, float fill, bool invert, int corner)
    {
        if (fill < 0.001f)
        {
            return false;
        }
        // Going from one corner to the next swaps which neighbour lies along x and which along y,
        // so the flag is flipped at odd corners to keep the same turning direction.
        if ((corner & 1) == 1)
        {
            invert = !invert;
        }
        if (!invert && fill > 0.999f)
        {
            return true;
        }
        var angle = Math.Clamp(fill, 0, 1);
        // An inverted cut keeps the part beyond the ray, so the ray stands at the unfilled share:
        // a fill of 0.25 puts it at 0.75 of the quarter turn.
        if (invert)
        {
            angle = 1 - angle;
        }
        angle *= MathF.PI / 2;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        // Positions and texture coordinates are cut with the same ray, which keeps the image
        // undistorted.
        RadialCut(xy, cos, sin, invert, corner);
        RadialCut(uv, cos, sin, invert, corner);
        return true;
    }

    /// <summary>
    /// Moves corners onto the ray from the pivot. Dividing by the larger of cos and sin stretches
    /// the ray to the quad's edge. For a unit quad, corner 0, not inverted, fill 0.25, the angle is
    /// 22.5 degrees and sin becomes 0.414, so corners 1 and 2 both land on (1, 0.414) and a
    /// triangle above the bottom edge remains.
    /// </summary>
    private static void RadialCut(Vector2[] xy, float cos, float sin, bool invert, int corner)
    {
        var i0 = corner;
        var i1 = (corner + 1) % 4;
        var i2 = (corner + 2) % 4;
        var i3 = (corner + 3) % 4;
        if ((corner & 1) == 1)
        {
            if (sin > cos)
            {
                cos /= sin;
                sin = 1;
                if (invert)
                {
                    // Corner i2 still has to hold its old X here, as it marks the far end of the
                    // span; it is moved only afterwards.
                    xy[i1].X = Lerp(xy[i0].X, xy[i2].X, cos);
                    xy[i2].X = xy[i1].X;
                }
            }
            else if (cos > sin)
            {
                sin /= cos;
                cos = 1;
                if (!invert)
                {
                    xy[i2].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
                    xy[i3].Y = xy[i2].Y;
                }
            }
            else
            {
                cos = 1;
                sin = 1;
            }
            if (invert)
            {
                xy[i1].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
            }
            else
            {
                xy[i3].X = Lerp(xy[i0].X, xy[i2].X, cos);
            }
        }
        else
        {
            if (cos > sin)
            {
                sin /= cos;
                cos = 1;
                if (!invert)
                {
                    xy[i1].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
                    xy[i2].Y = xy[i1].Y;
                }
            }
            else if (sin > cos)
            {
                cos /= sin;
                sin = 1;
                if (invert)
                {
                    xy[i2].X = Lerp(xy[i0].X, xy[i2].X, cos);
                    xy[i3].X = xy[i2].X;
                }
            }
            else
            {
                // At 45 degrees the ray meets the opposite corner, so i2 stays and one neighbour
                // collapses onto it.
                cos = 1;
                sin = 1;
            }
            if (invert)
            {
                xy[i3].Y = Lerp(xy[i0].Y, xy[i2].Y, sin);
            }
            else
            {
                xy[i1].X = Lerp(xy[i0].X, xy[i2].X, cos);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
}
