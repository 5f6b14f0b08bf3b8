using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Runs one task at a time off the main thread (or inline with <see cref="RunOnSameThread"/>) and raises
/// its completion on the main thread in the next frame update: <see cref="TaskCompleted"/> first, then
/// <see cref="ExceptionThrown"/> when the task failed.
/// The worker publishes its outcome through volatile fields in a fixed order (exception, active flag,
/// completion flag last); the main thread reads the completion flag first.
/// A new task is refused while one is active or while the previous completion has not been raised yet.
/// </summary>
public abstract class BackgroundTaskBehaviour<TParam> : Component
{
    public bool RunOnSameThread;

    private volatile bool _isActive;
    private volatile bool _cancellationRequested;
    private volatile bool _taskCompleted;
    private volatile Exception? _exceptionThrown;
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
        if (_taskCompleted)
        {
            throw new InvalidOperationException("The previous background task's completion has not been raised yet");
        }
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

    public override void OnFrame()
    {
        if (!_taskCompleted)
        {
            return;
        }
        _worker = null;
        TaskCompleted?.Invoke();
        if (_exceptionThrown is { } exception)
        {
            _exceptionThrown = null;
            ExceptionThrown?.Invoke(exception);
        }
        _taskCompleted = false;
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
            _isActive = false;
            _taskCompleted = true;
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
