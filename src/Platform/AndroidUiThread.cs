using Kiln;

namespace Platform;

/// <summary>
/// The Android UI thread of the simulation: work posted to it runs, in order, at the start of the next
/// frame of the window overlay, on the engine's main thread (the simulated toasts and dialogs are scene
/// objects, which only the main thread may touch). For the caller it behaves like a hand-over to another
/// thread: the call returns at once and the work runs later.
/// </summary>
public sealed class AndroidUiThread
{
    private readonly Queue<Action> _pending = new();
    private readonly SystemLog _log;

    internal AndroidUiThread(SystemLog log) => _log = log;

    public int PendingCount
    {
        get
        {
            lock (_pending)
            {
                return _pending.Count;
            }
        }
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (_pending)
        {
            _pending.Enqueue(action);
        }
    }

    /// <summary>Runs what was posted before this call; a failing item is logged and the rest still run.</summary>
    internal void RunPending()
    {
        Action[] batch;
        lock (_pending)
        {
            batch = _pending.ToArray();
            _pending.Clear();
        }
        foreach (var action in batch)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                _log.Write(LogPriority.Error, "AndroidRuntime", "Uncaught exception on the UI thread: " + e);
                Engine.CurrentOrNull?.Log.Exception(e);
            }
        }
    }
}
