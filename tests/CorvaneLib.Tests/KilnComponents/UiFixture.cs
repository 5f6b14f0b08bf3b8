using System.Numerics;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.KilnComponents;

/// <summary>A headless engine with an overlay canvas, an event system and shortcuts for boxes and sized children.</summary>
internal sealed class UiFixture : EngineHost
{
    public UiFixture(double frameStep = 1.0 / 60, float dpi = 160, int width = 800, int height = 600)
        : base(new HeadlessHostOptions { FrameStep = frameStep, ScreenDpi = dpi, ScreenWidth = width, ScreenHeight = height })
    {
        Platform.AndroidDevice.For(Host.Engine).SystemLog.Output = null;
        CanvasObject = UiObject.Create("canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<GraphicRaycaster>();
        var events = new SceneObject("events");
        EventSystem = events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
    }

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public EventSystem EventSystem { get; }

    /// <summary>A rectangle anchored at its parent's lower-left corner with its own lower-left at <paramref name="position"/>.</summary>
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

    /// <summary>A child whose preferred (and minimum) size is <paramref name="size"/>.</summary>
    public static RectTransform SizedChild(SceneObject parent, Vector2 size, string name = "child")
    {
        var child = parent.AddUiChild(name);
        var element = child.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        element.MinWidth = size.X;
        element.MinHeight = size.Y;
        return child.RectTransform();
    }
}
