using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Turns the mouse (the single pointer; the primary button only) and the submit key into UI events, once per
/// frame in the UI dispatch phase, in this order:
/// <list type="number">
/// <item>Raycast at the pointer (nothing when it is outside the window); the topmost hit is what the pointer is over.</item>
/// <item>Exit and enter events for the objects the pointer left and reached.</item>
/// <item>Button went down: the selection is cleared unless the hit belongs to the selected object's select
///   handler; pointer down goes to the nearest down handler (the object that heard it, or else the nearest
///   click handler, is the pressed object); the nearest drag handler hears initialize-potential-drag.</item>
/// <item>Button went up: pointer up to the pressed object, a click when the pointer is over the same click
///   handler and the click was not cancelled, end drag when dragging.</item>
/// <item>Button held and moved: once the pointer is <see cref="EventSystem.PixelDragThreshold"/> pixels from the
///   press, begin drag; drag on every move. A drag of another object than the pressed one sends the pressed
///   object pointer up and cancels its click.</item>
/// <item>Wheel: scroll to the nearest scroll handler under the pointer. Enter key: submit to the selected object.</item>
/// </list>
/// Switching the module off ends what the pointer was doing: exits, a pointer up without click, an end drag;
/// so does a modal overlay capturing the input (<see cref="InputState.CapturedByOverlay"/>).
/// </summary>
public sealed class PointerInputModule : Component
{
    private readonly List<RaycastResult> _hits = [];
    private PointerEventData? _pointer;

    /// <summary>Whether the last processed frame found a UI graphic under the pointer.</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The pointer's event data as of the last processed frame.</summary>
    public PointerEventData? Pointer => _pointer;

    private EventSystem? EventSystem => GetComponent<EventSystem>();

    public override void OnDeactivated()
    {
        if (_pointer is null)
        {
            return;
        }
        var pointer = _pointer;
        if (pointer.PointerPress is { } pressed)
        {
            UiEvents.Execute<IPointerUpHandler>(pressed, handler => handler.OnPointerUp(pointer));
        }
        if (pointer.Dragging && pointer.PointerDrag is { } dragged)
        {
            UiEvents.Execute<IEndDragHandler>(dragged, handler => handler.OnEndDrag(pointer));
        }
        pointer.PointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        UpdateHover(pointer, null);
        IsPointerOverUI = false;
    }

    internal void Process()
    {
        if (EventSystem is not { } eventSystem)
        {
            return;
        }
        var input = Engine.Input;
        if (input.CapturedByOverlay)
        {
            // A modal overlay owns the pointer: end what the pointer was doing here, as when switched off.
            OnDeactivated();
            return;
        }

        var pointer = _pointer ??= new PointerEventData(eventSystem);
        pointer.Position = input.PointerPosition;
        pointer.Delta = input.PointerDelta;
        pointer.ScrollDelta = new Vector2(0, input.ScrollDelta);
        pointer.Button = PointerButton.Left;
        _hits.Clear();
        if (input.PointerInWindow)
        {
            eventSystem.RaycastAll(pointer, _hits);
        }
        pointer.CurrentRaycast = _hits.Count > 0 ? _hits[0] : null;
        IsPointerOverUI = _hits.Count > 0;
        var over = pointer.CurrentRaycast?.SceneObject;

        UpdateHover(pointer, over);
        if (input.GetMouseButtonDown(0))
        {
            Press(eventSystem, pointer, over);
        }
        if (input.GetMouseButtonUp(0))
        {
            Release(pointer, over);
        }
        else if (input.GetMouseButton(0) && !input.GetMouseButtonDown(0))
        {
            Drag(eventSystem, pointer);
        }
        if (input.ScrollDelta != 0 && over is not null)
        {
            UiEvents.ExecuteHierarchy<IScrollHandler>(over, handler => handler.OnScroll(pointer));
        }
        if (input.GetKeyDown(Key.Enter) && eventSystem.SelectedObject is { } selected)
        {
            var data = new BaseEventData(eventSystem);
            UiEvents.ExecuteHierarchy<ISubmitHandler>(selected, handler => handler.OnSubmit(data));
        }
    }

