namespace Kiln;

/// <summary>
/// The engine's one "run this later" mechanism. An item waits an amount on a <see cref="TimeBase"/>
/// (frames, scaled time, unscaled time or the clock's reading) and runs in one of three stages of the frame:
/// <see cref="FrameStage.UiDispatch"/> (after the UI's event system), <see cref="FrameStage.FrameUpdates"/>
/// (after the first-frame calls, before any OnFrame) or <see cref="FrameStage.Routines"/> (after the routines).
/// <list type="bullet">
/// <item>An item never runs in the stage of the frame in which it was scheduled: one that falls due at once
///   runs at that stage's next turn.</item>
/// <item>Items due in the same stage run earliest due first, time bases in the order of <see cref="TimeBase"/>,
///   ties in scheduling order.</item>
/// <item>The handle cancels; an item with an owner is dropped once its owner's destruction is asked for.</item>
/// <item>An item that throws is written to the exception log and the others still run.</item>
/// </list>
/// Scheduling is safe from any thread; items always run on the main thread. Work handed over from other
/// threads without a delay goes through a <see cref="MainThreadQueue"/>, drained in the frame-updates stage.
/// </summary>
public sealed class Scheduler
{
    // Waits are given in float seconds; this keeps 0.2f from missing a frame that lands on 0.2 s.
    internal const double TimeTolerance = 1e-6;

    private static readonly DueOrder s_dueOrder = new();

    private readonly Engine _engine;
    private readonly object _gate = new();
    private readonly List<ScheduledWork>[] _lanes = [[], [], []];
    private readonly List<ScheduledWork>[] _due = [[], [], []];
    private readonly List<MainThreadQueue> _queues = [];
    private long _sequence;

    internal Scheduler(Engine engine) => _engine = engine;

    /// <summary>Items scheduled and still to run.</summary>
    public int PendingCount
    {
        get
        {
            lock (_gate)
            {
                var count = 0;
                foreach (var lane in _lanes)
                {
                    foreach (var item in lane)
                    {
                        count += item.IsPending ? 1 : 0;
                    }
                }
                return count;
            }
        }
    }

    /// <summary>Runs <paramref name="action"/> once the delay has passed, in the given stage.</summary>
    public ScheduledWork Schedule(Delay delay, Action action, FrameStage stage = FrameStage.Routines, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new ScheduledAction(action), delay, stage, owner);
    }

    /// <summary>The same with a state handed to the action, so that the call needs no closure.</summary>
    public ScheduledWork Schedule<TState>(Delay delay, Action<TState> action, TState state, FrameStage stage = FrameStage.Routines,
        Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new ScheduledAction<TState>(action, state), delay, stage, owner);
    }

    /// <summary>A queue of work for the main thread, drained while its owner is live and dropped once it is destroyed.</summary>
    public MainThreadQueue CreateQueue(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var queue = new MainThreadQueue(owner, _engine.Log);
        lock (_gate)
        {
            _queues.Add(queue);
        }
        return queue;
    }

    /// <summary>Runs the items of a stage that are due; the engine calls it at the stage's place in the frame.</summary>
    internal void RunStage(FrameStage stage)
    {
        var index = LaneIndex(stage);
        if (stage == FrameStage.FrameUpdates)
        {
            DrainQueues();
        }
        var lane = _lanes[index];
        var due = _due[index];
        var time = _engine.Time;
        var frame = time.FrameCount;
        lock (_gate)
        {
            if (lane.Count == 0)
            {
                return;
            }
            var scaled = time.TimeSinceStartPrecise;
            var unscaled = time.UnscaledTimeSinceStartPrecise;
            var clock = time.Clock.Seconds;
            var write = 0;
            for (var read = 0; read < lane.Count; read++)
            {
                var item = lane[read];
                if (!item.IsPending)
                {
                    item.Scheduler = null;
                }
                else if (IsDue(item, stage, frame, scaled, unscaled, clock))
                {
                    due.Add(item);
                }
                else
                {
                    lane[write++] = item;
                }
            }
            lane.RemoveRange(write, lane.Count - write);
        }
        if (due.Count == 0)
        {
            return;
        }
        due.Sort(s_dueOrder);
        for (var i = 0; i < due.Count; i++)
        {
            var item = due[i];
            // An earlier item of this turn may have cancelled it or destroyed its owner.
            var run = item.IsPending;
            item.Scheduler = null;
            if (!run)
            {
                continue;
            }
            try
            {
                item.Run();
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
        due.Clear();
    }

    private ScheduledWork Add(ScheduledWork item, Delay delay, FrameStage stage, Component? owner)
    {
        var index = LaneIndex(stage);
        var time = _engine.Time;
        var frame = time.FrameCount;
        item.Owner = owner;
        item.Stage = stage;
        item.TimeBase = delay.TimeBase;
        item.ScheduledFrame = frame;
        item.ScheduledStage = _engine.Stage;
        item.NotBeforeFrame = delay.NotThisFrame ? frame + 1 : 0;
        item.Due = delay.TimeBase switch
        {
            TimeBase.Frames => frame + delay.Amount,
            TimeBase.Scaled => time.TimeSinceStartPrecise + delay.Amount,
            TimeBase.Unscaled => time.UnscaledTimeSinceStartPrecise + delay.Amount,
            _ => time.Clock.Seconds + delay.Amount,
        };
        lock (_gate)
        {
            item.Sequence = _sequence++;
            item.Scheduler = this;
            _lanes[index].Add(item);
        }
        return item;
    }

    private static bool IsDue(ScheduledWork item, FrameStage stage, int frame, double scaled, double unscaled, double clock)
    {
        if (frame < item.NotBeforeFrame || frame == item.ScheduledFrame && stage == item.ScheduledStage)
        {
            return false;
        }
        return item.TimeBase switch
        {
            TimeBase.Frames => frame >= item.Due,
            TimeBase.Scaled => scaled + TimeTolerance >= item.Due,
            TimeBase.Unscaled => unscaled + TimeTolerance >= item.Due,
            _ => clock >= item.Due,
        };
    }

    private void DrainQueues()
    {
        for (var i = 0; ; i++)
        {
            MainThreadQueue queue;
            lock (_gate)
            {
                if (i >= _queues.Count)
                {
                    return;
                }
                queue = _queues[i];
                if (queue.Owner.IsDestroyRequested)
                {
                    _queues.RemoveAt(i--);
                    continue;
                }
            }
            if (queue.Owner.IsLive)
            {
                queue.Drain();
            }
        }
    }

    private static int LaneIndex(FrameStage stage) => stage switch
    {
        FrameStage.UiDispatch => 0,
        FrameStage.FrameUpdates => 1,
        FrameStage.Routines => 2,
        _ => throw new ArgumentOutOfRangeException(nameof(stage), stage,
            "Scheduled work runs in the UI dispatch, frame updates or routines stage"),
    };

    private sealed class DueOrder : IComparer<ScheduledWork>
    {
        public int Compare(ScheduledWork? a, ScheduledWork? b)
        {
            if (a!.TimeBase != b!.TimeBase)
            {
                return a.TimeBase.CompareTo(b.TimeBase);
            }
            return a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence);
        }
    }
}
