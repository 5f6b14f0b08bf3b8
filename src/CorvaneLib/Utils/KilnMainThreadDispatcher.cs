using System.Collections;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Runs work handed over from other threads (SDK callbacks, dialog listeners, workers) on the main thread,
/// in queue order, through a <see cref="MainThreadQueue"/> of the engine's scheduler, drained in the frame
/// updates while the dispatcher is live. The queue is also the lock: enqueuing holds it only to append, the
/// drain holds it while the actions run. The lock is re-entrant, so an action queued by an action on the
/// main thread runs in the same drain; a thread that enqueues during a drain waits for it.
/// </summary>
public sealed class KilnMainThreadDispatcher : Component
{
    public const string ObjectName = "KilnMainThreadDispatcher";

    private static readonly PerEngine<KilnMainThreadDispatcher> s_instance = new();

    private readonly object _queueGate = new();
    private MainThreadQueue? _queue;

    /// <summary>The live dispatcher; throws when none was created or it was destroyed.</summary>
    public static KilnMainThreadDispatcher current
    {
        get
        {
            var instance = s_instance.Value;
            if (instance is null || instance.IsDestroyed || instance.IsDestroyRequested)
            {
                throw new InvalidOperationException("KilnMainThreadDispatcher not added in scene");
            }
            return instance;
        }
    }

    public static void EnsureExists() => _ = current;

    /// <summary>Creates a dispatcher on a new scene object when none is alive.</summary>
    public static void InstantiateIfNotExists()
    {
        var instance = s_instance.Value;
        if (instance is not null && !instance.IsDestroyed && !instance.IsDestroyRequested)
        {
            return;
        }
        var sceneObject = new SceneObject(ObjectName);
        s_instance.Value = sceneObject.AddComponent<KilnMainThreadDispatcher>();
    }

    public override void OnCreate()
    {
        s_instance.Set(Engine, this);
        SceneObject.PersistsAcrossScenes = true;
        _ = Queue;
    }

    /// <summary>Queues a plain action; callable from any thread.</summary>
    public void Enqueue(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(ActionRoutine(action));
    }

    /// <summary>Queues a routine to be started on the dispatcher; callable from any thread.</summary>
    public void Enqueue(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // Each entry starts its routine when drained; its first step (a plain action) runs at once.
        Queue.Post(() => StartRoutine(routine));
    }

    private MainThreadQueue Queue
    {
        get
        {
            if (Volatile.Read(ref _queue) is { } queue)
            {
                return queue;
            }
            lock (_queueGate)
            {
                return _queue ??= Engine.Scheduler.CreateQueue(this);
            }
        }
    }

    /// <summary>A plain action as a routine: the action, one frame, the end. A failing action is logged by the routine.</summary>
    private static IEnumerator ActionRoutine(Action action)
    {
        action();
        yield return null;
    }
}
