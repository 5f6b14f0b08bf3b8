using System.Numerics;
using Kiln;
using Kiln.Tweening;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Moves its object from <see cref="initialPosition"/> by <see cref="moveBy"/> over <see cref="duration"/>, again
/// and again on the scaled clock: move, rest, jump back; or with <see cref="moveInReverse"/> rest, move out, move
/// back.
/// </summary>
public sealed class LoopMoveObject : Component
{
    public Ease ease = Ease.Linear;
    public float duration;
    public float delayBetweenIterations;
    public Vector3 initialPosition;
    public Vector3 moveBy;
    public bool moveInReverse;

    public override void OnFrame()
    {
        if (duration > 0)
        {
            Transform.LocalPosition = PositionAt(Engine.Time.TimeSinceStart);
        }
    }

    /// <summary>The local position at a time since the app started.</summary>
    public Vector3 PositionAt(float time)
    {
        var period = duration + delayBetweenIterations;
        float progress;
        if (!moveInReverse)
        {
            progress = Math.Min(time % period, duration);
        }
        else
        {
            var a = time % (2 * period);
            var u = a <= period ? a : 2 * period - a;
            progress = Math.Max(u - delayBetweenIterations, 0);
        }
        return initialPosition + Easing.Evaluate(ease, progress, duration) * moveBy;
    }
}
