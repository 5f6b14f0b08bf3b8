namespace CorvaneLib.Ads;

/// <summary>
/// The app's authored advertising configuration, a built-in JSON resource: the placements with their units
/// per platform, the global pacing, the banner gates and the network settings. Remote configuration
/// overrides it at run time.
/// </summary>
[Serializable]
public sealed class AdsConfig<TInterstitialSettings>
    where TInterstitialSettings : InterstitialSettings, new()
{
    public TInterstitialSettings globalInterstitialSettings = new();

    public float allowBannersAboveScreenSizeRatio = -1;

    public int allowBannersAboveScreenWidthDIP = -1;

    public int extraBannerMargin;

    public bool useSafeAreaFitterAsPlaceholder;

    public AdsManager.AdmobSettings admob = new();

    public AdsManager.IronSourceSettings ironSource = new();

    public List<AdsManager.AdPlacement> placements = [];
}
