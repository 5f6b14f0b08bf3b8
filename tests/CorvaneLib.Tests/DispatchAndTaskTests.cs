/*
 * Runs the main-thread dispatcher, the background task classes, the awake singleton, the routine
 * and parent-search helpers and the inspector dictionary against a simulated engine. Each test
 * makes its own TestHost, and game frames pass only when the test steps it, so an assertion placed
 * before a step shows what happens inside the call and one placed after it shows what waits for a
 * frame. Work on other threads is joined, or polled until it ends, before the step that should
 * deliver its outcome. Errors the library logs rather than throws are read back from the host's
 * lists.
 */
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests;

public sealed class DispatcherTests
{
    [Fact]
    public void CurrentFailsUntilADispatcherExistsAndInstantiateMakesOnlyOne()
    {
        using var host = new TestHost();

        var missing = Assert.Throws<InvalidOperationException>(() => KilnMainThreadDispatcher.current);
        Assert.Equal("KilnMainThreadDispatcher not added in scene", missing.Message);

        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var first = KilnMainThreadDispatcher.current;
        KilnMainThreadDispatcher.InstantiateIfNotExists();

        Assert.Same(first, KilnMainThreadDispatcher.current);
        Assert.Single(host.Engine.Scene.Roots, root => root.Name == "KilnMainThreadDispatcher");
        Assert.True(first.SceneObject.PersistsAcrossScenes);

        // Destroying the dispatcher's object must also clear the lookup, so after a frame the
        // getter fails as it did at the start instead of returning a dead component.
        first.SceneObject.Destroy();
        host.Step();
        Assert.Throws<InvalidOperationException>(() => KilnMainThreadDispatcher.current);
    }

    [Fact]
    public void ActionsFromWorkersRunInQueueOrderOnTheMainThreadInTheNextFrame()
    {
        using var host = new TestHost();
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var dispatcher = KilnMainThreadDispatcher.current;
        var ran = new List<(int Value, int Thread, int Frame)>();

        var worker = new Thread(() =>
        {
            for (var i = 0; i < 3; i++)
            {
                // The loop variable is one variable shared by all three lambdas, and they run
                // after the loop has ended. Without this copy each would record 3 instead of 0, 1
                // and 2.
                var value = i;
                dispatcher.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId, host.Engine.Time.FrameCount)));
            }
        });
        worker.Start();
        // Joining first proves that all three actions are queued, so the empty list shows that
        // Enqueue does not run them on the calling thread.
        worker.Join();
        Assert.Empty(ran);
        host.Step();

        Assert.Equal([0, 1, 2], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal((host.Engine.MainThreadId, 1), (r.Thread, r.Frame)));
    }

    [Fact]
    public void AnActionQueuedDuringTheDrainRunsInTheSameDrainAfterTheQueuer()
    {
        using var host = new TestHost();
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var dispatcher = KilnMainThreadDispatcher.current;
        var order = new List<string>();

        // The queue starts as first, second. Running first appends a third entry behind second,
        // and the single step below must still reach it, so the drain goes on until the queue is
        // empty rather than stopping at its initial length.
        dispatcher.Enqueue(() =>
        {
            order.Add("first");
            dispatcher.Enqueue(() => order.Add("queued by first"));
        });
        dispatcher.Enqueue(() => order.Add("second"));
        host.Step();

        Assert.Equal(["first", "second", "queued by first"], order);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheOthersStillRun()
    {
        using var host = new TestHost();
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        var dispatcher = KilnMainThreadDispatcher.current;
        var ran = false;

        // The failing action is queued ahead of the good one, so the flag can only be set if the
        // drain carries on past an exception.
        dispatcher.Enqueue(() => throw new InvalidOperationException("bad action"));
        dispatcher.Enqueue(() => ran = true);
        host.Step();

        Assert.True(ran);
        Assert.Equal("bad action", Assert.Single(host.Exceptions).Message);
    }
}

