using System.Collections;

namespace Kiln;

/// <summary>
/// Steps routines. A routine's first step runs when it starts; later steps run in the routines phase of
/// the frame, in the order the routines were started, once what they yielded is satisfied.
/// A step that throws is logged with its stack and ends that routine only.
/// </summary>
public sealed class RoutineScheduler
{
    // Waits are given in float seconds; this keeps 0.2f from missing a frame that lands on 0.2 s.
    internal const double TimeTolerance = 1e-6;

    private readonly Engine _engine;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _batch = [];

    internal RoutineScheduler(Engine engine) => _engine = engine;

    /// <summary>Number of routines still running.</summary>
    public int Count => _routines.Count;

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
        Advance(routine);
        return routine;
    }

    internal void StopAll(Component owner)
    {
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].Owner == owner)
            {
                var routine = _routines[i];
                _routines.RemoveAt(i);
                routine.MarkFinished();
            }
        }
    }

    internal void Forget(Routine routine) => _routines.Remove(routine);

    /// <summary>The routines phase of a frame.</summary>
    internal void Tick()
    {
        var frame = _engine.Time.FrameCount;
        var scaled = _engine.Time.TimeSinceStartPrecise;
        var unscaled = _engine.Time.UnscaledTimeSinceStartPrecise;
        var count = _routines.Count;
        // Work on a snapshot: routines started during this phase wait for the next frame.
        _batch.Clear();
        for (var i = 0; i < count; i++)
        {
            _batch.Add(_routines[i]);
        }
        foreach (var routine in _batch)
        {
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
        _batch.Clear();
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
