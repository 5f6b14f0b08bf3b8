/*
 * Checks what the engine hands to its renderer: a test builds a small scene, runs one headless
 * frame and compares the recorded draw calls with positions worked out by hand. The constructor
 * makes the camera the tests share, Shape adds a coloured shape and Frame steps the host and
 * returns the calls; only the point conversion test needs no frame. Scene objects are created
 * without naming an engine, so the host, a field initialiser, has to exist before the constructor
 * makes the camera.
 */
using System.Numerics;

namespace Kiln.Tests;

public class DrawPassTests : IDisposable
{
    // An 800 x 600 window and a camera of orthographic size 300: one world unit is one pixel,
    // world (0, 0) is window (400, 300) and world y grows upward.
    private readonly HeadlessHost _host = new();
    private readonly Camera _camera;

    public DrawPassTests()
    {
        _camera = new SceneObject("camera").AddComponent<Camera>();
        // The size is half the height of the view in world units: 2 * 300 = 600 units over 600
        // pixels. Positions expected below rest on this.
        _camera.OrthographicSize = 300;
        _camera.BackgroundColor = Color.Blue;
    }

    public void Dispose() => _host.Dispose();

    private IReadOnlyList<DrawCall> Frame()
    {
        // Tests call this once, after the scene is complete, so the list holds the calls of a
        // single frame.
        _host.Step();
        return _host.Renderer.Calls;
    }

    /// <summary>
    /// Position is the centre of the shape, and with the shared camera size is in pixels as well.
    /// The component is returned so that a test can turn, disable or reparent it before the frame.
    /// </summary>
    private static ShapeRenderer Shape(string name, Vector2 position, Vector2 size, Color color, int order = 0, float radius = 0)
    {
        var shape = new SceneObject(name).AddComponent<ShapeRenderer>();
        shape.Transform.LocalPosition = new Vector3(position, 0);
        shape.Size = size;
        shape.Color = color;
        shape.SortingOrder = order;
        shape.CornerRadius = radius;
        return shape;
    }

    [Fact]
    public void ShapesLandInWindowPixelsWithTheOriginTopLeft()
    {
        Shape("red", new Vector2(-250, 150), new Vector2(100, 80), Color.Red);
        Shape("green", new Vector2(0, 0), new Vector2(60, 60), Color.Green, radius: 10);

        var calls = Frame();
        Assert.Equal(Color.Blue, _host.Renderer.Background);
        // World (-250, 150) is window (150, 150); less half of 100 x 80 that gives the top-left
        // corner (100, 110). The green one is (400, 300) less 30 each way.
        Assert.Equal(new RectangleCall(new RectF(100, 110, 100, 80), Color.Red), calls[0]);
        Assert.Equal(new RoundedRectangleCall(new RectF(370, 270, 60, 60), 10, Color.Green), calls[1]);
    }

    [Fact]
    public void ScreenAndWorldPointsConvertBothWays()
    {
        _camera.Transform.LocalPosition = new Vector3(100, -50, -10);
        // Screen points count y upward from the bottom left, unlike the window pixels of draw
        // calls. Point (0, 0) is half a view from the camera: 100 - 400 = -300 and -50 - 300 =
        // -350; the z of 10 is the distance from the camera, -10 + 10 = 0.
        var world = _camera.ScreenToWorldPoint(new Vector3(0, 0, 10));
        Assert.Equal(new Vector3(-300, -350, 0), world);
        Assert.Equal(new Vector3(0, 0, 10), _camera.WorldToScreenPoint(world));
        Assert.Equal(new Vector2(800f / 600 * 600, 600), _camera.WorldViewSize);
    }

    [Fact]
    public void DrawsAreOrderedBySortingOrderThenGroupedShapesTexturesTextAndMeshesMerge()
    {
        var texture = Texture.FromPixels(1, 1, [new Color32(255, 255, 255)]);
        // Letters and tiles are created in turn, so the tiles can end up in one call only if the
        // draw pass groups by kind within a sorting order.
        for (var i = 0; i < 3; i++)
        {
            var letter = new SceneObject("letter").AddComponent<TextRenderer>();
            letter.Text = "A";
            letter.FontSize = 20;
            var tile = new SceneObject("tile").AddComponent<SpriteRenderer>();
            // At 1/30 pixel per unit the one-pixel texture covers 30 units, so the first tile
            // spans x 385..415 and y 285..315 in the window.
            tile.Sprite = new Sprite(texture, pixelsPerUnit: 1.0f / 30);
            tile.Transform.LocalPosition = new Vector3(i * 40, 0, 0);
        }
        Shape("overlay", Vector2.Zero, Vector2.One, Color.Red, order: 1);
        Shape("under", Vector2.Zero, Vector2.One, Color.Green, order: -1);

        var calls = Frame();
        // The shapes were created last, yet order -1 comes first and order 1 last. Between them
        // three tiles sharing a texture become one mesh, while the texts stay separate calls.
        Assert.Equal(["RectangleCall", "MeshCall", "TextCall", "TextCall", "TextCall", "RectangleCall"], calls.Select(c => c.GetType().Name));
        var merged = (MeshCall)calls[1];
        Assert.Equal(12, merged.Vertices.Length);
        // Four vertices a tile make 12. The indices of the second tile are those of the first plus
        // 4, since they point into the merged vertex list.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4], merged.Indices.Take(12));
        Assert.Equal(new Vector2(385, 315), merged.Vertices[0].Position);
        // The engine's own count must be 6: two rectangles, one mesh and three texts. Taking off
        // the texts leaves 3.
        Assert.Equal(3, _host.Engine.LastDrawStatistics.DrawCalls - 3);
    }

