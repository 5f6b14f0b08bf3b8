namespace Kiln;

/// <summary>The window's size in pixels and the density it reports, as the host last set them.</summary>
public sealed class ScreenInfo
{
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
