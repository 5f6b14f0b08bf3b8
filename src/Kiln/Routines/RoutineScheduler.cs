using System.Collections;

namespace Kiln;

/// <summary>
/// Steps routines. A routine's first step runs when it starts; later steps run in the routines phase of
/// the frame, in the order the routines were started, once what they yielded is satisfied.
/// A step that throws is logged with its stack and ends that routine only. A stopped routine is only
/// marked; the list drops the stopped ones in one sweep at the end of the routines phase.
/// </summary>
public sealed class RoutineScheduler
{
    // Waits are given in float seconds; this keeps 0.2f from missing a frame that lands on 0.2 s.
    internal const double TimeTolerance = 1e-6;

    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];
    private int _running;

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Number of routines still running.</summary>
    public int Count => _running;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        var routine = new Routine(owner, steps, this);
        if (owner.IsDestroyRequested || owner.LifecycleState >= ComponentState.Dying || !owner.SceneObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"Routine not started: '{owner.SceneObject.Name}' is inactive or destroyed ({owner.GetType().Name})");
            routine.MarkFinished();
            return routine;
        }
        _routines.Add(routine);
        _running++;
        owner.RoutineCount++;
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0)
        {
            return;
        }
        for (var i = 0; i < _routines.Count && owner.RoutineCount > 0; i++)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].Stop();
            }
        }
    }

    /// <summary>Counts a routine out as it stops; it stays listed until the next sweep.</summary>
    internal void Stopped(Routine routine)
    {
        _running--;
        routine.Owner.RoutineCount--;
    }

    /// <summary>The routines phase of a frame.</summary>
    internal void Tick()
    {
        var frame = _engine.Time.FrameCount;
        var scaled = _engine.Time.TimeSinceStartPrecise;
        var unscaled = _engine.Time.UnscaledTimeSinceStartPrecise;
        // Routines started during this phase are appended past the count and wait for the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = _routines[i];
            if (!routine.IsRunning || routine.ResumeFrame > frame)
            {
                continue;
            }
            if (scaled + TimeTolerance < routine.ResumeAtScaled || unscaled + TimeTolerance < routine.ResumeAtUnscaled)
            {
                continue;
            }
            if (routine.AwaitedRoutine is { IsRunning: true })
            {
                continue;
            }
            if (routine.Condition is { } condition && !Evaluate(condition, routine))
            {
                continue;
            }
            if (routine.IsRunning)
            {
                Advance(routine);
            }
        }
        Sweep();
    }

    /// <summary>Drops the stopped routines from the list in one pass, once per frame.</summary>
    private void Sweep()
    {
        if (_routines.Count == _running)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < _routines.Count; read++)
        {
            if (_routines[read] is { IsRunning: true } routine)
            {
                _routines[write++] = routine;
            }
        }
        _routines.RemoveRange(write, _routines.Count - write);
    }

    private bool Evaluate(Func<bool> condition, Routine routine)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
            routine.Stop();
            return false;
        }
    }

    private void Advance(Routine routine)
    {
        routine.ClearWait();
        bool moved;
        try
        {
            moved = routine.Steps.MoveNext();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
            routine.Stop();
            return;
        }
        if (!routine.IsRunning)
        {
            return;
        }
        if (!moved)
        {
            routine.Stop();
            return;
        }
        var time = _engine.Time;
        routine.ResumeFrame = time.FrameCount + 1;
        switch (routine.Steps.Current)
        {
            case null:
            case WaitFrame:
                break;
            case WaitSeconds { Scaled: true } wait:
                routine.ResumeAtScaled = time.TimeSinceStartPrecise + wait.Duration;
                break;
            case WaitSeconds wait:
                routine.ResumeAtUnscaled = time.UnscaledTimeSinceStartPrecise + wait.Duration;
                break;
            case WaitUntil wait:
                routine.Condition = wait.Condition;
                break;
            case Routine awaited:
                routine.AwaitedRoutine = awaited;
                break;
            case IEnumerator nested:
                routine.AwaitedRoutine = Start(routine.Owner, nested);
                break;
            case var other:
                _engine.Log.Error($"Routine of {routine.Owner} yielded an unsupported value ({other.GetType().Name}); it was stopped");
                routine.Stop();
                break;
        }
    }
}
