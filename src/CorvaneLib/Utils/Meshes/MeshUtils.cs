using System.Numerics;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>Ready-made meshes.</summary>
public static class MeshUtils
{
    /// <summary>
    /// A unit square centred on the origin in the XY plane: vertices top-right, bottom-right, top-left,
    /// bottom-left with texture coordinates at the matching corners, triangles (0, 1, 2) and (2, 1, 3).
    /// </summary>
    public static Mesh CreateQuad()
    {
        var mesh = new Mesh { Name = "Quad" };
        mesh.SetVertices([new Vector3(0.5f, 0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(-0.5f, 0.5f, 0), new Vector3(-0.5f, -0.5f, 0)]);
        mesh.SetUvs(0, [new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 1), new Vector2(0, 0)]);
        mesh.SetTriangles([0, 1, 2, 2, 1, 3]);
        mesh.RecalculateBounds();
        return mesh;
    }
}
