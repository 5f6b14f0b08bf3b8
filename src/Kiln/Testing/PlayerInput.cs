using System.Numerics;

namespace Kiln.Testing;

/// <summary>
/// The input a test's player gives a <see cref="HeadlessHost"/>, one primitive per gesture, each taking the frames
/// a person's gesture takes: a click is a press in one frame and a release in the next, a key goes down in one
/// frame and up in the next, typed text arrives in one frame. Screen points have their origin at the bottom-left
/// (the engine's pointer space); window points at the top-left (pixels of the window, through the window host's
/// own input translation, as <see cref="Journey"/> gives them). A fixture that must do more after each frame
/// (let worker threads finish) passes it as <c>frame</c>.
/// </summary>
public static class PlayerInput
{
    /// <summary>Press at a screen point (origin bottom-left), a frame, release there, a frame.</summary>
    public static void Click(this HeadlessHost host, Vector2 screenPoint, Action? frame = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var step = frame ?? (() => host.Step());
        host.Input.PointerDown(screenPoint.X, screenPoint.Y);
        step();
        host.Input.PointerUp(screenPoint.X, screenPoint.Y);
        step();
    }

    public static void Click(this HeadlessHost host, float x, float y, Action? frame = null) => host.Click(new Vector2(x, y), frame);

    /// <summary>Press at a window point (origin top-left), a frame, release there, a frame.</summary>
    public static void ClickWindow(this HeadlessHost host, Vector2 windowPoint)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.WindowInput.MoveMouse(windowPoint.X, windowPoint.Y);
        host.WindowInput.PressButton(0);
        host.Step();
        host.WindowInput.ReleaseButton(0);
        host.Step();
    }

    /// <summary>The window point (origin top-left) of a screen point (origin bottom-left).</summary>
    public static Vector2 WindowPointOf(this HeadlessHost host, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new Vector2(screenPoint.X, host.Window.Height - screenPoint.Y);
    }

    /// <summary>A key down in one frame and up in the next, through the window's input; with Shift held around it when asked.</summary>
    public static void PressKey(this HeadlessHost host, Key key, bool shift = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (shift)
        {
            host.WindowInput.PressKey(Key.LeftShift);
        }
        host.WindowInput.PressKey(key);
        host.Step();
        host.WindowInput.ReleaseKey(key);
        if (shift)
        {
            host.WindowInput.ReleaseKey(Key.LeftShift);
        }
        host.Step();
    }

    /// <summary>Text typed in one frame, as the window delivers typed characters.</summary>
    public static void TypeText(this HeadlessHost host, string text)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.WindowInput.Type(text);
        host.Step();
    }
}