public sealed class BackgroundTaskTests
{
    /// <summary>
    /// A task whose steps are delegates, so each test scripts the work without a subclass of its
    /// own. Unless replaced, the work doubles its input.
    /// </summary>
    private sealed class Job : BackgroundTaskBehaviour<int, int>
    {
        public Func<int, int> Work = value => value * 2;
        /// <summary>
        /// Runs inside Run, ahead of Compute; an exception thrown here reaches the caller of Run.
        /// </summary>
        public Action<int>? BeforeStart;

        /// <summary>
        /// Gives a Work delegate, which is written outside the class, a way to the inherited
        /// cancellation check.
        /// </summary>
        public void Check() => CheckCancellationRequested();

        protected override void TaskWillStart(int param) => BeforeStart?.Invoke(param);

        protected override int Compute(int param) => Work(param);
    }

    /// <summary>
    /// Builds an idle job and a log of its events in the order they are raised. One frame has
    /// already run when it returns. The caller owns the host and must dispose it.
    /// </summary>
    private static (TestHost Host, Job Job, List<string> Events) Make(bool sameThread)
    {
        var host = new TestHost();
        var job = new SceneObject("job").AddComponent<Job>();
        job.RunOnSameThread = sameThread;
        var events = new List<string>();
        job.TaskCompleted += () => events.Add("completed");
        job.ExceptionThrown += e => events.Add("exception " + e.Message);
        host.Step();
        return (host, job, events);
    }

    /// <summary>
    /// Waits only for the work to end. The completion event is still pending afterwards and needs a
    /// step of the host. The limit of 30 seconds turns a hung worker into a failed test.
    /// </summary>
    private static void WaitForWorker(Job job) =>
        Assert.True(SpinWait.SpinUntil(() => !job.IsActive, TimeSpan.FromSeconds(30)), "the worker never finished");

    [Fact]
    public void OnTheSameThreadTheWorkIsDoneInRunButCompletionWaitsForTheNextFrame()
    {
        var (host, job, events) = Make(sameThread: true);
        using var _ = host;

        job.Run(21);

        Assert.False(job.IsActive);
        Assert.Equal(42, job.Result);
        Assert.Empty(events);
        host.Step();
        Assert.Equal(["completed"], events);
        // A second frame shows that the completion is raised once and not again in later frames.
        host.Step();
        Assert.Single(events);
    }

    [Fact]
    public void AFailureRaisesCompletionThenTheExceptionInOneFrame()
    {
        var (host, job, events) = Make(sameThread: false);
        using var _ = host;
        job.Work = _ => throw new FormatException("no puzzle");

        job.Run(1);
        WaitForWorker(job);
        host.Step();

        // Completion is raised for a failed task too, and before the exception, so a completion
        // handler cannot take Result as proof of success: here it is 0, the default of int. The
        // exception is also logged, besides being passed to the event.
        Assert.Equal(["completed", "exception no puzzle"], events);
        Assert.Equal(0, job.Result);
        Assert.IsType<FormatException>(Assert.Single(host.Exceptions));
    }

    [Fact]
    public void ACancelledTaskWarnsAndRaisesOnlyCompletion()
    {
        var (host, job, events) = Make(sameThread: true);
        using var _ = host;
        job.Work = value =>
        {
            job.Check();
            return value;
        };
        // On the same thread Run returns only after the work is over, so the cancellation has to
        // come from within it. The hook requests it before Compute, and the check at the start of
        // the work then ends the task.
        job.BeforeStart = _ => job.Cancel();

        job.Run(5);
        host.Step();

        Assert.Equal(["completed"], events);
        Assert.Contains("Cancellation requested", host.Messages(LogType.Warning));
        Assert.Empty(host.Exceptions);
    }

    [Fact]
    public void RunIsRefusedWhileActiveOrWhileACompletionIsPending()
    {
        var (host, job, events) = Make(sameThread: false);
        using var _ = host;
        // Keeps the worker inside its work until the test sets it, so the second Run surely meets
        // an active task.
        using var release = new ManualResetEventSlim();
        job.Work = value =>
        {
            release.Wait();
            return value;
        };

        job.Run(1);
        var busy = Assert.Throws<InvalidOperationException>(() => job.Run(2));
        Assert.Equal("This instance is already running a background task", busy.Message);
        release.Set();
        WaitForWorker(job);
        // The worker has ended and IsActive is false, yet Run still refuses: the completion of the
        // first task has not been delivered. Only the step below frees the job for Run(4).
        Assert.Throws<InvalidOperationException>(() => job.Run(3));

        host.Step();
        Assert.Equal(["completed"], events);
        job.Run(4);
        WaitForWorker(job);
        host.Step();
        Assert.Equal(2, events.Count);
        Assert.Equal(4, job.Result);
    }

