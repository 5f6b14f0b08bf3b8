using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// The calendar time (UTC) that the app services store and compare: session limits, first-launch dates.
/// It is the system's time unless an engine was told to follow its own clock from a start date, which is how
/// headless runs make days pass in a few frames of a manual clock.
/// </summary>
public static class WallClock
{
    private static readonly PerEngine<Anchor> s_anchor = new();

    public static DateTime UtcNow
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is not null && s_anchor.Get(engine) is { } anchor)
            {
                return anchor.StartUtc.AddSeconds(engine.Time.Clock.Seconds - anchor.ClockSeconds);
            }
            return DateTime.UtcNow;
        }
    }

    /// <summary>From now on the engine's calendar time is <paramref name="startUtc"/> plus the seconds its clock advances.</summary>
    public static void FollowEngineClock(Engine engine, DateTime startUtc)
    {
        ArgumentNullException.ThrowIfNull(engine);
        s_anchor.Set(engine, new Anchor(DateTime.SpecifyKind(startUtc.ToUniversalTime(), DateTimeKind.Utc), engine.Time.Clock.Seconds));
    }

    private sealed record Anchor(DateTime StartUtc, double ClockSeconds);
}
