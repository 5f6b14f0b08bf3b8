namespace Kiln;

/// <summary>
/// What a routine step can yield. Yielding null (or <see cref="NextFrame"/>) resumes on the next frame;
/// <see cref="Seconds"/> once that much scaled time has passed; <see cref="RealSeconds"/> the same in
/// unscaled time; <see cref="Until"/> on the first later frame on which the condition holds; a
/// <see cref="Routine"/> once that routine has finished (in the same phase when it finishes earlier in it).
/// A routine never resumes in the frame phase in
/// which it yielded.
/// </summary>
public abstract class Wait
{
    private protected Wait()
    {
    }

    public static Wait NextFrame { get; } = new WaitFrame();

    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, scaled: true);

    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, scaled: false);

    public static Wait Until(Func<bool> condition) => new WaitUntil(condition ?? throw new ArgumentNullException(nameof(condition)));
}

internal sealed class WaitFrame : Wait
{
}

internal sealed class WaitSeconds(float seconds, bool scaled) : Wait
{
    public float Duration { get; } = seconds;

    public bool Scaled { get; } = scaled;
}

internal sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}
