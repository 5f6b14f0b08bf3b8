using CorvaneLib.Native;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;
using Kiln;
using Platform.Ads;
using Platform.Analytics;

namespace CorvaneLib.Ads.Networks;

/// <summary>
/// The binder of the second network, a mediation SDK that loads rewarded videos by itself. It passes the
/// SDK the consent computed from the privacy status, the TCF data and the consent provider, starts it with
/// the app key of the store platform, turns the SDK's events (raised on its own thread) into ad states and
/// callbacks on the main thread, and logs every impression with its revenue to the analytics SDK.
/// </summary>
public sealed class IronSourceBinder : IAdNetworkBinder
{
    public const string ImpressionEventName = "ad_impression";

    private static readonly CVLogger Logger = CVLogger.Create<IronSourceBinder>(null);

    private readonly AdsManager.IronSourceSettings _settings;
    private readonly Engine _engine;
    private readonly MediationAdsSdk _sdk;
    private readonly MainThreadHandoff _mainThread;

    private BannerLocation? _currentBannerLocation;
    private bool _bannerDestroyed;
    private Action? _interstitialDismissCallback;
    private RewardedVideoOutcome? _rewardedVideo;
    private bool _isInitialized;
    private string? _requestPreloadInterstitialID;
    private BannerDetails? _requestShowBanner;

    public IronSourceBinder(AdsManager.IronSourceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _engine = Engine.Current;
        _sdk = MediationAdsSdk.For(_engine);
        _mainThread = new MainThreadHandoff(_engine);
    }

    public AdNetwork Network => AdNetwork.IronSource;

    public bool SupportsBanners => _settings.UseBanners;

    public bool SupportsInterstitials => _settings.UseInterstitials;

    public bool SupportsRewardedVideos => _settings.UseRewardedVideos;

    public int BannerHeightDip => 50;

    public FullscreenAdStatus InterstitialStatus { get; private set; }

    public FullscreenAdStatus RewardedVideoStatus { get; private set; }

    /// <summary>
    /// Passes the computed consent, then starts the SDK. A store platform without an app key throws before
    /// anything is subscribed or started, so a binder that failed to start never reacts to SDK events.
    /// </summary>
    public void Initialize()
    {
        _sdk.SetConsent(ComputeConsent());
        var appKey = AppKeyOfCurrentPlatform();
        Subscribe();
        _sdk.Init(appKey, AdUnits());
    }

    public void ShowAdInspector()
    {
    }

    /// <summary>The identifier is not used: the SDK's own placement applies.</summary>
    public void ShowBanner(string adIdentifier, BannerLocation location, bool show)
    {
        if (!_isInitialized)
        {
            _requestShowBanner = show ? new BannerDetails(adIdentifier, location) : null;
            return;
        }
        if (show && _currentBannerLocation == location)
        {
            return;
        }
        if (_currentBannerLocation is not null)
        {
            _sdk.DestroyBanner();
            _currentBannerLocation = null;
            _bannerDestroyed = true;
        }
        if (!show)
        {
            return;
        }
        _sdk.LoadBanner(AdSize.Banner, location == BannerLocation.Bottom ? AdPosition.Bottom : AdPosition.Top);
        _bannerDestroyed = false;
        _currentBannerLocation = location;
    }

    public void PreloadInterstitial(string adIdentifier)
    {
        if (!_isInitialized)
        {
            _requestPreloadInterstitialID = adIdentifier;
            return;
        }
        if (InterstitialStatus == FullscreenAdStatus.Loaded && _sdk.IsInterstitialReady())
        {
            return;
        }
        InterstitialStatus = FullscreenAdStatus.Loading;
        _sdk.LoadInterstitial();
    }

    public bool CanShowInterstitial(string adIdentifier) => _isInitialized && _sdk.IsInterstitialReady();

    public bool ShowInterstitial(string adIdentifier, Action dismissCallback)
    {
        if (!CanShowInterstitial(adIdentifier))
        {
            return false;
        }
        InterstitialStatus = FullscreenAdStatus.NotLoaded;
        _interstitialDismissCallback = dismissCallback;
        _sdk.ShowInterstitial();
        return true;
    }

    /// <summary>Nothing to do: the SDK loads rewarded videos by itself.</summary>
    public void PreloadRewardedVideo(string adIdentifier)
    {
    }

    /// <summary>
    /// The SDK has a video ready and the previous one has ended: its events name no video, so a late reward
    /// of a closed video must not be taken for the next one's.
    /// </summary>
    public bool CanShowRewardedVideo(string adIdentifier) =>
        _isInitialized && _rewardedVideo is not { IsInGracePeriod: true } && _sdk.IsRewardedVideoAvailable();

    public bool ShowRewardedVideo(string adIdentifier, Action<bool> callback)
    {
        if (!CanShowRewardedVideo(adIdentifier))
        {
            return false;
        }
        RewardedVideoStatus = FullscreenAdStatus.Loading;
        _rewardedVideo = new RewardedVideoOutcome(_engine, callback);
        _sdk.ShowRewardedVideo();
        return true;
    }

