using System.Reflection;

namespace Kiln;

/// <summary>
/// Delayed calls of a component's parameterless method by name, after scaled seconds. Due calls run in the
/// routines phase, after the routines, earliest due first (ties in scheduling order), and never in the
/// phase in which they were scheduled. A call is dropped when cancelled or when its component is destroyed.
/// </summary>
public sealed class DelayedCallScheduler
{
    private readonly Engine _engine;
    private readonly List<DelayedCall> _calls = [];
    private readonly List<DelayedCall> _due = [];
    private long _sequence;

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
        var time = _engine.Time;
        _calls.Add(new DelayedCall(owner, methodName, method, time.TimeSinceStartPrecise + Math.Max(0, delaySeconds),
            time.FrameCount + 1, _sequence++));
    }

    internal void Cancel(Component owner, string? methodName)
    {
        _calls.RemoveAll(call => call.Owner == owner && (methodName is null || call.MethodName == methodName));
    }

    internal bool IsPending(Component owner, string methodName) =>
        _calls.Exists(call => call.Owner == owner && call.MethodName == methodName);

    internal void Tick()
    {
        if (_calls.Count == 0)
        {
            return;
        }
        var now = _engine.Time.TimeSinceStartPrecise;
        var frame = _engine.Time.FrameCount;
        _due.Clear();
        foreach (var call in _calls)
        {
            if (call.DueAt <= now + RoutineScheduler.TimeTolerance && call.EarliestFrame <= frame)
            {
                _due.Add(call);
            }
        }
        if (_due.Count == 0)
        {
            return;
        }
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var call in _due)
        {
            // An earlier call of this batch may have cancelled this one.
            if (!_calls.Remove(call) || call.Owner.IsDestroyed)
            {
                continue;
            }
            try
            {
                call.Method.Invoke(call.Owner, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                _engine.Log.Exception(e.InnerException);
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e);
            }
        }
        _due.Clear();
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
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

    private sealed record DelayedCall(Component Owner, string MethodName, MethodInfo Method, double DueAt, int EarliestFrame, long Sequence);
}
