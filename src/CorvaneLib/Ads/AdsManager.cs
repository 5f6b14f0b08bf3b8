using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Ads;

public enum AdType
{
    Banner = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>
/// The scene singleton through which the app shows advertising; binders are made for it by the registry's
/// factory. The placements, their pacing settings and the display operations live in
/// <see cref="AdsManager{TInterstitialSettings}"/>; this base holds the settings and published values that
/// do not depend on the pacing-settings type.
/// </summary>
public abstract partial class AdsManager : AwakeSingleton<AdsManager>
{
    /// <summary>Read by nothing; kept as the switch the app's code may consult.</summary>
    public const bool ForceInterstitialAlways = false;

    /// <summary>Cameras whose pixel rectangles leave the banner's strip free.</summary>
    public List<Camera> gameCameras = [];

    /// <summary>The camera that draws the banner's strip, or none.</summary>
    public Camera? placeholderCamera;

    /// <summary>When set, the UI's safe-area fitter makes the placeholder from the published heights instead of the cameras.</summary>
    public bool useSafeAreaFitterAsPlaceholder;

    /// <summary>Extra space next to the banner, in DIPs.</summary>
    public int extraBannerMargin;

    public AdmobSettings admob = new();

    public IronSourceSettings ironSource = new();

    /// <summary>Read by nothing in this build.</summary>
    public AppLovinMAXSettings applovinMAX = new();

    public bool muteAds;

    /// <summary>Raised when the published placeholder heights changed the placeholder.</summary>
    public event Action? PlaceholderHeightChanged;

    /// <summary>The height in pixels of the strip kept free now: at least the safe-area inset on the banner's side.</summary>
    public float CurrentPlaceholderHeight { get; protected set; }

    /// <summary>The height in pixels the strip has while the banner shows.</summary>
    public float MaxPlaceholderHeight { get; protected set; }

    /// <summary>What the safe-area fitter leaves free beyond the safe area, in pixels; 0 without a shown banner or without the fitter.</summary>
    public float SafeAreaFitterPlaceholderHeight { get; protected set; }

    public bool IsInitialized { get; protected set; }

    /// <summary>The displayed banner placement's location, or none when no banner placement is displayed.</summary>
    public abstract BannerLocation? CurrentBannerLocation { get; }

    /// <summary>Applies the placeholder from the published heights; true when something changed.</summary>
    public abstract bool ResizeBannerAdPlaceholder();

    /// <summary>Re-reads the remote settings: pacing, banner gates and placement overrides.</summary>
    public abstract void UpdateSettingsFromRemoteConfig();

    protected void FirePlaceholderHeightChanged() => PlaceholderHeightChanged?.Invoke();

    /// <summary>The ad network named by a remote "network" text, compared exactly; None for anything else.</summary>
    public static AdNetwork ParseAdNetwork(string? networkId) => networkId switch
    {
        "admob" => AdNetwork.Admob,
        "kiln" => AdNetwork.KilnAds,
        "ironSource" => AdNetwork.IronSource,
        "chartboost" => AdNetwork.Chartboost,
        "applovin" or "appLovin" => AdNetwork.AppLovin,
        _ => AdNetwork.None,
    };
}
