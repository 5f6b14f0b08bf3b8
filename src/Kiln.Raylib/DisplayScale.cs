namespace Kiln.Raylib;

/// <summary>
/// How many window pixels one density-independent pixel takes: the <c>--scale</c> option, else the display's
/// own content scale when it is a usable one, else 1. The engine then reports 160 dots per inch times that,
/// so everything laid out in DIPs grows with it; the window opens at its size in DIPs times the scale.
/// </summary>
public static class DisplayScale
{
    /// <summary>The density of one pixel per DIP.</summary>
    public const float BaseDpi = 160;

    public static float Choose(float? option, float displayScale) =>
        option ?? (displayScale >= HostCommandLine.MinScale && displayScale <= HostCommandLine.MaxScale ? displayScale : 1);

    public static float Dpi(float scale) => BaseDpi * scale;

    /// <summary>
    /// The window's size in pixels for a size in DIPs. What the scale adds stops at the monitor's size, when known
    /// (above 0); the size at scale 1 is never cut, as a window of that size always opened.
    /// </summary>
    public static (int Width, int Height) WindowSize(int widthDip, int heightDip, float scale, int monitorWidth, int monitorHeight) =>
        (Side(widthDip, scale, monitorWidth), Side(heightDip, scale, monitorHeight));

    private static int Side(int dips, float scale, int monitor)
    {
        var pixels = (int)MathF.Round(dips * scale);
        return monitor > 0 ? Math.Min(pixels, Math.Max(monitor, Math.Min(dips, pixels))) : pixels;
    }
}
