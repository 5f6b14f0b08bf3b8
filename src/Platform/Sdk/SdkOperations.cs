using System.Runtime.CompilerServices;
using Kiln;

namespace Platform;

/// <summary>
/// Completes the asynchronous operations of the simulated SDKs against the engine's clock, so their
/// latency follows the manual clock in tests and real time in the app. An operation scheduled with a
/// latency completes in the first frame whose clock reading is at least that much later. By default it
/// completes on the main thread inside that frame (continuations that run synchronously see the main
/// thread, as deterministic as the frame itself); with <see cref="CompleteOnWorkerThread"/> it completes
/// on a thread-pool thread, the way real SDKs call back.
/// </summary>
public sealed class SdkOperations : IFrameSystem
{
    private static readonly ConditionalWeakTable<Engine, SdkOperations> s_schedulers = new();

    private readonly Engine _engine;
    private readonly List<Pending> _pending = [];

    private SdkOperations(Engine engine)
    {
        _engine = engine;
        engine.AddFrameSystem(FramePhase.UiDispatch, this);
    }

    public static SdkOperations For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_schedulers.GetValue(engine, static e => new SdkOperations(e));
    }

    /// <summary>Whether operations complete on a worker thread instead of the main thread.</summary>
    public bool CompleteOnWorkerThread { get; set; }

    /// <summary>Operations scheduled and not yet completed.</summary>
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

    /// <summary>Runs <paramref name="work"/> once the latency has passed; its result or exception completes the task.</summary>
    public Task<T> Schedule<T>(double latencySeconds, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var completion = new TaskCompletionSource<T>();
        var due = _engine.Time.Clock.Seconds + Math.Max(0, latencySeconds);
        lock (_pending)
        {
            _pending.Add(new Pending(due, () =>
            {
                try
                {
                    completion.SetResult(work());
                }
                catch (Exception e)
                {
                    completion.SetException(e);
                }
            }));
        }
        return completion.Task;
    }

    public Task Schedule(double latencySeconds, Action work) =>
        Schedule<bool>(latencySeconds, () =>
        {
            work();
            return true;
        });

    void IFrameSystem.RunFrame(Engine engine)
    {
        var now = engine.Time.Clock.Seconds;
        List<Pending> due;
        lock (_pending)
        {
            due = _pending.FindAll(p => p.Due <= now);
            _pending.RemoveAll(p => p.Due <= now);
        }
        if (due.Count == 0)
        {
            return;
        }
        // Continuations that may run inline do so here whatever context the host thread carries (a test
        // runner's, say), as they would on the engine's own main thread.
        var context = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            foreach (var operation in due.OrderBy(p => p.Due))
            {
                if (CompleteOnWorkerThread)
                {
                    ThreadPool.QueueUserWorkItem(static complete => complete(), operation.Complete, preferLocal: false);
                }
                else
                {
                    operation.Complete();
                }
            }
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(context);
        }
    }

    private sealed record Pending(double Due, Action Complete);
}
