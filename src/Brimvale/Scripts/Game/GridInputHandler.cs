using System.Numerics;
using CorvaneLib.Utils;
using Kiln;
using Quillmark.Common;

namespace Brimvale.Game;

/// <summary>
/// Turns the primary pointer and the keyboard into board events: a press outside every cell, a tap, a click
/// (press and release without passing the drag threshold), a drag, typed characters and the delete keys.
/// Typed characters are folded into the dictionaries' letters first (an É types E), so every keyboard layout
/// types the letter it shows. A disabled handler polls nothing, and a gesture does not survive disabling.
/// </summary>
public sealed class GridInputHandler : Component
{
    public bool enableClicks = true;
    public bool allowDownEventsOverUI;

    /// <summary>Movement in DIPs a press must exceed to become a drag.</summary>
    public int dipDragThreshold = 12;

    public Action<Vector3>? ClickedOutside;
    public Action<SceneBVCell>? Clicked;
    public Action<SceneBVCell>? Tapped;
    public Func<SceneBVCell, bool>? DragStarted;
    public Func<SceneBVCell, Vector3, bool>? Dragging;
    public Action? DragFinished;
    public Action<char>? KeyPressed;
    public Action? DeletePressed;

    private IGridInputTarget<SceneBVCell>? _inputTarget;
    private SceneObject? _gridRoot;
    private Vector3 _initialPosition;
    private SceneBVCell? _initialCell;
    private bool _dragThresholdReached;
    private bool _dragging;

    public float pixelDragThreshold => dipDragThreshold * ScreenUtils.ScreenDpiFactor;

    /// <summary>Whether a gesture is under way (a press on a cell not yet released).</summary>
    public bool IsGestureActive => _initialCell is not null;

    public override void OnFirstFrame() => EnsureTarget();

    public override void OnActivated() => ResetGesture();

    public override void OnDeactivated() => ResetGesture();

    public override void OnFrame()
    {
        var input = Engine.Input;
        if (input.CapturedByOverlay)
        {
            // A platform dialog reads the pointer and keys itself.
            return;
        }
        {
            var pointer = new Vector3(input.PointerPosition, 0);
            if (input.GetMouseButtonDown(0) && (allowDownEventsOverUI || !ScreenUtils.IsPointerOverUIObject()))
            {
                HandlePress(pointer);
            }
            else if (input.GetMouseButtonUp(0))
            {
                HandleRelease(pointer);
            }
            else if (input.GetMouseButton(0))
            {
                HandleMove(pointer);
            }
        }
        var typed = input.InputString;
        if (typed.Length > 0 && KeyPressed is not null)
        {
            foreach (var ch in DictionaryAlphabet.Fold(typed))
            {
                KeyPressed?.Invoke(ch);
            }
        }
        if (input.GetKeyDown(Key.Delete) || input.GetKeyDown(Key.Backspace))
        {
            DeletePressed?.Invoke();
        }
    }

    private void HandlePress(Vector3 screenPosition)
    {
        CVLData.Instance?.UserActivitySignal();
        _initialPosition = screenPosition;
        _initialCell = ScreenPointToCell(screenPosition);
        if (_initialCell is null)
        {
            ClickedOutside?.Invoke(ScreenToWorld(screenPosition));
            return;
        }
        _dragThresholdReached = false;
        _dragging = false;
        Tapped?.Invoke(_initialCell);
    }

    private void HandleMove(Vector3 screenPosition)
    {
        if (_initialCell is not { } cell)
        {
            return;
        }
        if (!_dragThresholdReached)
        {
            if (enableClicks && Vector3.Distance(_initialPosition, screenPosition) <= pixelDragThreshold)
            {
                return;
            }
            _dragThresholdReached = true;
            if (DragStarted?.Invoke(cell) == true)
            {
                _dragging = true;
            }
        }
        // The move that starts a drag is already part of it.
        if (_dragging && Dragging is not null && Dragging(cell, ScreenToWorld(screenPosition)))
        {
            _initialCell = null;
        }
    }

    private void HandleRelease(Vector3 screenPosition)
    {
        if (_initialCell is not { } cell)
        {
            return;
        }
        if (_dragThresholdReached)
        {
            HandleMove(screenPosition);
            if (_dragging)
            {
                DragFinished?.Invoke();
            }
        }
        else
        {
            Clicked?.Invoke(cell);
        }
        _initialCell = null;
        _dragging = false;
    }

    private void ResetGesture()
    {
        _initialCell = null;
        _dragThresholdReached = false;
        _dragging = false;
    }

    private Vector3 ScreenToWorld(Vector3 screenPosition)
    {
        EnsureTarget();
        var camera = _inputTarget?.GameCamera ?? Camera.Main;
        return camera?.ScreenToWorldPoint(screenPosition) ?? screenPosition;
    }

    private SceneBVCell? ScreenPointToCell(Vector3 screenPosition)
    {
        EnsureTarget();
        if (_inputTarget is null || _gridRoot is null)
        {
            return null;
        }
        var local = _gridRoot.Transform.InverseTransformPoint(ScreenToWorld(screenPosition));
        return _inputTarget.WorldPointToCell(new Vector2(local.X, local.Y));
    }

    private void EnsureTarget()
    {
        _inputTarget ??= GetComponent<IGridInputTarget<SceneBVCell>>();
        _gridRoot ??= SceneObject;
    }
}
