namespace Kiln.Raylib;

/// <summary>
/// The options every windowed program accepts: <c>--screenshot PATH</c> (a PNG of the window after the last
/// frame) and <c>--frames N</c> (exit by itself after N frames). Other arguments are left to the program.
/// </summary>
public sealed record HostCommandLine(string? ScreenshotPath, int? Frames, IReadOnlyList<string> Rest)
{
    public const string Usage = "options: --screenshot PATH (write a PNG of the window after the last frame), --frames N (exit after N frames)";

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a plain message on bad use.</summary>
    public static HostCommandLine Parse(IReadOnlyList<string> args)
    {
        string? screenshot = null;
        int? frames = null;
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
                    if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1)
                    {
                        throw new ArgumentException($"--frames needs a whole number of at least 1, not '{text}'");
                    }
                    frames = n;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        return new HostCommandLine(screenshot, frames, rest);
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
