using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Brimvale.WindowBench;

/// <summary>
/// Real input for the window under measure: the pointer placed with xdotool (not timed), then button presses and
/// keys sent through the X server's test extension from a connection of the bench's own, so the moment an event
/// leaves for the server is known to the tick (<see cref="Press"/> and <see cref="Release"/> return it).
/// </summary>
internal sealed partial class XInput : IDisposable
{
    private readonly XDoTool _x;
    private readonly IntPtr _connection;

    public XInput(string display)
    {
        _x = new XDoTool(display);
        _connection = XOpenDisplay(display);
        if (_connection == IntPtr.Zero)
        {
            throw new InvalidOperationException("Cannot open the X display " + display);
        }
    }

    /// <summary>Moves the pointer over a point of the window called Brimvale (window pixels from its top-left corner).</summary>
    public void MoveTo(int x, int y)
    {
        _x.MoveTo(_x.FindWindow("^Brimvale$"), x, y);
    }

    /// <summary>Presses the first mouse button where the pointer is; returns the stopwatch ticks at which it was sent.</summary>
    public long Press() => Button(true);

    public long Release() => Button(false);

    /// <summary>Presses and releases the key of a letter a few milliseconds apart; returns the ticks of the press.</summary>
    public long TypeLetter(char letter)
    {
        var code = XKeysymToKeycode(_connection, (ulong)char.ToLowerInvariant(letter));
        XTestFakeKeyEvent(_connection, code, 1, 0);
        var sent = Stopwatch.GetTimestamp();
        XFlush(_connection);
        Thread.Sleep(30);
        XTestFakeKeyEvent(_connection, code, 0, 0);
        XFlush(_connection);
        return sent;
    }

    private long Button(bool press)
    {
        XTestFakeButtonEvent(_connection, 1, press ? 1 : 0, 0);
        var sent = Stopwatch.GetTimestamp();
        XFlush(_connection);
        return sent;
    }


    public void Dispose() => XCloseDisplay(_connection);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);
}
