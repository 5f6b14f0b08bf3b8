/*
 * Turns a list of 2D points into a thick line mesh. Draw prepares the mesh and calls UpdateMesh,
 * which has ComputeLineParts derive the segments and bends, works out the exact array sizes, and
 * fills the arrays through a Builder before handing them to the mesh. The segment list is shared
 * with GetPointAtNormalizedDistance, which computes it only when it is empty. Changes to the
 * points, width or style therefore need a Draw to take effect in the mesh, whereas setting Color
 * rewrites only the vertex colours.
 */
using System.Numerics;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Draws a polyline of <see cref="width"/> as one textured mesh in the plane z = 0: a band along each segment,
/// a mitred inner side and a rounded outer side at every bend (a fan of triangles every
/// <see cref="cornerSegmentEveryDegrees"/>), and end caps when the style has them. Needs a mesh filter and a
/// mesh renderer on its object. Also answers points along the line by relative distance.
/// </summary>
public sealed class SceneLine : Component
{
    /// <summary>
    /// Must be set before Draw, which throws without it.
    /// </summary>
    public SceneLineConfig? lineConfig;
    public List<Vector2> points = [];
    public float width = 0.1f;

    /// <summary>The angle step of the round corners, kept within [1, 45] when the mesh is built.</summary>
    public float cornerSegmentEveryDegrees = 10;

    [Setting] private Color _color = Color.White;
    private Mesh? _mesh;
    /// <summary>
    /// These arrays are kept between draws and replaced only when the needed length changes, so
    /// redrawing a line of the same shape count allocates no new ones.
    /// </summary>
    private Vector3[] _verts = [];
    private Vector2[] _uvs = [];
    private int[] _tris = [];
    private Color32[] _colors = [];
    private readonly List<LinePart> _lines = [];

    public Color Color
    {
        get => _color;
        set
        {
            // Treats the four channels as a vector and ignores a change shorter than about
            // 0.00001, which spares a rewrite of the vertex colours.
            var d = new Vector4(value.R - _color.R, value.G - _color.G, value.B - _color.B, value.A - _color.A);
            if (d.LengthSquared() < 1e-10f)
            {
                return;
            }
            _color = value;
            UpdateColors();
        }
    }

    /// <summary>The mesh as last built (none before the first draw).</summary>
    public Mesh? Mesh => _mesh;

    /// <summary>The segments as last computed.</summary>
    public IReadOnlyList<LinePart> Parts => _lines;

    public Vector2 MiddlePoint => GetPointAtNormalizedDistance(0.5f);

    /// <summary>Builds or rebuilds the mesh from the points, the width and the style.</summary>
    public void Draw()
    {
        if (lineConfig is null)
        {
            throw new InvalidOperationException("No line config set");
        }
        // The mesh is created and given to the filter once; later draws refill the same object.
        if (_mesh is null)
        {
            _mesh = new Mesh { Name = "Line" };
            if (GetComponent<MeshFilter>() is { } filter)
            {
                filter.SharedMesh = _mesh;
            }
        }
        // Read once, so the geometry and the texture come from the same style data.
        var data = lineConfig.LineData;
        UpdateMesh(data);
        if (GetComponent<MeshRenderer>() is { } renderer)
        {
            renderer.Texture = data.Texture;
        }
    }

    /// <summary>The point at a fraction (clamped to [0, 1]) of the polyline's length; (0, 0) without segments.</summary>
    public Vector2 GetPointAtNormalizedDistance(float normalizedDistance)
    {
        // With fewer than two points the computation yields no segments, and the second check then
        // returns the origin.
        if (_lines.Count == 0)
        {
            ComputeLineParts();
        }
        if (_lines.Count == 0)
        {
            return Vector2.Zero;
        }
        var total = 0f;
        foreach (var part in _lines)
        {
            total += part.Length;
        }
        // Turns the fraction into a distance. With segments of length 1 and 3, a fraction of 0.5
        // gives d = 2; the second segment brings the sum to 4, so t = (3 - (4 - 2)) / 3 = 1/3, one
        // unit into that segment.
        var d = Math.Clamp(normalizedDistance, 0, 1) * total;
        var sum = 0f;
        foreach (var part in _lines)
        {
            sum += part.Length;
            if (sum >= d)
            {
                // A segment without length would divide by zero, so its end point is used instead.
                var t = part.Length > 0 ? Math.Clamp((part.Length - (sum - d)) / part.Length, 0, 1) : 1;
                return Vector2.Lerp(part.StartPoint, part.EndPoint, t);
            }
        }
        // The sum repeats the additions that made the total, so finite lengths and fractions find
        // a segment above. A NaN distance fails each comparison and ends here.
        throw new ShouldNotBeThrownException($"Distance {d} lies beyond the line's length {total}");
    }

