using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// One vertex of a UI graphic's mesh: position in the graphic's local space (y up), colour, four texture
/// coordinate sets (u right, v up; the first is used for drawing), normal and tangent.
/// </summary>
public struct UIVertex
{
    public static readonly Vector3 DefaultNormal = new(0, 0, -1);
    public static readonly Vector4 DefaultTangent = new(1, 0, 0, -1);

    public Vector3 Position;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Color32 Color;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        Position = position;
        Normal = DefaultNormal;
        Tangent = DefaultTangent;
        Color = color;
        Uv0 = uv0;
        Uv1 = default;
        Uv2 = default;
        Uv3 = default;
    }
}

/// <summary>The vertices and triangles a graphic fills for its rectangle, which mesh effects may then rewrite.</summary>
public sealed class UIMesh
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    public int IndexCount => _indices.Count;

    public IReadOnlyList<UIVertex> Vertices => _vertices;

    public IReadOnlyList<int> Indices => _indices;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVertex(UIVertex vertex) => _vertices.Add(vertex);

    public void AddVertex(Vector3 position, Color32 color, Vector2 uv) => _vertices.Add(new UIVertex(position, color, uv));

    public UIVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UIVertex vertex) => _vertices[index] = vertex;

    public void AddTriangle(int a, int b, int c)
    {
        var count = _vertices.Count;
        if ((uint)a >= count || (uint)b >= count || (uint)c >= count)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"Triangle ({a}, {b}, {c}) refers to a vertex beyond the {count} added");
        }
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad from its lower-left to its upper-right corner, with the matching texture corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var start = _vertices.Count;
        AddVertex(new Vector3(min.X, min.Y, 0), color, uvMin);
        AddVertex(new Vector3(min.X, max.Y, 0), color, new Vector2(uvMin.X, uvMax.Y));
        AddVertex(new Vector3(max.X, max.Y, 0), color, uvMax);
        AddVertex(new Vector3(max.X, min.Y, 0), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }
}

/// <summary>A component that rewrites the mesh of the graphic on its object after the graphic filled it.</summary>
public interface IMeshEffect
{
    void ModifyMesh(UIMesh mesh);
}

/// <summary>Base of mesh effects: the graphic is rebuilt when the effect is switched on or off; call
/// <see cref="SetGraphicDirty"/> after changing a setting.</summary>
public abstract class MeshEffect : Component, IMeshEffect
{
    /// <summary>The graphic on the same object, or null.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    public abstract void ModifyMesh(UIMesh mesh);

    public override void OnActivated() => SetGraphicDirty();

    public override void OnDeactivated() => SetGraphicDirty();

    protected void SetGraphicDirty() => Graphic?.SetVerticesDirty();
}

/// <summary>A component that can refuse a UI hit on its object at a screen point (for example a transparent pixel).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
