/*
 * Checks when routines and delayed calls run, and what ends them. Routines started on an Owner
 * component write the frame number to a journal at their start and after each yield, so the
 * expected lists show exactly which frame resumed them. The host advances 0.1 s per frame, which
 * makes waits in seconds countable in frames; its first frame is at time zero. Stopping,
 * deactivating, destroying and throwing are then tested by what no longer appears in the journal
 * or in the call counter.
 */
using System.Collections;

namespace Kiln.Tests;

public class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { FrameStep = 0.1 });
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
        public int Calls;
        public int Frame => Engine.Time.FrameCount;

        public void Ping() => Calls++;

        /// <summary>
        /// Private, and adds 100 where Ping adds 1, so the total shows which calls ran and that a
        /// call by name reaches private methods.
        /// </summary>
        private void Hidden() => Calls += 100;

        public void Fails() => throw new InvalidOperationException("delayed failure");
    }

    private Owner NewOwner() => new SceneObject("owner").AddComponent<Owner>();

    /// <summary>
    /// An iterator, so even the start entry waits for the first step. With n yields a full run
    /// writes n + 1 entries, the last one as the routine ends.
    /// </summary>
    private IEnumerator Steps(Owner owner, params object?[] yields)
    {
        _journal.Add($"start@{owner.Frame}");
        foreach (var value in yields)
        {
            yield return value;
            _journal.Add($"resumed@{owner.Frame}");
        }
    }

    [Fact]
    public void TheFirstStepRunsWhenStartedAndEachFrameYieldResumesOnTheNextFrame()
    {
        _host.Step();
        var owner = NewOwner();
        var routine = owner.StartRoutine(Steps(owner, null, Wait.NextFrame));
        // No frame was stepped since the start, so the first part ran inside StartRoutine itself.
        Assert.Equal(["start@1"], _journal);
        Assert.True(routine.IsRunning);

        // One frame more than the two yields need, to show that a finished routine writes nothing
        // further.
        _host.Step(3);
        Assert.Equal(["start@1", "resumed@2", "resumed@3"], _journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void SecondsAreScaledGameTimeAndRealSecondsAreNot()
    {
        _host.Step();
        var owner = NewOwner();
        _host.Engine.Time.TimeScale = 0.5f;
        owner.StartRoutine(Steps(owner, Wait.Seconds(0.2f)));
        var real = NewOwner();
        real.StartRoutine(Steps(real, Wait.RealSeconds(0.2f)));

        // Frames advance 0.1 s: real time reaches 0.2 s after two frames, game time after four.
        _host.Step(2);
        // Both routines began in frame 1. The resumption in frame 3 is the real-time one; the
        // other gains only 0.05 s of game time a frame.
        Assert.Equal(["start@1", "start@1", "resumed@3"], _journal);
        _host.Step(2);
        Assert.Equal(["start@1", "start@1", "resumed@3", "resumed@5"], _journal);
    }

    [Fact]
    public void UntilAndWaitingOnAnotherRoutineResumeInTheFirstRoutinesPhaseThatAllowsIt()
    {
        _host.Step();
        var owner = NewOwner();
        var open = false;
        var gate = owner.StartRoutine(Steps(owner, Wait.Until(() => open)));
        // Yields the routine object itself, which makes this routine wait for the gate to finish.
        owner.StartRoutine(Steps(owner, gate));
        _host.Step(2);
        Assert.Equal(["start@1", "start@1"], _journal);

        open = true;
        _host.Step(2);
        // The waiting routine started after the gate, so it sees the gate finish in the same phase.
        Assert.Equal(["start@1", "start@1", "resumed@4", "resumed@4"], _journal);
    }

    /// <summary>
    /// Each way of stopping must leave the same journal: the start, one resumption, and nothing
    /// after the stop.
    /// </summary>
    [Theory]
    [InlineData("stop")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("stop all")]
    public void ARoutineStopsOnRequestOnDeactivationAndOnDestruction(string how)
    {
        var parent = new SceneObject("parent");
        var owner = NewOwner();
        owner.SceneObject.SetParent(parent);
        // Three yields leave two resumptions outstanding when the stop comes, so a routine that
        // lived on would show.
        var routine = owner.StartRoutine(Steps(owner, null, null, null));
        _host.Step();
        switch (how)
        {
            case "stop": owner.StopRoutine(routine); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": owner.SceneObject.Destroy(); break;
            case "stop all": owner.StopAllRoutines(); break;
        }
        _host.Step(3);
        // Reactivating the parent must not revive a routine that deactivation ended.
        parent.SetActive(true);
        _host.Step(2);

        Assert.Equal(["start@0", "resumed@1"], _journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void DisablingTheComponentAloneLetsItsRoutinesRunOn()
    {
        var owner = NewOwner();
        owner.StartRoutine(Steps(owner, null, null));
        owner.Enabled = false;
        _host.Step(2);
        // The start and two resumptions: unlike deactivating the object, clearing Enabled stops
        // nothing.
        Assert.Equal(3, _journal.Count);
    }

    [Fact]
    public void AStepThatThrowsEndsItsRoutineOnlyAndIsLogged()
    {
        var owner = NewOwner();
        IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("step failed");
        }
        // Started before the healthy routine, so its exception in frame 1 comes before the other's
        // turn in that same frame.
        var failing = owner.StartRoutine(Failing());
        owner.StartRoutine(Steps(owner, null, null));
        _host.Step(3);

        Assert.False(failing.IsRunning);
        Assert.Equal(["start@0", "resumed@1", "resumed@2"], _journal);
        Assert.Contains(_host.LoggedExceptions, e => e.Message == "step failed");
    }

    [Fact]
    public void StartingOnAnInactiveObjectLogsAnErrorAndRunsNothing()
    {
        var owner = NewOwner();
        owner.SceneObject.SetActive(false);
        var routine = owner.StartRoutine(Steps(owner, Wait.NextFrame));
        // The caller still gets a routine object, one that is not running, and the iterator's body
        // is never entered.
        Assert.False(routine.IsRunning);
        Assert.Empty(_journal);
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("inactive"));
    }

    [Fact]
    public void DelayedCallsRunByNameAfterScaledSecondsAndCanBeCancelled()
    {
        var owner = NewOwner();
        owner.Invoke(nameof(Owner.Ping), 0.25f);
        owner.Invoke("Hidden", 0.05f);
        owner.Invoke(nameof(Owner.Ping), 0.15f);
        Assert.True(owner.IsInvoking(nameof(Owner.Ping)));

        _host.Step(3); // t = 0, 0.1, 0.2: the hidden call and the first ping are due
        Assert.Equal(101, owner.Calls);
        // Cancels the ping due at 0.25 s. The five further frames pass that time, so the total
        // would reach 102 if it were still pending.
        owner.CancelInvoke(nameof(Owner.Ping));
        _host.Step(5);
        Assert.Equal(101, owner.Calls);
        Assert.False(owner.IsInvoking(nameof(Owner.Ping)));
    }

    [Fact]
    public void DelayedCallsEndWithTheirComponentAndReportBadNamesAndFailures()
    {
        var owner = NewOwner();
        owner.Invoke(nameof(Owner.Ping), 0.1f);
        // The owner is destroyed before 0.1 s have passed, so the error for the unknown name
        // cannot depend on the call coming due.
        owner.Invoke("NoSuchMethod", 0.1f);
        var failing = NewOwner();
        // Belongs to a second owner that stays alive, so its call still runs and its exception is
        // logged.
        failing.Invoke(nameof(Owner.Fails), 0);
        owner.SceneObject.Destroy();
        _host.Step(4);

        Assert.Equal(0, owner.Calls);
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("NoSuchMethod"));
        Assert.Contains(_host.LoggedExceptions, e => e.Message == "delayed failure");
        // Dropped, failed and unresolvable calls alike must leave nothing in the queue.
        Assert.Equal(0, _host.Engine.DelayedCalls.PendingCount);
    }
}
