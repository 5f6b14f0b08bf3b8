using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Ads.Networks;

/// <summary>
/// Brings an SDK event to the main thread before it touches a binder's state: run at once when it already
/// arrives there, else queued on the main-thread dispatcher for its next drain. Made on the main thread.
/// </summary>
internal sealed class MainThreadHandoff
{
    private readonly KilnMainThreadDispatcher _dispatcher;
    private readonly Engine _engine;

    public MainThreadHandoff(Engine engine)
    {
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        _dispatcher = KilnMainThreadDispatcher.current;
        _engine = engine;
    }

    public void Run(Action action)
    {
        // Read each time: a host may hand the engine to another thread after the scene was built.
        if (Environment.CurrentManagedThreadId == _engine.MainThreadId)
        {
            action();
        }
        else
        {
            _dispatcher.Enqueue(action);
        }
    }
}
