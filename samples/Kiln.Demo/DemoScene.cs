/*
 * Builds two alternative scenes around the same kind of camera: a set of test shapes with an input
 * echo, and a board of lettered tiles. Each camera carries a component that refits it every frame,
 * which keeps one world unit equal to one pixel. In the first scene InputEcho reports the title's
 * bounds and then "ready" on its first frame, and afterwards prints input as it arrives. It
 * computes those bounds from the title constants that also place the text, so both stay in step.
 */
using System.Numerics;
using Kiln.Grids;

namespace Kiln.Demo;

/// <summary>
/// The demo scene. The camera shows one world unit per pixel of an 800 x 600 window, world (0, 0) in the
/// middle and y up, so the shapes below sit at known window pixels (which the window tests check).
/// </summary>
public static class DemoScene
{
    public const string Title = "Kiln · Ééàçœ €";
    /// <summary>
    /// World units from the middle, y up: -50 puts the title's centre 50 pixels below the window's
    /// centre.
    /// </summary>
    public static readonly Vector2 TitlePosition = new(0, -50);
    public const float TitleSize = 40;

    public static readonly Color Background = new(0.1f, 0.1f, 0.15f);
    public static readonly Color32 CheckerA = new(255, 220, 0);
    public static readonly Color32 CheckerB = new(200, 0, 200);

    public static void Build(Engine engine)
    {
        var camera = AddCamera(engine);

        // Centred at window (400 - 250, 300 - 150) = (150, 150), so it covers x 100..200 and y
        // 110..190. Moving a shape moves the pixels the window tests look at.
        Shape("red rectangle", new Vector2(-250, 150), new Vector2(100, 80), Color.Red, 0);
        Shape("green rounded rectangle", new Vector2(-100, 150), new Vector2(100, 80), Color.Green, 20);

        var checker = Texture.FromPixels(2, 2, [CheckerA, CheckerB, CheckerB, CheckerA], "checker");
        // Point filtering keeps the four texels as flat squares instead of blending their colours.
        checker.Filter = TextureFilter.Point;
        var sprite = new SceneObject("checker sprite").AddComponent<SpriteRenderer>();
        // 2 pixels divided by 2/80 pixels per unit gives a sprite 80 units wide and high.
        sprite.Sprite = new Sprite(checker, pixelsPerUnit: 2f / 80);
        sprite.Transform.LocalPosition = new Vector3(50, 150, 0);

        var filter = new SceneObject("vertex-coloured triangle").AddComponent<MeshFilter>();
        var mesh = filter.Mesh;
        mesh.SetVertices([new(200, 100, 0), new(300, 100, 0), new(250, 200, 0)]);
        // One colour per vertex, in the order of the vertices above.
        mesh.SetColors([new(255, 0, 0), new(0, 255, 0), new(0, 0, 255)]);
        mesh.SetTriangles([0, 1, 2]);
        filter.SceneObject.AddComponent<MeshRenderer>();

        var title = new SceneObject("title").AddComponent<TextRenderer>();
        title.Text = Title;
        title.FontSize = TitleSize;
        title.Transform.LocalPosition = new Vector3(TitlePosition, 0);

        var typed = new SceneObject("typed text").AddComponent<TextRenderer>();
        typed.FontSize = 32;
        typed.Color = new Color(1, 0.9f, 0.5f);
        typed.Transform.LocalPosition = new Vector3(0, -150, 0);

        var marker = new SceneObject("pointer marker").AddComponent<ShapeRenderer>();
        marker.Size = new Vector2(12, 12);
        marker.SortingOrder = 5;
        // Hidden until InputEcho sees the first press and moves it there.
        marker.SceneObject.SetActive(false);

        var echo = new SceneObject("input echo").AddComponent<InputEcho>();
        echo.Camera = camera;
        echo.Marker = marker.SceneObject;
        echo.TypedText = typed;
    }

