using System.Numerics;
using RL = Raylib_cs;

namespace Kiln.Raylib;

/// <summary>
/// Feeds raylib's input into Kiln each frame: the mouse as the single pointer (y flipped to Kiln's y-up
/// screen), its three buttons, the wheel, typed characters from GetCharPressed (Unicode, whatever the
/// keyboard layout) and the keys of <see cref="Key"/>, Escape included (it is the back key, not a close key).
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

    public void Poll(InputState state)
    {
        var mouse = RL.Raylib.GetMousePosition();
        var height = RL.Raylib.GetScreenHeight();
        state.SetPointer(new Vector2(mouse.X, height - mouse.Y), RL.Raylib.IsCursorOnScreen());
        for (var button = 0; button < s_buttons.Length; button++)
        {
            // A press and a release between two polls both count, as Kiln's input state allows.
            if (RL.Raylib.IsMouseButtonPressed(s_buttons[button]))
            {
                state.PressButton(button);
            }
            if (RL.Raylib.IsMouseButtonReleased(s_buttons[button]))
            {
                state.ReleaseButton(button);
            }
        }
        state.AddScroll(RL.Raylib.GetMouseWheelMove());
        foreach (var (kiln, raylib) in s_keys)
        {
            if (RL.Raylib.IsKeyPressed(raylib))
            {
                state.PressKey(kiln);
            }
            if (RL.Raylib.IsKeyReleased(raylib))
            {
                state.ReleaseKey(kiln);
            }
        }
        for (var codepoint = RL.Raylib.GetCharPressed(); codepoint != 0; codepoint = RL.Raylib.GetCharPressed())
        {
            if (codepoint is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                state.AddTypedText(char.ConvertFromUtf32(codepoint));
            }
        }
    }
}
