namespace Kiln.UI;

/// <summary>
/// The UI of one engine: its live canvases, raycasters and event system, the layout rebuilder, the colour
/// cross-fades and the canvas drawing. It takes part in the frame three times:
/// <list type="number">
/// <item>UI dispatch phase (after input, before component updates): the current event system's input module
///   turns this frame's pointer and keys into UI events.</item>
/// <item>Layout phase (after deferred destroys): root canvases follow the window size, cross-fades step, then
///   the marked layouts are rebuilt.</item>
/// <item>Draw pass: the canvases draw over the cameras.</item>
/// </list>
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<GraphicRaycaster> _raycasters = [];
    private readonly List<EventSystem> _eventSystems = [];
    private readonly CanvasDrawer _drawer = new();
    private int _nextLiveOrder;

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Layout = new LayoutRebuilder(engine);
        Dispatch = new DispatchPhase(this);
        LayoutPhase = new LayoutPhaseSystem(this);
    }

    public LayoutRebuilder Layout { get; }

    /// <summary>The first live event system, or null.</summary>
    public EventSystem? EventSystem => _eventSystems.Count > 0 ? _eventSystems[0] : null;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public IReadOnlyList<GraphicRaycaster> Raycasters => _raycasters;

    /// <summary>Whether the pointer was over a UI graphic at this frame's dispatch (false without an event system).</summary>
    public bool IsPointerOverUI => EventSystem?.IsPointerOverUI() ?? false;

    internal CrossFadeRunner CrossFades { get; } = new();

    internal IFrameSystem Dispatch { get; }

    internal IFrameSystem LayoutPhase { get; }

    internal void Register(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
        {
            canvas.LiveOrder = _nextLiveOrder++;
            _canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    internal void Register(GraphicRaycaster raycaster)
    {
        if (!_raycasters.Contains(raycaster))
        {
            _raycasters.Add(raycaster);
        }
    }

    internal void Unregister(GraphicRaycaster raycaster) => _raycasters.Remove(raycaster);

    internal void Register(EventSystem eventSystem)
    {
        if (!_eventSystems.Contains(eventSystem))
        {
            _eventSystems.Add(eventSystem);
        }
    }

    internal void Unregister(EventSystem eventSystem) => _eventSystems.Remove(eventSystem);

    /// <summary>The draw pass's overlay: returns the number of renderer calls.</summary>
    internal int Draw(IRenderer renderer) =>
        _canvases.Count == 0 ? 0 : _drawer.Draw(_canvases, renderer, _engine.Screen.Height);

    private void RunLayoutPhase()
    {
        // By index, not over a copy: no allocation per frame, and a canvas added meanwhile is placed too.
        for (var i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].PlaceInWindow();
        }
        CrossFades.Step(_engine.Time);
        Layout.RebuildPending();
    }

    private sealed class DispatchPhase(UiSystem ui) : IFrameSystem
    {
        public void RunFrame(Engine engine) => ui.EventSystem?.Process();
    }

    private sealed class LayoutPhaseSystem(UiSystem ui) : IFrameSystem
    {
        public void RunFrame(Engine engine) => ui.RunLayoutPhase();
    }
}
