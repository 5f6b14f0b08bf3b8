using RL = Raylib_cs;

namespace Kiln.Raylib;

/// <summary>
/// Feeds raylib's input into Kiln each frame: the mouse as the single pointer, its three buttons, the wheel,
/// typed characters from GetCharPressed (Unicode, whatever the keyboard layout) and the keys of
/// <see cref="Key"/>, Escape included (it is the back key, not a close key), a tap shorter than a frame included. It only reads raylib into a
/// <see cref="WindowInputReport"/>; <see cref="WindowInput"/> makes Kiln input of it.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Kiln, RL.KeyboardKey Raylib)[] s_keys =
    [
        (Key.Escape, RL.KeyboardKey.Escape), (Key.Backspace, RL.KeyboardKey.Backspace), (Key.Delete, RL.KeyboardKey.Delete),
        (Key.Enter, RL.KeyboardKey.Enter), (Key.Tab, RL.KeyboardKey.Tab), (Key.Space, RL.KeyboardKey.Space),
        (Key.Left, RL.KeyboardKey.Left), (Key.Right, RL.KeyboardKey.Right), (Key.Up, RL.KeyboardKey.Up), (Key.Down, RL.KeyboardKey.Down),
        (Key.Home, RL.KeyboardKey.Home), (Key.End, RL.KeyboardKey.End), (Key.PageUp, RL.KeyboardKey.PageUp),
        (Key.PageDown, RL.KeyboardKey.PageDown), (Key.LeftShift, RL.KeyboardKey.LeftShift), (Key.RightShift, RL.KeyboardKey.RightShift),
        (Key.LeftControl, RL.KeyboardKey.LeftControl), (Key.RightControl, RL.KeyboardKey.RightControl),
        (Key.F1, RL.KeyboardKey.F1), (Key.F2, RL.KeyboardKey.F2), (Key.F3, RL.KeyboardKey.F3), (Key.F4, RL.KeyboardKey.F4),
        (Key.F5, RL.KeyboardKey.F5), (Key.F6, RL.KeyboardKey.F6), (Key.F7, RL.KeyboardKey.F7), (Key.F8, RL.KeyboardKey.F8),
        (Key.F9, RL.KeyboardKey.F9), (Key.F10, RL.KeyboardKey.F10), (Key.F11, RL.KeyboardKey.F11), (Key.F12, RL.KeyboardKey.F12),
    ];

    private static readonly RL.MouseButton[] s_buttons = [RL.MouseButton.Left, RL.MouseButton.Right, RL.MouseButton.Middle];

    private readonly WindowInputReport _report = new();
    private readonly HashSet<RL.KeyboardKey> _queuedPresses = [];

    public void Poll(InputState state)
    {
        _report.ClearEvents();
        _report.Mouse = RL.Raylib.GetMousePosition();
        _report.MouseOnScreen = RL.Raylib.IsCursorOnScreen();
        for (var button = 0; button < s_buttons.Length; button++)
        {
            _report.ButtonsPressed[button] = RL.Raylib.IsMouseButtonPressed(s_buttons[button]);
            _report.ButtonsReleased[button] = RL.Raylib.IsMouseButtonReleased(s_buttons[button]);
        }
        _report.Wheel = RL.Raylib.GetMouseWheelMove();
        // raylib's key states only hold where a key stood at the poll: a tap pressed and released between two polls
        // (a quick tap during a slow frame) shows only in its queue of presses, so it counts as pressed and released.
        _queuedPresses.Clear();
        for (var key = RL.Raylib.GetKeyPressed(); key != 0; key = RL.Raylib.GetKeyPressed())
        {
            _queuedPresses.Add((RL.KeyboardKey)key);
        }
        foreach (var (kiln, raylib) in s_keys)
        {
            var pressed = RL.Raylib.IsKeyPressed(raylib);
            var released = RL.Raylib.IsKeyReleased(raylib);
            if (!pressed && !released && _queuedPresses.Contains(raylib) && !RL.Raylib.IsKeyDown(raylib))
            {
                pressed = released = true;
            }
            if (pressed)
            {
                _report.KeysPressed.Add(kiln);
            }
            if (released)
            {
                _report.KeysReleased.Add(kiln);
            }
        }
        for (var codePoint = RL.Raylib.GetCharPressed(); codePoint != 0; codePoint = RL.Raylib.GetCharPressed())
        {
            _report.CodePoints.Add(codePoint);
        }
        // The same translation as simulated input's, so tests drive what the window delivers.
        WindowInput.Apply(_report, state, RL.Raylib.GetScreenHeight());
    }
}
