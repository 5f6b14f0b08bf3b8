using System.Numerics;
using System.Text;

namespace Kiln;

/// <summary>
/// The input of the current frame, filled by the host's <see cref="IInputSource"/> at the start of each
/// frame. Screen positions are pixels with the origin at the bottom-left corner of the window, y up.
/// A press and a release reported in the same frame both count ("went down" and "went up" this frame).
/// The mouse is the single touch: while a button is held, or in the frame it was released, there is one touch.
/// </summary>
public sealed class InputState
{
    public const int ButtonCount = 3;

    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private readonly bool[] _up = new bool[ButtonCount];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysUp = [];
    private readonly StringBuilder _typed = new();
    private string? _typedText;
    private Vector2 _previousPointer;
    private int _overlayCaptures;
    private bool _capturedThisFrame;

    /// <summary>The pointer in screen pixels (y up).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the previous frame.</summary>
    public Vector2 PointerDelta => PointerPosition - _previousPointer;

    /// <summary>Vertical wheel movement of this frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Whether the pointer is inside the window.</summary>
    public bool PointerInWindow { get; private set; } = true;

    /// <summary>Touches emulate the mouse (a setting the app makes at start; the desktop always has a mouse).</summary>
    public bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>Multi-touch (a setting the app makes at start; the desktop has a single pointer).</summary>
    public bool MultiTouchEnabled { get; set; }

    /// <summary>The characters typed this frame, in order (Unicode text, NFC as the host delivers it).</summary>
    public string InputString => _typedText ??= _typed.ToString();

    public bool GetMouseButton(int button) => InRange(button) && _held[button];

    public bool GetMouseButtonDown(int button) => InRange(button) && _down[button];

    public bool GetMouseButtonUp(int button) => InRange(button) && _up[button];

    public bool GetKey(Key key) => _keysHeld.Contains(key);

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    public bool GetKeyUp(Key key) => _keysUp.Contains(key);

    /// <summary>The back key (Escape on the desktop) was released this frame.</summary>
    public bool BackKeyReleased => GetKeyUp(Key.Escape);

    /// <summary>The mouse as the single touch: 1 while the primary button is held or was released this frame.</summary>
    public int TouchCount => _held[0] || _down[0] || _up[0] ? 1 : 0;

    public Touch GetTouch(int index)
    {
        if (index != 0 || TouchCount == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch this frame");
        }
        var phase = _down[0] ? TouchPhase.Began : _up[0] ? TouchPhase.Ended : PointerDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
        return new Touch(0, PointerPosition, PointerDelta, phase);
    }

    // What an input source reports while polling:

    public void SetPointer(Vector2 screenPosition, bool insideWindow = true)
    {
        PointerPosition = screenPosition;
        PointerInWindow = insideWindow;
    }

    public void PressButton(int button)
    {
        if (!InRange(button))
        {
            return;
        }
        if (!_held[button])
        {
            _down[button] = true;
        }
        _held[button] = true;
    }

    public void ReleaseButton(int button)
    {
        if (!InRange(button) || !_held[button])
        {
            return;
        }
        _held[button] = false;
        _up[button] = true;
    }

    public void PressKey(Key key)
    {
        if (_keysHeld.Add(key))
        {
            _keysDown.Add(key);
        }
    }

    public void ReleaseKey(Key key)
    {
        if (_keysHeld.Remove(key))
        {
            _keysUp.Add(key);
        }
    }

    public void AddTypedText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _typed.Append(text);
        _typedText = null;
    }

    public void AddScroll(float delta) => ScrollDelta += delta;

    /// <summary>Whether the player acted in this frame: a button or key went down or up, text was typed or the wheel turned.</summary>
    public bool HasActionThisFrame =>
        _keysDown.Count > 0 || _keysUp.Count > 0 || _typed.Length > 0 || ScrollDelta != 0 ||
        Array.IndexOf(_down, true) >= 0 || Array.IndexOf(_up, true) >= 0;

    /// <summary>
    /// Whether a modal overlay (a platform dialog) reads the pointer and keys itself: the UI event
    /// system and the game's own input readers ignore them while it is set. It stays set for the rest
    /// of the frame in which the last overlay closed, so the click or key that closed it reaches nothing beneath.
    /// </summary>
    public bool CapturedByOverlay => _overlayCaptures > 0 || _capturedThisFrame;

    /// <summary>An overlay starts reading input itself; pair with <see cref="EndOverlayCapture"/>.</summary>
    public void BeginOverlayCapture()
    {
        _overlayCaptures++;
        _capturedThisFrame = true;
    }

    public void EndOverlayCapture() => _overlayCaptures = Math.Max(0, _overlayCaptures - 1);

    internal void BeginFrame()
    {
        _capturedThisFrame = _overlayCaptures > 0;
        _previousPointer = PointerPosition;
        Array.Clear(_down);
        Array.Clear(_up);
        _keysDown.Clear();
        _keysUp.Clear();
        if (_typed.Length > 0)
        {
            _typed.Clear();
            _typedText = null;
        }
        ScrollDelta = 0;
    }

    private static bool InRange(int button) => button is >= 0 and < ButtonCount;
}

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One touch of the frame (on the desktop, the mouse).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>Fills a frame's input state: the window host from the real devices, tests from a script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>The current engine's input state.</summary>
public static class Input
{
    public static Vector2 PointerPosition => Engine.Current.Input.PointerPosition;

    public static string InputString => Engine.Current.Input.InputString;

    public static int TouchCount => Engine.Current.Input.TouchCount;

    public static bool GetMouseButton(int button) => Engine.Current.Input.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => Engine.Current.Input.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => Engine.Current.Input.GetMouseButtonUp(button);

    public static bool GetKey(Key key) => Engine.Current.Input.GetKey(key);

    public static bool GetKeyDown(Key key) => Engine.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Engine.Current.Input.GetKeyUp(key);

    public static Touch GetTouch(int index) => Engine.Current.Input.GetTouch(index);
}
