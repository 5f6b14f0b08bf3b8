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
public sealed class SdkOperations
{
    private static readonly PerEngine<SdkOperations> s_schedulers = new();

    private readonly Engine _engine;
    private int _pending;

    private SdkOperations(Engine engine) => _engine = engine;

    public static SdkOperations For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_schedulers.GetOrCreate(engine, static e => new SdkOperations(e));
    }

    /// <summary>Whether operations complete on a worker thread instead of the main thread.</summary>
    public bool CompleteOnWorkerThread { get; set; }

    /// <summary>Operations scheduled and not yet completed.</summary>
    public int PendingCount => Volatile.Read(ref _pending);

    /// <summary>Runs <paramref name="work"/> once the latency has passed; its result or exception completes the task.</summary>
    public Task<T> Schedule<T>(double latencySeconds, Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var operation = new Operation<T>(this, work);
        Interlocked.Increment(ref _pending);
        _engine.Scheduler.Schedule(Delay.ClockSeconds(latencySeconds), static op => op.Due(), (IOperation)operation,
            FrameStage.UiDispatch);
        return operation.Completion.Task;
    }

    public Task Schedule(double latencySeconds, Action work) =>
        Schedule<bool>(latencySeconds, () =>
        {
            work();
            return true;
        });

    private interface IOperation
    {
        void Due();
    }

    private sealed class Operation<T>(SdkOperations owner, Func<T> work) : IOperation
    {
        public TaskCompletionSource<T> Completion { get; } = new();

        public void Due()
        {
            Interlocked.Decrement(ref owner._pending);
            if (owner.CompleteOnWorkerThread)
            {
                ThreadPool.QueueUserWorkItem(static op => op.Complete(), this, preferLocal: false);
                return;
            }
            // Continuations that may run inline do so here whatever context the host thread carries (a test
            // runner's, say), as they would on the engine's own main thread.
            var context = SynchronizationContext.Current;
            SynchronizationContext.SetSynchronizationContext(null);
            try
            {
                Complete();
            }
            finally
            {
                SynchronizationContext.SetSynchronizationContext(context);
            }
        }

        private void Complete()
        {
            try
            {
                Completion.SetResult(work());
            }
            catch (Exception e)
            {
                Completion.SetException(e);
            }
        }
    }
}
