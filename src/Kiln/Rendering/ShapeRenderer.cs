using System.Numerics;

namespace Kiln;

/// <summary>The corners of a <see cref="ShapeRenderer"/>, as seen on screen (top is up).</summary>
[Flags]
public enum ShapeCorners
{
    None = 0,
    TopLeft = 1,
    TopRight = 2,
    BottomLeft = 4,
    BottomRight = 8,
    All = TopLeft | TopRight | BottomLeft | BottomRight,
}

/// <summary>
/// A filled rectangle of <see cref="Size"/> world units centred on the object, with optionally rounded
/// corners (all of them, or only those of <see cref="RoundedCorners"/>). Unrotated shapes with all or no
/// corners rounded become rectangle calls; rotated ones and those with only some corners rounded are drawn
/// as meshes.
/// </summary>
public sealed class ShapeRenderer : Renderer
{
    private const int CornerSegments = 6;

    [Setting] private Vector2 _size = Vector2.One;
    [Setting] private float _cornerRadius;
    [Setting] private ShapeCorners _roundedCorners = ShapeCorners.All;

    public Vector2 Size
    {
        get => _size;
        set => _size = value;
    }

    /// <summary>Radius of the corners in local units; 0 for square corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = Math.Max(0, value);
    }

    /// <summary>The corners that <see cref="CornerRadius"/> rounds; the others stay square. All by default.</summary>
    public ShapeCorners RoundedCorners
    {
        get => _roundedCorners;
        set => _roundedCorners = value & ShapeCorners.All;
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        var world = Transform.LocalToWorldMatrix;
        var half = _size / 2;
        var radius = _roundedCorners == ShapeCorners.None ? 0 : Math.Min(_cornerRadius, Math.Min(half.X, half.Y));
        var uniform = radius <= 0 || _roundedCorners == ShapeCorners.All;
        if (uniform && MathF.Abs(world.M12) < 1e-5f && MathF.Abs(world.M21) < 1e-5f)
        {
            var a = view.ToWindow(Vector3.Transform(new Vector3(-half.X, half.Y, 0), world));
            var b = view.ToWindow(Vector3.Transform(new Vector3(half.X, -half.Y, 0), world));
            var rect = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            var pixelRadius = radius * MathF.Abs(world.M22) * view.PixelsPerUnit;
            list.AddRectangle(SortingOrder, rect, pixelRadius, Color);
            return;
        }
        EmitAsMesh(list, view, world, half, radius);
    }

    private void EmitAsMesh(DrawList list, in CameraView view, Matrix4x4 world, Vector2 half, float radius)
    {
        Color32 colour = Color;
        if (radius <= 0)
        {
            list.AddMesh(SortingOrder, null, 4, 6, out var quad, out var quadIndices);
            quad[0] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(-half.X, -half.Y, 0), world)), default, colour);
            quad[1] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(half.X, -half.Y, 0), world)), default, colour);
            quad[2] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(half.X, half.Y, 0), world)), default, colour);
            quad[3] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(-half.X, half.Y, 0), world)), default, colour);
            SpriteRenderer.QuadIndices.CopyTo(quadIndices);
            return;
        }
        // A fan around the centre through the arcs of the four corners, counter-clockwise from the right; a
        // square corner is an arc of radius 0 (its points coincide at the corner).
        const int outline = 4 * (CornerSegments + 1);
        list.AddMesh(SortingOrder, null, outline + 1, outline * 3, out var vertices, out var indices);
        vertices[0] = new DrawVertex(view.ToWindow(Vector3.Transform(Vector3.Zero, world)), default, colour);
        Span<ShapeCorners> corners = [ShapeCorners.TopRight, ShapeCorners.TopLeft, ShapeCorners.BottomLeft, ShapeCorners.BottomRight];
        Span<Vector2> signs = [new(1, 1), new(-1, 1), new(-1, -1), new(1, -1)];
        var n = 1;
        for (var corner = 0; corner < 4; corner++)
        {
            var cornerRadius = (_roundedCorners & corners[corner]) != 0 ? radius : 0;
            var centre = signs[corner] * (half - new Vector2(cornerRadius));
            for (var step = 0; step <= CornerSegments; step++)
            {
                var angle = (corner + step / (float)CornerSegments) * MathF.PI / 2;
                var p = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * cornerRadius;
                vertices[n++] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(p, 0), world)), default, colour);
            }
        }
        for (var i = 0; i < outline; i++)
        {
            indices[3 * i] = 0;
            indices[3 * i + 1] = 1 + i;
            indices[3 * i + 2] = 1 + (i + 1) % outline;
        }
    }
}
