/*
 * Tests components that change the mesh of a UI graphic: two gradients that tint the vertices, and
 * SlicedFilledImage, which fills a bordered sprite in one direction. Helpers place a graphic of
 * known size on the fixture's canvas; a test sets properties and then reads vertex positions,
 * colours and texture coordinates from the graphic's Mesh. The geometry behind the gradients and
 * the bar's hit test are checked as well.
 */
using System.Numerics;
using Corvane.KilnComponents;
using CorvaneLib.KilnComponents;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.KilnComponents;

public sealed class ImageEffectTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    /// <summary>A white image of the given size, centred on its pivot, with its lower-left corner at (100, 100).</summary>
    private Image Picture(float width = 100, float height = 100)
    {
        var box = UiFixture.Box(_ui.CanvasObject, "image", new Vector2(100, 100), new Vector2(width, height));
        box.RectTransform().Pivot = new Vector2(0.5f, 0.5f);
        // The position refers to the pivot in the middle, so half the size is added to keep the
        // lower-left corner at (100, 100).
        box.RectTransform().AnchoredPosition = new Vector2(100 + width / 2, 100 + height / 2);
        return box.AddComponent<Image>();
    }

    /// <summary>The colour of the vertex at a corner of the rectangle (-1 or 1 on each axis).</summary>
    private static Color32 CornerColour(Graphic graphic, int sx, int sy)
    {
        var rect = graphic.RectTransform.Rect;
        // Positions are compared exactly, so this works only for a mesh with a vertex right on the
        // corner; otherwise First throws.
        var corner = new Vector2(sx < 0 ? rect.X : rect.XMax, sy < 0 ? rect.Y : rect.YMax);
        return graphic.Mesh.Vertices.First(v => new Vector2(v.Position.X, v.Position.Y) == corner).Color;
    }

    [Theory]
    [InlineData(0, 1, 1, "red")] // angle 0: top red
    [InlineData(0, -1, -1, "blue")] // bottom blue
    [InlineData(180, 1, 1, "blue")]
    [InlineData(180, -1, -1, "red")]
    [InlineData(90, 1, -1, "red")] // angle 90: right red
    [InlineData(90, -1, 1, "blue")]
    public void AGradientRunsFromItsSecondColourToItsFirstAlongItsAngle(float angle, int sx, int sy, string expected)
    {
        var image = Picture();
        var gradient = image.SceneObject.AddComponent<UIGradient>();
        gradient.SetColors(Red, Blue);
        gradient.angle = angle;

        Assert.Equal((Color32)(expected == "red" ? Red : Blue), CornerColour(image, sx, sy));
    }

    /// <summary>
    /// White at half alpha times red gives (255, 0, 0, 128): the gradient's colour multiplies the
    /// image's own and keeps its alpha. Switching the component off must rebuild the mesh without
    /// the tint.
    /// </summary>
    [Fact]
    public void AGradientMultipliesTheVertexColoursAndStopsWhenSwitchedOff()
    {
        var image = Picture();
        image.Color = new Color(1, 1, 1, 0.5f);
        var gradient = image.SceneObject.AddComponent<UIGradient>();
        gradient.SetColors(Red, Red);
        Assert.Equal(new Color32(255, 0, 0, 128), CornerColour(image, 1, 1));

        gradient.Enabled = false;
        Assert.Equal(new Color32(255, 255, 255, 128), CornerColour(image, 1, 1));
    }

    [Fact]
    public void GradientGeometryCompensatesTheAspectRatioAndMapsTheUnitSquare()
    {
        var rect = new RectF(-100, -50, 200, 100);
        var dir = UIGradientUtils.CompensateAspectRatio(rect, UIGradientUtils.RotationDir(45));
        // The x part is scaled by height / width, 100 / 200 = 0.5, and the result is normalized
        // again, which gives about (0.447, 0.894). A zero direction has no length to normalize and
        // must stay zero.
        var expected = Vector2.Normalize(new Vector2(0.5f * MathF.Cos(MathF.PI / 4), MathF.Sin(MathF.PI / 4)));
        Assert.Equal(expected.X, dir.X, 5);
        Assert.Equal(expected.Y, dir.Y, 5);
        Assert.Equal(Vector2.Zero, UIGradientUtils.CompensateAspectRatio(rect, Vector2.Zero));

        var matrix = UIGradientUtils.LocalPositionMatrix(rect, new Vector2(1, 0));
        Assert.Equal(new Vector2(0, 0), matrix * new Vector2(-100, -50));
        // For a direction along x the rectangle maps to the unit square: (50 + 100) / 200 = 0.75
        // and (50 + 50) / 100 = 1.
        Assert.Equal(new Vector2(0.75f, 1), matrix * new Vector2(50, 50));

        // At 45 degrees on a wide rectangle the angle follows the rectangle: the top-right corner is fully the first colour.
        var image = Picture(200, 100);
        var gradient = image.SceneObject.AddComponent<UIGradient>();
        gradient.SetColors(Red, Blue);
        gradient.angle = 45;
        gradient.ignoreRatio = false;
        Assert.Equal((Color32)Red, CornerColour(image, 1, 1));
        Assert.Equal((Color32)Blue, CornerColour(image, -1, -1));
    }

    /// <summary>
    /// The untouched corners are white, and multiplying by white leaves the image's grey as it is.
    /// Red on the same grey gives 0.5 red, so these colours multiply too.
    /// </summary>
    [Fact]
    public void CornerColoursLandOnTheirCornersAndWhiteCornersChangeNothing()
    {
        var image = Picture();
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        var corners = image.SceneObject.AddComponent<UICornersGradient>();
        Assert.Equal((Color32)new Color(0.5f, 0.5f, 0.5f), CornerColour(image, 1, -1));

        corners.m_topLeftColor = Red;
        corners.m_bottomRightColor = Blue;
        // The corner colours are set straight on the members, and Refresh is called before the
        // mesh is read again.
        corners.Refresh();
        Assert.Equal((Color32)new Color(0.5f, 0, 0), CornerColour(image, -1, 1));
        Assert.Equal((Color32)new Color(0, 0, 0.5f), CornerColour(image, 1, -1));
        Assert.Equal((Color32)new Color(0.5f, 0.5f, 0.5f), CornerColour(image, 1, 1));
    }

    /// <summary>A 10 x 10 bar (x from -5 to 5) over a 10 x 10 sprite with one-pixel borders: each border is 10 % of the width.</summary>
    private SlicedFilledImage Bar(float fillAmount, SlicedFilledImage.FillDirection direction = SlicedFilledImage.FillDirection.Right)
    {
        var box = UiFixture.Box(_ui.CanvasObject, "bar", new Vector2(100, 100), new Vector2(10, 10));
        box.RectTransform().Pivot = new Vector2(0.5f, 0.5f);
        var bar = box.AddComponent<SlicedFilledImage>();
        // Column 5 of the sprite is fully transparent in every row and the rest is opaque, which
        // gives the hit test a known gap.
        var pixels = Enumerable.Range(0, 100).Select(i => new Color32(255, 255, 255, (byte)(i % 10 == 5 ? 0 : 255))).ToArray();
        bar.sprite = new Sprite(Texture.FromPixels(10, 10, pixels), border: new Vector4(1, 1, 1, 1));
        bar.fillDirection = direction;
        bar.fillAmount = fillAmount;
        return bar;
    }

    /// <summary>
    /// The grid lines lie at -5, -4, 4 and 5 on both axes. Half filled to the right, the left
    /// column stays whole, the middle is cut at 0 and the right column is left out: 2 columns of 3
    /// cells, 6 quads. Filled up by 0.05, the fill is 0.5 high, half of the bottom row, so 3 quads
    /// end at -4.5. At 0.0005 the mesh is empty.
    /// </summary>
    [Theory]
    [InlineData(SlicedFilledImage.FillDirection.Right, 0.5f, 6, -5, 0, -5, 5)] // the left column whole, the middle to the 50 % line
    [InlineData(SlicedFilledImage.FillDirection.Left, 0.5f, 6, 0, 5, -5, 5)]
    [InlineData(SlicedFilledImage.FillDirection.Up, 0.05f, 3, -5, 5, -5, -4.5f)] // half of the bottom row
    [InlineData(SlicedFilledImage.FillDirection.Down, 1f, 9, -5, 5, -5, 5)]
    [InlineData(SlicedFilledImage.FillDirection.Right, 0.0005f, 0, 0, 0, 0, 0)] // nothing at all
    public void ASlicedBarFillsCellByCellInItsDirection(SlicedFilledImage.FillDirection direction, float amount, int quads,
        float minX, float maxX, float minY, float maxY)
    {
        var bar = Bar(amount, direction);
        var vertices = bar.Mesh.Vertices;

        // Cells share no vertices, so a quad costs 4 vertices and 6 indices.
        Assert.Equal(quads * 4, vertices.Count);
        Assert.Equal(quads * 6, bar.Mesh.IndexCount);
        if (quads > 0)
        {
            Assert.Equal(minX, vertices.Min(v => v.Position.X), 4);
            Assert.Equal(maxX, vertices.Max(v => v.Position.X), 4);
            Assert.Equal(minY, vertices.Min(v => v.Position.Y), 4);
            Assert.Equal(maxY, vertices.Max(v => v.Position.Y), 4);
        }
    }

    [Fact]
    public void TheLeftCellsOfAHalfFilledBarKeepTheirTextureAndTheMiddleIsCutWithItsTexture()
    {
        var bar = Bar(0.5f);
        var vertices = bar.Mesh.Vertices;

        // Border cells end at x -4 with u 0.1; the middle column is cut at x 0 where its u is halfway from 0.1 to 0.9.
        Assert.Contains(vertices, v => v.Position.X == -4 && MathF.Abs(v.Uv0.X - 0.1f) < 1e-5f);
        Assert.All(vertices.Where(v => v.Position.X == 0), v => Assert.Equal(0.5f, v.Uv0.X, 4));

        bar.fillAmount = 1;
        bar.fillCenter = false;
        // Without the centre, 8 of the 9 cells remain. The next check takes the vertices four at a
        // time, which relies on the four of a quad being stored together, and finds none that lies
        // wholly within -4 to 4.
        Assert.Equal(8 * 4, bar.Mesh.VertexCount);
        Assert.DoesNotContain(bar.Mesh.Vertices.Chunk(4), q => q.All(v => MathF.Abs(v.Position.X) <= 4 && MathF.Abs(v.Position.Y) <= 4));

        // Out of range values are clamped, not refused: the multiplier has a floor of 0.01 and the
        // fill a ceiling of 1.
        bar.pixelsPerUnitMultiplier = 0;
        Assert.Equal(0.01f, bar.pixelsPerUnitMultiplier);
        bar.fillAmount = 3;
        Assert.Equal(1, bar.fillAmount);
    }

    [Fact]
    public void ASpriteWithoutBordersIsFilledAsOneQuadAndNoSpriteDrawsAPlainQuad()
    {
        var bar = Bar(0.25f, SlicedFilledImage.FillDirection.Up);
        bar.sprite = new Sprite(Texture.FromPixels(2, 2, new Color32[4]));
        Assert.Equal(4, bar.Mesh.VertexCount);
        // A quarter of the height of 10 is 2.5, so the quad ends at -2.5. Its texture is cut at
        // 0.25 as well, so the picture is cropped and not squeezed.
        Assert.Equal(-5 + 2.5f, bar.Mesh.Vertices.Max(v => v.Position.Y), 4);
        Assert.Equal(0.25f, bar.Mesh.Vertices.Max(v => v.Uv0.Y), 4);
        Assert.Equal(0, bar.PreferredWidth);

        // The fill amount is still 0.25, yet the quad reaches the top at 5: without a sprite the
        // fill is not applied.
        bar.sprite = null;
        Assert.Equal(4, bar.Mesh.VertexCount);
        Assert.Equal(5, bar.Mesh.Vertices.Max(v => v.Position.Y));
    }

    /// <summary>
    /// At threshold 0 even a point beyond the fill is a hit. Above 0 the point must lie within the
    /// fill and on a pixel that is opaque enough. Bar, sprite and borders have matching sizes, so x
    /// 5.5 falls on the transparent column 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 7.5f, 0.5f, true)] // no threshold: every hit
    [InlineData(0.5f, 2.5f, 0.5f, true)]
    [InlineData(0.5f, 7.5f, 0.5f, false)] // beyond the fill
    [InlineData(0.5f, 3f, 0.25f, false)] // beyond the fill of a quarter
    [InlineData(0.5f, 5.5f, 1f, false)] // on the transparent column of the sprite
    [InlineData(2f, 2.5f, 1f, false)] // a threshold above 1 refuses everything
    public void HitsCountWithinTheFillOnPixelsOpaqueEnough(float threshold, float x, float fill, bool expected)
    {
        var bar = Bar(fill);
        bar.alphaHitTestMinimumThreshold = threshold;
        _ui.Step();

        // The bar spans 95..105 on screen: x is measured from its left edge.
        Assert.Equal(expected, bar.IsRaycastLocationValid(new Vector2(95 + x, 102.5f)));
    }
}
