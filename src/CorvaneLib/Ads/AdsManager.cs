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
/// do not depend on the pacing-settings type, and the two collaborators whose state those values are: the
/// interstitial pacing policy (the ads session) and the banner gate (the displayed banner and its placeholder).
/// </summary>
public abstract partial class AdsManager : AwakeSingleton<AdsManager>
{
    private BannerGate? _banners;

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

    /// <summary>Banners may show from this screen aspect ratio (long side over short side) up; -1: gate off.</summary>
    public float allowBannersAboveScreenSizeRatio = -1;

    /// <summary>Banners may show from this screen width in DIPs up; -1: gate off.</summary>
    public int allowBannersAboveScreenWidthDIP = -1;

    /// <summary>Raised when the published placeholder heights changed the placeholder.</summary>
    public event Action? PlaceholderHeightChanged;

    /// <summary>The height in pixels of the strip kept free now: at least the safe-area inset on the banner's side.</summary>
    public float CurrentPlaceholderHeight
    {
        get => Banners.CurrentPlaceholderHeight;
        protected set => Banners.CurrentPlaceholderHeight = value;
    }

    /// <summary>The height in pixels the strip has while the banner shows.</summary>
    public float MaxPlaceholderHeight
    {
        get => Banners.MaxPlaceholderHeight;
        protected set => Banners.MaxPlaceholderHeight = value;
    }

    /// <summary>What the safe-area fitter leaves free beyond the safe area, in pixels; 0 without a shown banner or without the fitter.</summary>
    public float SafeAreaFitterPlaceholderHeight
    {
        get => Banners.SafeAreaFitterPlaceholderHeight;
        protected set => Banners.SafeAreaFitterPlaceholderHeight = value;
    }

    public bool IsInitialized { get; protected set; }

    /// <summary>The current ads session's record; a new record starts with every app session.</summary>
    public AdSessionData SessionData
    {
        get => Pacing.Session;
        protected set => Pacing.Session = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The displayed banner placement's location, or none when no banner placement is displayed.</summary>
    public virtual BannerLocation? CurrentBannerLocation => Banners.Placement?.BannerLocation;

    /// <summary>Applies the placeholder from the published heights; true when something changed.</summary>
    public virtual bool ResizeBannerAdPlaceholder() => Banners.ResizePlaceholder();

    /// <summary>Re-reads the remote settings: pacing, banner gates and placement overrides.</summary>
    public abstract void UpdateSettingsFromRemoteConfig();

    /// <summary>The screen area free of cut-outs and system bars, in pixels from the bottom-left corner.</summary>
    protected internal virtual RectF SafeArea => Engine.Screen.SafeArea;

    /// <summary>Whether interstitials may show now as far as the session's pacing goes.</summary>
    private protected InterstitialPacingPolicy Pacing { get; } = new();

    /// <summary>The displayed banner, its gates and the placeholder kept free for it.</summary>
    private protected BannerGate Banners => _banners ??= new BannerGate(this);

    /// <summary>Registers the singleton and starts the ads session.</summary>
    public override void OnCreate()
    {
        base.OnCreate();
        Pacing.StartSession(Engine.Time.TimeSinceStart);
    }

    protected void FirePlaceholderHeightChanged() => PlaceholderHeightChanged?.Invoke();

    internal void RaisePlaceholderHeightChanged() => FirePlaceholderHeightChanged();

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
