/*
 * Turns scene objects into window-space triangles for the draw pass, which calls Emit on live
 * renderers for each camera. Emit reserves room with AddMesh, takes local positions through the
 * object's world matrix and the camera view, and writes indices counted from its own first vertex;
 * the draw pass shifts them when it merges meshes. MeshRenderer reads its geometry from the
 * MeshFilter on its object, while SpriteRenderer builds a quad from its sprite.
 */
using System.Numerics;

namespace Kiln;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Setting] private Mesh? _sharedMesh;
    /// <summary>
    /// Tells the Mesh getter whether _sharedMesh can be handed out as it is or must be copied
    /// first. Assigning SharedMesh resets it, even with the same mesh, so the next read of Mesh
    /// copies again.
    /// </summary>
    private bool _ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other objects (clones share it).</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: on first use a shared mesh is copied, so changes stay local.</summary>
    public Mesh Mesh
    {
        get
        {
            if (!_ownsMesh)
            {
                // The copy replaces the shared reference, so SharedMesh and the renderer see it
                // from then on. With no mesh assigned, an empty one is created.
                _sharedMesh = _sharedMesh?.Copy() ?? new Mesh();
                _ownsMesh = true;
            }
            return _sharedMesh!;
        }
        set
        {
            _sharedMesh = value;
            _ownsMesh = true;
        }
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, vertex colours times the tint, with an optional texture.</summary>
public sealed class MeshRenderer : Renderer
{
    [Setting] private Texture? _texture;
    private MeshFilter? _filter;

    public Texture? Texture
    {
        get => _texture;
        set => _texture = value;
    }

    internal override void Emit(DrawList list, in CameraView view)
    {
        // The lookup repeats while no filter is found or once the cached one is destroyed, so a
        // filter added later is picked up on the next draw.
        if (_filter is null || _filter.IsDestroyed)
        {
            _filter = SceneObject.GetComponent<MeshFilter>();
        }
        var mesh = _filter?.SharedMesh;
        if (mesh is null || mesh.Triangles.Length == 0)
        {
            return;
        }
        var positions = mesh.Vertices;
        var colors = mesh.Colors;
        var uvs = mesh.Uv;
        var triangles = mesh.Triangles;
        var world = Transform.LocalToWorldMatrix;
        Color32 tint = Color;
        var plainTint = tint == new Color32(255, 255, 255);
        list.AddMesh(SortingOrder, _texture, positions.Length, triangles.Length, out var vertices, out var indices);
        for (var i = 0; i < positions.Length; i++)
        {
            var colour = colors.Length == positions.Length ? colors[i] : new Color32(255, 255, 255);
            var uv = uvs.Length == positions.Length ? uvs[i] : Vector2.Zero;
            // Texture v is turned over for the renderer: 0.25 in the mesh becomes 0.75.
            vertices[i] = new DrawVertex(view.ToWindow(Vector3.Transform(positions[i], world)), new Vector2(uv.X, 1 - uv.Y),
                plainTint ? colour : colour * tint);
        }
        triangles.CopyTo(indices);
    }
}

/// <summary>Draws a sprite as a quad of its world size around its pivot, tinted.</summary>
public sealed class SpriteRenderer : Renderer
{
    [Setting] private Sprite? _sprite;
    [Setting] private bool _flipX;
    [Setting] private bool _flipY;

    public Sprite? Sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    public bool FlipY
    {
        get => _flipY;
        set => _flipY = value;
    }

    /// <summary>The sprite's world-unit size in local space (zero without a sprite).</summary>
    public Vector2 Size => _sprite?.Size ?? Vector2.Zero;

    internal override void Emit(DrawList list, in CameraView view)
    {
        if (_sprite is not { } sprite)
        {
            return;
        }
        var size = sprite.Size;
        // The pivot is a fraction of the size and lands on the local origin: pivot (0.5, 0.5) with
        // size (2, 1) gives corners (-1, -0.5) and (1, 0.5).
        var min = -sprite.Pivot * size;
        var max = min + size;
        var uv = sprite.UvRect;
        float u0 = uv.X, u1 = uv.XMax, v0 = uv.Y, v1 = uv.YMax;
        // Flipping swaps texture edges, not corners, so the picture mirrors while the quad keeps
        // its place around the pivot.
        if (_flipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (_flipY)
        {
            (v0, v1) = (v1, v0);
        }
        var world = Transform.LocalToWorldMatrix;
        Color32 tint = Color;
        list.AddMesh(SortingOrder, sprite.Texture, 4, 6, out var vertices, out var indices);
        vertices[0] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(min.X, min.Y, 0), world)), new Vector2(u0, 1 - v0), tint);
        vertices[1] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(max.X, min.Y, 0), world)), new Vector2(u1, 1 - v0), tint);
        vertices[2] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(max.X, max.Y, 0), world)), new Vector2(u1, 1 - v1), tint);
        vertices[3] = new DrawVertex(view.ToWindow(Vector3.Transform(new Vector3(min.X, max.Y, 0), world)), new Vector2(u0, 1 - v1), tint);
        QuadIndices.CopyTo(indices);
    }

    /// <summary>
    /// Two triangles sharing the diagonal from corner 0 to corner 2, so the four vertices must go
    /// around the quad in order, as SpriteRenderer writes them.
    /// </summary>
    internal static ReadOnlySpan<int> QuadIndices => [0, 1, 2, 2, 3, 0];
}
