/*
 * Gathers mesh data in parallel lists, where index i in each attribute list belongs to vertex i,
 * plus one list of triangle indices. Callers add vertices and triangles, or start from an existing
 * mesh, and then call FillMesh, which leaves the lists intact so that the same content can be
 * written again. Clear starts a new shape, while Dispose lets go of the lists. The position list
 * sets the vertex count against which the other attributes are measured.
 */
using System.Numerics;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Utils;

/// <summary>
/// Collects vertices and triangles in lists and writes them into a mesh in one step. The lists are made on
/// first need and dropped by <see cref="Dispose"/> (made again on the next use).
/// </summary>
public sealed class MeshVertexHelper : IDisposable
{
    /// <summary>The most vertices a mesh may take from the helper.</summary>
    public const int MaxVertices = 64999;

    /// <summary>
    /// Defaults for the shortest AddVert overload: a normal along -Z, and a tangent along +X with
    /// -1 in its fourth component.
    /// </summary>
    private static readonly Vector3 s_defaultNormal = new(0, 0, -1);
    private static readonly Vector4 s_defaultTangent = new(1, 0, 0, -1);

    /// <summary>
    /// The lists are null until InitializeListIfRequired runs and again after Dispose, so code that
    /// touches them must call it first or test m_ListsInitalized.
    /// </summary>
    private List<Vector3> m_Positions = null!;
    private List<Color32> m_Colors = null!;
    private List<Vector2> m_Uv0S = null!;
    private List<Vector2> m_Uv1S = null!;
    private List<Vector2> m_Uv2S = null!;
    private List<Vector2> m_Uv3S = null!;
    private List<Vector3> m_Normals = null!;
    private List<Vector4> m_Tangents = null!;
    private List<int> m_Indices = null!;
    private bool m_ListsInitalized;

    public MeshVertexHelper()
    {
    }

    /// <summary>A helper holding a copy of a mesh's vertex data and the triangles of its (only) sub-mesh.</summary>
    public MeshVertexHelper(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        InitializeListIfRequired();
        m_Positions.AddRange(mesh.Vertices);
        // Attributes that the mesh lacks stay shorter than the positions. Adding a vertex later
        // does not pad them: 4 copied positions without colours plus one AddVert give 5 positions
        // but 1 colour, and FillMesh then omits colours.
        m_Colors.AddRange(mesh.Colors);
        m_Uv0S.AddRange(mesh.GetUvs(0));
        m_Uv1S.AddRange(mesh.GetUvs(1));
        m_Uv2S.AddRange(mesh.GetUvs(2));
        m_Uv3S.AddRange(mesh.GetUvs(3));
        m_Normals.AddRange(mesh.Normals);
        m_Tangents.AddRange(mesh.Tangents);
        m_Indices.AddRange(mesh.Triangles);
    }

    /// <summary>
    /// Reads the flag instead of creating the lists, so asking for a count allocates nothing.
    /// </summary>
    public int currentVertCount => m_ListsInitalized ? m_Positions.Count : 0;

    public int currentIndexCount => m_ListsInitalized ? m_Indices.Count : 0;

    public IReadOnlyList<Vector3> Positions => Lists().m_Positions;

    public IReadOnlyList<Color32> Colors => Lists().m_Colors;

    public IReadOnlyList<Vector2> Uv0 => Lists().m_Uv0S;

    public IReadOnlyList<Vector3> Normals => Lists().m_Normals;

    public IReadOnlyList<Vector4> Tangents => Lists().m_Tangents;

    public IReadOnlyList<int> Indices => Lists().m_Indices;

