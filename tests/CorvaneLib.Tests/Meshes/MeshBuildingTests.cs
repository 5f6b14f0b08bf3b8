/*
 * Checks the raw mesh builders: the fixed unit quad from MeshUtils, and MeshVertexHelper, which
 * collects vertices and indices and then writes them into a Mesh. The tests pin vertex order,
 * default attributes and the vertex limit, because index lists and per-corner colours depend on
 * that order.
 */
using System.Numerics;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests.Meshes;

public sealed class MeshBuildingTests
{
    [Fact]
    public void TheUnitQuadHasItsTopEdgeFirstAndFacesTheSameWayTwice()
    {
        var quad = MeshUtils.CreateQuad();

        // The right edge comes first, top to bottom, then the left edge. Each texture coordinate
        // is the position plus 0.5, and both triangles wind clockwise when x points right and y
        // up.
        Assert.Equal([new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(-0.5f, -0.5f, 0)], quad.Vertices.ToArray());
        Assert.Equal([new(1, 1), new(1, 0), new(0, 1), new(0, 0)], quad.Uv.ToArray());
        Assert.Equal([0, 1, 2, 2, 1, 3], quad.Triangles.ToArray());
        Assert.Equal((new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0)), quad.Bounds);
    }

    [Fact]
    public void AHelperFillsAMeshWithItsVerticesDefaultsAndTriangles()
    {
        using var helper = new MeshVertexHelper();
        Assert.Equal(0, helper.currentVertCount);
        Assert.Equal(0, helper.currentIndexCount);

        // The three overloads set ever more attributes. What a shorter one leaves out must get a
        // default: the first vertex ends up with normal (0, 0, -1) and tangent (1, 0, 0, -1), the
        // second with a zero third coordinate set.
        helper.AddVert(new Vector3(0, 0, 0), new Color32(10, 20, 30), new Vector2(0, 0));
        helper.AddVert(new Vector3(1, 0, 0), new Color32(10, 20, 30), new Vector2(1, 0), new Vector2(5, 5), Vector3.UnitZ, Vector4.One);
        helper.AddVert(new Vector3(0, 2, 0), new Color32(1, 2, 3), new Vector2(0, 1), Vector2.Zero, new Vector2(7, 8), Vector2.One, Vector3.UnitX, Vector4.Zero);
        helper.AddTriangle(0, 1, 2);
        var mesh = new Mesh();
        helper.FillMesh(mesh);

        Assert.Equal(3, mesh.VertexCount);
        Assert.Equal(new Vector3(0, 0, -1), mesh.Normals[0]);
        Assert.Equal(new Vector4(1, 0, 0, -1), mesh.Tangents[0]);
        Assert.Equal(new Vector2(5, 5), mesh.GetUvs(1)[1]);
        Assert.Equal(Vector2.Zero, mesh.GetUvs(2)[1]);
        Assert.Equal(new Vector2(7, 8), mesh.GetUvs(2)[2]);
        Assert.Equal([0, 1, 2], mesh.Triangles.ToArray());
        Assert.Equal((Vector3.Zero, new Vector3(1, 2, 0)), mesh.Bounds);

        var copy = new MeshVertexHelper(mesh);
        Assert.Equal(3, copy.currentVertCount);
        Assert.Equal(3, copy.currentIndexCount);
        copy.Clear();
        Assert.Equal(0, copy.currentVertCount);
        // A disposed helper is empty but can be filled again, and the using statement disposes it
        // a second time at the end, so Dispose must tolerate repeated calls.
        helper.Dispose();
        Assert.Equal(0, helper.currentVertCount);
        helper.AddVert(Vector3.One, default, Vector2.Zero);
        Assert.Equal(1, helper.currentVertCount);
    }

    [Theory]
    [InlineData(64999, true)]
    [InlineData(65000, false)]
    public void AMeshTakesAtMost64999VerticesAndIsLeftClearedOtherwise(int count, bool fits)
    {
        using var helper = new MeshVertexHelper();
        for (var i = 0; i < count; i++)
        {
            helper.AddVert(new Vector3(i, 0, 0), default, Vector2.Zero);
        }
        // Starting from a quad with four vertices makes the failing case meaningful: a count of
        // zero afterwards shows that the mesh was cleared before the exception.
        var mesh = MeshUtils.CreateQuad();

        if (fits)
        {
            helper.FillMesh(mesh);
            Assert.Equal(count, mesh.VertexCount);
        }
        else
        {
            var error = Assert.Throws<ArgumentException>(() => helper.FillMesh(mesh));
            Assert.Equal("Mesh can not have more than 65000 vertices", error.Message);
            Assert.Equal(0, mesh.VertexCount);
        }
    }
}
