using System.Numerics;
using Kiln;

namespace Platform;

/// <summary>
/// A layer drawn over the game and its UI for the device's own surfaces (toasts, alert dialogs, full-screen ads): a camera of its own,
/// far from the game's world, whose orthographic size makes one world unit one window pixel. Created on
/// the main thread when first needed; its driver runs the UI thread's work and the surfaces every frame.
/// The surfaces lay themselves out in DIPs times <see cref="PixelsPerDip"/>, as the app's own UI does.
/// </summary>
internal sealed class WindowOverlay
{
    public const int SortingOrder = 30000;

    /// <summary>Where the layer's world lies; far enough that game cameras never show it.</summary>
    private static readonly Vector2 s_origin = new(1_000_000, 1_000_000);

    private readonly Engine _engine;
    private readonly AndroidDevice _device;

    private WindowOverlay(Engine engine, AndroidDevice device, SceneObject root)
    {
        _engine = engine;
        _device = device;
        Root = root;
    }

    public SceneObject Root { get; }

    public static WindowOverlay Create(Engine engine, AndroidDevice device)
    {
        var root = new SceneObject("AndroidWindowOverlay") { PersistsAcrossScenes = true };
        root.Transform.LocalPosition = new Vector3(s_origin, 0);
        var camera = root.AddComponent<Camera>();
        camera.ClearsBackground = false;
        camera.Depth = 10000;
        // Over the app's canvases too: a dialog or an ad covers the whole app.
        camera.DrawsOverUI = true;
        var overlay = new WindowOverlay(engine, device, root);
        root.AddComponent(new OverlayDriver(overlay, device));
        overlay.FitCamera();
        return overlay;
    }

    /// <summary>
    /// Window pixels per DIP: the density the engine reports, else the device's display metrics, else one pixel
    /// per DIP (160 dots per inch).
    /// </summary>
    public float PixelsPerDip => PixelsPerDipOf(_engine.Screen.Dpi, _device.DisplayDensityDpi);

    internal static float PixelsPerDipOf(float engineDpi, int deviceDpi) => (engineDpi > 1 ? engineDpi : deviceDpi > 1 ? deviceDpi : 160) / 160f;

    /// <summary>A world position for a window point given in pixels from the bottom-left corner.</summary>
    public Vector3 WorldAt(float x, float yUp) =>
        new(s_origin.X + x - _engine.Screen.Width / 2f, s_origin.Y + yUp - _engine.Screen.Height / 2f, 0);

    public SceneObject AddRectangle(SceneObject parent, string name, RectF windowRect, Color color, float cornerRadius, int layer)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, worldPositionStays: false);
        obj.Transform.Position = WorldAt(windowRect.Center.X, windowRect.Center.Y);
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Size = windowRect.Size;
        shape.CornerRadius = cornerRadius;
        shape.Color = color;
        shape.SortingOrder = SortingOrder + layer;
        return obj;
    }

    public TextRenderer AddText(SceneObject parent, string name, string text, float x, float yUp, float size, Color color,
        TextAlignment alignment, int layer)
    {
        var obj = new SceneObject(name);
        obj.SetParent(parent, worldPositionStays: false);
        obj.Transform.Position = WorldAt(x, yUp);
        var renderer = obj.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Color = color;
        renderer.Alignment = alignment;
        renderer.SortingOrder = SortingOrder + layer;
        return renderer;
    }

    public float MeasureWidth(string text, float size) => _engine.TextMeasurer.MeasureText(text, Font.Default, size).X;

    internal void FitCamera()
    {
        var camera = Root.GetComponent<Camera>()!;
        var height = Math.Max(1, _engine.Screen.Height);
        if (camera.OrthographicSize != height / 2f)
        {
            camera.OrthographicSize = height / 2f;
        }
    }

    /// <summary>Runs the overlay's frame: camera fit, the UI thread's work, then toasts and dialogs.</summary>
    private sealed class OverlayDriver(WindowOverlay overlay, AndroidDevice device) : Component
    {
        public override void OnFrame()
        {
            overlay.FitCamera();
            device.UiThread.RunPending();
            device.Toasts.Update(overlay);
            device.Dialogs.Update(overlay);
        }
    }
}
