namespace Kiln;

/// <summary>The window's size in pixels and the density it reports, as the host last set them.</summary>
public sealed class ScreenInfo
{
    private RectF? _safeArea;

    internal ScreenInfo(int width, int height, float dpi)
    {
        Width = width;
        Height = height;
        Dpi = dpi;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Dots per inch; 0 when the platform reports none.</summary>
    public float Dpi { get; set; }

    /// <summary>
    /// The part of the window not covered by notches or rounded corners, in pixels from the bottom-left
    /// corner. A desktop window has none of those, so this is the whole window unless set.
    /// </summary>
    public RectF SafeArea => _safeArea ?? new RectF(0, 0, Width, Height);

    /// <summary>Sets the safe area (tests, or a host that knows one); null returns to the whole window.</summary>
    public void SetSafeArea(RectF? safeArea)
    {
        if (safeArea is { } area && (area.Width < 0 || area.Height < 0 || !float.IsFinite(area.X + area.Y + area.Width + area.Height)))
        {
            throw new ArgumentOutOfRangeException(nameof(safeArea), safeArea, "A safe area needs a finite position and a size of 0 or more");
        }
        _safeArea = safeArea;
    }

    /// <summary>
    /// Whether the device should keep its screen on (while a puzzle is played); false leaves the system's own
    /// time-out. A desktop host has no screen time-out of its own to change.
    /// </summary>
    public bool KeepAwake { get; set; }

    /// <summary>Set by the host (a resize) or by tests.</summary>
    public void SetSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
    }
}

/// <summary>The current engine's screen.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;

    public static int Height => Engine.Current.Screen.Height;

    public static float Dpi => Engine.Current.Screen.Dpi;

    public static RectF SafeArea => Engine.Current.Screen.SafeArea;
}

/// <summary>Audio settings the host applies; the game only sets the master volume.</summary>
public sealed class AudioSettings
{
    private float _masterVolume = 1;

    /// <summary>Master volume in [0, 1]; values outside are clamped.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }
}
