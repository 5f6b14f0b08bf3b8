namespace Kiln.Raylib;

/// <summary>
/// Decides, before any native call, whether a window can be opened: opening one without an X display
/// kills the process instead of failing.
/// </summary>
public static class DisplayCheck
{
    /// <summary>Null when a display is reachable, otherwise the reason in plain words.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? null : "this platform has no supported window system";
        }
        if (!Environment.Is64BitProcess || System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture !=
            System.Runtime.InteropServices.Architecture.X64)
        {
            return "the window library ships for linux-x64 only";
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            return "no display (DISPLAY is not set); run under an X server, e.g. xvfb-run -a";
        }
        // A local display ":N" or ":N.S" has a socket; a missing one means the server is gone.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            var socket = "/tmp/.X11-unix/X" + number;
            if (!File.Exists(socket))
            {
                return $"no display: the X server for DISPLAY={display} is not running ({socket} is missing)";
            }
        }
        return null;
    }

    public static void EnsureDisplay()
    {
        if (WhyNoDisplay() is { } reason)
        {
            throw new WindowUnavailableException("cannot open a window: " + reason);
        }
    }
}