    /// <summary>
    /// The completion is handed to the main thread through the scheduler's queue: a handler may start the next
    /// task, whose completion follows in its own turn, after the first one's exception; a disabled job holds its
    /// completion until it is enabled again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACompletionHandlerMayStartTheNextTaskAndADisabledJobHoldsItsCompletion(bool sameThread)
    {
        var (host, job, events) = Make(sameThread);
        using var _ = host;
        job.Work = value => value < 0 ? throw new FormatException("negative") : value;
        // Holds a single follow-up task, so the handler starts one more run and the chain then
        // ends.
        var next = new Queue<int>([2]);
        job.TaskCompleted += () =>
        {
            events.Add("result " + job.Result);
            if (next.TryDequeue(out var value))
            {
                job.Run(value);
            }
        };

        // The run with -1 fails, so its handler sees result 0 and starts the run with 2 from
        // inside the event. The first task's exception is still raised before the second
        // completion, even when the second task has already been computed on the same thread.
        job.Run(-1);
        // The loop stops at the fifth event, without fixing the frame in which the second
        // completion arrives; ten frames are the limit.
        for (var frames = 0; frames < 10 && events.Count < 5; frames++)
        {
            WaitForWorker(job);
            host.Step();
        }

        Assert.Equal(["completed", "result 0", "exception negative", "completed", "result 2"], events);
        Assert.False(job.IsActive);

        job.Enabled = false;
        job.Run(3);
        WaitForWorker(job);
        // Three frames pass without an event although the work is done. The completion is kept,
        // not dropped, and comes in the first frame after enabling.
        host.Step(3);
        Assert.Equal(5, events.Count);
        job.Enabled = true;
        host.Step();
        Assert.Equal(["completed", "result 3"], events.Skip(5));
    }

    [Fact]
    public void AFailureBeforeStartLeavesTheComponentIdleAndResultClears()
    {
        var (host, job, events) = Make(sameThread: true);
        using var _ = host;
        job.Run(3);
        // Delivers the first completion; while it was pending, the next Run would be refused for
        // that reason and never reach the hook.
        host.Step();
        job.BeforeStart = _ => throw new InvalidOperationException("no dictionary");

        Assert.Throws<InvalidOperationException>(() => job.Run(4));

        // The first run left 6 in Result. The failed start has cleared it to 0 and left nothing
        // pending, so Run(5) is accepted without a frame in between.
        Assert.False(job.IsActive);
        Assert.Equal(0, job.Result);
        job.BeforeStart = null;
        job.Run(5);
        Assert.Equal(10, job.Result);
    }

    [Fact]
    public void TheRunnerReportsWorkerFailuresAndRefusesASecondStart()
    {
        using var host = new TestHost();
        using var release = new ManualResetEventSlim();
        var failures = new List<Exception>();
        var seenCancellation = false;
        var runner = new BackgroundTaskRunner(requester =>
        {
            release.Wait();
            seenCancellation = requester.CancellationRequested;
            throw new InvalidOperationException("worker failed");
        });
        runner.BackgroundThreadException += (_, e) => failures.Add(e);

        runner.Start();
        // The worker is still blocked on the event, so the runner is surely running when the
        // second start is tried.
        Assert.Throws<InvalidOperationException>(runner.Start);
        // Cancel only raises a flag that the work may read. It comes before the release so that
        // the worker sees it set, and the work still goes on to throw.
        runner.Cancel();
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => !runner.IsRunning, TimeSpan.FromSeconds(30)));

        Assert.True(seenCancellation);
        Assert.Equal("worker failed", Assert.Single(failures).Message);
    }
}

public sealed class SingletonAndHelperTests
{
    private sealed class Manager : AwakeSingleton<Manager>
    {
    }

