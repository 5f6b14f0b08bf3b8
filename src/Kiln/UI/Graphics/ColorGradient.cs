namespace Kiln.UI;

/// <summary>A colour key of a gradient at a time in [0, 1].</summary>
public readonly record struct GradientKey(float Time, Color Color);

/// <summary>
/// Colours along [0, 1]: blended linearly between neighbouring keys, the first key's colour before it and the
/// last key's after it. Keys are kept sorted by time.
/// </summary>
public sealed class ColorGradient
{
    private readonly GradientKey[] _keys;

    public ColorGradient(params GradientKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one key", nameof(keys));
        }
        foreach (var key in keys)
        {
            if (!float.IsFinite(key.Time) || key.Time < 0 || key.Time > 1)
            {
                throw new ArgumentOutOfRangeException(nameof(keys), key.Time, "Gradient key times lie in [0, 1]");
            }
        }
        _keys = keys.OrderBy(k => k.Time).ToArray();
    }

    /// <summary>Two keys: <paramref name="from"/> at 0, <paramref name="to"/> at 1.</summary>
    public static ColorGradient Between(Color from, Color to) => new(new GradientKey(0, from), new GradientKey(1, to));

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }
        for (var i = 1; i < _keys.Length; i++)
        {
            if (time <= _keys[i].Time)
            {
                var a = _keys[i - 1];
                var b = _keys[i];
                var span = b.Time - a.Time;
                return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
            }
        }
        return _keys[^1].Color;
    }
}
