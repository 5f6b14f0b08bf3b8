using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Runs one task at a time off the main thread (or inline with <see cref="RunOnSameThread"/>) and raises
/// its completion on the main thread at the next frame updates: the task's end posts it to the component's
/// queue of the engine's scheduler (<see cref="MainThreadQueue"/>), nothing is polled in between.
/// <see cref="TaskCompleted"/> comes first, then <see cref="ExceptionThrown"/> when the task failed.
/// The worker writes its outcome (exception, active flag) before it posts; the queue's lock publishes them.
/// A new task is refused while one is active or while the previous completion has not been raised yet; a
/// <see cref="TaskCompleted"/> handler may start the next one.
/// </summary>
public abstract class BackgroundTaskBehaviour<TParam> : Component
{
    public bool RunOnSameThread;

    private volatile bool _isActive;
    private volatile bool _cancellationRequested;
    private volatile bool _completionPending;
    private volatile Exception? _exceptionThrown;
    private MainThreadQueue? _completions;
    private Task? _worker;
    private TParam? _param;

    public event Action? TaskCompleted;

    public event Action<Exception>? ExceptionThrown;

    public bool IsActive => _isActive;

    protected bool CancellationRequested => _cancellationRequested;

    /// <summary>Starts a task; see the class summary for the rules.</summary>
    public void Run(TParam param)
    {
        if (_isActive)
        {
            throw new InvalidOperationException("This instance is already running a background task");
        }
        if (_completionPending)
        {
            throw new InvalidOperationException("The previous background task's completion has not been raised yet");
        }
        _completions ??= Engine.Scheduler.CreateQueue(this);
        _param = param;
        _isActive = true;
        _cancellationRequested = false;
        try
        {
            OnRunStarting();
            TaskWillStart(param);
        }
        catch
        {
            _isActive = false;
            throw;
        }
        if (RunOnSameThread)
        {
            RunWrapped();
            return;
        }
        _worker = Task.Run(RunWrapped);
    }

    /// <summary>Asks the task to stop; the task must check it through <see cref="CheckCancellationRequested"/>.</summary>
    public void Cancel() => _cancellationRequested = true;

    /// <summary>The work itself, on the worker thread; it must not touch scene objects.</summary>
    protected abstract void RunTask(TParam param);

    /// <summary>Runs on the calling thread before the task starts; prepare what the task needs here.</summary>
    protected virtual void TaskWillStart(TParam param)
    {
    }

    /// <summary>For subclasses that keep per-run state: runs first in every <see cref="Run"/>.</summary>
    private protected virtual void OnRunStarting()
    {
    }

    /// <summary>Ends the task as cancelled when cancellation was asked for.</summary>
    protected void CheckCancellationRequested()
    {
        if (_cancellationRequested)
        {
            throw new CancellationRequestedException("Cancellation requested");
        }
    }

    /// <summary>On the main thread, at the frame updates after the task ended.</summary>
    private void RaiseCompletion()
    {
        _worker = null;
        var exception = _exceptionThrown;
        _exceptionThrown = null;
        _completionPending = false;
        TaskCompleted?.Invoke();
        if (exception is not null)
        {
            ExceptionThrown?.Invoke(exception);
        }
    }

    private void RunWrapped()
    {
        try
        {
            RunTask(_param!);
        }
        catch (CancellationRequestedException cancelled)
        {
            EngineConsole.Warning(cancelled.Message);
        }
        catch (Exception e)
        {
            _exceptionThrown = e;
            EngineConsole.Exception(e);
        }
        finally
        {
            _completionPending = true;
            _isActive = false;
            _completions!.Post(RaiseCompletion);
        }
    }

    public sealed class CancellationRequestedException : Exception
    {
        public CancellationRequestedException(string message)
            : base(message)
        {
        }
    }
}

/// <summary>A background task with a result: <see cref="Result"/> is cleared when a run starts and set when it succeeds.</summary>
public abstract class BackgroundTaskBehaviour<TParam, TResult> : BackgroundTaskBehaviour<TParam>
{
    private volatile Box? _result;

    public TResult? Result => _result is { } box ? box.Value : default;

    protected abstract TResult Compute(TParam param);

    protected sealed override void RunTask(TParam param) => _result = new Box(Compute(param));

    private protected override void OnRunStarting() => _result = null;

    private sealed record Box(TResult Value);
}