    [Fact]
    public void ADuplicateLogsOnceReplacesTheFirstAndItsDestructionLeavesTheRegistration()
    {
        using var host = new TestHost();
        var first = new SceneObject("a").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);

        var second = new SceneObject("b").AddComponent<Manager>();
        Assert.Equal(["Singleton (Manager) is not unique"], host.Messages(LogType.Error));
        Assert.Same(second, Manager.Instance);

        // The first is no longer the registered instance, so its destruction must not clear the
        // registration. Destroying the second, which is registered, does.
        first.SceneObject.Destroy();
        host.Step();
        Assert.Same(second, Manager.Instance);
        second.SceneObject.Destroy();
        host.Step();
        Assert.Null(Manager.Instance);
        Assert.False(Manager.InstanceExists);
    }

    [Fact]
    public void RoutinesRunAfterFramesOrScaledSecondsAndDieWithTheirComponent()
    {
        using var host = new TestHost();
        var owner = new SceneObject("owner").AddComponent<Manager>();
        var log = new List<string>();

        // A count of 0 runs the action inside the call, without waiting for a frame.
        owner.RunAfterFrameCountAsRoutine(0, () => log.Add("now"));
        Assert.Equal(["now"], log);
        owner.RunAfterFrameCountAsRoutine(1, () => log.Add("next frame"));
        owner.RunDelayedAsRoutine(0.5f, () => log.Add("half second"));
        host.Step();
        Assert.Equal(["now", "next frame"], log);

        // At time scale 0 a whole second of frames does not use up the half-second delay. At scale
        // 1, another 0.6 s does.
        host.Engine.Time.TimeScale = 0;
        host.Host.StepSeconds(1);
        Assert.DoesNotContain("half second", log);
        host.Engine.Time.TimeScale = 1;
        host.Host.StepSeconds(0.6);
        Assert.Contains("half second", log);

        owner.RunDelayedAsRoutine(0.1f, () => log.Add("never"));
        // Deactivating the object stops the routine for good: 0.5 s is well past its 0.1 s delay.
        owner.SceneObject.SetActive(false);
        host.Host.StepSeconds(0.5);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void ParentSearchesSeeInactiveAncestors()
    {
        using var host = new TestHost();
        var root = new SceneObject("root");
        var marker = root.AddComponent<Manager>();
        var child = new SceneObject("child");
        child.SetParent(root);
        root.SetActive(false);

        Assert.Same(marker, child.Transform.GetComponentInParentAndSelfAlways<Manager>());
        Assert.Same(marker, child.Transform.GetComponentInParentOnlyAlways<Manager>());
        // The root carries the component itself, so the null shows that this search starts at the
        // parent, whereas the other one includes the object it is called on.
        Assert.Null(root.Transform.GetComponentInParentOnlyAlways<Manager>());
    }

    [Fact]
    public void TriggerCreationRunsTheCreationHookOfAnInactiveObject()
    {
        using var host = new TestHost();
        var obj = new SceneObject("inactive");
        obj.SetActive(false);
        var manager = obj.AddComponent<Manager>();
        // Adding a component to an inactive object does not run its creation hook, so nothing is
        // registered until the explicit trigger, which leaves the object inactive.
        Assert.Null(Manager.Instance);

        manager.TriggerCreationIfParentEnabled();

        Assert.Same(manager, Manager.Instance);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void InspectorDictionaryKeepsParallelLists()
    {
        var dictionary = new IntIntDictionary();
        dictionary.Add(1, 10).Add(2, 20);
        dictionary[3] = 30;
        // Setting an existing key overwrites its value in place, so 1 keeps the first position and
        // the lists stay aligned; setting the new key 3 appended to both. Add, by contrast,
        // refuses an existing key.
        dictionary[1] = 11;

        Assert.Equal([1, 2, 3], dictionary.Keys);
        Assert.Equal([11, 20, 30], dictionary.Values);
        Assert.Equal("The given key (2) already exists (Parameter 'key')", Assert.Throws<ArgumentException>(() => dictionary.Add(2, 0)).Message);
        Assert.Throws<KeyNotFoundException>(() => dictionary[9]);
    }
}
