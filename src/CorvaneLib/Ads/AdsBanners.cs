using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Ads;

public abstract partial class AdsManager<TInterstitialSettings>
{
    /// <summary>Below this screen density (dots per inch) no banner ever shows.</summary>
    public const float MinBannerScreenDpi = 5;

    private AdPlacement? _bannerPlacement;
    private bool _noPlaceholderHeightUpdate;
    private RectF _mainCameraRect;
    private RectF _placeholderRect;

    public override BannerLocation? CurrentBannerLocation => _bannerPlacement?.BannerLocation;

    /// <summary>The displayed banner placement, or none.</summary>
    public AdPlacement? BannerPlacement => _bannerPlacement;

    /// <summary>The screen area free of cut-outs and system bars, in pixels from the bottom-left corner; a desktop window has none.</summary>
    protected virtual RectF SafeArea => Engine.Screen.SafeArea;

    /// <summary>Makes a banner placement the displayed one, hiding the banner shown before.</summary>
    public void SetDisplayedBannerAd(string placementId)
    {
        EnsureInitialized();
        if (_bannerPlacement is { NetworkBinder: { } oldBinder, CurrentAdUnit: { } oldUnit } old)
        {
            oldBinder.ShowBanner(oldUnit.Id, old.BannerLocation, false);
        }
        _bannerPlacement = GetPlacementById(placementId, AdType.Banner, true);
        UpdateBannerAd();
    }

    /// <summary>Shows or hides the displayed banner as its gates say and updates the placeholder.</summary>
    public void UpdateBannerAd()
    {
        EnsureInitialized();
        if (_bannerPlacement is not { CurrentAdUnit: { } unit } placement)
        {
            return;
        }
        var show = placement.Enabled && CanShowBanners(ignoreCMPState: false);
        placement.NetworkBinder?.ShowBanner(unit.Id, placement.BannerLocation, show);
        UpdateBannerAdPlaceholderHeight();
    }

    /// <summary>Density, consent (unless ignored) and screen-size gates.</summary>
    public bool CanShowBanners(bool ignoreCMPState)
    {
        if (ScreenUtils.ScreenDpi < MinBannerScreenDpi)
        {
            return false;
        }
        if (!ignoreCMPState && CVLData.CMP is { AskedConsentState: AskedConsentState.NotAsked })
        {
            return false;
        }
        return IsScreenSizeValidForBanners();
    }

    /// <summary>True when the aspect-ratio gate or the width gate allows banners; with both off, never.</summary>
    public bool IsScreenSizeValidForBanners()
    {
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        var ratio = Math.Max(width, height) / Math.Min(width, height);
        if (allowBannersAboveScreenSizeRatio >= 0 && ratio >= allowBannersAboveScreenSizeRatio)
        {
            return true;
        }
        return allowBannersAboveScreenWidthDIP >= 0 && ScreenUtils.PixelToDips(width) >= allowBannersAboveScreenWidthDIP;
    }

    /// <summary>Game cameras leave the strip free and the placeholder camera draws it; with the safe-area fitter, the fitter reads the heights.</summary>
    public override bool ResizeBannerAdPlaceholder()
    {
        if (useSafeAreaFitterAsPlaceholder)
        {
            return true;
        }
        var strip = BannerPlaceholderLayout.Strip(Engine.Screen.Width, Engine.Screen.Height, CurrentPlaceholderHeight, CurrentBannerLocation);
        var main = BannerPlaceholderLayout.Main(Engine.Screen.Width, Engine.Screen.Height, CurrentPlaceholderHeight, CurrentBannerLocation);
        var mainChanged = !main.Approximately(_mainCameraRect);
        if (mainChanged)
        {
            foreach (var camera in gameCameras)
            {
                SetPixelRect(camera, main);
            }
            _mainCameraRect = main;
        }
        if (placeholderCamera is not null && !strip.Approximately(_placeholderRect))
        {
            SetPixelRect(placeholderCamera, strip);
            _placeholderRect = strip;
            return true;
        }
        return mainChanged;
    }

    private bool IsDisplayedBanner(AdPlacement placement) =>
        placement.AdType == AdType.Banner && _bannerPlacement is not null && _bannerPlacement.Id == placement.Id;

    private void UpdateBannerAdPlaceholderHeight()
    {
        if (_noPlaceholderHeightUpdate || (!useSafeAreaFitterAsPlaceholder && gameCameras.Count == 0))
        {
            return;
        }
        if (_bannerPlacement?.NetworkBinder is { SupportsBanners: true } binder)
        {
            var bannerHeight = MathF.Round(binder.BannerHeightDip * ScreenUtils.ScreenDpiFactor, MidpointRounding.ToEven);
            SetBannerAdPlaceholderHeight(bannerHeight, CanShowBanners(ignoreCMPState: true));
        }
        else
        {
            SetBannerAdPlaceholderHeight(0, false);
        }
    }

    private void SetBannerAdPlaceholderHeight(float bannerHeight, bool show)
    {
        var safeArea = SafeArea;
        var inset = CurrentBannerLocation == BannerLocation.Top ? Engine.Screen.Height - (safeArea.Y + safeArea.Height) : safeArea.Y;
        var margin = extraBannerMargin * ScreenUtils.ScreenDpiFactor;
        if (show)
        {
            SafeAreaFitterPlaceholderHeight = useSafeAreaFitterAsPlaceholder ? margin + bannerHeight : 0;
            CurrentPlaceholderHeight = inset + bannerHeight > 0 ? inset + bannerHeight + margin : inset;
        }
        else
        {
            SafeAreaFitterPlaceholderHeight = 0;
            CurrentPlaceholderHeight = inset;
        }
        MaxPlaceholderHeight = inset + bannerHeight + margin;
        if (!ResizeBannerAdPlaceholder())
        {
            return;
        }
        // The size-change handler runs UpdateBannerAd; the flag keeps it from placing the placeholder again meanwhile.
        _noPlaceholderHeightUpdate = true;
        try
        {
            if (ScreenSizeObserver.InstanceExists)
            {
                ScreenSizeObserver.Instance!.FireSizeChanged();
            }
            FirePlaceholderHeightChanged();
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
}

/// <summary>The rectangles of the game view and of the banner's strip, in pixels from the bottom-left corner.</summary>
internal static class BannerPlaceholderLayout
{
    public static RectF Main(float width, float height, float stripHeight, BannerLocation? location) =>
        location == BannerLocation.Top ? new RectF(0, 0, width, height - stripHeight) : new RectF(0, stripHeight, width, height - stripHeight);

    public static RectF Strip(float width, float height, float stripHeight, BannerLocation? location) =>
        location == BannerLocation.Top ? new RectF(0, height - stripHeight, width, stripHeight) : new RectF(0, 0, width, stripHeight);
}
