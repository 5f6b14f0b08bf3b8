using System.Numerics;

namespace Kiln;

/// <summary>
/// Input for the headless host: events queued by a test are delivered all together at the next frame's
/// poll, in the order they were queued; later frames see what is still held.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _pending = new();

    public void MovePointer(float x, float y) => _pending.Enqueue(state => state.SetPointer(new Vector2(x, y)));

    public void PressButton(int button = 0) => _pending.Enqueue(state => state.PressButton(button));

    public void ReleaseButton(int button = 0) => _pending.Enqueue(state => state.ReleaseButton(button));

    /// <summary>Moves the pointer there and presses the button.</summary>
    public void PointerDown(float x, float y, int button = 0)
    {
        MovePointer(x, y);
        PressButton(button);
    }

    public void PointerUp(float x, float y, int button = 0)
    {
        MovePointer(x, y);
        ReleaseButton(button);
    }

    public void Type(string text) => _pending.Enqueue(state => state.AddTypedText(text));

    public void PressKey(Key key) => _pending.Enqueue(state => state.PressKey(key));

    public void ReleaseKey(Key key) => _pending.Enqueue(state => state.ReleaseKey(key));

    /// <summary>Presses and releases a key within one frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    public void Scroll(float delta) => _pending.Enqueue(state => state.AddScroll(delta));

    public void Poll(InputState state)
    {
        while (_pending.TryDequeue(out var change))
        {
            change(state);
        }
    }
}
