using System.Numerics;
using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// A nine-sliced frame of <see cref="Width"/> by <see cref="Height"/> centred on the origin, drawn as two meshes:
/// the eight border cells (on <see cref="quadBorders"/>) and the inner rectangle (on <see cref="quadFill"/>), so
/// that the fill can use another material. Writing a size rebuilds the border mesh; the fill is built once,
/// before the first frame.
/// </summary>
public sealed class NineSlicedQuadOptimized : Component
{
    private static readonly int[] s_borderTriangles =
    [
        0, 4, 5, 0, 5, 1, 1, 5, 6, 1, 6, 2, 2, 6, 7, 2, 7, 3,
        4, 8, 9, 4, 9, 5, 6, 10, 11, 6, 11, 7,
        8, 12, 13, 8, 13, 9, 9, 13, 14, 9, 14, 10, 10, 14, 15, 10, 15, 11,
    ];

    public MeshRenderer? quadBorders;
    public MeshRenderer? quadFill;

    [Setting] private float _border = 0.1f;
    [Setting] private float _width = 1;
    [Setting] private float _height = 1;
    [Setting] private float _margin = 0.1f;

    public float Border
    {
        get => _border;
        set => SetAndRebuild(ref _border, value);
    }

    public float Width
    {
        get => _width;
        set => SetAndRebuild(ref _width, value);
    }

    public float Height
    {
        get => _height;
        set => SetAndRebuild(ref _height, value);
    }

    /// <summary>The share of the texture, on each side, that the border cells show.</summary>
    public float Margin
    {
        get => _margin;
        set => SetAndRebuild(ref _margin, value);
    }

    public override void OnFirstFrame()
    {
        AssignBorderMesh();
        if (quadFill?.GetComponent<MeshFilter>() is { } fill)
        {
            fill.SharedMesh = CreateFillMesh(_border, _width, _height, _margin);
        }
    }

    /// <summary>The 16-vertex frame: the eight outer cells of a 4 x 4 grid, numbered row by row from the bottom.</summary>
    public static Mesh CreateBorderMesh(float border, float width, float height, float margin)
    {
        float[] xs = [0, border, width - border, width];
        float[] ys = [0, border, height - border, height];
        float[] us = [0, margin, 1 - margin, 1];
        var vertices = new Vector3[16];
        var uvs = new Vector2[16];
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                vertices[4 * row + column] = new Vector3(xs[column] - width / 2, ys[row] - height / 2, 0);
                uvs[4 * row + column] = new Vector2(us[column], us[row]);
            }
        }
        var mesh = new Mesh { Name = "NineSliceBorders" };
        mesh.SetVertices(vertices);
        mesh.SetUvs(0, uvs);
        mesh.SetTriangles(s_borderTriangles);
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>The inner rectangle inside the border.</summary>
    public static Mesh CreateFillMesh(float border, float width, float height, float margin)
    {
        var offset = new Vector3(-width / 2, -height / 2, 0);
        var mesh = new Mesh { Name = "NineSliceFill" };
        mesh.SetVertices([
            new Vector3(border, border, 0) + offset, new Vector3(width - border, border, 0) + offset,
            new Vector3(border, height - border, 0) + offset, new Vector3(width - border, height - border, 0) + offset,
        ]);
        mesh.SetUvs(0, [new Vector2(margin, margin), new Vector2(1 - margin, margin), new Vector2(margin, 1 - margin), new Vector2(1 - margin, 1 - margin)]);
        mesh.SetTriangles([0, 2, 3, 0, 3, 1]);
        mesh.RecalculateBounds();
        return mesh;
    }

    private void SetAndRebuild(ref float field, float value)
    {
        field = value;
        AssignBorderMesh();
    }

    private void AssignBorderMesh()
    {
        if (quadBorders?.GetComponent<MeshFilter>() is { } borders)
        {
            borders.SharedMesh = CreateBorderMesh(_border, _width, _height, _margin);
        }
    }
}
