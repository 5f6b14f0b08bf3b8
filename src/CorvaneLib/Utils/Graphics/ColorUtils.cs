using System.Globalization;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>Colours as hexadecimal text and back, random colours and blends.</summary>
public static class ColorUtils
{
    /// <summary>r, g, b from the engine's shared random (in that order), alpha 1.</summary>
    public static Color GetRandomColor()
    {
        var r = KilnRandom.Range(0f, 1f);
        var g = KilnRandom.Range(0f, 1f);
        var b = KilnRandom.Range(0f, 1f);
        return new Color(r, g, b);
    }

    /// <summary>r, g, b from three single-precision samples of the generator, alpha 1.</summary>
    public static Color GetRandomColor(CVRandom random)
    {
        var r = random.NextFloat();
        var g = random.NextFloat();
        var b = random.NextFloat();
        return new Color(r, g, b);
    }

    /// <summary>r, g, b blended by distance (not clamped); alpha 1.</summary>
    public static Color GetColorBlend(Color fromColor, Color toColor, float distance) =>
        new(fromColor.R + (toColor.R - fromColor.R) * distance, fromColor.G + (toColor.G - fromColor.G) * distance,
            fromColor.B + (toColor.B - fromColor.B) * distance);

    /// <summary>
    /// Reads "RRGGBB" (alpha 1) or "AARRGGBB" after any leading '#'. Each pair must be exactly two
    /// hexadecimal digits; anything else fails and leaves the colour at (0, 0, 0, 0).
    /// </summary>
    public static bool TryParseHex(string? hex, out Color color)
    {
        color = new Color(0, 0, 0, 0);
        if (hex is null)
        {
            return false;
        }
        var digits = hex.AsSpan().TrimStart('#');
        if (digits.Length is not (6 or 8))
        {
            return false;
        }
        Span<byte> bytes = stackalloc byte[digits.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
        {
            if (!TryParseHexByte(digits.Slice(2 * i, 2), out bytes[i]))
            {
                return false;
            }
        }
        color = bytes.Length == 3
            ? new Color(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, 1)
            : new Color(bytes[1] / 255f, bytes[2] / 255f, bytes[3] / 255f, bytes[0] / 255f);
        return true;
    }

    public static Color ParseHex(string hex) =>
        TryParseHex(hex, out var color) ? color : throw new FormatException("Invalid color format: " + hex);

    /// <summary>Two hexadecimal digits only: no sign, no white space, no prefix.</summary>
    private static bool TryParseHexByte(ReadOnlySpan<char> pair, out byte value)
    {
        value = 0;
        if (!Uri.IsHexDigit(pair[0]) || !Uri.IsHexDigit(pair[1]))
        {
            return false;
        }
        return byte.TryParse(pair, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);
    }
}

public static class ColorExtensions
{
    /// <summary>
    /// "RRGGBB" (with '#' when asked): each component clamped to [0, 1], times 255, truncated; alpha is not
    /// written. Clamping keeps the text readable by <see cref="ColorUtils.TryParseHex"/> for any colour.
    /// </summary>
    public static string ToHexString(this Color c, bool withSharpSymbol) =>
        (withSharpSymbol ? "#" : "") + Channel(c.R) + Channel(c.G) + Channel(c.B);

    /// <summary>"RRGGBB" of the 32-bit colour (components rounded to the nearest byte, halves to even).</summary>
    public static string HexValue(this Color c)
    {
        Color32 bytes = c;
        return bytes.R.ToString("X2", CultureInfo.InvariantCulture) + bytes.G.ToString("X2", CultureInfo.InvariantCulture) +
               bytes.B.ToString("X2", CultureInfo.InvariantCulture);
    }

    public static Color WithAlpha(this Color c, float alpha) => c with { A = alpha };

    public static Color Hue(this Color c, float hue) => Adjust(c, hsb => hsb with { h = hue });

    public static Color Saturation(this Color c, float saturation) => Adjust(c, hsb => hsb with { s = saturation });

    public static Color Brightness(this Color c, float brightness) => Adjust(c, hsb => hsb with { b = brightness });

    public static Color BrightnessAdd(this Color c, float add) => Adjust(c, hsb => hsb with { b = Math.Clamp(hsb.b + add, 0, 1) });

    public static Color BrightnessMul(this Color c, float multiplier) => Adjust(c, hsb => hsb with { b = Math.Clamp(hsb.b * multiplier, 0, 1) });

    public static Color SaturationAdd(this Color c, float add) => Adjust(c, hsb => hsb with { s = Math.Clamp(hsb.s + add, 0, 1) });

    public static Color SaturationMul(this Color c, float multiplier) => Adjust(c, hsb => hsb with { s = Math.Clamp(hsb.s * multiplier, 0, 1) });

    public static Color ApplyModifier(this Color c, ColorModifier modifier) => modifier.Apply(c);

    /// <summary>h, s, b each redrawn (in that order) within range of their value, inside [0, 1]; alpha kept.</summary>
    public static Color SimilarRandomHSBColor(this Color c, float range)
    {
        var hsb = HSBColor.FromColor(c);
        var h = KilnRandom.Range(MathF.Max(0, hsb.h - range), MathF.Min(1, hsb.h + range));
        var s = KilnRandom.Range(MathF.Max(0, hsb.s - range), MathF.Min(1, hsb.s + range));
        var b = KilnRandom.Range(MathF.Max(0, hsb.b - range), MathF.Min(1, hsb.b + range));
        return new HSBColor(h, s, b, c.A).ToColor();
    }

    private static Color Adjust(Color c, Func<HSBColor, HSBColor> change) => change(HSBColor.FromColor(c)).ToColor();

    private static string Channel(float value) => ((int)(Math.Clamp(value, 0, 1) * 255)).ToString("X2", CultureInfo.InvariantCulture);
}

/// <summary>An HSB adjustment: h + hueAdd, s x saturationMultiplier + saturationAdd, b x brightnessMultiplier + brightnessAdd.</summary>
[Serializable]
public sealed record ColorModifier
{
    public float brightnessAdd;
    public float brightnessMultiplier = 1;
    public float saturationAdd;
    public float saturationMultiplier = 1;
    public float hueAdd;

    /// <summary>The adjusted colour (no clamping in HSB), alpha kept.</summary>
    public Color Apply(Color c)
    {
        var hsb = HSBColor.FromColor(c);
        return new HSBColor(hsb.h + hueAdd, hsb.s * saturationMultiplier + saturationAdd, hsb.b * brightnessMultiplier + brightnessAdd, hsb.a)
            .ToColor();
    }
}
