using System.Numerics;
using System.Text;

namespace Kiln;

/// <summary>
/// One poll of a desktop window's input in the window's own terms: the mouse in window pixels with the
/// origin at the top-left corner (y down), the buttons that went down and up, the wheel, the keys that went
/// down and up and the typed Unicode code points. The mouse position is kept from poll to poll.
/// </summary>
public sealed class WindowInputReport
{
    public Vector2 Mouse { get; set; }

    public bool MouseOnScreen { get; set; } = true;

    public bool[] ButtonsPressed { get; } = new bool[InputState.ButtonCount];

    public bool[] ButtonsReleased { get; } = new bool[InputState.ButtonCount];

    public float Wheel { get; set; }

    public List<Key> KeysPressed { get; } = [];

    public List<Key> KeysReleased { get; } = [];

    public List<int> CodePoints { get; } = [];

    /// <summary>Forgets this poll's events; the mouse position stays.</summary>
    public void ClearEvents()
    {
        Array.Clear(ButtonsPressed);
        Array.Clear(ButtonsReleased);
        Wheel = 0;
        KeysPressed.Clear();
        KeysReleased.Clear();
        CodePoints.Clear();
    }
}

/// <summary>
/// Turns a window's input report into Kiln's input state, one way for the window host and for simulated
/// input: the mouse flipped to Kiln's y-up screen, a press and a release of one poll both counted, keys
/// pressed before released, and only code points from U+0020 up typed (no lone surrogates).
/// </summary>
public static class WindowInput
{
    public static void Apply(WindowInputReport report, InputState state, int windowHeight)
    {
        state.SetPointer(new Vector2(report.Mouse.X, windowHeight - report.Mouse.Y), report.MouseOnScreen);
        for (var button = 0; button < InputState.ButtonCount; button++)
        {
            if (report.ButtonsPressed[button])
            {
                state.PressButton(button);
            }
            if (report.ButtonsReleased[button])
            {
                state.ReleaseButton(button);
            }
        }
        if (report.Wheel != 0)
        {
            state.AddScroll(report.Wheel);
        }
        foreach (var key in report.KeysPressed)
        {
            state.PressKey(key);
        }
        foreach (var key in report.KeysReleased)
        {
            state.ReleaseKey(key);
        }
        foreach (var codePoint in report.CodePoints)
        {
            if (codePoint is >= 0x20 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF))
            {
                state.AddTypedText(char.ConvertFromUtf32(codePoint));
            }
        }
    }
}

/// <summary>
/// A window's input made by code: what is pressed, moved, typed or scrolled is reported at the next poll,
/// through <see cref="WindowInput"/> as the real window's input is. Positions are window pixels, origin top-left.
/// Until it is first used it reports nothing, so it leaves other input sources of the same engine alone.
/// </summary>
public sealed class SimulatedWindowInput : IInputSource
{
    private readonly WindowInputReport _report = new();
    private readonly Func<int> _windowHeight;
    private bool _used;

    public SimulatedWindowInput(Func<int> windowHeight) => _windowHeight = windowHeight ?? throw new ArgumentNullException(nameof(windowHeight));

    public Vector2 Mouse => _report.Mouse;

    public void MoveMouse(float x, float y) => Report().Mouse = new Vector2(x, y);

    public void PressButton(int button = 0) => Report().ButtonsPressed[CheckButton(button)] = true;

    public void ReleaseButton(int button = 0) => Report().ButtonsReleased[CheckButton(button)] = true;

    public void Scroll(float wheel) => Report().Wheel += wheel;

    public void PressKey(Key key) => Report().KeysPressed.Add(key);

    public void ReleaseKey(Key key) => Report().KeysReleased.Add(key);

    /// <summary>Types text as the window reports it: one code point after another.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.Normalize(NormalizationForm.FormC).EnumerateRunes())
        {
            Report().CodePoints.Add(rune.Value);
        }
    }

    public void Poll(InputState state)
    {
        if (!_used)
        {
            return;
        }
        WindowInput.Apply(_report, state, _windowHeight());
        _report.ClearEvents();
    }

    private WindowInputReport Report()
    {
        _used = true;
        return _report;
    }

    private static int CheckButton(int button) => button is >= 0 and < InputState.ButtonCount
        ? button
        : throw new ArgumentOutOfRangeException(nameof(button), button, "Buttons are 0 (left), 1 (right) and 2 (middle)");
}
