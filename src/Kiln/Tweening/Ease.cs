namespace Kiln.Tweening;

/// <summary>How a tween's progress is shaped over its duration: linear, or In, Out and InOut of each family.</summary>
public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}

/// <summary>
/// Evaluates eases. Every ease maps 0 to 0 and 1 to 1; Back and Elastic overshoot in between
/// (Back by the classic 1.70158, Elastic with a period of 0.3 of the duration).
/// </summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;

    /// <summary>The eased progress at <paramref name="time"/> seconds into a tween of <paramref name="duration"/> seconds.</summary>
    public static float Evaluate(Ease ease, float time, float duration) =>
        duration <= 0 ? 1 : Evaluate(ease, Math.Clamp(time / duration, 0, 1));

    /// <summary>The eased progress at the fraction <paramref name="t"/> (clamped to [0, 1]) of a tween.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
            Ease.InQuad => In(t, 2),
            Ease.OutQuad => Out(t, 2),
            Ease.InOutQuad => InOut(t, 2),
            Ease.InCubic => In(t, 3),
            Ease.OutCubic => Out(t, 3),
            Ease.InOutCubic => InOut(t, 3),
            Ease.InQuart => In(t, 4),
            Ease.OutQuart => Out(t, 4),
            Ease.InOutQuart => InOut(t, 4),
            Ease.InQuint => In(t, 5),
            Ease.OutQuint => Out(t, 5),
            Ease.InOutQuint => InOut(t, 5),
            Ease.InExpo => t <= 0 ? 0 : MathF.Pow(2, 10 * t - 10),
            Ease.OutExpo => t >= 1 ? 1 : 1 - MathF.Pow(2, -10 * t),
            Ease.InOutExpo => t <= 0 ? 0 : t >= 1 ? 1 : t < 0.5f ? MathF.Pow(2, 20 * t - 10) / 2 : (2 - MathF.Pow(2, -20 * t + 10)) / 2,
            Ease.InCirc => 1 - MathF.Sqrt(1 - t * t),
            Ease.OutCirc => MathF.Sqrt(1 - (t - 1) * (t - 1)),
            Ease.InOutCirc => t < 0.5f
                ? (1 - MathF.Sqrt(1 - 4 * t * t)) / 2
                : (MathF.Sqrt(1 - (-2 * t + 2) * (-2 * t + 2)) + 1) / 2,
            Ease.InBack => InBack(t),
            Ease.OutBack => 1 - InBack(1 - t),
            Ease.InOutBack => InOutBack(t),
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => 1 - InElastic(1 - t),
            Ease.InOutElastic => t < 0.5f ? InElastic(2 * t) / 2 : 1 - InElastic(2 - 2 * t) / 2,
            Ease.InBounce => 1 - OutBounce(1 - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1 - OutBounce(1 - 2 * t)) / 2 : (1 + OutBounce(2 * t - 1)) / 2,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease"),
        };
    }

    private static float In(float t, int power) => MathF.Pow(t, power);

    private static float Out(float t, int power) => 1 - MathF.Pow(1 - t, power);

    private static float InOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2, power - 1) * MathF.Pow(t, power) : 1 - MathF.Pow(-2 * t + 2, power) / 2;

    private static float InBack(float t) => (BackOvershoot + 1) * t * t * t - BackOvershoot * t * t;

    private static float InOutBack(float t)
    {
        const float s = BackOvershoot * 1.525f;
        return t < 0.5f
            ? 4 * t * t * ((s + 1) * 2 * t - s) / 2
            : ((2 * t - 2) * (2 * t - 2) * ((s + 1) * (2 * t - 2) + s) + 2) / 2;
    }

    private static float InElastic(float t)
    {
        if (t <= 0 || t >= 1)
        {
            return t <= 0 ? 0 : 1;
        }
        const float shift = ElasticPeriod / 4;
        return -MathF.Pow(2, 10 * (t - 1)) * MathF.Sin((t - 1 - shift) * (2 * MathF.PI) / ElasticPeriod);
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1 / d)
        {
            return n * t * t;
        }
        if (t < 2 / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}

/// <summary>What a tween does after one cycle when it loops.</summary>
public enum LoopType
{
    /// <summary>Each cycle starts again from the start value.</summary>
    Restart,

    /// <summary>Cycles alternate forward and backward (the backward cycle mirrors the forward one in time).</summary>
    Yoyo,
}
