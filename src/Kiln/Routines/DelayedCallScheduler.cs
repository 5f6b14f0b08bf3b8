/*
 * Runs a component's method by name after a delay. Schedule finds the method by reflection, hands
 * the engine's scheduler a work item and records the call in a list; when the work falls due, Run
 * takes the record out and invokes the method. Cancel removes records early and cancels their
 * work. The list and the owner's DelayedCallCount change together, which lets Cancel and IsPending
 * skip the search when the count is zero.
 */
using System.Reflection;

namespace Kiln;

/// <summary>
/// Delayed calls of a component's parameterless method by name, after scaled seconds: a thin layer over the
/// engine's <see cref="Scheduler"/>. Due calls run in the routines stage, after the routines, earliest due
/// first (ties in scheduling order), and never in the frame in which they were scheduled. A call is dropped
/// when cancelled or when its component's destruction is asked for.
/// </summary>
public sealed class DelayedCallScheduler
{
    /// <summary>
    /// One shared delegate that gets the call as its state, so scheduling allocates no closure.
    /// </summary>
    private static readonly Action<DelayedCall> s_run = static call => call.Calls.Run(call);

    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = [];

    internal DelayedCallScheduler(Engine engine) => _engine = engine;

    public int PendingCount => _calls.Count;

    internal void Schedule(Component owner, string methodName, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var method = FindMethod(owner.GetType(), methodName);
        if (method is null)
        {
            _engine.Log.Error($"Delayed call not scheduled: {owner.GetType().Name} has no parameterless method '{methodName}'");
            return;
        }
        var call = new DelayedCall(this, owner, methodName, method);
        call.Work = _engine.Scheduler.Schedule(Delay.Seconds(Math.Max(0, delaySeconds)).AfterThisFrame(), s_run, call,
            FrameStage.Routines, owner);
        _calls.Add(call);
        owner.DelayedCallCount++;
    }

    internal void Cancel(Component owner, string? methodName)
    {
        if (owner.DelayedCallCount == 0)
        {
            return;
        }
        // Runs backwards because Forget removes at i, which shifts only entries already visited.
        for (var i = _calls.Count - 1; i >= 0; i--)
        {
            var call = _calls[i];
            if (call.Owner == owner && (methodName is null || call.MethodName == methodName))
            {
                call.Work!.Cancel();
                Forget(i);
            }
        }
    }

    internal bool IsPending(Component owner, string methodName) =>
        owner.DelayedCallCount > 0 && _calls.Exists(call => call.Owner == owner && call.MethodName == methodName);

    private void Run(DelayedCall call)
    {
        var index = _calls.IndexOf(call);
        if (index < 0)
        {
            return;
        }
        // Forgotten before the invoke, so the method can schedule itself again and IsPending no
        // longer sees this call.
        Forget(index);
        if (call.Owner.IsDestroyed)
        {
            return;
        }
        try
        {
            call.Method.Invoke(call.Owner, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // Reflection wraps what the method throws; the inner exception is logged and goes no
            // further, so it does not reach the scheduler.
            _engine.Log.Exception(e.InnerException);
        }
    }

    private void Forget(int index)
    {
        _calls[index].Owner.DelayedCallCount--;
        _calls.RemoveAt(index);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Walks up one type at a time because a lookup on a derived type does not return private
        // methods of its bases; the most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                Type.EmptyTypes);
            if (method is not null)
            {
                return method;
            }
        }
        return null;
    }

    private sealed class DelayedCall(DelayedCallScheduler calls, Component owner, string methodName, MethodInfo method)
    {
        public DelayedCallScheduler Calls { get; } = calls;

        public Component Owner { get; } = owner;

        public string MethodName { get; } = methodName;

        public MethodInfo Method { get; } = method;

        public ScheduledWork? Work { get; set; }
    }
}
