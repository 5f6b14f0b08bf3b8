using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Sets the scale factor of the root canvas on its object from the screen: a constant factor, one computed
/// from the screen size against a reference resolution (with a smallest width in DIPs and a largest
/// width-to-height ratio taken into account), or one from the physical density. The canvas is written only
/// when a value changes. A minimised window (a side of 0) keeps the last values.
/// </summary>
public class CustomCanvasScaler : Component
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
        ConstantPhysicalSize = 2,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    public enum Unit
    {
        Centimeters = 0,
        Millimeters = 1,
        Inches = 2,
        Points = 3,
        Picas = 4,
    }

    private const float LogBase = 2;

    private Canvas? _canvas;
    private float _prevScaleFactor = 1;
    private float _prevReferencePixelsPerUnit = 100;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    public float referencePixelsPerUnit { get; set; } = 100;

    /// <summary>Upper bound of the scale factor; none when 0 or less.</summary>
    public float maxScaleFactor { get; set; } = -1;

    public float scaleFactor { get; set; } = 1;

    public System.Numerics.Vector2 referenceResolution { get; set; } = new(800, 600);

    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    public float matchWidthOrHeight { get; set; }

    /// <summary>Largest width-to-height ratio of the width taken into account.</summary>
    public float MaxVScreenRatio { get; set; } = 1;

    /// <summary>Smallest width in DIPs taken into account.</summary>
    public float MinDipWidth { get; set; } = 320;

    public Unit physicalUnit { get; set; } = Unit.Points;

    public float fallbackScreenDPI { get; set; } = 96;

    public float defaultSpriteDPI { get; set; } = 96;

    /// <summary>Scale factor of a world-space canvas (Kiln's canvases are all overlays, so unused).</summary>
    public float dynamicPixelsPerUnit { get; set; } = 1;

    /// <summary>The canvas this scaler drives, fetched when activated.</summary>
    protected Canvas? Canvas => _canvas;

    public override void OnActivated()
    {
        _canvas = GetComponent<Canvas>();
        Handle();
    }

    public override void OnDeactivated()
    {
        SetScaleFactor(1);
        SetReferencePixelsPerUnit(100);
    }

    public override void OnFrame() => Handle();

    protected virtual void Handle()
    {
        if (_canvas is null || !_canvas.IsRootCanvas)
        {
            return;
        }
        switch (uiScaleMode)
        {
            case ScaleMode.ConstantPixelSize:
                HandleConstantPixelSize();
                break;
            case ScaleMode.ScaleWithScreenSize:
                HandleScaleWithScreenSize();
                break;
            case ScaleMode.ConstantPhysicalSize:
                HandleConstantPhysicalSize();
                break;
        }
    }

    protected virtual void HandleWorldCanvas()
    {
        SetScaleFactor(dynamicPixelsPerUnit);
        SetReferencePixelsPerUnit(referencePixelsPerUnit);
    }

    protected virtual void HandleConstantPixelSize()
    {
        SetScaleFactor(scaleFactor);
        SetReferencePixelsPerUnit(referencePixelsPerUnit);
    }

    protected virtual void HandleScaleWithScreenSize()
    {
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        SetScaleFactor(ComputeScaleWithScreenSize(width, height, ScreenUtils.ScreenDpi));
        SetReferencePixelsPerUnit(referencePixelsPerUnit);
    }

    /// <summary>The ScaleWithScreenSize factor for a screen of that size and density.</summary>
    public float ComputeScaleWithScreenSize(float width, float height, float dpi)
    {
        if (dpi < 1)
        {
            dpi = fallbackScreenDPI;
        }
        var reference = referenceResolution;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return Math.Min(width / reference.X, height / reference.Y);
            case ScreenMatchMode.Shrink:
                return Math.Max(width / reference.X, height / reference.Y);
            default:
                var usable = MaxVScreenRatio < width / height ? MaxVScreenRatio * height : width;
                var minimum = dpi / 160 * MinDipWidth;
                if (usable < minimum)
                {
                    usable = Math.Min(minimum, width);
                }
                var a = MathF.Log(usable / reference.X, LogBase);
                var b = MathF.Log(height / reference.Y, LogBase);
                var t = Math.Clamp(matchWidthOrHeight, 0, 1);
                return MathF.Pow(LogBase, a + (b - a) * t);
        }
    }

    protected virtual void HandleConstantPhysicalSize()
    {
        var dpi = ScreenUtils.ScreenDpi;
        if (dpi == 0)
        {
            dpi = fallbackScreenDPI;
        }
        var unit = physicalUnit switch
        {
            Unit.Centimeters => 2.54f,
            Unit.Millimeters => 25.4f,
            Unit.Inches => 1,
            Unit.Points => 72,
            Unit.Picas => 6,
            _ => 1,
        };
        SetScaleFactor(dpi / unit);
        SetReferencePixelsPerUnit(unit * referencePixelsPerUnit / defaultSpriteDPI);
    }

    /// <summary>Applies a scale factor (bounded by <see cref="maxScaleFactor"/>) when it differs from the last one.</summary>
    protected void SetScaleFactor(float value)
    {
        if (maxScaleFactor > 0 && value > maxScaleFactor)
        {
            value = maxScaleFactor;
        }
        if (value == _prevScaleFactor || _canvas is null || !(value > 0) || !float.IsFinite(value))
        {
            return;
        }
        _canvas.ScaleFactor = value;
        _prevScaleFactor = value;
    }

    protected void SetReferencePixelsPerUnit(float value)
    {
        if (value == _prevReferencePixelsPerUnit || _canvas is null || !(value > 0) || !float.IsFinite(value))
        {
            return;
        }
        _canvas.ReferencePixelsPerUnit = value;
        _prevReferencePixelsPerUnit = value;
    }
}
