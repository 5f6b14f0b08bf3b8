using System.ComponentModel;

namespace CorvaneLib.Utils;

/// <summary>A one-shot runner of work on a pooled thread, with a cancellation query for the work.</summary>
public sealed class BackgroundTaskRunner
{
    private readonly Action<ICancellationRequester> _action;
    private volatile bool _isRunning;
    private BackgroundWorker? _worker;

    public BackgroundTaskRunner(Action<ICancellationRequester> action)
    {
        _action = action ?? throw new ArgumentNullException(nameof(action));
    }

    /// <summary>Raised on the worker thread with an exception of the work.</summary>
    public event Action<BackgroundTaskRunner, Exception>? BackgroundThreadException;

    public bool IsRunning => _isRunning;

    public void Start()
    {
        if (_isRunning)
        {
            throw new InvalidOperationException("The background thread runner is allready running");
        }
        _isRunning = true;
        var worker = new BackgroundWorker { WorkerSupportsCancellation = true, WorkerReportsProgress = false };
        worker.DoWork += (_, _) => Work(worker);
        _worker = worker;
        worker.RunWorkerAsync();
    }

    public void Cancel()
    {
        if (_worker is { } worker)
        {
            worker.CancelAsync();
            _worker = null;
        }
    }

    private void Work(BackgroundWorker worker)
    {
        try
        {
            _action(new BackgroundWorkerWrapper(worker));
        }
        catch (Exception e)
        {
            if (BackgroundThreadException is { } handlers)
            {
                handlers(this, e);
            }
            else
            {
                EngineConsole.Exception(e);
            }
        }
        finally
        {
            _isRunning = false;
        }
    }

    public interface ICancellationRequester
    {
        bool CancellationRequested { get; }
    }

    public sealed class BackgroundWorkerWrapper(BackgroundWorker worker) : ICancellationRequester
    {
        public bool CancellationRequested => worker.CancellationPending;
    }

    public sealed class UnusedCancellationRequester : ICancellationRequester
    {
        public bool CancellationRequested => false;
    }
}

/// <summary>
/// A worker whose work can be stopped. Threads cannot be stopped by force on this runtime, so
/// <see cref="Abort"/> cancels the token that the work receives; work that honours it ends as cancelled.
/// </summary>
public sealed class AbortableBackgroundWorker
{
    private readonly Action<CancellationToken> _work;
    private CancellationTokenSource? _abort;

    public AbortableBackgroundWorker(Action<CancellationToken> work)
    {
        _work = work ?? throw new ArgumentNullException(nameof(work));
    }

    /// <summary>Whether the last run ended because it was aborted.</summary>
    public bool Cancelled { get; private set; }

    public Task RunAsync()
    {
        var abort = new CancellationTokenSource();
        _abort = abort;
        Cancelled = false;
        return Task.Run(() =>
        {
            try
            {
                _work(abort.Token);
            }
            catch (OperationCanceledException) when (abort.IsCancellationRequested)
            {
                // An aborted work ends as cancelled without an error.
            }
            Cancelled = abort.IsCancellationRequested;
        });
    }

    public void Abort()
    {
        _abort?.Cancel();
        _abort = null;
    }
}
