namespace Kiln;

/// <summary>What a scheduled item measures its delay in.</summary>
public enum TimeBase
{
    /// <summary>Frames begun (<see cref="FrameTime.FrameCount"/>).</summary>
    Frames,

    /// <summary>Scaled game time (<see cref="FrameTime.TimeSinceStartPrecise"/>); stands still at time scale 0.</summary>
    Scaled,

    /// <summary>Unscaled frame time (<see cref="FrameTime.UnscaledTimeSinceStartPrecise"/>, stalls capped per frame).</summary>
    Unscaled,

    /// <summary>The engine clock's own reading, uncapped: latency that must follow the clock however long a frame took.</summary>
    Clock,
}

/// <summary>How long a scheduled item waits: an amount on a time base, and optionally not before the next frame.</summary>
public readonly record struct Delay
{
    private Delay(TimeBase timeBase, double amount, bool notThisFrame)
    {
        if (double.IsNaN(amount))
        {
            throw new ArgumentOutOfRangeException(nameof(amount), "A delay is a number");
        }
        TimeBase = timeBase;
        Amount = Math.Max(0, amount);
        NotThisFrame = notThisFrame;
    }

    public TimeBase TimeBase { get; }

    /// <summary>Frames or seconds, never negative.</summary>
    public double Amount { get; }

    /// <summary>Whether the item waits for a later frame even when its amount has passed in this one.</summary>
    public bool NotThisFrame { get; }

    public static Delay Frames(int frames) => new(TimeBase.Frames, frames, false);

    public static Delay Seconds(double seconds) => new(TimeBase.Scaled, seconds, false);

    public static Delay RealSeconds(double seconds) => new(TimeBase.Unscaled, seconds, false);

    public static Delay ClockSeconds(double seconds) => new(TimeBase.Clock, seconds, false);

    /// <summary>The same delay, and in any case not before the next frame.</summary>
    public Delay AfterThisFrame() => new(TimeBase, Amount, true);
}