    /// <summary>
    /// True unless the privacy status says the GDPR applies and the TCF data does not allow personalised ads;
    /// then only a consent provider whose state is Granted gives consent.
    /// </summary>
    internal static bool ComputeConsent()
    {
        var gdpr = NoxPrivacyManager.InstanceExists && NoxPrivacyManager.Instance!.PrivacyStatus is { gdpr: true };
        if (!gdpr || TCFUtils.CanShowPersonalizedAds(forAdmob: false))
        {
            return true;
        }
        return CVLData.CMP is { ConsentState: ConsentState.Granted };
    }

    private string AppKeyOfCurrentPlatform()
    {
        var platform = PlatformUtils.CurrentPlatform;
        var appId = _settings.Platforms.FirstOrDefault(entry => entry.Platform == platform)?.AppId;
        if (string.IsNullOrEmpty(appId))
        {
            throw new InvalidOperationException("No ironSource AppID defined for " + platform);
        }
        return appId;
    }

    private string[] AdUnits()
    {
        var units = new List<string>();
        if (_settings.UseBanners)
        {
            units.Add(MediationAdUnits.Banner);
        }
        if (_settings.UseInterstitials)
        {
            units.Add(MediationAdUnits.Interstitial);
        }
        if (_settings.UseRewardedVideos)
        {
            units.Add(MediationAdUnits.RewardedVideo);
        }
        return units.ToArray();
    }

    private void Subscribe()
    {
        _sdk.OnInitializationCompleted += () => _mainThread.Run(OnInitialized);
        _sdk.OnImpressionDataReady += data => _mainThread.Run(() => OnImpressionDataReady(data));
        _sdk.OnBannerLoaded += () => _mainThread.Run(OnBannerLoaded);
        _sdk.OnInterstitialReady += () => _mainThread.Run(() => InterstitialStatus = FullscreenAdStatus.Loaded);
        _sdk.OnInterstitialLoadFailed += _ => _mainThread.Run(() => InterstitialStatus = FullscreenAdStatus.NotLoaded);
        _sdk.OnInterstitialShowFailed += _ => _mainThread.Run(EndInterstitial);
        _sdk.OnInterstitialClosed += () => _mainThread.Run(EndInterstitial);
        _sdk.OnRewardedVideoAvailable += () => _mainThread.Run(() => RewardedVideoStatus = FullscreenAdStatus.Loaded);
        _sdk.OnRewardedVideoUnavailable += () => _mainThread.Run(() => RewardedVideoStatus = FullscreenAdStatus.NotLoaded);
        _sdk.OnRewardedVideoRewarded += _ => _mainThread.Run(() => _rewardedVideo?.Rewarded());
        _sdk.OnRewardedVideoShowFailed += _ => _mainThread.Run(() => _rewardedVideo?.ShowFailed());
        // A video closed before its reward came waits a short grace period for a late reward, then reports false.
        _sdk.OnRewardedVideoClosed += () => _mainThread.Run(() => _rewardedVideo?.Closed());
    }

    private void OnInitialized()
    {
        _isInitialized = true;
        RewardedVideoStatus = _settings.UseRewardedVideos ? FullscreenAdStatus.Loading : FullscreenAdStatus.NotLoaded;
        if (_requestShowBanner is { } banner)
        {
            _requestShowBanner = null;
            ShowBanner(banner.AdIdentifier, banner.Location, true);
        }
        if (_requestPreloadInterstitialID is { } interstitialId)
        {
            _requestPreloadInterstitialID = null;
            PreloadInterstitial(interstitialId);
        }
    }

    /// <summary>A banner hidden while it was still loading is destroyed as soon as it arrives.</summary>
    private void OnBannerLoaded()
    {
        if (_bannerDestroyed)
        {
            _sdk.DestroyBanner();
        }
    }

    private void EndInterstitial()
    {
        var callback = _interstitialDismissCallback;
        _interstitialDismissCallback = null;
        callback?.Invoke();
    }

    private void OnImpressionDataReady(ImpressionData? data)
    {
        if (data is null)
        {
            return;
        }
        Logger.Log("Impression: " + data.AdUnit + " from " + data.AdNetwork);
        AnalyticsSdk.For(_engine).Events.LogEvent(ImpressionEventName,
            new Parameter("ad_platform", "ironSource"),
            new Parameter("ad_source", data.AdNetwork),
            new Parameter("ad_unit_name", data.InstanceName),
            new Parameter("ad_format", data.AdUnit),
            new Parameter("currency", "USD"),
            new Parameter("value", data.Revenue ?? 0d));
    }

    /// <summary>A banner asked for before the SDK started.</summary>
    public readonly record struct BannerDetails(string AdIdentifier, BannerLocation Location);
}
