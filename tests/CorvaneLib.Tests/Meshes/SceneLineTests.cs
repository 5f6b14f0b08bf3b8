/*
 * Checks the mesh that SceneLine draws and the texture that SceneLineConfig packs against
 * hand-worked numbers. Mesh tests build a line with the Line helper, adjust its fields, call Draw,
 * then read Mesh and the per-segment Parts; a colour change is the exception, as the setter writes
 * to the mesh without a Draw. Texture tests read LineData without a line. Scene objects need the
 * TestHost that the class holds for the length of a test.
 */
using System.Numerics;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests.Meshes;

public sealed class SceneLineTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The name "line" matters: the packed texture's expected name, "line combined", is built from
    /// it.
    /// </summary>
    private static Texture Plain(int width, int height) =>
        Texture.FromPixels(width, height, Enumerable.Repeat(new Color32(255, 255, 255), width * height).ToArray(), "line");

    /// <summary>A cap whose pixel (x, y) from the bottom-left has red x and green y.</summary>
    private static Texture Coded(int width, int height)
    {
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The array is filled top row first, so a row counted from the bottom is flipped.
                // In a 16 by 8 cap, pixel (3, 5) lands at index (8 - 1 - 5) * 16 + 3 = 35.
                pixels[(height - 1 - y) * width + x] = new Color32((byte)x, (byte)y, 0);
            }
        }
        return Texture.FromPixels(width, height, pixels, "cap");
    }

    private static SceneLine Line(SceneLineConfig? config, float width, params Vector2[] points)
    {
        // The filter and renderer go on before SceneLine, and nothing is drawn here, so a test can
        // still change settings before its first Draw.
        var holder = new SceneObject("line");
        holder.AddComponent<MeshFilter>();
        holder.AddComponent<MeshRenderer>();
        var line = holder.AddComponent<SceneLine>();
        line.lineConfig = config;
        line.width = width;
        line.points = [.. points];
        return line;
    }

    [Theory]
    [InlineData(false, 4, 2)] // one segment: a quad
    [InlineData(true, 12, 6)] // with a cap quad at each end
    public void AStraightSegmentIsABandOfTheLineWidth(bool caps, int vertices, int triangles)
    {
        var config = new SceneLineConfig { texLine = Plain(4, 16), texEndCap = caps ? Plain(16, 8) : null };
        var line = Line(config, 2, new Vector2(0, 0), new Vector2(10, 0));
        line.Draw();
        var mesh = line.Mesh!;

        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.Triangles.Length);
        // Half of width 2 puts the corners at y 1 and -1. The band's vertices come before those of
        // the caps, so the same four are expected in both cases.
        Assert.Equal([new(0, 1, 0), new(0, -1, 0), new(10, 1, 0), new(10, -1, 0)], mesh.Vertices[..4].ToArray());
        Assert.Same(mesh, line.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Same(config.LineData.Texture, line.GetComponent<MeshRenderer>()!.Texture);
        if (caps)
        {
            // Caps reach a width times the cap's ratio (16 / 8) beyond the ends.
            Assert.Equal(-4, mesh.Vertices.ToArray().Min(v => v.X), 4);
            Assert.Equal(14, mesh.Vertices.ToArray().Max(v => v.X), 4);
        }
    }

    /// <summary>
    /// In these cases the vertices are the corner segments plus 7 and the triangles plus 6: 10
    /// gives 17 and 16, 4 gives 11 and 10, 1 gives 8 and 7.
    /// </summary>
    [Theory]
    [InlineData(10, 0, -1, 10, 17, 16)] // a right angle: a fan of 90 / 10 + 1 triangles
    [InlineData(10, 2, 0, 1, 8, 7)] // collinear: nothing to fill, one degenerate fan triangle
    [InlineData(30, 0, 1, 4, 11, 10)] // a left turn fans the other way round
    public void ABendAddsAJointAJunctionAndARoundOuterFan(float step, float thirdX, float thirdY, int cornerSegments,
        int vertices, int triangles)
    {
        var line = Line(new SceneLineConfig(), 1, new Vector2(0, 0), new Vector2(1, 0), new Vector2(1 + thirdX, thirdY));
        line.cornerSegmentEveryDegrees = step;
        line.Draw();
        var mesh = line.Mesh!;
        var bend = line.Parts[1];

        Assert.Equal(cornerSegments, bend.CornerSegments);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles * 3, mesh.Triangles.Length);
        // Every fan vertex lies half a width from the joint on the outer side.
        var joint = new Vector3(1, 0, 0);
        var fan = mesh.Vertices.ToArray().Where(v => MathF.Abs(Vector3.Distance(v, joint) - 0.5f) < 1e-4f).ToList();
        // An arc of n segments has n + 1 rim points. More may match, since the bands' outer
        // corners lie at the same distance.
        Assert.True(fan.Count >= cornerSegments + 1, $"{fan.Count} vertices on the round corner");
        // Only the right-angle cases have an outer quarter to test. Multiplying by thirdY covers
        // both turns: for -1 the arc needs y of about 0 or more, for 1 about 0 or less.
        if (thirdX == 0)
        {
            // The arc runs through the quarter outside the turn: right of the joint, on the far side from the turn.
            Assert.All(fan, v => Assert.True(v.X >= 1 - 1e-4f && v.Y * thirdY <= 1e-4f, $"{v} outside the turn"));
        }
    }

    [Fact]
    public void CollinearPointsMeetAtTheSecondSegmentsInnerStartAndARightBendMitresInside()
    {
        var straight = Line(new SceneLineConfig(), 1, new Vector2(0, 0), new Vector2(1, 0), new Vector2(2, 0));
        straight.Draw();
        Assert.Equal(0, straight.Parts[1].CornerFillAngle);
        Assert.Equal(new Vector2(1, 0.5f), straight.Parts[0].NextLineJunction);

        var bent = Line(new SceneLineConfig(), 1, new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, -2));
        bent.Draw();
        // Direction (2, 0) crossed with (0, -2) is 2 * -2 - 0 * 0 = -4, so a right turn sets the
        // flag.
        Assert.True(bent.Parts[1].CornerCrossNeg);
        Assert.Equal(90, bent.Parts[1].CornerFillAngle, 3);
        // A right turn: the outer side is up (left of the way), the inner edges meet at (1.5, -0.5).
        Assert.Equal(1.5f, bent.Parts[0].NextLineJunction.X, 4);
        Assert.Equal(-0.5f, bent.Parts[0].NextLineJunction.Y, 4);
        // The outer arc runs from half a width above the joint to half a width right of it. Its
        // start is kept on the segment before the bend, its end on the one after.
        Assert.Equal(new Vector2(2, 0.5f), bent.Parts[0].CornerStartPoint);
        Assert.Equal(new Vector2(2.5f, 0), bent.Parts[1].CornerEndPoint);
    }

    [Theory]
    [InlineData(90, 45)]
    [InlineData(0.5f, 1)]
    [InlineData(20, 20)]
    public void TheCornerStepIsKeptWithinOneAnd45Degrees(float step, float stored)
    {
        // One segment has no bend, so Draw must apply the limit even when no corner uses the step,
        // and write it back to the field.
        var line = Line(new SceneLineConfig(), 1, Vector2.Zero, Vector2.One);
        line.cornerSegmentEveryDegrees = step;
        line.Draw();
        Assert.Equal(stored, line.cornerSegmentEveryDegrees);
    }

    [Fact]
    public void TheStylePacksTheLineAndTheTurnedCapIntoOneTexture()
    {
        // Each piece has 4 rows of padding below and above. The 16 by 8 cap is turned to 8 by 16,
        // so the width is max(4, 8) = 8 and the height 4 + 16 + 4 + 4 + 16 + 4 = 48.
        var config = new SceneLineConfig { texLine = Plain(4, 16), texEndCap = Coded(16, 8), combinedTexPadding = 4 };
        var data = config.LineData;
        var atlas = data.Texture!;

        Assert.Same(data, config.LineData);
        Assert.Equal((8, 48), (atlas.Width, atlas.Height));
        Assert.Equal("line combined", atlas.Name);
        Assert.True(data.HasEndCaps);
        Assert.Equal(2, data.EndCapSizeRatio);
        Assert.Equal(new EdgeInsets(0, 20 / 48f, 0.5f, 4 / 48f), data.LineUVs);
        Assert.Equal(new EdgeInsets(0, 44 / 48f, 1, 28 / 48f), data.EndCapUVs);
        // The line sits above four clear rows; cap pixel (x, y) is at column y, row 28 + 15 - x; the padding repeats the edge rows.
        Assert.Equal(0, atlas.GetPixel(0, 3).A);
        Assert.Equal(new Color32(255, 255, 255), atlas.GetPixel(3, 4));
        Assert.Equal(0, atlas.GetPixel(5, 4).A);
        Assert.Equal(new Color32(3, 5, 0), atlas.GetPixel(5, 28 + 15 - 3));
        // The cap fills rows 28 to 43, so 24 and 47 are its outermost padding rows.
        Assert.Equal(atlas.GetPixel(6, 28), atlas.GetPixel(6, 24));
        Assert.Equal(atlas.GetPixel(6, 43), atlas.GetPixel(6, 47));

        var single = new SceneLineConfig { texLine = Plain(4, 16) }.LineData;
        Assert.False(single.HasEndCaps);
        Assert.Equal(new EdgeInsets(0, 0, 1, 1), single.LineUVs);
    }

    [Fact]
    public void PointsAlongTheLineGoByLength()
    {
        // The legs measure 3 and 4, 7 in all. The middle, at 3.5, is therefore 0.5 up the second
        // leg, not at the corner.
        var line = Line(new SceneLineConfig(), 1, new Vector2(0, 0), new Vector2(3, 0), new Vector2(3, 4));

        Assert.Equal(new Vector2(3, 0.5f), line.MiddlePoint);
        Assert.Equal(Vector2.Zero, line.GetPointAtNormalizedDistance(-1));
        Assert.Equal(new Vector2(3, 4), line.GetPointAtNormalizedDistance(1));
        Assert.Equal(new Vector2(1.5f, 0), line.GetPointAtNormalizedDistance(1.5f / 7));
        // A single point has no length to walk, and the result is zero rather than that point.
        Assert.Equal(Vector2.Zero, Line(new SceneLineConfig(), 1, Vector2.One).GetPointAtNormalizedDistance(0.5f));
    }

    [Fact]
    public void AColourChangeRewritesOnlyTheColoursAndBadInputKeepsTheLastMesh()
    {
        var line = Line(new SceneLineConfig(), 1, new Vector2(0, 0), new Vector2(3, 0));
        line.Draw();
        var mesh = line.Mesh!;
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Color32(255, 255, 255), c));
        var version = mesh.Version;

        // A change this small counts as no change and must not touch the mesh.
        line.Color = new Color(1, 1, 1, 1 - 1e-7f);
        Assert.Equal(version, mesh.Version);
        line.Color = Color.Red;
        Assert.All(mesh.Colors.ToArray(), c => Assert.Equal(new Color32(255, 0, 0), c));
        Assert.Equal(new Vector3(0, 0.5f, 0), mesh.Vertices[0]);

        // With a single point Draw keeps the mesh it has instead of clearing it; the same holds
        // below for a width of 0.
        line.points = [Vector2.Zero];
        line.Draw();
        Assert.Equal(4, mesh.VertexCount);
        line.points = [Vector2.Zero, Vector2.One];
        line.width = 0;
        line.Draw();
        Assert.Equal(new Vector3(0, 0.5f, 0), mesh.Vertices[0]);

        line.lineConfig = null;
        Assert.Equal("No line config set", Assert.Throws<InvalidOperationException>(line.Draw).Message);
        // The cap has a header but no pixels, so packing it has to fail when LineData is read.
        Assert.Throws<InvalidOperationException>(() => new SceneLineConfig { texLine = Plain(2, 2), texEndCap = Texture.FromPng(MinimalPngHeader()) }.LineData);
    }

    private static byte[] MinimalPngHeader()
    {
        var png = new byte[40];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R', 0, 0, 0, 4, 0, 0, 0, 4 }.CopyTo(png, 0);
        return png;
    }
}
