using System.Globalization;

namespace Kiln.Raylib;

/// <summary>
/// The options every windowed program accepts: <c>--screenshot PATH</c> (a PNG of the window after the last
/// frame), <c>--frames N</c> (exit by itself after N frames) and <c>--scale F</c> (window pixels per
/// density-independent pixel, in place of the display's own). Other arguments are left to the program.
/// </summary>
public sealed record HostCommandLine(string? ScreenshotPath, int? Frames, IReadOnlyList<string> Rest, float? Scale = null)
{
    public const float MinScale = 0.5f;
    public const float MaxScale = 4f;

    public const string Usage = "options: --screenshot PATH (write a PNG of the window after the last frame), --frames N (exit after N frames), " +
        "--scale F (pixels per density-independent pixel, 0.5 to 4; by default the display's own)";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a plain message on bad use.</summary>
    public static HostCommandLine Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? screenshot = null;
        int? frames = null;
        float? scale = null;
        var rest = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--screenshot":
                    screenshot = Path.GetFullPath(Value(args, ref i, "--screenshot"));
                    break;
                case "--frames":
                    var text = Value(args, ref i, "--frames");
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not '{text}'");
                    }
                    frames = n;
                    break;
                case "--scale":
                    scale = ParseScale(Value(args, ref i, "--scale"));
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return new HostCommandLine(screenshot, frames, rest, scale);
    }

    private static float ParseScale(string text)
    {
        // A point, never the culture's comma: "1,5" would otherwise read as 15 in some cultures.
        if (!float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var scale) ||
            !(scale >= MinScale && scale <= MaxScale))
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"--scale needs a number from {MinScale} to {MaxScale} (for example 1.5), not '{text}'"));
        }
        return scale;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{option} needs a value");
        }
        return args[++i];
    }
}