    /// <summary>
    /// Appends to all eight attribute lists together, which keeps their indices aligned; the other
    /// overloads end up here. The new vertex has the index that currentVertCount showed before the
    /// call.
    /// </summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Vector3 normal, Vector4 tangent)
    {
        InitializeListIfRequired();
        m_Positions.Add(position);
        m_Colors.Add(color);
        m_Uv0S.Add(uv0);
        m_Uv1S.Add(uv1);
        m_Uv2S.Add(uv2);
        m_Uv3S.Add(uv3);
        m_Normals.Add(normal);
        m_Tangents.Add(tangent);
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0, Vector2 uv1, Vector3 normal, Vector4 tangent) =>
        AddVert(position, color, uv0, uv1, Vector2.Zero, Vector2.Zero, normal, tangent);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) =>
        AddVert(position, color, uv0, Vector2.Zero, s_defaultNormal, s_defaultTangent);

    public void AddVert(UIVertex v) => AddVert(v.Position, v.Color, v.Uv0, v.Uv1, v.Uv2, v.Uv3, v.Normal, v.Tangent);

    /// <summary>
    /// The indices are stored unchecked, so a triangle may be added before the vertices it refers
    /// to.
    /// </summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        InitializeListIfRequired();
        m_Indices.Add(idx0);
        m_Indices.Add(idx1);
        m_Indices.Add(idx2);
    }

    /// <summary>
    /// Empties the lists but keeps their capacity for the next shape, unlike Dispose.
    /// </summary>
    public void Clear()
    {
        if (!m_ListsInitalized)
        {
            return;
        }
        m_Positions.Clear();
        m_Colors.Clear();
        m_Uv0S.Clear();
        m_Uv1S.Clear();
        m_Uv2S.Clear();
        m_Uv3S.Clear();
        m_Normals.Clear();
        m_Tangents.Clear();
        m_Indices.Clear();
    }

    /// <summary>
    /// Replaces the mesh's content with the collected vertices and triangles. More than
    /// <see cref="MaxVertices"/> vertices leave the mesh cleared and throw.
    /// </summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        InitializeListIfRequired();
        mesh.Clear();
        // 64999 vertices pass and 65000 throw. The mesh has already been cleared at this point, so
        // a failed call does not leave the former shape in it.
        if (m_Positions.Count > MaxVertices)
        {
            throw new ArgumentException("Mesh can not have more than 65000 vertices");
        }
        mesh.SetVertices(CollectionsMarshalSpan(m_Positions));
        // An attribute list that does not cover every vertex (copied from a mesh without it) is left out.
        if (m_Colors.Count == m_Positions.Count)
        {
            mesh.SetColors(CollectionsMarshalSpan(m_Colors));
        }
        SetUvsIfComplete(mesh, 0, m_Uv0S);
        SetUvsIfComplete(mesh, 1, m_Uv1S);
        SetUvsIfComplete(mesh, 2, m_Uv2S);
        SetUvsIfComplete(mesh, 3, m_Uv3S);
        if (m_Normals.Count == m_Positions.Count)
        {
            mesh.SetNormals(CollectionsMarshalSpan(m_Normals));
        }
        if (m_Tangents.Count == m_Positions.Count)
        {
            mesh.SetTangents(CollectionsMarshalSpan(m_Tangents));
        }
        // Triangles go in after the vertices they index, and the bounds are computed last, from
        // the finished content.
        mesh.SetTriangles(CollectionsMarshalSpan(m_Indices));
        mesh.RecalculateBounds();
    }

    public void Dispose()
    {
        m_Positions = null!;
        m_Colors = null!;
        m_Uv0S = null!;
        m_Uv1S = null!;
        m_Uv2S = null!;
        m_Uv3S = null!;
        m_Normals = null!;
        m_Tangents = null!;
        m_Indices = null!;
        m_ListsInitalized = false;
    }

    /// <summary>
    /// Lets the read-only properties create the lists on demand, so they return an empty list
    /// instead of null.
    /// </summary>
    private MeshVertexHelper Lists()
    {
        InitializeListIfRequired();
        return this;
    }

    private void InitializeListIfRequired()
    {
        if (m_ListsInitalized)
        {
            return;
        }
        m_Positions = [];
        m_Colors = [];
        m_Uv0S = [];
        m_Uv1S = [];
        m_Uv2S = [];
        m_Uv3S = [];
        m_Normals = [];
        m_Tangents = [];
        m_Indices = [];
        m_ListsInitalized = true;
    }

    private void SetUvsIfComplete(Mesh mesh, int set, List<Vector2> uvs)
    {
        if (uvs.Count == m_Positions.Count)
        {
            mesh.SetUvs(set, CollectionsMarshalSpan(uvs));
        }
    }

    /// <summary>
    /// Gives a view of the list's own storage without copying. The list must not be added to or
    /// removed from while the span is in use.
    /// </summary>
    private static ReadOnlySpan<T> CollectionsMarshalSpan<T>(List<T> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
}
