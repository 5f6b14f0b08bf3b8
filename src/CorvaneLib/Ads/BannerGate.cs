using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Ads;

/// <summary>
/// The displayed banner of an ads manager: whether it may show (screen density, consent and screen-size
/// gates), showing or hiding it through its network's binder, and the strip kept free for it, as published
/// heights and as the viewports of the manager's cameras.
/// </summary>
internal sealed class BannerGate(AdsManager manager)
{
    /// <summary>Below this screen density (dots per inch) no banner ever shows.</summary>
    public const float MinScreenDpi = 5;

    private bool _noPlaceholderHeightUpdate;
    private RectF _mainCameraRect;
    private RectF _placeholderRect;

    /// <summary>The displayed banner placement, or none.</summary>
    public AdsManager.AdPlacement? Placement { get; set; }

    public float CurrentPlaceholderHeight { get; set; }

    public float MaxPlaceholderHeight { get; set; }

    public float SafeAreaFitterPlaceholderHeight { get; set; }

    private Engine Engine => manager.Engine;

    public bool IsDisplayed(AdsManager.AdPlacement placement) =>
        placement.AdType == AdType.Banner && Placement is not null && Placement.Id == placement.Id;

    /// <summary>Hides the displayed banner at its network, before another placement takes its place.</summary>
    public void HideDisplayed()
    {
        if (Placement is { NetworkBinder: { } binder, CurrentAdUnit: { } unit } placement)
        {
            binder.ShowBanner(unit.Id, placement.BannerLocation, false);
        }
    }

    /// <summary>Shows or hides the displayed banner as the gates say and updates the placeholder.</summary>
    public void Update()
    {
        if (Placement is not { CurrentAdUnit: { } unit } placement)
        {
            return;
        }
        var show = placement.Enabled && CanShow(ignoreCMPState: false);
        placement.NetworkBinder?.ShowBanner(unit.Id, placement.BannerLocation, show);
        UpdatePlaceholderHeight();
    }

    /// <summary>Density, consent (unless ignored) and screen-size gates.</summary>
    public bool CanShow(bool ignoreCMPState)
    {
        if (ScreenUtils.ScreenDpi < MinScreenDpi)
        {
            return false;
        }
        if (!ignoreCMPState && CVLData.CMP is { AskedConsentState: AskedConsentState.NotAsked })
        {
            return false;
        }
        return IsScreenSizeValid();
    }

    /// <summary>True when the aspect-ratio gate or the width gate allows banners; with both off, never.</summary>
    public bool IsScreenSizeValid()
    {
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        var ratio = Math.Max(width, height) / Math.Min(width, height);
        if (manager.allowBannersAboveScreenSizeRatio >= 0 && ratio >= manager.allowBannersAboveScreenSizeRatio)
        {
            return true;
        }
        return manager.allowBannersAboveScreenWidthDIP >= 0 && ScreenUtils.PixelToDips(width) >= manager.allowBannersAboveScreenWidthDIP;
    }

    /// <summary>Game cameras leave the strip free and the placeholder camera draws it; with the safe-area fitter, the fitter reads the heights.</summary>
    public bool ResizePlaceholder()
    {
        if (manager.useSafeAreaFitterAsPlaceholder)
        {
            return true;
        }
        var location = manager.CurrentBannerLocation;
        var strip = Strip(Engine.Screen.Width, Engine.Screen.Height, CurrentPlaceholderHeight, location);
        var main = Main(Engine.Screen.Width, Engine.Screen.Height, CurrentPlaceholderHeight, location);
        var mainChanged = !main.Approximately(_mainCameraRect);
        if (mainChanged)
        {
            foreach (var camera in manager.gameCameras)
            {
                SetPixelRect(camera, main);
            }
            _mainCameraRect = main;
        }
        if (manager.placeholderCamera is { } placeholderCamera && !strip.Approximately(_placeholderRect))
        {
            SetPixelRect(placeholderCamera, strip);
            _placeholderRect = strip;
            return true;
        }
        return mainChanged;
    }

    private void UpdatePlaceholderHeight()
    {
        if (_noPlaceholderHeightUpdate || (!manager.useSafeAreaFitterAsPlaceholder && manager.gameCameras.Count == 0))
        {
            return;
        }
        if (Placement is { NetworkBinder: { SupportsBanners: true } binder } placement)
        {
            var bannerHeight = MathF.Round(binder.BannerHeightDip * ScreenUtils.ScreenDpiFactor, MidpointRounding.ToEven);
            // The strip waits for consent (so the layout does not jump when the banner comes), not for a
            // placement switched off: that banner never comes.
            SetPlaceholderHeight(bannerHeight, placement.Enabled && CanShow(ignoreCMPState: true));
        }
        else
        {
            SetPlaceholderHeight(0, false);
        }
    }

    private void SetPlaceholderHeight(float bannerHeight, bool show)
    {
        var safeArea = manager.SafeArea;
        var inset = manager.CurrentBannerLocation == BannerLocation.Top ? Engine.Screen.Height - (safeArea.Y + safeArea.Height) : safeArea.Y;
        var margin = manager.extraBannerMargin * ScreenUtils.ScreenDpiFactor;
        if (show)
        {
            SafeAreaFitterPlaceholderHeight = manager.useSafeAreaFitterAsPlaceholder ? margin + bannerHeight : 0;
            CurrentPlaceholderHeight = inset + bannerHeight > 0 ? inset + bannerHeight + margin : inset;
        }
        else
        {
            SafeAreaFitterPlaceholderHeight = 0;
            CurrentPlaceholderHeight = inset;
        }
        MaxPlaceholderHeight = inset + bannerHeight + margin;
        if (!manager.ResizeBannerAdPlaceholder())
        {
            return;
        }
        // The size-change handler updates the banner again; the flag keeps it from placing the placeholder again meanwhile.
        _noPlaceholderHeightUpdate = true;
        try
        {
            if (ScreenSizeObserver.InstanceExists)
            {
                ScreenSizeObserver.Instance!.FireSizeChanged();
            }
            manager.RaisePlaceholderHeightChanged();
        }
        finally
        {
            _noPlaceholderHeightUpdate = false;
        }
    }

    private void SetPixelRect(Camera camera, RectF pixels)
    {
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        camera.Viewport = new RectF(pixels.X / width, pixels.Y / height, pixels.Width / width, pixels.Height / height);
    }

    /// <summary>The game view's rectangle, in pixels from the bottom-left corner.</summary>
    private static RectF Main(float width, float height, float stripHeight, BannerLocation? location) =>
        location == BannerLocation.Top ? new RectF(0, 0, width, height - stripHeight) : new RectF(0, stripHeight, width, height - stripHeight);

    /// <summary>The banner strip's rectangle, in pixels from the bottom-left corner.</summary>
    private static RectF Strip(float width, float height, float stripHeight, BannerLocation? location) =>
        location == BannerLocation.Top ? new RectF(0, height - stripHeight, width, stripHeight) : new RectF(0, 0, width, stripHeight);
}
