namespace Kiln.Raylib;

/// <summary>
/// How many window pixels one density-independent pixel takes: the <c>--scale</c> option, else the display's
/// own content scale when it is a usable one, else 1. The engine then reports 160 dots per inch times that,
/// so everything laid out in DIPs grows with it; the window opens at its size in DIPs times the scale, no
/// larger than the monitor.
/// </summary>
public static class DisplayScale
{
    /// <summary>The density of one pixel per DIP.</summary>
    public const float BaseDpi = 160;

    public static float Choose(float? option, float displayScale) =>
        option ?? (displayScale >= HostCommandLine.MinScale && displayScale <= HostCommandLine.MaxScale ? displayScale : 1);

    public static float Dpi(float scale) => BaseDpi * scale;

    /// <summary>The window's size in pixels for a size in DIPs, within the monitor when its size is known (above 0).</summary>
    public static (int Width, int Height) WindowSize(int widthDip, int heightDip, float scale, int monitorWidth, int monitorHeight)
    {
        var width = (int)MathF.Round(widthDip * scale);
        var height = (int)MathF.Round(heightDip * scale);
        return (monitorWidth > 0 ? Math.Min(width, monitorWidth) : width, monitorHeight > 0 ? Math.Min(height, monitorHeight) : height);
    }
}