    [Fact]
    public void TheUiCoversEveryCameraButThoseThatDrawOverIt()
    {
        // The high sorting order shows that it ranks a shape only within its camera's pass and
        // cannot lift it over the UI.
        Shape("world", Vector2.Zero, new Vector2(40, 40), Color.Red, order: 1000);
        // The device's layer, far from the world; a lower depth than the world's camera does not put it beneath the UI.
        var device = new SceneObject("device camera");
        device.Transform.LocalPosition = new Vector3(100_000, 0, 0);
        var deviceCamera = device.AddComponent<Camera>();
        deviceCamera.OrthographicSize = 300;
        // Leaves the first camera's picture in place; the blue background checked at the end
        // belongs to that camera.
        deviceCamera.ClearsBackground = false;
        deviceCamera.Depth = -1;
        deviceCamera.DrawsOverUI = true;
        Shape("alert", new Vector2(100_000, 0), new Vector2(40, 40), Color.Green);
        var canvas = Kiln.UI.UiObject.Create("canvas");
        canvas.AddComponent<Kiln.UI.Canvas>();
        UI.UiScene.Panel(canvas, "panel", Vector2.Zero, new Vector2(800, 600));

        var calls = Frame().Where(c => c is not ClipCall).ToList();
        // Both shapes sit at the centre of their own camera's view, so both start at x 400 - 20 =
        // 380 and only the colour tells them apart.
        var world = calls.FindIndex(c => c is RectangleCall { Rect.X: 380 } r && r.Color == Color.Red);
        var panel = calls.FindIndex(c => c is MeshCall);
        var alert = calls.FindIndex(c => c is RectangleCall { Rect.X: 380 } r && r.Color == Color.Green);
        // FindIndex gives -1 for a missing call. The world index is tested against 0, and the
        // chain of comparisons then rules out -1 for the other two.
        Assert.True(world >= 0 && world < panel && panel < alert, string.Join(", ", calls));
        Assert.Equal(Color.Blue, _host.Renderer.Background);
    }

    [Fact]
    public void OnlyLiveRenderersUnderActiveObjectsDraw()
    {
        var parent = new SceneObject("parent");
        var shown = Shape("shown", Vector2.Zero, Vector2.One, Color.Red);
        var hidden = Shape("hidden", Vector2.Zero, Vector2.One, Color.Green);
        // The hidden shape stays active and enabled itself; only its parent is switched off. The
        // third shape is the other case, an active object with a disabled component.
        hidden.SceneObject.SetParent(parent);
        parent.SetActive(false);
        var disabled = Shape("disabled", Vector2.Zero, Vector2.One, Color.Blue);
        disabled.Enabled = false;

        var call = Assert.Single(Frame());
        Assert.Equal(shown.Color, ((RectangleCall)call).Color);
    }

    [Fact]
    public void TextIsCentredOnItsObjectWithTheMeasuredSizeAndScaledByItsParents()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var text = new SceneObject("text").AddComponent<TextRenderer>();
        // The text keeps its local values under the new parent, so the doubled scale reaches it
        // and font size 10 becomes 20 pixels.
        text.SceneObject.SetParent(parent, worldPositionStays: false);
        text.Text = "ABCD";
        text.FontSize = 10;

