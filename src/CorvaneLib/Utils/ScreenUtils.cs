using System.Numerics;
using CorvaneLib.Native;
using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// The screen density and the conversions between pixels, density-independent pixels (one DIP is one pixel
/// at 160 dots per inch) and the world units of an orthographic camera.
/// </summary>
public static class ScreenUtils
{
    private static readonly PerEngine<StrongDpi> s_screenDpi = new();

    /// <summary>The density: the engine's, else the plug-in's, else 160; computed once per run.</summary>
    public static float ScreenDpi
    {
        get
        {
            if (s_screenDpi.Value is { } cached)
            {
                return cached.Dpi;
            }
            var dpi = Screen.Dpi;
            if (dpi <= 1)
            {
                dpi = NativeUtils.DisplayMetricsDensityDpi;
            }
            if (dpi <= 1)
            {
                dpi = 160;
            }
            s_screenDpi.Value = new StrongDpi(dpi);
            return dpi;
        }
    }

    /// <summary>Pixels per DIP.</summary>
    public static float ScreenDpiFactor => ScreenDpi / 160f;

    public static Vector2 ScreenSizeDip => new(Screen.Width / ScreenDpiFactor, Screen.Height / ScreenDpiFactor);

    public static float DipToPixels(float dips) => ScreenDpiFactor * dips;

    public static float PixelToDips(float pixels) => pixels / ScreenDpiFactor;

    public static float PixelToWorldUnits(Camera camera, float pixels) => 2 * camera.OrthographicSize * pixels / Screen.Height;

    public static float WorldUnitsToPixels(Camera camera, float worldUnits) => worldUnits / (2 * camera.OrthographicSize) * Screen.Height;

    public static float DipToWorldUnits(Camera camera, float dips) => PixelToWorldUnits(camera, ScreenDpiFactor * dips);

    public static float WorldUnitsToDips(Camera camera, float worldUnits) => WorldUnitsToPixels(camera, worldUnits) / ScreenDpiFactor;

    public static Vector2 PixelToWorldUnits(Camera camera, Vector2 pixels) => new(PixelToWorldUnits(camera, pixels.X), PixelToWorldUnits(camera, pixels.Y));

    public static Vector2 WorldUnitsToPixels(Camera camera, Vector2 units) => new(WorldUnitsToPixels(camera, units.X), WorldUnitsToPixels(camera, units.Y));

    public static Vector2 DipToWorldUnits(Camera camera, Vector2 dips) => new(DipToWorldUnits(camera, dips.X), DipToWorldUnits(camera, dips.Y));

    public static Vector2 WorldUnitsToDips(Camera camera, Vector2 units) => new(WorldUnitsToDips(camera, units.X), WorldUnitsToDips(camera, units.Y));

    /// <summary>The camera's visible world size: height 2 x orthographic size, width by the viewport's aspect.</summary>
    public static Vector2 GetOrthographicCameraWorldSize(Camera camera)
    {
        var height = 2 * camera.OrthographicSize;
        return new Vector2(height * Screen.Width / (camera.Viewport.Height * Screen.Height), height);
    }

    /// <summary>
    /// Whether the pointer is over a UI element: the UI event system's default pointer is over a UI graphic
    /// that takes raycasts, or else, while there is a touch, the first touch's finger is. The event system
    /// raycasts in the frame's UI dispatch, before component updates, so a component reading this in its
    /// frame update sees the press of the same frame. An open platform dialog always counts; without an
    /// event system nothing is over UI.
    /// </summary>
    public static bool IsPointerOverUIObject()
    {
        if (Platform.AndroidDevice.Current.Dialogs.BlocksInput)
        {
            return true;
        }
        if (Kiln.UI.EventSystem.Current is not { } events)
        {
            return false;
        }
        if (events.IsPointerOverUI())
        {
            return true;
        }
        var input = Engine.Current.Input;
        return input.TouchCount > 0 && events.IsPointerOverUI(input.GetTouch(0).FingerId);
    }

    private sealed record StrongDpi(float Dpi);
}

/// <summary>Raises <see cref="SizeChanged"/> on the first frame after the screen size changed.</summary>
public sealed class ScreenSizeObserver : AwakeSingleton<ScreenSizeObserver>
{
    private int _prevWidth;
    private int _prevHeight;

    public event Action? SizeChanged;

    public override void OnActivated()
    {
        _prevWidth = Engine.Screen.Width;
        _prevHeight = Engine.Screen.Height;
    }

    public override void OnFrame() => CheckSizeChanged();

    public void CheckSizeChanged()
    {
        var width = Engine.Screen.Width;
        var height = Engine.Screen.Height;
        if (width == _prevWidth && height == _prevHeight)
        {
            return;
        }
        _prevWidth = width;
        _prevHeight = height;
        SizeChanged?.Invoke();
    }

    public void FireSizeChanged() => SizeChanged?.Invoke();
}
