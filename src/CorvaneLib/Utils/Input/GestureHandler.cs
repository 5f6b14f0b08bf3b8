using System.Numerics;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Recognises clicks and drags of the primary pointer button in the world of <see cref="targetCamera"/>, polled
/// every frame. A press becomes a drag once the pointer has moved more than <see cref="PixelDragThreshold"/>
/// (or at the first held frame when clicks are not allowed); a release without a drag is a click. Handlers can
/// cancel through the argument records, which are made once and reused for every event.
///
/// States: Waiting (pressed, below the threshold) → Dragging → Finished (released, cancelled or reset). A press
/// cancelled in <see cref="MouseDown"/> is ignored until the next press.
/// </summary>
public sealed class GestureHandler : Component
{
    public enum DragState
    {
        Waiting = 0,
        Dragging = 1,
        Finished = 2,
    }

    public delegate void MouseDownEventHandler(MouseDownEventArgs args);

    public delegate void PositionEventHandler(Vector3 worldPosition);

    public delegate void DragStartedEventHandler(DragStartedEventArgs args);

    public delegate void DragEventHandler(DraggingEventArgs args);

    public delegate void NoArgsEventHandler();

    public Camera? targetCamera;
    public int dipDragThreshold = 12;
    public bool allowClicks = true;
    public bool preventMouseDownOverUI;

    private readonly MouseDownEventArgs _mouseDownArgs = new();
    private readonly DragStartedEventArgs _dragStartedArgs = new();
    private readonly DraggingEventArgs _draggingArgs = new();
    private Vector3 _startScreenPosition;
    private Vector3 _startWorldPosition;
    private bool _dragThresholdReached;
    private bool _canMove;
    private DragState _dragState = DragState.Finished;

    public event MouseDownEventHandler? MouseDown;

    public event PositionEventHandler? MouseMove;

    public event PositionEventHandler? MouseUp;

    public event PositionEventHandler? Clicked;

    public event DragStartedEventHandler? DragStarted;

    public event DragEventHandler? Dragging;

    public event NoArgsEventHandler? DragFinished;

    /// <summary>The drag threshold in screen pixels at the screen's density.</summary>
    public float PixelDragThreshold => ScreenUtils.ScreenDpi * dipDragThreshold / 160f;

    public DragState State => _dragState;

    /// <summary>Ends the current gesture until the next press.</summary>
    public void ResetState()
    {
        _dragState = DragState.Finished;
        _canMove = false;
    }

    public override void OnFrame()
    {
        var input = Engine.Input;
        var screen = new Vector3(input.PointerPosition, 0);
        if (input.GetMouseButtonDown(0))
        {
            HandleMouseDown(screen);
        }
        else if (input.GetMouseButtonUp(0))
        {
            HandleMouseUp(screen);
        }
        else if (input.GetMouseButton(0))
        {
            HandleMouseMove(screen);
        }
    }

    private Vector3 ToWorld(Vector3 screen) => targetCamera?.ScreenToWorldPoint(screen) ?? screen;

    private void HandleMouseDown(Vector3 screen)
    {
        _dragThresholdReached = false;
        _dragState = DragState.Waiting;
        _startScreenPosition = screen;
        _startWorldPosition = ToWorld(screen);
        _canMove = !FireMouseDown(_startWorldPosition);
    }

    private void HandleMouseMove(Vector3 screen)
    {
        if (!_canMove)
        {
            return;
        }
        var world = ToWorld(screen);
        FireMouseMove(world);
        if (!_dragThresholdReached)
        {
            var mayStart = !allowClicks || Vector3.Distance(screen, _startScreenPosition) > PixelDragThreshold;
            if (mayStart && (!preventMouseDownOverUI || !IsMouseOverUI()))
            {
                _dragThresholdReached = true;
                _dragState = FireDragStarted(_startWorldPosition) ? DragState.Finished : DragState.Dragging;
            }
            if (!_dragThresholdReached)
            {
                return;
            }
        }
        if (_dragState == DragState.Dragging && FireDragging(_startWorldPosition, world))
        {
            _dragState = DragState.Finished;
        }
    }

    private void HandleMouseUp(Vector3 screen)
    {
        if (!_canMove)
        {
            return;
        }
        var world = ToWorld(screen);
        if (_dragThresholdReached)
        {
            HandleMouseMove(screen);
            if (_dragState == DragState.Dragging)
            {
                FireDragFinished();
            }
        }
        else if (allowClicks && (!preventMouseDownOverUI || !IsMouseOverUI()))
        {
            Clicked?.Invoke(world);
        }
        FireMouseUp(world);
        _dragState = DragState.Finished;
        _canMove = false;
        _startScreenPosition = default;
        _startWorldPosition = default;
    }

    private bool IsMouseOverUI() => ScreenUtils.IsPointerOverUIObject() || Engine.UI.IsPointerOverUI;

    /// <summary>Raises <see cref="MouseDown"/>; true when a handler cancelled the press.</summary>
    private bool FireMouseDown(Vector3 world)
    {
        if (MouseDown is null)
        {
            return false;
        }
        _mouseDownArgs.WorldPosition = world;
        _mouseDownArgs.CancelUntilNextClick = false;
        MouseDown(_mouseDownArgs);
        return _mouseDownArgs.CancelUntilNextClick;
    }

    private void FireMouseMove(Vector3 world) => MouseMove?.Invoke(world);

    private bool FireDragStarted(Vector3 world)
    {
        if (DragStarted is null)
        {
            return false;
        }
        _dragStartedArgs.WorldPosition = world;
        _dragStartedArgs.Cancel = false;
        DragStarted(_dragStartedArgs);
        return _dragStartedArgs.Cancel;
    }

    private bool FireDragging(Vector3 start, Vector3 current)
    {
        if (Dragging is null)
        {
            return false;
        }
        _draggingArgs.StartWorldPosition = start;
        _draggingArgs.CurrentWorldPosition = current;
        _draggingArgs.Cancel = false;
        Dragging(_draggingArgs);
        return _draggingArgs.Cancel;
    }

    private void FireDragFinished() => DragFinished?.Invoke();

    private void FireMouseUp(Vector3 world) => MouseUp?.Invoke(world);

    public sealed class MouseDownEventArgs
    {
        public Vector3 WorldPosition;

        /// <summary>Set by a handler to ignore this press until the next one.</summary>
        public bool CancelUntilNextClick;
    }

    public sealed class DragStartedEventArgs
    {
        public Vector3 WorldPosition;
        public bool Cancel;
    }

    public sealed class DraggingEventArgs
    {
        public Vector3 StartWorldPosition;
        public Vector3 CurrentWorldPosition;
        public bool Cancel;
    }
}
