namespace Kiln;

/// <summary>
/// Work handed to the main thread from any thread, run in queue order at the scheduler's frame-updates
/// turn while its owner is live. The queue is also the lock: posting holds it only to append, the drain
/// holds it while the work runs. The lock is re-entrant, so work posted by queued work on the main thread
/// runs in the same drain; another thread that posts during a drain waits for it to end.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> _actions = new();
    private readonly EngineLog _log;

    internal MainThreadQueue(Component owner, EngineLog log)
    {
        Owner = owner;
        _log = log;
    }

    public Component Owner { get; }

    public int Count
    {
        get
        {
            lock (_actions)
            {
                return _actions.Count;
            }
        }
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_actions)
        {
            _actions.Enqueue(action);
        }
    }

    internal void Drain()
    {
        lock (_actions)
        {
            while (_actions.Count > 0)
            {
                var action = _actions.Dequeue();
                try
                {
                    action();
                }
                catch (Exception e)
                {
                    _log.Exception(e);
                }
            }
        }
    }
}
