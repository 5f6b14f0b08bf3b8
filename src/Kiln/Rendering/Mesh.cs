/*
 * Keeps triangle geometry in private arrays that the setters replace with copies of the caller's
 * spans. The vertex array rules the rest: the other attributes and the triangles are checked
 * against its current length, so vertices must be set first. Each setter raises Version, while
 * Bounds follows the vertices only when RecalculateBounds is called. Copy duplicates the arrays,
 * which lets MeshFilter give an object a mesh of its own.
 */
using System.Numerics;

namespace Kiln;

/// <summary>
/// Triangles with per-vertex position, colour, texture coordinates (four sets), normal and tangent.
/// Vertex attributes other than positions may be empty; drawing uses white and (0, 0) for missing colours
/// and coordinates. <see cref="Version"/> grows with every change, so drawers can cache.
/// </summary>
public sealed class Mesh
{
    private const int UvSetCount = 4;

    private Vector3[] _vertices = [];
    private Color32[] _colors = [];
    private readonly Vector2[][] _uvs = [[], [], [], []];
    private Vector3[] _normals = [];
    private Vector4[] _tangents = [];
    private int[] _triangles = [];

    public string Name { get; set; } = "Mesh";

    public int Version { get; private set; }

    public int VertexCount => _vertices.Length;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    public ReadOnlySpan<Color32> Colors => _colors;

    public ReadOnlySpan<Vector2> Uv => _uvs[0];

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector4> Tangents => _tangents;

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => _triangles;

    /// <summary>The box around the vertices as of the last <see cref="RecalculateBounds"/>.</summary>
    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public ReadOnlySpan<Vector2> GetUvs(int set) => _uvs[CheckSet(set)];

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        _vertices = [];
        _colors = [];
        for (var i = 0; i < UvSetCount; i++)
        {
            _uvs[i] = [];
        }
        _normals = [];
        _tangents = [];
        _triangles = [];
        Bounds = default;
        Version++;
    }

    /// <summary>
    /// Leaves the other arrays and Bounds as they are. If the count changes, colours and
    /// coordinates of the old length no longer match, and MeshRenderer draws with white and (0, 0)
    /// until they are set again.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> vertices)
    {
        _vertices = vertices.ToArray();
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color32> colors)
    {
        CheckLength(colors.Length, nameof(colors));
        _colors = colors.ToArray();
        Version++;
    }

    /// <summary>Sets every vertex colour to one colour.</summary>
    public void SetAllColors(Color32 color)
    {
        // An array that already fits is refilled in place, so a span taken earlier from Colors
        // shows the new colour too.
        if (_colors.Length != _vertices.Length)
        {
            _colors = new Color32[_vertices.Length];
        }
        Array.Fill(_colors, color);
        Version++;
    }

    public void SetUvs(int set, ReadOnlySpan<Vector2> uvs)
    {
        CheckLength(uvs.Length, nameof(uvs));
        _uvs[CheckSet(set)] = uvs.ToArray();
        Version++;
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        CheckLength(normals.Length, nameof(normals));
        _normals = normals.ToArray();
        Version++;
    }

    public void SetTangents(ReadOnlySpan<Vector4> tangents)
    {
        CheckLength(tangents.Length, nameof(tangents));
        _tangents = tangents.ToArray();
        Version++;
    }

    /// <summary>
    /// Both checks run before the assignment, so a rejected list leaves the old triangles and
    /// Version in place. An empty list passes and removes the triangles.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<int> triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"Triangle indices come in threes; got {triangles.Length}", nameof(triangles));
        }
        foreach (var index in triangles)
        {
            // The unsigned cast tests both ends at once: -1 becomes 4294967295, which is beyond
            // any vertex count.
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentException($"Triangle index {index} is outside the {_vertices.Length} vertices", nameof(triangles));
            }
        }
        _triangles = triangles.ToArray();
        Version++;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        // Starting from the opposite extremes lets the first vertex set both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var vertex in _vertices)
        {
            min = Vector3.Min(min, vertex);
            max = Vector3.Max(max, vertex);
        }
        Bounds = (min, max);
    }

    /// <summary>An independent copy.</summary>
    public Mesh Copy()
    {
        // The fields are filled directly, past the setters, so the copy's Version stays 0; a cache
        // must tell meshes apart by more than their version.
        var copy = new Mesh { Name = Name };
        copy._vertices = (Vector3[])_vertices.Clone();
        copy._colors = (Color32[])_colors.Clone();
        for (var i = 0; i < UvSetCount; i++)
        {
            copy._uvs[i] = (Vector2[])_uvs[i].Clone();
        }
        copy._normals = (Vector3[])_normals.Clone();
        copy._tangents = (Vector4[])_tangents.Clone();
        copy._triangles = (int[])_triangles.Clone();
        copy.Bounds = Bounds;
        return copy;
    }

    /// <summary>
    /// Zero passes whatever the vertex count, which lets an attribute be removed: with 4 vertices,
    /// 0 and 4 entries are accepted and 3 throws.
    /// </summary>
    private void CheckLength(int length, string name)
    {
        if (length != 0 && length != _vertices.Length)
        {
            throw new ArgumentException($"Expected {_vertices.Length} entries (one per vertex), got {length}", name);
        }
    }

    private static int CheckSet(int set) =>
        set is >= 0 and < UvSetCount ? set : throw new ArgumentOutOfRangeException(nameof(set), set, "Texture coordinate sets are 0 to 3");
}
