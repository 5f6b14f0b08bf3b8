using System.Numerics;
using Kiln.Testing;
using Kiln.UI;

namespace Kiln.Tests.UI;

/// <summary>
/// An 800 x 600 headless window with a root canvas (scale factor 1, so canvas units are window pixels and
/// world y grows upward from the bottom edge), its raycaster, and an event system with its input module.
/// </summary>
public class UiScene : EngineHost
{
    public UiScene(float scaleFactor = 1)
        : base(new HeadlessHostOptions { FrameStep = 0.125 })
    {
        CanvasObject = UiObject.Create("canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        Canvas.ScaleFactor = scaleFactor;
        Raycaster = CanvasObject.AddComponent<GraphicRaycaster>();
        var events = new SceneObject("events");
        EventSystem = events.AddComponent<EventSystem>();
        InputModule = events.AddComponent<PointerInputModule>();
    }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public GraphicRaycaster Raycaster { get; }

    public EventSystem EventSystem { get; }

    public PointerInputModule InputModule { get; }

    /// <summary>A child rectangle anchored at its parent's lower-left corner with its own lower-left at <paramref name="position"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var box = parent.AddUiChild(name);
        var rect = box.RectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return box;
    }

    public static Image Panel(SceneObject parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Box(parent, name, position, size).AddComponent<Image>();
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Presses at a point in one frame and releases in the next.</summary>
    public void Click(float x, float y) => Host.Click(x, y);

    public void MoveTo(float x, float y)
    {
        Host.Input.MovePointer(x, y);
        Host.Step();
    }
}
