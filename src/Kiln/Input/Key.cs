namespace Kiln;

/// <summary>
/// Keys read by code (physical positions, so only for keys whose meaning does not depend on the keyboard
/// layout). Typed letters arrive as characters in <see cref="InputState.InputString"/> instead.
/// </summary>
public enum Key
{
    None = 0,
    Escape,
    Backspace,
    Delete,
    Enter,
    Tab,
    Space,
    Left,
    Right,
    Up,
    Down,
    Home,
    End,
    PageUp,
    PageDown,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}
