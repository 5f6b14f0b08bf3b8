using CorvaneLib.Ads;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Scales the root canvas on its object so that one content rectangle fills the screen width, less a margin
/// on each side, between a smallest and a largest width in DIPs (and, when asked, fits its height too, in the
/// screen's height less the banner's strip when <see cref="excludeBannerPlaceholder"/> is set). The canvas is
/// written only when a value changes; a minimised window or an empty content keeps the last values.
/// </summary>
public sealed class DIPCanvasScaler : Component
{
    public float referencePixelsPerUnit = 100;

    public RectTransform? contentRoot;

    public float xMarginDIP;

    public float minWidthDIP;

    public float maxWidthDIP;

    public bool fitContentHeightInScreen;

    /// <summary>
    /// Whether the height the content fits in leaves out the strip the ads manager keeps for the banner (its
    /// safe-area fitter height), for a canvas whose content stands in a safe area above or below that strip.
    /// </summary>
    public bool excludeBannerPlaceholder;

    private Canvas? _canvas;
    private float _prevScaleFactor = 1;
    private float _prevReferencePixelsPerUnit = 100;
    private float _screenDpiFactor = 1;

    public override void OnActivated()
    {
        _canvas = GetComponent<Canvas>();
        _screenDpiFactor = ScreenUtils.ScreenDpiFactor;
        Handle();
    }

    public override void OnDeactivated()
    {
        Apply(1, 100);
    }

    public override void OnFrame() => Handle();

    private void Handle()
    {
        if (_canvas is null || !_canvas.IsRootCanvas || contentRoot is null)
        {
            return;
        }
        var height = Engine.Screen.Height - (excludeBannerPlaceholder && AdsManager.InstanceExists ? AdsManager.Instance!.SafeAreaFitterPlaceholderHeight : 0);
        if (ComputeScaleFactor(Engine.Screen.Width, height, contentRoot.Rect.Width, contentRoot.Rect.Height) is { } scale)
        {
            Apply(scale, referencePixelsPerUnit);
        }
    }

    /// <summary>The scale factor for a screen and a content of these sizes; none when either has no area.</summary>
    public float? ComputeScaleFactor(float screenWidth, float screenHeight, float contentWidth, float contentHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || contentWidth <= 0 || (fitContentHeightInScreen && contentHeight <= 0))
        {
            return null;
        }
        var f = _screenDpiFactor;
        var available = screenWidth - 2 * xMarginDIP * f;
        var largest = maxWidthDIP * f;
        float target;
        if (available > largest)
        {
            target = largest;
        }
        else
        {
            var smallest = minWidthDIP * f;
            target = available < smallest ? Math.Min(screenWidth, smallest) : available;
        }
        var scale = target / contentWidth;
        if (fitContentHeightInScreen)
        {
            scale = Math.Min(scale, screenHeight / contentHeight);
        }
        return scale > 0 && float.IsFinite(scale) ? scale : null;
    }

    private void Apply(float scale, float pixelsPerUnit)
    {
        if (_canvas is null)
        {
            return;
        }
        if (scale != _prevScaleFactor)
        {
            _canvas.ScaleFactor = scale;
            _prevScaleFactor = scale;
        }
        if (pixelsPerUnit != _prevReferencePixelsPerUnit)
        {
            _canvas.ReferencePixelsPerUnit = pixelsPerUnit;
            _prevReferencePixelsPerUnit = pixelsPerUnit;
        }
    }
}
