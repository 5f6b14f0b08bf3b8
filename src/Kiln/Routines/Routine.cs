using System.Collections;

namespace Kiln;

/// <summary>A running sequence of steps owned by a component; see <see cref="Wait"/> for what a step may yield.</summary>
public sealed class Routine
{
    internal readonly IEnumerator Steps;
    internal int ResumeFrame;
    internal double ResumeAtScaled = double.NegativeInfinity;
    internal double ResumeAtUnscaled = double.NegativeInfinity;
    internal Func<bool>? Condition;
    internal Routine? AwaitedRoutine;
    private RoutineScheduler? _scheduler;

    internal Routine(Component owner, IEnumerator steps, RoutineScheduler scheduler)
    {
        Owner = owner;
        Steps = steps;
        _scheduler = scheduler;
    }

    public Component Owner { get; }

    /// <summary>False once the last step has run, the routine failed, or it was stopped.</summary>
    public bool IsRunning => _scheduler is not null;

    /// <summary>Stops the routine; its remaining steps never run. It leaves the scheduler's list at the next sweep.</summary>
    public void Stop()
    {
        var scheduler = _scheduler;
        _scheduler = null;
        scheduler?.Stopped(this);
    }

    /// <summary>Ends a routine that never got into the scheduler's list.</summary>
    internal void MarkFinished() => _scheduler = null;

    internal void ClearWait()
    {
        ResumeAtScaled = double.NegativeInfinity;
        ResumeAtUnscaled = double.NegativeInfinity;
        Condition = null;
        AwaitedRoutine = null;
    }
}
