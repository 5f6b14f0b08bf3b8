namespace Kiln.UI;

/// <summary>
/// The UI's event hub: the selected object, the drag threshold, the raycast over every live raycaster and the
/// pointer-over-UI test. Each frame's UI dispatch runs the live <see cref="PointerInputModule"/> on the same
/// object. The first live event system of an engine is the current one.
/// </summary>
public sealed class EventSystem : Component
{
    [Setting] private int _pixelDragThreshold = 10;
    private SceneObject? _selected;
    private bool _selecting;

    /// <summary>The current engine's event system, or null.</summary>
    public static EventSystem? Current => Engine.CurrentOrNull?.UI.EventSystem;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public int PixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be 0 or more");
    }

    public SceneObject? SelectedObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>The input module on this object, when live.</summary>
    public PointerInputModule? InputModule => GetComponent<PointerInputModule>() is { IsLive: true } module ? module : null;

    /// <summary>
    /// Selects an object: the previous selection hears deselect, then the new one hears select (each bubbling to
    /// the nearest handler). Selecting from inside a select or deselect handler is ignored.
    /// </summary>
    public void SetSelectedObject(SceneObject? selected)
    {
        if (_selecting || SelectedObject == selected)
        {
            return;
        }
        _selecting = true;
        try
        {
            var data = new BaseEventData(this);
            var previous = SelectedObject;
            _selected = selected;
            UiEvents.ExecuteHierarchy<IDeselectHandler>(previous, handler => handler.OnDeselect(data));
            UiEvents.ExecuteHierarchy<ISelectHandler>(selected, handler => handler.OnSelect(data));
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Whether the pointer was over a UI graphic at this frame's dispatch; false while no input module runs.</summary>
    public bool IsPointerOverUI() => InputModule?.IsPointerOverUI ?? false;

    /// <summary>The pointer with that id over UI (the mouse is the only pointer: every id asks the same).</summary>
    public bool IsPointerOverUI(int pointerId) => IsPointerOverUI();

    /// <summary>
    /// Every hit under the event's position, topmost first: the higher sorting order, then the canvas layer that
    /// became live later, then the later in draw order.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        foreach (var raycaster in Engine.UI.Raycasters.ToArray())
        {
            if (raycaster.IsLive)
            {
                raycaster.Raycast(eventData, results);
            }
        }
        results.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? b.SortingOrder.CompareTo(a.SortingOrder)
            : a.LayerOrder != b.LayerOrder ? b.LayerOrder.CompareTo(a.LayerOrder)
            : b.Depth.CompareTo(a.Depth));
    }

    public override void OnActivated() => Engine.UI.Register(this);

    public override void OnDeactivated() => Engine.UI.Unregister(this);

    internal void Process() => InputModule?.Process();
}
