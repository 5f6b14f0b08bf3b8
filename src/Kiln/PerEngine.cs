using System.Runtime.CompilerServices;

namespace Kiln;

/// <summary>
/// The one way to keep state per engine: a "static" slot that each engine has its own copy of. The product
/// runs one engine per process, where this is an ordinary static; tests run several engines side by side,
/// and each must see only its own value. Code that runs with no current engine shares one detached slot.
/// A value lives as long as its engine does. Safe from any thread.
/// </summary>
public sealed class PerEngine<T> where T : class
{
    private readonly ConditionalWeakTable<Engine, Slot> _slots = new();
    private readonly Slot _detached = new();

    /// <summary>The current engine's value (the detached slot's when no engine is current).</summary>
    public T? Value
    {
        get => SlotOf(Engine.CurrentOrNull).Value;
        set => SlotOf(Engine.CurrentOrNull).Value = value;
    }

    public T? Get(Engine? engine) => SlotOf(engine).Value;

    public void Set(Engine? engine, T? value) => SlotOf(engine).Value = value;

    /// <summary>The engine's value, made by <paramref name="create"/> on first use (once, whichever thread asks).</summary>
    public T GetOrCreate(Engine engine, Func<Engine, T> create)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var slot = SlotOf(engine);
        if (slot.Value is { } value)
        {
            return value;
        }
        lock (slot)
        {
            return slot.Value ??= create(engine);
        }
    }

    private Slot SlotOf(Engine? engine) => engine is null ? _detached : _slots.GetOrCreateValue(engine);

    private sealed class Slot
    {
        public volatile T? Value;
    }
}
