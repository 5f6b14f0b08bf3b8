using System.Diagnostics;
using System.Globalization;

namespace TestSupport;

/// <summary>
/// Real input for a program's window on an X display through xdotool: clicks and keys held for a few frames, as
/// a person's are (a press and release inside one frame could pass unseen), typed text, window search and size.
/// </summary>
public sealed class XDoTool(string? display)
{
    /// <summary>How long a gesture is held down, in seconds (several frames at any pace a busy machine keeps).</summary>
    public const string Hold = "0.1";

    /// <summary>The first window whose name matches the pattern, once it exists.</summary>
    public string FindWindow(string namePattern) => Run("search", "--sync", "--name", namePattern).Split('\n')[0].Trim();

    /// <summary>Moves the pointer over a point of the window (pixels from its top-left corner).</summary>
    public void MoveTo(string window, int x, int y) => Run("mousemove", "--window", window, Text(x), Text(y));

    /// <summary>A click held for a few frames at a point of the window.</summary>
    public void Click(string window, int x, int y) =>
        Run("mousemove", "--window", window, Text(x), Text(y), "mousedown", "1", "sleep", Hold, "mouseup", "1");

    /// <summary>A key held for a few frames (an X key name: Return, Escape, BackSpace, Tab, Left, space...).</summary>
    public void Key(string window, string key) => Run("keydown", "--window", window, key, "sleep", Hold, "keyup", "--window", window, key);

    /// <summary>A key held for a few frames with the pointer over a point of the window (the key goes where the pointer is).</summary>
    public void KeyOver(string window, int x, int y, string key) =>
        Run("mousemove", "--window", window, Text(x), Text(y), "keydown", key, "sleep", Hold, "keyup", key);

    /// <summary>Text typed into the window, a character every <paramref name="delayMilliseconds"/>.</summary>
    public void Type(string window, string text, int delayMilliseconds = 120) => Run("type", "--window", window, "--delay", Text(delayMilliseconds), text);

    public void Resize(string window, int width, int height) => Run("windowsize", "--sync", window, Text(width), Text(height));

    /// <summary>The X key name of an engine key, as xdotool takes it.</summary>
    public static string KeyName(Kiln.Key key) => key switch
    {
        Kiln.Key.Enter => "Return",
        Kiln.Key.Backspace => "BackSpace",
        Kiln.Key.Space => "space",
        Kiln.Key.PageUp => "Prior",
        Kiln.Key.PageDown => "Next",
        Kiln.Key.LeftShift => "Shift_L",
        Kiln.Key.RightShift => "Shift_R",
        Kiln.Key.LeftControl => "Control_L",
        Kiln.Key.RightControl => "Control_R",
        Kiln.Key.None => throw new ArgumentOutOfRangeException(nameof(key), "No key"),
        _ => key.ToString(),
    };

    /// <summary>Runs xdotool with the arguments on the display; its output, or an exception with its errors.</summary>
    public string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display ?? "";
        using var process = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("xdotool hung: " + string.Join(' ', args));
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        }
        return output;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