    private void UpdateMesh(SceneLineData data)
    {
        // The limited value is written back to the public field. It must be in place before
        // ComputeLineParts, which divides by it to choose the number of fan triangles.
        cornerSegmentEveryDegrees = Math.Clamp(cornerSegmentEveryDegrees, 1, 45);
        // Returns before touching the segments, the arrays or the mesh, so they keep their
        // previous state.
        if (points.Count < 2 || width <= 0)
        {
            return;
        }
        ComputeLineParts();
        var segments = _lines.Count;
        var cornerSum = 0;
        // Starts at 1 because a segment stores the fan size of the bend at its own start, and the
        // first segment has none.
        for (var i = 1; i < segments; i++)
        {
            cornerSum += _lines[i].CornerSegments;
        }
        var caps = data.HasEndCaps;
        // A bend adds a joint, a junction, two outer corners and CornerSegments - 1 fan points, so
        // 3 + CornerSegments vertices on top of the four line ends. Two segments with a fan of 5
        // give 5 + 6 + 1 = 12.
        var vertexCount = (segments == 1 ? 4 : cornerSum + 3 * segments + 1) + (caps ? 8 : 0);
        // A fan has CornerSegments triangles, the first and last bands have 3 each and a band
        // between them has 4. Two segments with a fan of 5 give 5 + 0 + 6 = 11.
        var triangleCount = (segments == 1 ? 2 : cornerSum + 4 * Math.Max(0, segments - 2) + 3 * Math.Min(segments, 2)) + (caps ? 4 : 0);
        Resize(ref _verts, vertexCount);
        Resize(ref _uvs, vertexCount);
        Resize(ref _tris, triangleCount * 3);
        // The builder holds on to the arrays it receives, so it must be created after the
        // resizing, which may replace them.
        var builder = new Builder(_verts, _uvs, _tris, data.LineUVs);
        var first = _lines[0];
        var last = _lines[^1];
        var up0 = builder.Vertex(first.StartPointExtendUp, Side.Up);
        var down0 = builder.Vertex(first.StartPointExtendDown, Side.Down);
        var upN = builder.Vertex(last.EndPointExtendUp, Side.Up);
        var downN = builder.Vertex(last.EndPointExtendDown, Side.Down);
        if (segments == 1)
        {
            builder.Triangle(up0, upN, downN);
            builder.Triangle(downN, down0, up0);
        }
        else
        {
            BuildBendsAndBands(builder, up0, down0, upN, downN);
        }
        if (caps)
        {
            // Caps lie beyond the end points and lengthen the drawn line by width times the size
            // ratio at both ends.
            var half = width / 2;
            var capLength = width * data.EndCapSizeRatio;
            var startOut = first.StartPoint - capLength * first.Direction;
            AddCap(builder, data.EndCapUVs, startOut + half * first.DirectionExtendUp, startOut + half * first.DirectionExtendDown,
                first.StartPointExtendUp, first.StartPointExtendDown);
            var endOut = last.EndPoint + capLength * last.Direction;
            AddCap(builder, data.EndCapUVs, endOut + half * last.DirectionExtendUp, endOut + half * last.DirectionExtendDown,
                last.EndPointExtendUp, last.EndPointExtendDown);
        }
        // Checks the size formulas against what was written. A change to the number of vertices or
        // triangles per bend, band or cap must be made in both places. The mesh is still untouched
        // here, so a mismatch leaves its former content.
        if (builder.VertexCount != vertexCount || builder.IndexCount != triangleCount * 3)
        {
            throw new ShouldNotBeThrownException($"Line mesh built {builder.VertexCount} vertices and {builder.IndexCount / 3} triangles for {vertexCount} and {triangleCount}");
        }
        var mesh = _mesh!;
        mesh.Clear();
        mesh.SetVertices(_verts);
        mesh.SetTriangles(_tris);
        mesh.SetUvs(0, _uvs);
        mesh.RecalculateBounds();
        // Comes last because the colour array is sized from the mesh's new vertex count.
        UpdateColors();
    }

