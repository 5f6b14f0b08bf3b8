using System.Diagnostics;

namespace Kiln;

/// <summary>The time source of the engine: a monotonic time in seconds and the millisecond tick count.</summary>
public interface IClock
{
    /// <summary>Monotonic seconds from an arbitrary start.</summary>
    double Seconds { get; }

    /// <summary>The system's millisecond tick count (wraps around like <see cref="Environment.TickCount"/>).</summary>
    int TickCount { get; }
}

/// <summary>The real clock of the machine.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public double Seconds => _stopwatch.Elapsed.TotalSeconds;

    public int TickCount => Environment.TickCount;
}

/// <summary>A clock that moves only when told to; frames stepped on it are deterministic.</summary>
public sealed class ManualClock : IClock
{
    private readonly int _tickBase;

    public ManualClock(double startSeconds = 0, int tickBase = 1_000_000)
    {
        Seconds = startSeconds;
        _tickBase = tickBase;
    }

    public double Seconds { get; private set; }

    public int TickCount => unchecked(_tickBase + (int)(Seconds * 1000));

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
