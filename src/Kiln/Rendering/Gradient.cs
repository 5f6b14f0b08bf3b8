namespace Kiln;

/// <summary>A colour at a time in [0, 1] of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha value at a time in [0, 1] of a <see cref="Gradient"/>.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// A colour gradient: colour keys and alpha keys, each kept sorted by time and blended linearly; before the
/// first key and after the last one the nearest key holds. A new gradient is opaque white throughout.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    private GradientAlphaKey[] _alphaKeys = [new(1, 0), new(1, 1)];

    public IReadOnlyList<GradientColorKey> ColorKeys => _colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces both key lists with sorted copies of the given ones.</summary>
    public void SetKeys(IEnumerable<GradientColorKey> colorKeys, IEnumerable<GradientAlphaKey> alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        _colorKeys = [.. colorKeys.OrderBy(key => key.Time)];
        _alphaKeys = [.. alphaKeys.OrderBy(key => key.Time)];
    }

    /// <summary>The colour at a time; the alpha comes from the alpha keys, not from the colour keys.</summary>
    public Color Evaluate(float time)
    {
        var rgb = Blend(_colorKeys, time, key => key.Time, key => key.Color, Color.Lerp, Color.White);
        var alpha = Blend(_alphaKeys, time, key => key.Time, key => key.Alpha, (a, b, t) => a + (b - a) * t, 1f);
        return rgb.WithAlpha(alpha);
    }

    private static TValue Blend<TKey, TValue>(TKey[] keys, float time, Func<TKey, float> timeOf, Func<TKey, TValue> valueOf,
                                             Func<TValue, TValue, float, TValue> lerp, TValue whenEmpty)
    {
        if (keys.Length == 0)
        {
            return whenEmpty;
        }
        if (time <= timeOf(keys[0]))
        {
            return valueOf(keys[0]);
        }
        for (var i = 1; i < keys.Length; i++)
        {
            var end = timeOf(keys[i]);
            if (time <= end)
            {
                var start = timeOf(keys[i - 1]);
                var t = end > start ? (time - start) / (end - start) : 1f;
                return lerp(valueOf(keys[i - 1]), valueOf(keys[i]), t);
            }
        }
        return valueOf(keys[^1]);
    }
}