    /// <summary>
    /// Needs at least two segments. The first loop creates the vertices and fan of each bend and
    /// records which of them the neighbouring bands use; the second builds the bands from those
    /// records, so that bands and fans share vertices.
    /// </summary>
    private void BuildBendsAndBands(Builder builder, int up0, int down0, int upN, int downN)
    {
        var segments = _lines.Count;
        var half = width / 2;
        // At each bend: the joint, the inner junction and the outer corner points with the fan between them.
        var joints = new int[segments];
        var bendUp = new (int AtEnd, int AtStart)[segments];
        var bendDown = new (int AtEnd, int AtStart)[segments];
        for (var i = 1; i < segments; i++)
        {
            var previous = _lines[i - 1];
            var part = _lines[i];
            // A negative cross product means a clockwise turn, which puts the outer side of the
            // bend on the up side.
            var outer = part.CornerCrossNeg ? Side.Up : Side.Down;
            var inner = outer == Side.Up ? Side.Down : Side.Up;
            var joint = builder.Vertex(part.StartPoint, Side.Middle);
            var junction = builder.Vertex(previous.NextLineJunction, inner);
            var cornerStart = builder.Vertex(previous.CornerStartPoint, outer);
            var fanFrom = cornerStart;
            // The fan follows the turn: angles fall on a clockwise bend and rise on the other
            // kind.
            var step = part.CornerCrossNeg ? -cornerSegmentEveryDegrees : cornerSegmentEveryDegrees;
            // For a bend of 45 degrees and a step of 10, CornerSegments is 5: k runs from 1 to 4
            // and places points 10 to 40 degrees from the corner start, and the triangle after the
            // loop covers the remaining 5 degrees.
            for (var k = 1; k < part.CornerSegments; k++)
            {
                // 90 - CornerStartAngle is the direction from the joint to the corner start, less
                // a full turn that the cosine and sine ignore.
                var angle = (90 - part.CornerStartAngle + k * step) * MathF.PI / 180;
                var fanTo = builder.Vertex(part.StartPoint + half * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), outer);
                builder.Triangle(joint, fanFrom, fanTo);
                fanFrom = fanTo;
            }
            var cornerEnd = builder.Vertex(part.CornerEndPoint, outer);
            builder.Triangle(joint, fanFrom, cornerEnd);
            joints[i] = joint;
            // The previous segment ends, and this one starts, on the outer corner point of its own side and on the junction.
            if (outer == Side.Up)
            {
                bendUp[i - 1].AtEnd = cornerStart;
                bendUp[i].AtStart = cornerEnd;
                bendDown[i - 1].AtEnd = junction;
                bendDown[i].AtStart = junction;
            }
            else
            {
                bendDown[i - 1].AtEnd = cornerStart;
                bendDown[i].AtStart = cornerEnd;
                bendUp[i - 1].AtEnd = junction;
                bendUp[i].AtStart = junction;
            }
        }
        for (var i = 0; i < segments; i++)
        {
            var upStart = i == 0 ? up0 : bendUp[i].AtStart;
            var downStart = i == 0 ? down0 : bendDown[i].AtStart;
            var upEnd = i == segments - 1 ? upN : bendUp[i].AtEnd;
            var downEnd = i == segments - 1 ? downN : bendDown[i].AtEnd;
            // Bands are split through the joint because their edge at a bend is not straight: the
            // inner junction can lie off the line through the joint and the outer corner. A band
            // with one bend needs three triangles, a band between two bends four.
            if (i == 0)
            {
                var jointEnd = joints[1];
                builder.Triangle(downStart, upStart, upEnd);
                builder.Triangle(downStart, upEnd, jointEnd);
                builder.Triangle(downStart, jointEnd, downEnd);
            }
            else if (i == segments - 1)
            {
                var jointStart = joints[i];
                builder.Triangle(jointStart, upStart, upEnd);
                builder.Triangle(jointStart, upEnd, downEnd);
                builder.Triangle(jointStart, downEnd, downStart);
            }
            else
            {
                var jointStart = joints[i];
                var jointEnd = joints[i + 1];
                builder.Triangle(jointStart, upStart, upEnd);
                builder.Triangle(jointStart, upEnd, jointEnd);
                builder.Triangle(jointStart, jointEnd, downEnd);
                builder.Triangle(jointStart, downEnd, downStart);
            }
        }
    }

    /// <summary>
    /// Caps get four vertices of their own, even where they touch the band, because their texture
    /// coordinates differ. The left inset goes to the outer edge at both ends, so the two caps
    /// mirror each other.
    /// </summary>
    private static void AddCap(Builder builder, Utils.EdgeInsets uvs, Vector2 outerUp, Vector2 outerDown, Vector2 innerUp, Vector2 innerDown)
    {
        var a = builder.Vertex(outerUp, new Vector2(uvs.left, uvs.top));
        var b = builder.Vertex(outerDown, new Vector2(uvs.left, uvs.bottom));
        var c = builder.Vertex(innerUp, new Vector2(uvs.right, uvs.top));
        var d = builder.Vertex(innerDown, new Vector2(uvs.right, uvs.bottom));
        builder.Triangle(a, c, d);
        builder.Triangle(d, b, a);
    }

    /// <summary>
    /// Works in two passes, since a bend needs the band points of both neighbours. The parts are
    /// objects, so the second pass completes the same instances that the list holds. N points give
    /// N - 1 parts, and fewer than two give none.
    /// </summary>
    private void ComputeLineParts()
    {
        _lines.Clear();
        var half = width / 2;
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var start = points[i];
            var end = points[i + 1];
            var delta = end - start;
            var length = delta.Length();
            // Coinciding points have no direction, so +X stands in and avoids a division by zero.
            var direction = length > 0.00001f ? delta / length : new Vector2(1, 0);
            var upNormal = new Vector2(-direction.Y, direction.X);
            var downNormal = new Vector2(direction.Y, -direction.X);
            _lines.Add(new LinePart
            {
                StartPoint = start,
                EndPoint = end,
                Direction = direction,
                DirectionExtendUp = upNormal,
                DirectionExtendDown = downNormal,
                StartPointExtendUp = start + half * upNormal,
                StartPointExtendDown = start + half * downNormal,
                EndPointExtendUp = end + half * upNormal,
                EndPointExtendDown = end + half * downNormal,
                Length = length,
            });
        }
        for (var i = 1; i < _lines.Count; i++)
        {
            var previous = _lines[i - 1];
            var part = _lines[i];
            var joint = part.StartPoint;
            // For (0,0), (1,0), (1,-1) the vectors are (0,1) and (1,0), whose cross product is -1:
            // the line turns clockwise and its up side is outside. A straight continuation gives 0
            // and counts the down side as outer.
            part.CornerCrossNeg = Cross(part.StartPoint - part.EndPoint, part.StartPoint - previous.StartPoint) < 0;
            var outerUp = part.CornerCrossNeg;
            previous.CornerStartPoint = outerUp ? previous.EndPointExtendUp : previous.EndPointExtendDown;
            part.CornerEndPoint = outerUp ? part.StartPointExtendUp : part.StartPointExtendDown;
            var toStart = joint - previous.CornerStartPoint;
            // The offsets here and in BuildBendsAndBands undo each other. A corner start straight
            // above the joint gives 270 - (-90) = 360, and 90 - 360 = -270 degrees points straight
            // up again.
            part.CornerStartAngle = 270 - MathF.Atan2(toStart.Y, toStart.X) * 180 / MathF.PI;
            part.CornerFillAngle = AngleBetween(previous.CornerStartPoint - joint, part.CornerEndPoint - joint);
            // The extra segment covers the remainder of the division, so even a bend of 0 degrees
            // has one. The cap of 200 matters only when the step has not yet been limited by a
            // draw; a step of 1 degree gives at most 181.
            part.CornerSegments = cornerSegmentEveryDegrees > 0
                ? Math.Min(200, (int)(part.CornerFillAngle / cornerSegmentEveryDegrees) + 1)
                : 0;
            var previousInnerStart = outerUp ? previous.StartPointExtendDown : previous.StartPointExtendUp;
            var previousInnerEnd = outerUp ? previous.EndPointExtendDown : previous.EndPointExtendUp;
            var innerStart = outerUp ? part.StartPointExtendDown : part.StartPointExtendUp;
            var innerEnd = outerUp ? part.EndPointExtendDown : part.EndPointExtendUp;
            // Nearly straight bends skip the intersection test, as their inner edges almost
            // coincide. Without a meeting point, the inner start of the new segment serves as the
            // junction.
            previous.NextLineJunction = part.CornerFillAngle > 0.01f &&
                                        VectorUtils.SegmentsIntersect(previousInnerStart, previousInnerEnd, innerStart, innerEnd, out var meeting)
                ? meeting
                : innerStart;
        }
    }

    private void UpdateColors()
    {
        // Before the first build there are no vertices to colour; the stored colour is applied
        // when the mesh is built.
        if (_mesh is null || _mesh.VertexCount == 0)
        {
            return;
        }
        Resize(ref _colors, _mesh.VertexCount);
        Array.Fill(_colors, (Color32)_color);
        _mesh.SetColors(_colors);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float AngleBetween(Vector2 a, Vector2 b)
    {
        var lengths = a.Length() * b.Length();
        // Vectors of almost no length have no usable angle and would divide by about zero.
        if (lengths < 1e-15f)
        {
            return 0;
        }
        // Rounding can push the quotient slightly past 1, for which Acos returns NaN, hence the
        // clamp. The result is in degrees from 0 to 180.
        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1, 1)) * 180 / MathF.PI;
    }

    /// <summary>
    /// Demands the exact length, not just enough room, because whole arrays are handed to the mesh.
    /// Old values are not carried over.
    /// </summary>
    private static void Resize<T>(ref T[] array, int length)
    {
        if (array.Length != length)
        {
            array = new T[length];
        }
    }

    private enum Side
    {
        Up,
        Down,
        Middle,
    }

    /// <summary>Writes vertices and triangles into the reused arrays, in order.</summary>
    private sealed class Builder(Vector3[] vertices, Vector2[] uvs, int[] triangles, Utils.EdgeInsets lineUvs)
    {
        public int VertexCount { get; private set; }

        public int IndexCount { get; private set; }

        /// <summary>
        /// Line vertices share one horizontal texture coordinate, so the texture varies only across
        /// the width; joints take the midpoint between top and bottom.
        /// </summary>
        public int Vertex(Vector2 position, Side side) => Vertex(position, new Vector2(lineUvs.right, side switch
        {
            Side.Up => lineUvs.top,
            Side.Down => lineUvs.bottom,
            _ => (lineUvs.top + lineUvs.bottom) / 2,
        }));

        public int Vertex(Vector2 position, Vector2 uv)
        {
            vertices[VertexCount] = new Vector3(position, 0);
            uvs[VertexCount] = uv;
            // Returns the index of the vertex just written, for use in Triangle.
            return VertexCount++;
        }

        public void Triangle(int a, int b, int c)
        {
            triangles[IndexCount++] = a;
            triangles[IndexCount++] = b;
            triangles[IndexCount++] = c;
        }
    }

    /// <summary>One segment of the line with the points of its band and of the bend at its start.</summary>
    public sealed class LinePart
    {
        public Vector2 StartPoint;
        public Vector2 EndPoint;
        public Vector2 Direction;
        public Vector2 DirectionExtendUp;
        public Vector2 DirectionExtendDown;
        public Vector2 StartPointExtendUp;
        public Vector2 StartPointExtendDown;
        public Vector2 EndPointExtendUp;
        public Vector2 EndPointExtendDown;

        /// <summary>Where the inner edges of this segment and the next meet.</summary>
        public Vector2 NextLineJunction;

        /// <summary>The outer corner where this segment ends at a bend.</summary>
        public Vector2 CornerStartPoint;

        /// <summary>The outer corner where this segment starts at a bend.</summary>
        public Vector2 CornerEndPoint;

        public float Length;
        /// <summary>
        /// Angles are in degrees. These four corner values describe the bend at this segment's
        /// start and keep their defaults on the first segment, while NextLineJunction and
        /// CornerStartPoint belong to the bend at its end and keep theirs on the last.
        /// </summary>
        public float CornerStartAngle;
        public float CornerFillAngle;
        public bool CornerCrossNeg;
        public int CornerSegments;
    }
}
