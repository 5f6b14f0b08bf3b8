namespace CorvaneLib.Ads;

public enum AdNetwork
{
    None = 0,
    Admob = 1,
    Chartboost = 2,
    KilnAds = 3,
    IronSource = 4,
    AppLovin = 5,
    EditorTesting = 6,
}

public enum BannerLocation
{
    Top = 0,
    Bottom = 1,
}

public enum FullscreenAdStatus
{
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
}

/// <summary>One advertising network behind the common interface the ads manager drives.</summary>
public interface IAdNetworkBinder
{
    AdNetwork Network { get; }

    bool SupportsBanners { get; }

    bool SupportsInterstitials { get; }

    bool SupportsRewardedVideos { get; }

    /// <summary>Starts the SDK; called once, after consent was asked.</summary>
    void Initialize();

    void ShowAdInspector();

    /// <summary>Shows or hides the one banner; a request made before initialisation is carried out after it.</summary>
    void ShowBanner(string adIdentifier, BannerLocation location, bool show);

    int BannerHeightDip { get; }

    void PreloadInterstitial(string adIdentifier);

    bool CanShowInterstitial(string adIdentifier);

    /// <summary>True when shown; the callback runs when it closes or fails, possibly on another thread.</summary>
    bool ShowInterstitial(string adIdentifier, Action dismissCallback);

    FullscreenAdStatus InterstitialStatus { get; }

    void PreloadRewardedVideo(string adIdentifier);

    bool CanShowRewardedVideo(string adIdentifier);

    /// <summary>True when shown; the callback gets whether the reward was earned, possibly on another thread.</summary>
    bool ShowRewardedVideo(string adIdentifier, Action<bool> callback);

    FullscreenAdStatus RewardedVideoStatus { get; }
}

/// <summary>Makes the binder of a network for the ads manager, or none; the app registers one in the app-data registry.</summary>
public interface IAdNetworkBinderFactory
{
    IAdNetworkBinder? CreateBinder(AdNetwork adNetwork, AdsManager adsManager);
}