        var call = (TextCall)Assert.Single(Frame());
        // 20 px high; the fixed-width measure makes four letters 4 * 0.6 * 20 = 48 px wide.
        Assert.Equal(20, call.Size);
        // The call's position is the top-left corner of the text, so half of 48 x 20 is taken from
        // the window centre.
        Assert.Equal(new Vector2(400 - 24, 300 - 10), call.Position);
    }

    [Fact]
    public void AFarCamerasTextIsDrawnOnlyByThatCameraAndNeverMeasuredByAnother()
    {
        // A second camera a million units away, as the device layer's, with a text of its own world; the near
        // camera zoomed in to 100 pixels a unit, where that text would be 2,000 pixels high.
        _camera.OrthographicSize = 3;
        var far = new SceneObject("far camera").AddComponent<Camera>();
        far.Transform.LocalPosition = new Vector3(1_000_000, 1_000_000, 0);
        far.OrthographicSize = 300;
        far.ClearsBackground = false;
        var text = new SceneObject("far text").AddComponent<TextRenderer>();
        text.Transform.LocalPosition = new Vector3(1_000_000, 1_000_000, 0);
        text.Text = "OK";
        text.FontSize = 20;

        // Single also fails on a second text call, which is what a draw by the near camera would
        // add.
        var call = (TextCall)Assert.Single(Frame(), c => c is TextCall);
        Assert.Equal(20, call.Size, 3);
    }

    [Fact]
    public void ARotatedShapeBecomesAMeshWithItsCornersTurned()
    {
        var shape = Shape("turned", Vector2.Zero, new Vector2(100, 20), Color.Red);
        shape.Transform.LocalAngle = 90;

        // A quarter turn swaps the sides, so 100 x 20 becomes 20 wide and 100 high. The extents
        // are compared to three decimals because turned corners carry rounding errors.
        var mesh = (MeshCall)Assert.Single(Frame());
        var xs = mesh.Vertices.Select(v => v.Position.X).ToArray();
        var ys = mesh.Vertices.Select(v => v.Position.Y).ToArray();
        Assert.Equal(20, xs.Max() - xs.Min(), 3);
        Assert.Equal(100, ys.Max() - ys.Min(), 3);
    }

    [Theory]
    [InlineData(ShapeCorners.TopLeft)]
    [InlineData(ShapeCorners.TopRight | ShapeCorners.BottomLeft)]
    [InlineData(ShapeCorners.BottomRight)]
    public void OnlyTheChosenCornersAreRoundedTheOthersKeepTheirSquarePoint(ShapeCorners rounded)
    {
        // 100 x 60 at the window centre: corners at x 350 / 450 and y 270 (top) / 330 (bottom).
        var shape = Shape("tile", Vector2.Zero, new Vector2(100, 60), Color.Red, radius: 12);
        shape.RoundedCorners = rounded;

        var mesh = (MeshCall)Assert.Single(Frame());
        var points = mesh.Vertices.Select(v => v.Position).ToList();
        var corners = new[]
        {
            (ShapeCorners.TopLeft, new Vector2(350, 270)), (ShapeCorners.TopRight, new Vector2(450, 270)),
            (ShapeCorners.BottomLeft, new Vector2(350, 330)), (ShapeCorners.BottomRight, new Vector2(450, 330)),
        };
        foreach (var (corner, point) in corners)
        {
            // The distance to the closest vertex tells the two cases apart: a square corner has a
            // vertex on its point, while a rounded one has none nearer than the arc.
            var nearest = points.Min(p => Vector2.Distance(p, point));
            if (rounded.HasFlag(corner))
            {
                // The arc passes radius * (sqrt 2 - 1) from the corner point, about 5 pixels.
                Assert.InRange(nearest, 4.5f, 5.5f);
            }
            else
            {
                Assert.Equal(0, nearest, 3);
            }
        }
        // Rounding cuts corners off but must not shrink the shape, so the full extents are still
        // reached.
        Assert.Equal(100, points.Max(p => p.X) - points.Min(p => p.X), 3);
        Assert.Equal(60, points.Max(p => p.Y) - points.Min(p => p.Y), 3);
    }

    [Fact]
    public void NoOrAllRoundedCornersStayRectangleCalls()
    {
        // Both shapes have a radius of 8, so the corner flags alone decide between the plain and
        // the rounded call.
        Shape("square", new Vector2(-100, 0), new Vector2(40, 40), Color.Red, radius: 8).RoundedCorners = ShapeCorners.None;
        Shape("round", new Vector2(100, 0), new Vector2(40, 40), Color.Green, radius: 8).RoundedCorners = ShapeCorners.All;

        var calls = Frame();
        Assert.Equal(new RectangleCall(new RectF(280, 280, 40, 40), Color.Red), calls[0]);
        Assert.Equal(new RoundedRectangleCall(new RectF(480, 280, 40, 40), 8, Color.Green), calls[1]);
    }

    [Fact]
    public void MeshVertexColoursAreTintedAndTheTextureVAxisIsFlippedForTheWindow()
    {
        var filter = new SceneObject("mesh").AddComponent<MeshFilter>();
        var mesh = filter.Mesh;
        mesh.SetVertices([new(0, 0, 0), new(10, 0, 0), new(0, 10, 0)]);
        mesh.SetColors([new(255, 0, 0), new(0, 255, 0), new(0, 0, 255)]);
        mesh.SetUvs(0, [new(0, 0), new(1, 0), new(0, 1)]);
        mesh.SetTriangles([0, 1, 2]);
        var renderer = filter.SceneObject.AddComponent<MeshRenderer>();
        // Half alpha multiplies that of the opaque vertices: 0.5 * 255 = 127.5, which comes out as
        // 128. The white tint leaves the other channels alone.
        renderer.Color = new Color(1, 1, 1, 0.5f);

        var call = (MeshCall)Assert.Single(Frame());
        // Texture v becomes 1 - v: vertex 0 goes from 0 to 1 and vertex 2 from 1 to 0. Vertex 2 is
        // 10 units up in the world, so its window y falls to 290.
        Assert.Equal(new DrawVertex(new Vector2(400, 300), new Vector2(0, 1), new Color32(255, 0, 0, 128)), call.Vertices[0]);
        Assert.Equal(new DrawVertex(new Vector2(400, 290), new Vector2(0, 0), new Color32(0, 0, 255, 128)), call.Vertices[2]);
    }
}