    /// <summary>A 12 x 12 board of rounded tiles with letters, laid out with the grid kit, for the speed check.</summary>
    public static void BuildBoard(Engine engine)
    {
        AddCamera(engine);
        const int size = 12;
        // 12 cells of 46 units span 552, which fits a window 600 high; tiles of 42 leave gaps of
        // 4.
        var map = new GridMap(new Vector2(46, 46), flipVertical: true).CenterOnOrigin(size, size);
        var grid = new RectGrid<TextRenderer>(size, size);
        foreach (var point in grid.Points)
        {
            var cell = new SceneObject($"cell {point}");
            cell.Transform.LocalPosition = new Vector3(map.PointToPosition(point), 0);
            var tile = cell.AddComponent<ShapeRenderer>();
            tile.Size = new Vector2(42, 42);
            tile.CornerRadius = 6;
            tile.Color = (point.X + point.Y) % 2 == 0 ? new Color(0.95f, 0.9f, 0.8f) : new Color(0.85f, 0.8f, 0.7f);
            var letter = cell.AddComponent<TextRenderer>();
            // Spreads letters over the board without randomness: point (2, 5) gives 14 + 15 = 29,
            // 29 % 26 = 3, so "D".
            letter.Text = ((char)('A' + (point.X * 7 + point.Y * 3) % 26)).ToString();
            letter.FontSize = 28;
            letter.Color = new Color(0.2f, 0.15f, 0.1f);
            // Draws the letter above its tile, which sits at the same position.
            letter.SortingOrder = 1;
            grid[point] = letter;
        }
    }

    private static Camera AddCamera(Engine engine)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The orthographic size is half the visible height: 300 for a window of 600 shows 600
        // units.
        camera.OrthographicSize = engine.Screen.Height / 2f;
        camera.BackgroundColor = Background;
        camera.SceneObject.AddComponent<KeepOnePixelPerUnit>().Camera = camera;
        return camera;
    }

    private static void Shape(string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var shape = new SceneObject(name).AddComponent<ShapeRenderer>();
        shape.Transform.LocalPosition = new Vector3(position, 0);
        shape.Size = size;
        shape.Color = color;
        shape.CornerRadius = radius;
    }
}

/// <summary>Keeps the camera at one world unit per pixel when the window is resized.</summary>
public sealed class KeepOnePixelPerUnit : Component
{
    public Camera? Camera;

    public override void OnFrame()
    {
        // At height 0 the last size is kept, since a camera of size 0 would show nothing.
        if (Camera is not null && Engine.Screen.Height > 0)
        {
            Camera.OrthographicSize = Engine.Screen.Height / 2f;
        }
    }
}

/// <summary>
/// Shows and prints what reaches Kiln's input: a marker where the pointer went down, the typed text, and a
/// line on standard output for each ("pointer-down X Y" in window pixels from the top-left, "typed T").
/// </summary>
public sealed class InputEcho : Component
{
    public Camera? Camera;
    public SceneObject? Marker;
    public TextRenderer? TypedText;

    public override void OnFirstFrame()
    {
        var measured = Engine.TextMeasurer.MeasureText(DemoScene.Title, Font.Default, DemoScene.TitleSize);
        // Converts the title's world position to window pixels from the top-left: in an 800 x 600
        // window, (400 + 0, 300 + 50) = (400, 350). The line printed next gives the top-left
        // corner, then width and height.
        var centre = new Vector2(Engine.Screen.Width / 2f + DemoScene.TitlePosition.X, Engine.Screen.Height / 2f - DemoScene.TitlePosition.Y);
        FormattableString bounds = $"title-bounds {centre.X - measured.X / 2:F0} {centre.Y - measured.Y / 2:F0} {measured.X:F0} {measured.Y:F0}";
        Print(FormattableString.Invariant(bounds));
        Print("ready");
    }

    public override void OnFrame()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0))
        {
            var screen = input.PointerPosition;
            // Pointer y counts from the bottom, so it is flipped for the printed line. The marker
            // below uses the unflipped value, as the camera conversion expects.
            Print(FormattableString.Invariant($"pointer-down {screen.X:F0} {Engine.Screen.Height - screen.Y:F0}"));
            if (Camera is not null && Marker is not null)
            {
                Marker.SetActive(true);
                Marker.Transform.LocalPosition = Camera.ScreenToWorldPoint(new Vector3(screen, 0));
            }
        }
        if (input.InputString.Length > 0 && TypedText is not null)
        {
            Print("typed " + input.InputString);
            TypedText.Text += input.InputString;
        }
        // Comes after the typed text is appended, so a Backspace in the same frame removes the
        // newest character. Empty text is left alone, because cutting one character from it would
        // throw.
        if (input.GetKeyDown(Key.Backspace) && TypedText is { Text.Length: > 0 })
        {
            TypedText.Text = TypedText.Text[..^1];
        }
        if (input.BackKeyReleased)
        {
            Print("back");
        }
    }

    private static void Print(string line)
    {
        Console.Out.WriteLine(line);
        // Flushed at once so that a program reading the output through a pipe sees each line as it
        // happens.
        Console.Out.Flush();
    }
}
