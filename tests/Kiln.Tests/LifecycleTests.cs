/*
 * Pins down when a component's lifecycle hooks run as its object is activated, disabled,
 * re-parented, stepped and destroyed. Probes write their hooks into a journal shared by the test,
 * and the tests compare that list with an exact expected order. Hooks such as create and activated
 * are written at once by the call that causes them, while first, frame and a requested destruction
 * need a host step, so where the steps stand in a test matters. A table of short step scripts
 * checks the lifecycle state itself, and a last test checks that a destroy request cancels pending
 * work.
 */
namespace Kiln.Tests;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Probes of one test write into this same list, so it also shows the order of calls between
    /// components.
    /// </summary>
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    [Fact]
    public void AComponentOnAnActiveObjectIsCreatedAtOnceAndGetsItsFirstFrameBeforeAnyFrameUpdate()
    {
        var a = new SceneObject("a");
        a.AddProbe(_journal, "a");
        var b = new SceneObject("b");
        b.AddProbe(_journal, "b");
        Assert.Equal(["a.create", "a.activated", "b.create", "b.activated"], _journal);

        _journal.Clear();
        // Both first hooks come before either frame hook, because the first-frame pass covers the
        // waiting components before updates begin. The second step adds frame entries only.
        _host.Step(2);
        Assert.Equal(["a.first", "b.first", "a.frame", "b.frame", "a.frame", "b.frame"], _journal);
    }

    /// <summary>
    /// An object counts as active only when it and its ancestors are; until then its components do
    /// not even get their create hook. The grandchild is switched off by itself as well, so
    /// activating the root is not enough for it.
    /// </summary>
    [Fact]
    public void ComponentsUnderAnInactiveParentAreCreatedOnlyWhenTheWholeChainBecomesActive()
    {
        var root = new SceneObject("root");
        root.SetActive(false);
        var child = new SceneObject("child");
        child.SetParent(root);
        child.AddProbe(_journal, "child");
        var hiddenGrandchild = new SceneObject("grandchild");
        hiddenGrandchild.SetParent(child);
        hiddenGrandchild.SetActive(false);
        hiddenGrandchild.AddProbe(_journal, "grandchild");
        _host.Step();
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        root.SetActive(true);
        Assert.Equal(["child.create", "child.activated"], _journal);
        Assert.False(hiddenGrandchild.ActiveInHierarchy);

        hiddenGrandchild.SetActive(true);
        // Switching the root off and on again runs deactivated and activated for both levels,
        // parent first, but no second create: that hook runs once in a component's life.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["child.create", "child.activated", "grandchild.create", "grandchild.activated",
            "child.deactivated", "grandchild.deactivated", "child.activated", "grandchild.activated"], _journal);
    }

    [Fact]
    public void ADisabledComponentIsCreatedButNeitherActivatedNorUpdatedAndItsFirstFrameWaits()
    {
        // Enabled is cleared before the component is added, so the add finds it disabled: create
        // depends on the object being active, activated also on the component being enabled.
        var probe = new Probe { Journal = _journal, Tag = "p", Enabled = false };
        new SceneObject().AddComponent(probe);
        _host.Step();
        Assert.Equal(["p.create"], _journal);

        probe.Enabled = true;
        _host.Step();
        // Disabling writes deactivated at once, and the step after it adds nothing more.
        probe.Enabled = false;
        _host.Step();
        Assert.Equal(["p.create", "p.activated", "p.first", "p.frame", "p.deactivated"], _journal);
    }

    [Fact]
    public void AComponentCreatedDuringAFrameUpdateStartsOnTheNextFrame()
    {
        var spawner = new SceneObject("spawner").AddProbe(_journal, "spawner");
        SceneObject? spawned = null;
        spawner.DuringFrame = () =>
        {
            // The callback runs in both frames; the null check keeps the second from spawning
            // another object.
            if (spawned is null)
            {
                spawned = new SceneObject("spawned");
                spawned.AddProbe(_journal, "late");
            }
        };
        _host.Step(2);
        // In frame 1 the new component is created and activated in the middle of the spawner's
        // update, but gets no frame. In frame 2 its first hook comes before the updates, and its
        // own update follows the spawner's.
        Assert.Equal(["spawner.create", "spawner.activated", "spawner.first", "spawner.frame", "late.create", "late.activated",
            "late.first", "spawner.frame", "late.frame"], _journal);
    }

    [Fact]
    public void DestructionAskedForDuringAFrameTakesPlaceAtItsEndChildrenFirstAndParentLinksGo()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        parent.AddProbe(_journal, "parent");
        child.AddProbe(_journal, "child");
        // Added last, so its update comes after those of the parent and the child.
        var killer = new SceneObject("killer").AddProbe(_journal, "killer");
        killer.DuringFrame = () =>
        {
            parent.Destroy();
            // Destroy only records the request here. IsDestroyed stays false until the end of the
            // frame, so code later in the same frame can still use the object.
            Assert.False(parent.IsDestroyed);
            Assert.True(parent.IsDestroyRequested);
        };
        _host.Step();
        // Drops the set-up entries so that the comparison covers only the updates and the
        // destruction. In the expected order deactivation goes from parent to child, while
        // teardown goes from child to parent.
        _journal.RemoveAll(line => line.EndsWith(".create") || line.EndsWith(".activated") || line.EndsWith(".first"));

        // The parent was updated before the killer asked, the child after: both still got their frame.
        Assert.Equal(["parent.frame", "child.frame", "killer.frame", "parent.deactivated", "child.deactivated",
            "child.teardown", "parent.teardown"], _journal);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, _host.Engine.Scene.Roots);
    }

    /// <summary>
    /// Contrasts destroying one component, which leaves its object and sibling in place, with
    /// destroying an object whose component never became active. The second must write nothing,
    /// since teardown is only owed to a component that had its create hook.
    /// </summary>
    [Fact]
    public void DestroyingAComponentRemovesOnlyItAndAnObjectNeverCreatedGetsNoTeardown()
    {
        var sceneObject = new SceneObject();
        var doomed = sceneObject.AddProbe(_journal, "doomed");
        sceneObject.AddProbe(_journal, "stays");
        var inactive = new SceneObject();
        inactive.SetActive(false);
        inactive.AddProbe(_journal, "never");
        // Removes the create and activated entries of the active object, so what follows comes
        // from the destruction and the frame around it.
        _journal.Clear();

        doomed.Destroy();
        inactive.Destroy();
        _host.Step();

        // The doomed component still had its frame: destruction waits for the end of it.
        Assert.Equal(["doomed.first", "doomed.frame", "doomed.deactivated", "doomed.teardown"], _journal.Where(line => !line.StartsWith("stays")));
        Assert.Null(sceneObject.GetComponents<Probe>().Find(p => p.Tag == "doomed"));
        Assert.True(inactive.IsDestroyed);
    }

    [Fact]
    public void AnExceptionInOneCallbackIsLoggedWithItsStackAndTheFrameGoesOn()
    {
        var failing = new SceneObject("failing").AddProbe(_journal, "failing");
        // Throws in each of the two frames, which is why two logged exceptions are expected below.
        // The healthy component was added later and must still get both updates.
        failing.DuringFrame = () => throw new InvalidOperationException("boom");
        new SceneObject("healthy").AddProbe(_journal, "healthy");
        _host.Step(2);

        Assert.Equal(2, _journal.Count(line => line == "healthy.frame"));
        // Take(1) leaves the first of the two exception entries, so Single here asks only that
        // there is at least one.
        var logged = Assert.Single(_host.Log.Entries.Where(e => e.Type == LogType.Exception).Take(1));
        Assert.Contains("boom", logged.Message);
        // The callback is invoked from the probe's own OnFrame, so the class name shows up in the
        // stack trace.
        Assert.Contains(nameof(Probe), logged.StackTrace);
        Assert.Equal(2, _host.LoggedExceptions.Count());
    }

    [Fact]
    public void PauseFocusAndQuitReachLiveComponentsOnlyAndQuitOnlyOnce()
    {
        new SceneObject().AddProbe(_journal, "live");
        var off = new SceneObject();
        off.AddProbe(_journal, "off");
        // This probe was created and activated before being switched off, so its silence below
        // comes from being inactive and not from never having started.
        off.SetActive(false);
        _journal.Clear();

        _host.Engine.NotifyPauseChanged(true);
        _host.Engine.NotifyFocusChanged(false);
        _host.Engine.NotifyQuit();
        // The repeated quit must add no second entry.
        _host.Engine.NotifyQuit();
        Assert.Equal(["live.paused", "live.unfocused", "live.quit"], _journal);
    }

    /// <summary>
    /// The leaf is active itself but sits under an inactive middle object, so it counts as inactive
    /// in the hierarchy. Searches skip such components unless includeInactive is set.
    /// </summary>
    [Fact]
    public void ComponentsAreFoundOnInactiveObjectsAndInParentsOnlyWhenAsked()
    {
        var root = new SceneObject("root");
        var rootProbe = root.AddProbe(_journal, "root");
        var middle = new SceneObject("middle");
        middle.SetParent(root);
        middle.SetActive(false);
        var leaf = new SceneObject("leaf");
        leaf.SetParent(middle);
        var leafProbe = leaf.AddProbe(_journal, "leaf");

        Assert.Null(root.GetComponentsInChildren<Probe>().Find(p => p == leafProbe));
        Assert.Contains(leafProbe, root.GetComponentsInChildren<Probe>(includeInactive: true));
        // The upward search begins at the leaf itself, passes over its inactive probe and reaches
        // the root. With includeInactive, as in the next line, it stops at the leaf's own probe.
        Assert.Same(rootProbe, leaf.GetComponentInParent<Probe>());
        Assert.Same(leafProbe, leaf.GetComponentInParent<Probe>(includeInactive: true));
        Assert.Same(rootProbe, middle.GetComponentInParent<Probe>(includeInactive: true));
        // The middle object has a Transform too, but it is inactive, so the search goes on to the
        // root's.
        Assert.Same(root.Transform, middle.GetComponentInParent<Transform>());
        Assert.Equal(2, _host.Engine.Scene.FindComponentsOfType<Probe>(includeInactive: true).Count);
        Assert.Single(_host.Engine.Scene.FindComponentsOfType<Probe>());
    }

    [Fact]
    public void ParentingKeepsWorldOrLocalValuesAsAskedAndRefusesCycles()
    {
        var a = new SceneObject("a");
        a.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        a.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        var b = new SceneObject("b");
        b.Transform.LocalPosition = new System.Numerics.Vector3(4, 2, 0);

        // Keeping the world position means solving for the local one: with the parent at (10, 0)
        // and scaled by 2, x is (4 - 10) / 2 = -3 and y is 2 / 2 = 1.
        b.SetParent(a, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(4, 2, 0), b.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(-3, 1, 0), b.Transform.LocalPosition);

        var c = new SceneObject("c");
        c.Transform.LocalPosition = new System.Numerics.Vector3(1, 1, 0);
        // Here the local value is kept and the world position moves: x is 10 + 2 * 1 = 12 and y is
        // 0 + 2 * 1 = 2.
        c.SetParent(a, worldPositionStays: false);
        Assert.Equal(new System.Numerics.Vector3(12, 2, 0), c.Transform.Position);

        // The object c is already a child of a, so this would close a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(c));
    }
}

