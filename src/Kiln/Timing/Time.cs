/*
 * Forwards each call to the FrameTime of whichever engine is current at that moment and keeps no
 * state of its own, so results must not be assumed to come from one engine if the current one
 * changes.
 */
namespace Kiln;

/// <summary>The current engine's <see cref="FrameTime"/>, for code that holds no engine reference.</summary>
public static class Time
{
    public static float DeltaTime => Engine.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => Engine.Current.Time.UnscaledDeltaTime;

    public static float TimeSinceStart => Engine.Current.Time.TimeSinceStart;

    public static float UnscaledTimeSinceStart => Engine.Current.Time.UnscaledTimeSinceStart;

    public static int FrameCount => Engine.Current.Time.FrameCount;

    public static int TickCount => Engine.Current.Time.TickCount;

    /// <summary>
    /// Setting a negative or NaN scale throws from FrameTime.
    /// </summary>
    public static float TimeScale
    {
        get => Engine.Current.Time.TimeScale;
        set => Engine.Current.Time.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Engine.Current.Time.TargetFrameRate;
        set => Engine.Current.Time.TargetFrameRate = value;
    }
}
