/*
 * Tests that a frame spends work only on components and routines that need it. The scene keeps
 * separate counts of live and updating components, and the tests check these together with what
 * actually ran. Stopping a routine, directly, through its owner or by deactivating the object,
 * must take effect at once, even in the middle of the routines phase.
 */
using System.Collections;

namespace Kiln.Tests;

public class FrameWorkTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Overrides a callback other than the frame update, so it counts as live but not as updating.
    /// </summary>
    private class Idle : Component
    {
        public int Activations;

        public override void OnActivated() => Activations++;
    }

    private class Busy : Component
    {
        public int Frames;

        public override void OnFrame() => Frames++;
    }

    /// <summary>
    /// Declares no override of its own, so it is walked only if the check also sees the one
    /// inherited from Busy.
    /// </summary>
    private sealed class BusyByInheritance : Busy
    {
    }

    [Fact]
    public void OnlyLiveComponentsWhoseTypeOverridesTheFrameUpdateAreWalkedEachFrame()
    {
        var holder = new SceneObject("holder");
        holder.AddComponent<Idle>();
        var idle = holder.AddComponent<Idle>();
        var busy = holder.AddComponent<Busy>();
        var inherited = new SceneObject("other").AddComponent<BusyByInheritance>();
        Assert.Equal(4, _host.Engine.Scene.LiveComponentCount);
        Assert.Equal(2, _host.Engine.Scene.UpdatingComponentCount);

        _host.Step(3);
        // Three frames have run; the fourth reaches only the other component, giving 3 and 4.
        busy.Enabled = false;
        _host.Step();
        Assert.Equal((3, 4), (busy.Frames, inherited.Frames));
        Assert.Equal(1, _host.Engine.Scene.UpdatingComponentCount);

        busy.Enabled = true;
        // Switching off and on activates it a second time but must not put it among the updating
        // components.
        idle.Enabled = false;
        idle.Enabled = true;
        _host.Step();
        Assert.Equal((4, 5, 2), (busy.Frames, inherited.Frames, idle.Activations));
        Assert.Equal(2, _host.Engine.Scene.UpdatingComponentCount);
    }

    private static IEnumerator Forever(List<int> log, int id)
    {
        while (true)
        {
            log.Add(id);
            yield return null;
        }
    }

    [Fact]
    public void StoppedRoutinesRunNoFurtherStepAndLeaveTheCountAtOnce()
    {
        var owners = Enumerable.Range(0, 3).Select(i => new SceneObject("o" + i).AddComponent<Idle>()).ToArray();
        var log = new List<int>();
        // Started first, so that in the routines phase it stops the others before their turn comes.
        var toStop = new Routine[1];
        owners[2].StartRoutine(StopDuringPhase(toStop, owners[1]));
        var routines = owners.SelectMany((owner, i) => new[] { owner.StartRoutine(Forever(log, i * 10)), owner.StartRoutine(Forever(log, i * 10 + 1)) })
            .ToArray();
        toStop[0] = routines[1];
        // The stopping routine plus two for each of the three owners.
        Assert.Equal(7, _host.Engine.Routines.Count);

        routines[0].Stop();
        // A second stop does nothing, and in particular must not lower the count again.
        routines[0].Stop();
        // Removes what the routines logged before the step, so only the coming frame is checked.
        log.Clear();
        _host.Step();

        // 0 was stopped beforehand, 1 through its handle during the phase, and 10 and 11 through
        // their owner. The stopping routine has itself ended, which leaves two.
        Assert.Equal([20, 21], log);
        Assert.Equal(2, _host.Engine.Routines.Count);
        Assert.All(routines.Take(4), routine => Assert.False(routine.IsRunning));

        // Deactivating the object ends its routines for good instead of pausing them, as the count
        // of 0 shows.
        owners[2].SceneObject.SetActive(false);
        log.Clear();
        _host.Step();
        Assert.Empty(log);
        Assert.Equal(0, _host.Engine.Routines.Count);
    }

    private static IEnumerator StopDuringPhase(Routine[] routine, Component owner)
    {
        // Delays the read of the array to the routines phase, when the test has filled it.
        yield return null;
        routine[0].Stop();
        owner.StopAllRoutines();
    }
}
