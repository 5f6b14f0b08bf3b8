/*
 * Checks when the engine's frame scheduler runs delayed work: in which frame, in which stage and
 * in what order. A headless host with 0.1-second frames is stepped by hand, and scheduled actions
 * append entries such as "late@2:Routines" to a shared list that the assertions compare. The test
 * framework makes a new instance per test, so the host, its frame count and the list start afresh.
 * The first frame is at time 0, so a 0.1-second delay scheduled before it falls due in frame 2.
 */
namespace Kiln.Tests;

public class SchedulerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameStep = 0.1 });
    private readonly List<string> _ran = [];

    public void Dispose() => _host.Dispose();

    private Scheduler Scheduler => _host.Engine.Scheduler;

    /// <summary>
    /// The frame and stage are read when the returned action runs, not when it is created, so the
    /// entry shows where the scheduler really ran it.
    /// </summary>
    private Action Record(string name) => () => _ran.Add($"{name}@{_host.Engine.Time.FrameCount}:{_host.Engine.Stage}");

    /// <summary>
    /// Lets a test run code inside the frame-update stage, which is where the engine calls OnFrame.
    /// </summary>
    private sealed class Hook : Component
    {
        public Action? DuringFrame;

        public override void OnFrame() => DuringFrame?.Invoke();
    }

    [Fact]
    public void ItemsDueInOneTurnRunEarliestFirstFramesBeforeSecondsAndTiesInSchedulingOrder()
    {
        _host.Step();
        Scheduler.Schedule(Delay.Seconds(0.2), Record("late"));
        Scheduler.Schedule(Delay.Seconds(0.1), Record("early 1"));
        Scheduler.Schedule(Delay.Seconds(0.1), Record("early 2"));
        Scheduler.Schedule(Delay.Frames(1), Record("frame"));
        // A longer frame of 0.25 s passes the 0.1 s and 0.2 s delays at once, so the four items
        // compete in one turn and their order becomes visible.
        _host.FrameStep = 0.25;

        _host.Step();

        Assert.Equal(["frame@2:Routines", "early 1@2:Routines", "early 2@2:Routines", "late@2:Routines"], _ran);
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Theory]
    [InlineData(FrameStage.UiDispatch, "2:UiDispatch")]
    [InlineData(FrameStage.FrameUpdates, "2:FrameUpdates")]
    [InlineData(FrameStage.Routines, "1:Routines")]
    public void AnItemDueAtOnceNeverRunsInTheStageThatScheduledIt(FrameStage stage, string expected)
    {
        // Scheduled between frames: the next turn of any stage may run it.
        Scheduler.Schedule(Delay.Frames(0), Record("before"), stage);
        // Scheduled during frame 1's updates: a later stage of the same frame may run it, its own stage not.
        var hook = new SceneObject("hook").AddComponent<Hook>();
        // The hook clears itself first because three frames follow, and a second scheduling would
        // add further entries.
        hook.DuringFrame = () =>
        {
            hook.DuringFrame = null;
            Scheduler.Schedule(Delay.Frames(0), Record("from updates"), stage);
        };
        _host.Step(3);

        Assert.Equal([$"before@1:{stage}", $"from updates@{expected}"], _ran);
    }

    [Fact]
    public void WorkScheduledByARunningItemWaitsForTheNextTurnOfItsStage()
    {
        // No stage is given, so both items use the default, Routines. The inner item is due at
        // once, yet it has to wait for frame 2; otherwise an item that reschedules itself with no
        // delay could keep a turn from ending.
        Scheduler.Schedule(Delay.Seconds(0), () =>
        {
            Record("outer")();
            Scheduler.Schedule(Delay.Seconds(0), Record("inner"));
        });
        _host.Step(2);

        Assert.Equal(["outer@1:Routines", "inner@2:Routines"], _ran);
    }

    [Fact]
    public void CancelledItemsAndItemsOfDestroyedOwnersNeverRunAndAFailingItemSparesTheOthers()
    {
        var owner = new SceneObject("owner").AddComponent<Hook>();
        var cancelled = Scheduler.Schedule(Delay.Seconds(0.1), Record("cancelled"));
        ScheduledWork? victim = null;
        // Ties run in scheduling order, so this canceller has to be scheduled before its victim.
        // The variable is captured while still null and is filled by the next statement, well
        // before the action runs.
        Scheduler.Schedule(Delay.Seconds(0.1), () => victim!.Cancel());
        victim = Scheduler.Schedule(Delay.Seconds(0.1), Record("cancelled by an earlier item"));
        var owned = Scheduler.Schedule(Delay.Seconds(0.1), Record("owned"), owner: owner);
        Scheduler.Schedule(Delay.Seconds(0.1), () => throw new InvalidOperationException("scheduled failure"));
        Scheduler.Schedule(Delay.Seconds(0.1), Record("survivor"));

        cancelled.Cancel();
        owner.SceneObject.Destroy();
        // Cancelling an item or destroying its owner ends the pending state at once, without a
        // step. The victim stays pending until the canceller runs in frame 2.
        Assert.False(cancelled.IsPending);
        Assert.False(owned.IsPending);
        Assert.True(victim.IsPending);
        _host.Step(3);

        Assert.Equal(["survivor@2:Routines"], _ran);
        Assert.Equal("scheduled failure", Assert.Single(_host.LoggedExceptions).Message);
        Assert.False(victim.IsPending);
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void ScaledTimeStopsWithTheTimeScaleUnscaledTimeIsCappedPerFrameAndTheClockIsNot()
    {
        _host.Step();
        _host.Engine.Time.TimeScale = 0;
        // UiDispatch items that are due before the next step run in that step's frame, so the
        // three clocks can be compared right after the stall.
        Scheduler.Schedule(Delay.Seconds(0.1), Record("scaled"), FrameStage.UiDispatch);
        Scheduler.Schedule(Delay.RealSeconds(2), Record("unscaled"), FrameStage.UiDispatch);
        Scheduler.Schedule(Delay.ClockSeconds(2), Record("clock"), FrameStage.UiDispatch);

        // One 5-second stall counts as a third of a second of frame time, but the clock moved 5 seconds.
        _host.FrameStep = 5;
        _host.Step();
        Assert.Equal(["clock@2:UiDispatch"], _ran);

        _host.FrameStep = 0.1;
        // After the stall unscaled time is about 0.33 s, so the 2-second item needs some 17 more
        // frames of 0.1 s; 100 is just a bound against an endless wait.
        _host.StepUntil(() => _ran.Count == 2, maxFrames: 100);
        Assert.StartsWith("unscaled@", _ran[1]);
        Assert.True(_host.Engine.Time.UnscaledTimeSinceStartPrecise >= 2 - 1e-6);
        Assert.True(Scheduler.Schedule(Delay.Frames(0), () => { }).IsPending);
        // The two pending items are the scaled one, which cannot fall due at time scale 0, and the
        // one scheduled on the line above, which has had no turn yet.
        Assert.Equal(2, Scheduler.PendingCount);
    }

    [Fact]
    public void AMainThreadQueueRunsPostsFromAnyThreadInOrderOnlyWhileItsOwnerIsLive()
    {
        var owner = new SceneObject("owner").AddComponent<Hook>();
        var queue = Scheduler.CreateQueue(owner);
        var threads = new List<int>();
        var worker = new Thread(() =>
        {
            queue.Post(Record("a"));
            queue.Post(() => threads.Add(Environment.CurrentManagedThreadId));
        });
        worker.Start();
        // Joining the worker makes sure that both posts are queued before the first step, so an
        // empty list afterwards can be put down to the disabled owner.
        worker.Join();
        owner.Enabled = false;
        _host.Step();
        Assert.Empty(_ran);

        // Posts made while the owner was disabled are held, not dropped: they run in the next
        // frame, in the default FrameUpdates stage and on the main thread.
        owner.Enabled = true;
        _host.Step();
        Assert.Equal(["a@2:FrameUpdates"], _ran);
        Assert.Equal([_host.Engine.MainThreadId], threads);

        // Posted while the owner still lives, but destroyed before the next turn, so this item is
        // discarded.
        queue.Post(Record("after destroy"));
        owner.SceneObject.Destroy();
        _host.Step(2);
        Assert.Single(_ran);
    }
}