/// <summary>
/// Runs each script of steps against a fresh probe and compares the state reached and the hooks of
/// the last step. Starting means activated but without a first frame yet; Created means disabled
/// before that frame, and Stopped means deactivated after it. That is why enabling leads back to
/// Starting in one case and to Running in the other.
/// </summary>
public class LifecycleStateTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _host.Dispose();

    /// <summary>Steps, then the state they leave and the hooks the last step calls.</summary>
    public static TheoryData<string, string> Paths => new()
    {
        { "add-inactive", "New" },
        { "add-inactive activate", "Starting:create,activated" },
        { "add-inactive destroy-now", "Destroyed" },
        { "add", "Starting:create,activated" },
        { "add frame", "Running:first,frame" },
        { "add disable", "Created:deactivated" },
        { "add disable frame enable", "Starting:activated" },
        { "add frame disable", "Stopped:deactivated" },
        { "add frame disable enable", "Running:activated" },
        { "add disable frame enable frame", "Running:first,frame" },
        { "add frame hide frame show", "Running:activated" },
        { "add disable destroy-now", "Destroyed:teardown" },
        { "add frame destroy", "Running" },
        { "add frame destroy frame", "Destroyed:frame,deactivated,teardown" },
        { "add frame destroy-object frame", "Destroyed:frame,deactivated,teardown" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void TheLifecycleStateFollowsOnlyTheDocumentedTransitions(string steps, string expected)
    {
        var parent = new SceneObject("parent");
        var host = new SceneObject("holder");
        // The probe's object hangs under a parent so that hide and show act through the hierarchy
        // and leave the component's Enabled flag alone.
        host.SetParent(parent);
        Probe? probe = null;
        var words = steps.Split(' ');
        for (var i = 0; i < words.Length; i++)
        {
            // Clearing just before the last word leaves only that step's hooks. For "add disable"
            // the create and activated entries vanish and deactivated remains.
            if (i == words.Length - 1)
            {
                _journal.Clear();
            }
            switch (words[i])
            {
                case "add-inactive":
                    parent.SetActive(false);
                    probe = host.AddProbe(_journal, "p");
                    break;
                case "add":
                    probe = host.AddProbe(_journal, "p");
                    break;
                case "activate" or "show":
                    parent.SetActive(true);
                    break;
                case "hide":
                    parent.SetActive(false);
                    break;
                case "frame":
                    _host.Step();
                    break;
                case "disable":
                    probe!.Enabled = false;
                    break;
                case "enable":
                    probe!.Enabled = true;
                    break;
                case "destroy":
                    // A request alone changes neither state nor journal, hence the bare "Running"
                    // for "add frame destroy"; a further frame step carries it out after one more
                    // update.
                    probe!.Destroy();
                    break;
                case "destroy-object":
                    host.Destroy();
                    break;
                case "destroy-now":
                    // Takes effect during the call, with no frame needed. A component that was
                    // never created goes to Destroyed without a teardown hook.
                    host.DestroyImmediate();
                    break;
            }
        }
        // The part before the colon names the state, the part after it the hooks:
        // "Starting:create,activated" becomes Starting with p.create and p.activated. Without a
        // colon, the last step must call no hook.
        var parts = expected.Split(':');
        var hooks = parts.Length > 1 ? parts[1].Split(',').Select(h => "p." + h).ToArray() : [];
        Assert.Equal(Enum.Parse<ComponentState>(parts[0]), probe!.LifecycleState);
        // IsLive must be true in exactly these two states, and the comparison checks both
        // directions.
        Assert.Equal(probe.LifecycleState is ComponentState.Starting or ComponentState.Running, probe.IsLive);
        Assert.Equal(hooks, _journal);
    }
}

/// <summary>
/// Checks that a destroy request on a parent cancels the work of a component on its child at the
/// moment of asking, well before the destruction itself at the end of the frame.
/// </summary>
public class DestroyRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Worker : Component
    {
        public int Steps;
        public int Calls;

        public void Call() => Calls++;

        public System.Collections.IEnumerator Work()
        {
            while (true)
            {
                // Yields before counting, so starting the routine leaves Steps at 0 and a count
                // would prove that it was resumed.
                yield return null;
                Steps++;
            }
        }
    }

    [Fact]
    public void AskingToDestroyAnObjectStopsTheWorkOfEveryComponentBelowItAtOnce()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.SetParent(parent);
        var worker = child.AddComponent<Worker>();
        worker.StartRoutine(worker.Work());
        worker.Invoke(nameof(Worker.Call), 0);
        // Adds 10 where the named call adds 1, so a wrong total would tell which of the two had
        // run.
        var scheduled = _host.Engine.Scheduler.Schedule(Delay.Frames(0), () => worker.Calls += 10, owner: worker);

        parent.Destroy();

        Assert.True(worker.IsDestroyRequested);
        // The request flag is set while the state is still Starting: the state only changes when
        // the destruction takes place.
        Assert.Equal(ComponentState.Starting, worker.LifecycleState);
        Assert.False(scheduled.IsPending);
        Assert.False(worker.IsInvoking(nameof(Worker.Call)));
        // Two frames would be enough for the routine and both zero-delay calls to run if one of
        // them had survived.
        _host.Step(2);
        Assert.Equal((0, 0, ComponentState.Destroyed), (worker.Steps, worker.Calls, worker.LifecycleState));
        Assert.Equal(0, _host.Engine.Routines.Count);
    }
}
