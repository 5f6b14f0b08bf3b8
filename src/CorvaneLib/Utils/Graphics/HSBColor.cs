/*
 * Converts between RGB and HSB colours and blends in HSB. FromColor takes brightness from the
 * largest channel, saturation from the spread between channels, and hue from which channel leads;
 * ToColor reverses this by 60-degree sectors. Hue is stored as a fraction of the circle but worked
 * on in degrees, so the methods scale by 360 on the way in and out.
 */
using System.Globalization;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>Hue (0 to 1 for 0 to 360 degrees), saturation, brightness and alpha.</summary>
[Serializable]
public record struct HSBColor(float h, float s, float b, float a)
{
    public HSBColor(float h, float s, float b)
        : this(h, s, b, 1)
    {
    }

    /// <summary>
    /// A record struct's constructor must chain to the primary one, so the zeros are placeholders
    /// that the assignment replaces.
    /// </summary>
    public HSBColor(Color color)
        : this(0, 0, 0, 0) => this = FromColor(color);

    public static HSBColor FromColor(Color color)
    {
        var max = MathF.Max(color.R, MathF.Max(color.G, color.B));
        var min = MathF.Min(color.R, MathF.Min(color.G, color.B));
        // Black has no hue or saturation; returning here also keeps span / max from dividing by
        // zero.
        if (max <= 0)
        {
            return new HSBColor(0, 0, 0, color.A);
        }
        float hue;
        var span = max - min;
        if (max == min)
        {
            hue = 0;
        }
        else if (max == color.G)
        {
            hue = 120 + 60 * (color.B - color.R) / span;
        }
        else if (max == color.B)
        {
            hue = 240 + 60 * (color.R - color.G) / span;
        }
        else
        {
            // Red leads, so more blue than green gives a negative angle, which 360 brings back:
            // (1, 0, 0.5) gives -30, then 330.
            hue = 60 * (color.G - color.B) / span + (color.G < color.B ? 360 : 0);
        }
        if (hue < 0)
        {
            hue += 360;
        }
        return new HSBColor(hue / 360, span / max, max, color.A);
    }

    public static Color ToColor(HSBColor hsb) => hsb.ToColor();

    /// <summary>The colour; the hue is not wrapped, so a hue above 1 with saturation gives black.</summary>
    public readonly Color ToColor()
    {
        float r, g, bl;
        // Grey ignores the hue, so even an out-of-range hue is harmless here.
        if (s == 0)
        {
            r = g = bl = b;
        }
        else
        {
            var hue = h * 360;
            var dif = b * s;
            // The smallest channel; one channel equals b and the third ramps between them. With b
            // = 1, s = 0.5 and hue 90, low is 0.5 and red is 0.75.
            var low = b - dif;
            (r, g, bl) = hue switch
            {
                < 60 => (b, low + hue * dif / 60, low),
                < 120 => (low - dif * (hue - 120) / 60, b, low),
                < 180 => (low, b, low + dif * (hue - 120) / 60),
                < 240 => (low, low - dif * (hue - 240) / 60, b),
                < 300 => (low + dif * (hue - 240) / 60, low, b),
                <= 360 => (b, low, low - dif * (hue - 360) / 60),
                _ => (0f, 0f, 0f),
            };
        }
        return new Color(Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(bl, 0, 1), a);
    }

    /// <summary>Blends two HSB colours, the hue the shorter way around the circle; t is clamped to [0, 1].</summary>
    public static HSBColor Lerp(HSBColor a, HSBColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        float h, s;
        // Black's hue and saturation carry no information, so the other colour's are used
        // throughout and only brightness and alpha blend.
        if (a.b == 0)
        {
            h = b.h;
            s = b.s;
        }
        else if (b.b == 0)
        {
            h = a.h;
            s = a.s;
        }
        else
        {
            s = a.s + (b.s - a.s) * t;
            if (a.s == 0)
            {
                h = b.h;
            }
            else if (b.s == 0)
            {
                h = a.h;
            }
            else
            {
                // Forward distance in degrees, made non-negative: from 0.9 to 0.1 it is -288 + 360
                // = 72. A distance above 180 becomes a backward turn.
                var d = ((b.h - a.h) * 360 % 360 + 360) % 360;
                if (d > 180)
                {
                    d -= 360;
                }
                var angle = a.h * 360 + d * t;
                if (angle < 0)
                {
                    angle += 360;
                }
                else if (angle > 360)
                {
                    angle -= 360;
                }
                h = angle / 360;
            }
        }
        return new HSBColor(h, s, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    public override readonly string ToString() => "H:" + h.ToString(CultureInfo.CurrentCulture) + " S:" +
                                                  s.ToString(CultureInfo.CurrentCulture) + " B:" + b.ToString(CultureInfo.CurrentCulture);
}
