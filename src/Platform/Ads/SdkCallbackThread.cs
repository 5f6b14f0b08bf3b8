namespace Platform.Ads;

/// <summary>
/// The thread an ad SDK raises its events on when it does not use the app's main thread: events run one
/// after another, in the order they were posted, on thread-pool threads. Tests wait for it to go idle
/// instead of waiting for time to pass. A failing event handler is written to the system log and the
/// events after it still run.
/// </summary>
public sealed class SdkCallbackThread
{
    private readonly object _lock = new();
    private readonly Queue<Action> _queue = new();
    private readonly SystemLog _log;
    private readonly string _tag;
    private bool _draining;

    internal SdkCallbackThread(SystemLog log, string tag)
    {
        _log = log;
        _tag = tag;
    }

    /// <summary>The managed thread id of the last event run, for checks that events really left the main thread.</summary>
    public int LastThreadId { get; private set; }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_lock)
        {
            _queue.Enqueue(action);
            if (_draining)
            {
                return;
            }
            _draining = true;
        }
        // The execution context flows, so handlers see the engine of the code that raised the event.
        ThreadPool.QueueUserWorkItem(_ => Drain());
    }

    /// <summary>Blocks until every posted event has run.</summary>
    public void WaitUntilIdle()
    {
        lock (_lock)
        {
            while (_draining || _queue.Count > 0)
            {
                Monitor.Wait(_lock);
            }
        }
    }

    private void Drain()
    {
        while (true)
        {
            Action next;
            lock (_lock)
            {
                if (_queue.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(_lock);
                    return;
                }
                next = _queue.Dequeue();
            }
            LastThreadId = Environment.CurrentManagedThreadId;
            try
            {
                next();
            }
            catch (Exception e)
            {
                _log.Write(LogPriority.Error, _tag, "event handler failed: " + e);
            }
        }
    }
}
