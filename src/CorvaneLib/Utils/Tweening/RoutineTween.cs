/*
 * Turns a progress into a number or a colour and hands it to a callback, with an engine routine
 * supplying the progress. StartTween starts Run on the host; Run adds up frame time and calls
 * TweenValue until the duration has passed. The tweens themselves keep no elapsed time, only their
 * settings, so the position of a running animation lives in the routine alone.
 */
using System.Collections;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>A value animation driven by an engine routine instead of the tweening library.</summary>
public abstract class RoutineTween(float duration)
{
    public float Duration { get; } = duration;

    /// <summary>
    /// Read on each step of the run, so a change midway counts from the next step.
    /// </summary>
    public bool IgnoreTimeScale { get; set; }

    /// <summary>Shows the animation at a progress in [0, 1] (clamped).</summary>
    public abstract void TweenValue(float progress);
}

public sealed class FloatRoutineTween(float duration, float start, float target, Action<float> onValue) : RoutineTween(duration)
{
    public override void TweenValue(float progress)
    {
        var p = Math.Clamp(progress, 0, 1);
        onValue(start + p * (target - start));
    }
}

public sealed class ColorRoutineTween(float duration, Color start, Color target, ColorRoutineTween.TweenMode mode, Action<Color> onValue)
    : RoutineTween(duration)
{
    public enum TweenMode
    {
        All = 0,
        RGB = 1,
        Alpha = 2,
    }

    public override void TweenValue(float progress)
    {
        var p = Math.Clamp(progress, 0, 1);
        var lerped = new Color(Lerp(start.R, target.R, p), Lerp(start.G, target.G, p), Lerp(start.B, target.B, p), Lerp(start.A, target.A, p));
        // RGB and Alpha take the other channels from the start colour, not from what is on screen:
        // going from alpha 0.2 to 1, RGB reports 0.2 throughout.
        onValue(mode switch
        {
            TweenMode.RGB => lerped with { A = start.A },
            TweenMode.Alpha => start with { A = lerped.A },
            _ => lerped,
        });
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Runs one routine tween at a time on a host component; a new one stops the one before where it is.</summary>
public sealed class RoutineTweenRunner<T>(Component host) where T : RoutineTween
{
    private Routine? _routine;

    public bool IsRunning => _routine is { IsRunning: true };

    public void StartTween(T tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        _routine?.Stop();
        _routine = null;
        if (!host.SceneObject.ActiveInHierarchy)
        {
            // With an inactive host the end value is shown at once, and IsRunning stays false.
            tween.TweenValue(1);
            return;
        }
        _routine = host.StartRoutine(Run(tween));
    }

    private static IEnumerator Run(T tween)
    {
        var elapsed = 0f;
        while (true)
        {
            if (elapsed >= tween.Duration)
            {
                // A duration of zero gets here on the first pass, before any yield.
                tween.TweenValue(1);
                yield break;
            }
            var time = Engine.Current.Time;
            elapsed += tween.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime;
            // Can exceed 1, so TweenValue has to clamp: duration 0.25 with frames of 0.1 gives
            // 0.4, 0.8 and 1.2, then the closing call with 1.
            tween.TweenValue(tween.Duration > 0 ? elapsed / tween.Duration : 1);
            yield return null;
        }
    }
}
