/*
 * Checks the meshes that graphics build and the order in which canvases and cameras draw. Geometry
 * tests change an image and read its Mesh directly, which already reflects the change without a
 * frame. Drawing tests run a frame and inspect the calls that the host's renderer recorded, where
 * vertex colours identify which object was drawn.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class GraphicTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private Image Image(Vector2 size) => UiScene.Panel(_ui.CanvasObject, "image", new Vector2(100, 100), size);

    /// <summary>
    /// Drops the depth and yields points in the graphic's own space: an image placed at (100, 100)
    /// still starts at 0 here.
    /// </summary>
    private static List<Vector2> Positions(Graphic graphic) => graphic.Mesh.Vertices.Select(v => new Vector2(v.Position.X, v.Position.Y)).ToList();

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesTheRest()
    {
        // A 30 x 30 sprite with 10-pixel borders at 100 pixels per unit, on a canvas of 100 reference pixels per unit.
        var texture = Texture.FromPixels(30, 30, new Color32[900]);
        var image = Image(new Vector2(200, 100));
        image.Sprite = new Sprite(texture, border: new Vector4(10, 10, 10, 10));
        image.Type = ImageType.Sliced;

        var xs = Positions(image).Select(p => p.X).Distinct().Order().ToList();
        var ys = Positions(image).Select(p => p.Y).Distinct().Order().ToList();
        // The borders keep their 10 pixels at each end, so the inner cuts fall at 200 - 10 = 190
        // and 100 - 10 = 90.
        Assert.Equal([0, 10, 190, 200], xs);
        Assert.Equal([0, 10, 90, 100], ys);
        // Nine patches with four vertices each; neighbouring patches do not share vertices.
        Assert.Equal(9 * 4, image.Mesh.VertexCount);
        var us = image.Mesh.Vertices.Select(v => v.Uv0.X).Distinct().Order().ToList();
        // The texture is cut at its own borders, 10 / 30 and 20 / 30, however wide the image is.
        Assert.Equal([0, 1 / 3f, 2 / 3f, 1], us);

        image.FillCenter = false;
        Assert.Equal(8 * 4, image.Mesh.VertexCount);
        image.RectTransform.SizeDelta = new Vector2(10, 10);
        // Two borders of 10 do not fit into a width of 10, so they shrink to 5 each and meet in
        // the middle.
        Assert.Equal([0, 5, 10], Positions(image).Select(p => p.X).Distinct().Order().ToList());
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 150, 0, 200, 100)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 0, 50, 200, 100)]
    public void ALinearFillCutsTheQuadAndItsTextureCoordinates(FillMethod method, int origin, float amount,
        float minX, float minY, float maxX, float maxY)
    {
        var image = Image(new Vector2(200, 100));
        // With the pivot at the lower left corner, positions run from 0 to the size, so the
        // expected bounds can be written as plain pixels.
        image.RectTransform.Pivot = Vector2.Zero;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;

        var positions = Positions(image);
        // Origin 1 fills from the far end: a quarter of 200 from the right starts at 200 - 50 =
        // 150, and half of 100 from the top starts at 50.
        Assert.Equal(new Vector2(minX, minY), positions.Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(maxX, maxY), positions.Aggregate(Vector2.Max));
        var uvMin = image.Mesh.Vertices.Select(v => v.Uv0).Aggregate(Vector2.Min);
        // Cutting must trim the texture rather than squeeze it. A left edge at 150 of 200
        // therefore has to read the texture from 0.75.
        Assert.Equal(new Vector2(minX / 200, minY / 100), uvMin);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.875f, 0.875f)]
    public void ARadialFillCoversItsShareOfTheRectangle(float amount, float share)
    {
        // The amount is a share of the angle, not of the area. The two agree here because the
        // image is square and the amounts are multiples of an eighth: each 45 degree wedge covers
        // 50 x 50 / 2 = 1250 of the 10000.
        var image = Image(new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = amount;

        var vertices = image.Mesh.Vertices;
        var indices = image.Mesh.Indices;
        var area = 0f;
        for (var i = 0; i < indices.Count; i += 3)
        {
            var a = vertices[indices[i]].Position;
            var b = vertices[indices[i + 1]].Position;
            var c = vertices[indices[i + 2]].Position;
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // the sum independent of winding.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        Assert.Equal(share * 100 * 100, area, 1);
    }

    [Fact]
    public void GroupAlphaAndTheRendererColourMultiplyIntoTheVertexColours()
    {
        var panel = UiScene.Box(_ui.CanvasObject, "panel", Vector2.Zero, new Vector2(400, 400));
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UiScene.Box(panel, "inner", Vector2.Zero, new Vector2(400, 400));
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = UiScene.Panel(inner, "image", Vector2.Zero, new Vector2(10, 10), new Color(1, 0, 0));
        image.RendererColor = new Color(1, 1, 1, 0.8f);
        _ui.Host.Step();

        var mesh = Assert.Single(_ui.Host.Renderer.Calls.OfType<MeshCall>());
        // The factors multiply along the tree: 0.5 x 0.5 x 0.8 = 0.2, and 0.2 x 255 = 51. The red
        // comes from the image's own colour and is unchanged.
        Assert.All(mesh.Vertices, v => Assert.Equal(new Color32(255, 0, 0, 51), v.Color));
    }

    [Fact]
    public void AMeshEffectRewritesTheVerticesAndSwitchingItOffRebuildsThem()
    {
        var image = Image(new Vector2(100, 100));
        var effect = image.SceneObject.AddComponent<TopTint>();
        _ui.Host.Step();
        // Only the two top corners lie above y 0, so the effect colours two of the quad's four
        // vertices.
        Assert.Equal(2, image.Mesh.Vertices.Count(v => v.Color == new Color32(0, 0, 255)));

        effect.Enabled = false;
        Assert.All(image.Mesh.Vertices, v => Assert.Equal(new Color32(255, 255, 255), v.Color));
    }

    [Fact]
    public void CanvasesDrawInSortingOrderAndTreesDrawParentsBeforeChildren()
    {
        var back = UiScene.Panel(_ui.CanvasObject, "back", Vector2.Zero, new Vector2(10, 10), Color.Red);
        UiScene.Panel(back.SceneObject, "child", Vector2.Zero, new Vector2(10, 10), Color.Green);
        var front = UiObject.Create("front canvas");
        // This canvas gets its panel before the textured one is made, so coming last in the calls
        // is due to its sorting order.
        front.AddComponent<Canvas>().SortingOrder = 5;
        UiScene.Panel(front, "front", Vector2.Zero, new Vector2(10, 10), Color.Blue);
        var textured = UiScene.Panel(_ui.CanvasObject, "textured", Vector2.Zero, new Vector2(10, 10));
        textured.Sprite = new Sprite(Texture.FromPixels(1, 1, [new Color32(1, 2, 3)]));
        _ui.Host.Step();

        var meshes = _ui.Host.Renderer.Calls.OfType<MeshCall>().ToList();
        // Red and green share one untextured call; the texture breaks the batch; the front canvas comes last.
        Assert.Equal(3, meshes.Count);
        // Distinct keeps the order of first appearance, so this also proves that the parent's
        // vertices precede the child's.
        Assert.Equal([(Color32)Color.Red, (Color32)Color.Green], meshes[0].Vertices.Select(v => v.Color).Distinct());
        Assert.NotNull(meshes[1].Texture);
        Assert.Equal((Color32)Color.Blue, meshes[2].Vertices[0].Color);
    }

    [Fact]
    public void ACameraThatDrawsOverTheUiDrawsAfterTheCanvasesAndTheOthersBefore()
    {
        // A game camera with its shape, a canvas panel, and a device layer far off with a camera drawn over the UI.
        var game = new SceneObject("game camera").AddComponent<Camera>();
        game.OrthographicSize = 300;
        var world = new SceneObject("world").AddComponent<ShapeRenderer>();
        world.Size = new Vector2(10, 10);
        world.Color = Color.Red;
        UiScene.Panel(_ui.CanvasObject, "panel", Vector2.Zero, new Vector2(10, 10), Color.Green);
        var layer = new SceneObject("device layer");
        // The distance keeps the alert out of the game camera's window, so its blue can be found
        // in view only through the second camera.
        layer.Transform.LocalPosition = new Vector3(1_000_000, 1_000_000, 0);
        var over = layer.AddComponent<Camera>();
        over.OrthographicSize = 300;
        // Clearing here would wipe the world and the canvases drawn before it.
        over.ClearsBackground = false;
        over.Depth = -5;
        over.DrawsOverUI = true;
        var alert = new SceneObject("alert").AddComponent<ShapeRenderer>();
        // Without keeping its world position, the alert lands at the layer's far-off place, in
        // front of the layer's camera.
        alert.SceneObject.SetParent(layer, worldPositionStays: false);
        alert.Size = new Vector2(10, 10);
        alert.Color = Color.Blue;
        _ui.Host.Step();

        // The calls are reduced to colours in drawing order. Shapes outside the window and other
        // calls become Clear and are filtered out, and repeats collapse to their first appearance.
        var colours = _ui.Host.Renderer.Calls.Select(call => call switch
        {
            // Every camera emits every shape; only those in its view land in the window.
            RectangleCall r when r.Rect.X is > -100 and < 900 => r.Color,
            MeshCall m => (Color)m.Vertices[0].Color,
            _ => Color.Clear,
        }).Where(c => c == Color.Red || c == Color.Green || c == Color.Blue).Distinct().ToList();
        // Its low depth does not take it under the canvases.
        Assert.Equal([Color.Red, Color.Green, Color.Blue], colours);
    }

    [Fact]
    public void GradientsBlendBetweenTheirKeys()
    {
        // The keys are given out of order on purpose; the gradient has to order them by position
        // itself.
        var gradient = new ColorGradient(new GradientKey(1, Color.Blue), new GradientKey(0, Color.Red), new GradientKey(0.5f, Color.Green));
        Assert.Equal(Color.Red, gradient.Evaluate(-1));
        // 0.75 is halfway between green at 0.5 and blue at 1. Positions outside 0 to 1 take the
        // colour of the nearest end key.
        Assert.Equal(new Color(0, 0.5f, 0.5f), gradient.Evaluate(0.75f));
        Assert.Equal(Color.Blue, gradient.Evaluate(2));
        Assert.Throws<ArgumentException>(() => new ColorGradient());
    }

    private sealed class TopTint : MeshEffect
    {
        public override void ModifyMesh(UIMesh mesh)
        {
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                var vertex = mesh.GetVertex(i);
                // The comparison is strict, so vertices on the bottom edge at y 0 keep their
                // colour.
                if (vertex.Position.Y > 0)
                {
                    vertex.Color = new Color32(0, 0, 255);
                    mesh.SetVertex(i, vertex);
                }
            }
        }
    }
}
