using System.Numerics;

namespace Kiln.UI;

/// <summary>What every UI event carries: the event system that sent it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    /// <summary>The object selected when the event was sent.</summary>
    public SceneObject? SelectedObject => EventSystem.SelectedObject;
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>The pointer as the UI events see it. Positions are screen pixels with the origin at the bottom-left.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    public int PointerId { get; internal set; }

    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement of this frame (positive away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The topmost UI hit under the pointer this frame.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>The hit under the pointer when it was pressed.</summary>
    public RaycastResult? PressRaycast { get; internal set; }

    /// <summary>The object under the pointer that heard the enter event last.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>The object that heard the press (or would hear the click), while the pointer is down.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object being dragged (or that would be), while the pointer is down.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>Whether releasing over the pressed object clicks it; a drag of another object cancels it.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The objects the pointer is over, from the hit one up, that heard enter events.</summary>
    public IReadOnlyList<SceneObject> Hovered => HoveredList;

    internal List<SceneObject> HoveredList { get; } = [];
}

/// <summary>
/// One UI graphic under a point, with what decides its place among the others: the sorting order of the canvas
/// layer it draws in, the order in which that layer became live, and its draw order within the raycaster.
/// </summary>
public readonly record struct RaycastResult(Graphic Graphic, GraphicRaycaster Raycaster, int SortingOrder, int LayerOrder, int Depth,
    Vector2 ScreenPosition)
{
    public SceneObject SceneObject => Graphic.SceneObject;
}
