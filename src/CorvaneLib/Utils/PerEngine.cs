using System.Runtime.CompilerServices;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// A "static" reference kept per engine. The product runs one engine per process, where this is an ordinary
/// static; tests run several engines side by side, and each must see only its own instance. Code that runs
/// with no current engine shares one detached slot.
/// </summary>
internal sealed class PerEngine<T> where T : class
{
    private readonly ConditionalWeakTable<Engine, Slot> _slots = new();
    private readonly Slot _detached = new();

    public T? Value
    {
        get => SlotOf(Engine.CurrentOrNull).Value;
        set => SlotOf(Engine.CurrentOrNull).Value = value;
    }

    public T? Get(Engine? engine) => SlotOf(engine).Value;

    public void Set(Engine? engine, T? value) => SlotOf(engine).Value = value;

    private Slot SlotOf(Engine? engine) => engine is null ? _detached : _slots.GetOrCreateValue(engine);

    private sealed class Slot
    {
        public volatile T? Value;
    }
}
