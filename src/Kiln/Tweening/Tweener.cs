using System.Numerics;

namespace Kiln.Tweening;

/// <summary>
/// A tween of one value through a getter and a setter: from the value the getter gives when the tween starts
/// (or a start value fixed with <see cref="SetFrom"/>) to an end value, which is relative to the start with
/// <see cref="SetRelative"/>.
/// </summary>
public sealed class Tweener<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenMath<T> _math;
    private T _endSetting;
    private T _from = default!;
    private bool _hasFrom;
    private bool _relative;

    internal Tweener(TweenManager manager, Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
        : base(manager)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(duration) || duration < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration must be a finite number of seconds, 0 or more");
        }
        _getter = getter;
        _setter = setter;
        _math = math;
        _endSetting = endValue;
        EndValue = endValue;
        Duration = duration;
    }

    /// <summary>The value the tween starts from (known once it has started).</summary>
    public T StartValue { get; private set; } = default!;

    /// <summary>The value the tween ends at (relative ends are known once it has started).</summary>
    public T EndValue { get; private set; }

    /// <summary>Starts from this value instead of the getter's; the value is set when the tween starts.</summary>
    public Tweener<T> SetFrom(T startValue)
    {
        EnsureNotStarted();
        _from = startValue;
        _hasFrom = true;
        return this;
    }

    /// <summary>Makes the end value an offset added to the start value.</summary>
    public Tweener<T> SetRelative(bool relative = true)
    {
        EnsureNotStarted();
        _relative = relative;
        return this;
    }

    /// <summary>Changes where the tween ends; a tween that has started goes on from its start value towards it.</summary>
    public Tweener<T> ChangeEndValue(T endValue)
    {
        _endSetting = endValue;
        EndValue = HasStarted && _relative ? _math.Add(StartValue, endValue) : endValue;
        return this;
    }

    private protected override void Startup()
    {
        StartValue = _hasFrom ? _from : _getter();
        EndValue = _relative ? _math.Add(StartValue, _endSetting) : _endSetting;
    }

    private protected override void ApplyEased(float easedProgress) => _setter(_math.Lerp(StartValue, EndValue, easedProgress));

    private void EnsureNotStarted()
    {
        if (HasStarted)
        {
            throw new InvalidOperationException("The start of a tween cannot change once it has started");
        }
    }
}

/// <summary>Interpolation and addition for one tweenable type.</summary>
public abstract class TweenMath<T>
{
    /// <summary>The value at progress t (not clamped: overshooting eases go beyond the ends).</summary>
    public abstract T Lerp(T from, T to, float t);

    public abstract T Add(T a, T b);
}

/// <summary>The interpolations of the built-in tweenable types.</summary>
public static class TweenMaths
{
    public static TweenMath<float> Float { get; } = new FloatMath();

    /// <summary>Integers are interpolated as floats and rounded to the nearest (halves away from zero).</summary>
    public static TweenMath<int> Int { get; } = new IntMath();

    /// <summary>Colours blend each channel, alpha included, without clamping.</summary>
    public static TweenMath<Color> Color { get; } = new ColorMath();

    public static TweenMath<Vector2> Vector2 { get; } = new Vector2Math();

    public static TweenMath<Vector3> Vector3 { get; } = new Vector3Math();

    /// <summary>Rectangles blend position and size.</summary>
    public static TweenMath<RectF> Rect { get; } = new RectMath();

    private sealed class FloatMath : TweenMath<float>
    {
        public override float Lerp(float from, float to, float t) => from + (to - from) * t;

        public override float Add(float a, float b) => a + b;
    }

    private sealed class IntMath : TweenMath<int>
    {
        public override int Lerp(int from, int to, float t) => (int)MathF.Round(from + (to - from) * t, MidpointRounding.AwayFromZero);

        public override int Add(int a, int b) => a + b;
    }

    private sealed class ColorMath : TweenMath<Color>
    {
        public override Color Lerp(Color from, Color to, float t) =>
            new(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t, from.A + (to.A - from.A) * t);

        public override Color Add(Color a, Color b) => a + b;
    }

    private sealed class Vector2Math : TweenMath<Vector2>
    {
        public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;

        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    }

    private sealed class Vector3Math : TweenMath<Vector3>
    {
        public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;

        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    }

    private sealed class RectMath : TweenMath<RectF>
    {
        public override RectF Lerp(RectF from, RectF to, float t) => new(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t,
            from.Width + (to.Width - from.Width) * t, from.Height + (to.Height - from.Height) * t);

        public override RectF Add(RectF a, RectF b) => new(a.X + b.X, a.Y + b.Y, a.Width + b.Width, a.Height + b.Height);
    }
}
