namespace Kiln;

/// <summary>The handle of one item of the <see cref="Scheduler"/>: cancel it, or ask whether it is still to run.</summary>
public abstract class ScheduledWork
{
    private protected ScheduledWork()
    {
    }

    internal Scheduler? Scheduler;
    internal Component? Owner;
    internal FrameStage Stage;
    internal TimeBase TimeBase;
    internal double Due;
    internal int NotBeforeFrame;
    internal int ScheduledFrame;
    internal FrameStage ScheduledStage;
    internal long Sequence;
    internal bool Cancelled;

    /// <summary>True until it has run or was cancelled (or its owner was destroyed before it fell due).</summary>
    public bool IsPending => Scheduler is not null && !Cancelled && Owner is not { IsDestroyRequested: true };

    /// <summary>Drops the item if it has not run yet; harmless afterwards.</summary>
    public void Cancel()
    {
        // Cancelled items are swept at their stage's next turn.
        Cancelled = true;
    }

    internal abstract void Run();
}

internal sealed class ScheduledAction(Action action) : ScheduledWork
{
    internal override void Run() => action();
}

internal sealed class ScheduledAction<TState>(Action<TState> action, TState state) : ScheduledWork
{
    internal override void Run() => action(state);
}