    private static void Press(EventSystem eventSystem, PointerEventData pointer, SceneObject? over)
    {
        pointer.EligibleForClick = true;
        pointer.Dragging = false;
        pointer.PressPosition = pointer.Position;
        pointer.PressRaycast = pointer.CurrentRaycast;
        var selectHandler = UiEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != eventSystem.SelectedObject)
        {
            eventSystem.SetSelectedObject(null);
        }
        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(over, handler => handler.OnPointerDown(pointer));
        pointer.PointerPress = pressed ?? UiEvents.GetEventHandler<IPointerClickHandler>(over);
        pointer.RawPointerPress = over;
        pointer.PointerDrag = UiEvents.GetEventHandler<IDragHandler>(over);
        if (pointer.PointerDrag is { } drag)
        {
            UiEvents.Execute<IInitializePotentialDragHandler>(drag, handler => handler.OnInitializePotentialDrag(pointer));
        }
    }

    private static void Release(PointerEventData pointer, SceneObject? over)
    {
        var pressed = pointer.PointerPress;
        UiEvents.Execute<IPointerUpHandler>(pressed, handler => handler.OnPointerUp(pointer));
        var clickHandler = UiEvents.GetEventHandler<IPointerClickHandler>(over);
        if (pressed is not null && pressed == clickHandler && pointer.EligibleForClick)
        {
            UiEvents.Execute<IPointerClickHandler>(pressed, handler => handler.OnPointerClick(pointer));
        }
        if (pointer.Dragging && pointer.PointerDrag is { } dragged)
        {
            UiEvents.Execute<IEndDragHandler>(dragged, handler => handler.OnEndDrag(pointer));
        }
        pointer.PointerPress = null;
        pointer.RawPointerPress = null;
        pointer.PointerDrag = null;
        pointer.Dragging = false;
        pointer.EligibleForClick = false;
    }

    private static void Drag(EventSystem eventSystem, PointerEventData pointer)
    {
        if (pointer.PointerDrag is not { } dragged)
        {
            return;
        }
        if (!pointer.Dragging && Vector2.Distance(pointer.Position, pointer.PressPosition) >= eventSystem.PixelDragThreshold)
        {
            UiEvents.Execute<IBeginDragHandler>(dragged, handler => handler.OnBeginDrag(pointer));
            pointer.Dragging = true;
        }
        if (!pointer.Dragging)
        {
            return;
        }
        if (pointer.PointerPress is { } pressed && pressed != dragged)
        {
            UiEvents.Execute<IPointerUpHandler>(pressed, handler => handler.OnPointerUp(pointer));
            pointer.EligibleForClick = false;
            pointer.PointerPress = null;
            pointer.RawPointerPress = null;
        }
        if (pointer.Delta != Vector2.Zero)
        {
            UiEvents.Execute<IDragHandler>(dragged, handler => handler.OnDrag(pointer));
        }
    }

    private static int Depth(SceneObject node)
    {
        var depth = 0;
        for (var n = node.Parent; n is not null; n = n.Parent)
        {
            depth++;
        }
        return depth;
    }

    /// <summary>Exit for the objects left (from the one the pointer was over upwards), enter for those reached.</summary>
    private static void UpdateHover(PointerEventData pointer, SceneObject? over)
    {
        if (over == pointer.PointerEnter && (over is null || !over.IsDestroyed))
        {
            return;
        }
        var stillUnder = new HashSet<SceneObject>();
        for (var node = over; node is not null; node = node.Parent)
        {
            stillUnder.Add(node);
        }
        var hovered = pointer.HoveredList;
        // The hovered objects form one chain of ancestors: leaving goes from the deepest upwards.
        var left = hovered.Where(node => !stillUnder.Contains(node)).OrderByDescending(Depth).ToList();
        foreach (var node in left)
        {
            hovered.Remove(node);
            UiEvents.Execute<IPointerExitHandler>(node, handler => handler.OnPointerExit(pointer));
        }
        pointer.PointerEnter = over;
        var reached = new List<SceneObject>();
        for (var node = over; node is not null && !hovered.Contains(node); node = node.Parent)
        {
            reached.Add(node);
        }
        foreach (var node in reached)
        {
            hovered.Add(node);
            UiEvents.Execute<IPointerEnterHandler>(node, handler => handler.OnPointerEnter(pointer));
        }
    }
}
