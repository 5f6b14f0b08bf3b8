using Kiln;

namespace Platform.Ads;

/// <summary>The ad units the second network's SDK is started with.</summary>
public static class MediationAdUnits
{
    public const string Banner = "BANNER";
    public const string Interstitial = "INTERSTITIAL";
    public const string RewardedVideo = "REWARDED_VIDEO";
}

/// <summary>What one impression of the second network earned and where it came from.</summary>
public sealed record ImpressionData(string AdNetwork, string InstanceName, string AdUnit, double? Revenue);

/// <summary>
/// The simulated mediation advertising SDK of the second network over the engine's <see cref="AdInventory"/>:
/// consent, start-up with an app key and ad units, one banner, interstitials loaded on request, rewarded
/// videos that load by themselves (again after each show, and after a miss once
/// <see cref="RewardedRetrySeconds"/> passed), impression data, and the app's pause notifications. Every
/// event is raised on the SDK's own thread (<see cref="CallbackThread"/>). Call it on the main thread.
/// A banner destroyed while it loads still appears when its load completes, as it does on the phone.
/// </summary>
public sealed class MediationAdsSdk
{
    public const string PlatformName = "Simulated Mediation";

    private static readonly PerEngine<MediationAdsSdk> s_sdks = new();
    private readonly List<bool> _pauseNotifications = [];
    private readonly List<bool> _consentCalls = [];
    private readonly List<AdSize> _bannerLoads = [];
    private string[] _adUnits = [];
    private BannerStrip? _banner;
    private bool _loadingInterstitial;
    private bool _interstitialReady;
    private bool _rewardedAvailable;
    private bool _loadingRewarded;

    private MediationAdsSdk(Engine engine)
    {
        Inventory = AdInventory.For(engine);
        CallbackThread = new SdkCallbackThread(Inventory.Log, nameof(MediationAdsSdk));
    }

    public static MediationAdsSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_sdks.GetOrCreate(engine, static e => new MediationAdsSdk(e));
    }

    public event Action? OnInitializationCompleted;
    public event Action<ImpressionData?>? OnImpressionDataReady;
    public event Action? OnBannerLoaded;
    public event Action<AdError>? OnBannerLoadFailed;
    public event Action? OnInterstitialReady;
    public event Action<AdError>? OnInterstitialLoadFailed;
    public event Action? OnInterstitialOpened;
    public event Action? OnInterstitialClicked;
    public event Action? OnInterstitialShowSucceeded;
    public event Action<AdError>? OnInterstitialShowFailed;
    public event Action? OnInterstitialClosed;
    public event Action? OnRewardedVideoOpened;
    public event Action? OnRewardedVideoClosed;
    public event Action? OnRewardedVideoAvailable;
    public event Action? OnRewardedVideoUnavailable;
    public event Action<AdError>? OnRewardedVideoShowFailed;
    public event Action<Reward>? OnRewardedVideoRewarded;
    public event Action? OnRewardedVideoClicked;

    public AdInventory Inventory { get; }

    public SdkCallbackThread CallbackThread { get; }

    /// <summary>Seconds of clock time before a rewarded video that found no fill is asked for again.</summary>
    public double RewardedRetrySeconds { get; set; } = 10;

    /// <summary>When set, starting the SDK throws.</summary>
    public bool ThrowOnInit { get; set; }

    public bool IsPaused { get; private set; }

    /// <summary>Every paused flag the app reported, oldest first.</summary>
    public IReadOnlyList<bool> PauseNotifications => _pauseNotifications;

    /// <summary>Every consent value the app set, oldest first.</summary>
    public IReadOnlyList<bool> ConsentCalls => _consentCalls;

    public int InitCalls { get; private set; }

    public string? AppKey { get; private set; }

    public IReadOnlyList<string> AdUnits => _adUnits;

    public bool IsInitialized { get; private set; }

    /// <summary>The sizes of the banners asked for, oldest first.</summary>
    public IReadOnlyList<AdSize> BannerLoads => _bannerLoads;

    public int InterstitialLoads { get; private set; }

    /// <summary>The banner strip on screen, or null.</summary>
    public BannerStrip? Banner => _banner;

    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        _pauseNotifications.Add(paused);
    }

    public void SetConsent(bool consent) => _consentCalls.Add(consent);

    public void Init(string appKey, params string[] adUnits)
    {
        ArgumentException.ThrowIfNullOrEmpty(appKey);
        ArgumentNullException.ThrowIfNull(adUnits);
        InitCalls++;
        if (ThrowOnInit)
        {
            throw new InvalidOperationException("The mediation SDK could not start");
        }
        AppKey = appKey;
        _adUnits = adUnits.ToArray();
        Inventory.Schedule(Inventory.Settings.InitializationLatencySeconds, () =>
        {
            IsInitialized = true;
            Raise(() => OnInitializationCompleted?.Invoke());
            if (_adUnits.Contains(MediationAdUnits.RewardedVideo))
            {
                LoadRewardedVideo();
            }
        });
    }

    public void LoadBanner(AdSize size, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(size);
        _bannerLoads.Add(size);
        Inventory.Load(() =>
        {
            if (_banner is not null)
            {
                Inventory.Screens.RemoveBanner(_banner);
            }
            _banner = Inventory.Screens.AddBanner(PlatformName, size.Width, size.Height, position == AdPosition.Top);
            Raise(() => OnBannerLoaded?.Invoke());
            ReportImpression(Impression(MediationAdUnits.Banner));
        }, error => Raise(() => OnBannerLoadFailed?.Invoke(error)));
    }

    public void DestroyBanner()
    {
        if (_banner is not null)
        {
            Inventory.Screens.RemoveBanner(_banner);
            _banner = null;
        }
    }

    public void LoadInterstitial()
    {
        InterstitialLoads++;
        if (_loadingInterstitial)
        {
            return;
        }
        _loadingInterstitial = true;
        Inventory.Load(() =>
        {
            _loadingInterstitial = false;
            _interstitialReady = true;
            Raise(() => OnInterstitialReady?.Invoke());
        }, error =>
        {
            _loadingInterstitial = false;
            Raise(() => OnInterstitialLoadFailed?.Invoke(error));
        });
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void ShowInterstitial()
    {
        if (!_interstitialReady || !Show(FullScreenAdKind.Interstitial, static () => { }, () => Raise(() => OnInterstitialClosed?.Invoke()),
                () => Raise(() => OnInterstitialClicked?.Invoke())))
        {
            Raise(() => OnInterstitialShowFailed?.Invoke(new AdError(AdError.CodeInternal, "No interstitial to show")));
            return;
        }
        _interstitialReady = false;
        Raise(() => OnInterstitialOpened?.Invoke());
        Raise(() => OnInterstitialShowSucceeded?.Invoke());
        ReportImpression(Impression(MediationAdUnits.Interstitial));
    }

    public bool IsRewardedVideoAvailable() => _rewardedAvailable;

    public void ShowRewardedVideo()
    {
        if (!_rewardedAvailable || !Show(FullScreenAdKind.RewardedVideo,
                () => Raise(() => OnRewardedVideoRewarded?.Invoke(new Reward("Virtual Item", 1))),
                () =>
                {
                    Raise(() => OnRewardedVideoClosed?.Invoke());
                    LoadRewardedVideo();
                },
                () => Raise(() => OnRewardedVideoClicked?.Invoke())))
        {
            Raise(() => OnRewardedVideoShowFailed?.Invoke(new AdError(AdError.CodeInternal, "No rewarded video to show")));
            return;
        }
        _rewardedAvailable = false;
        Raise(() => OnRewardedVideoOpened?.Invoke());
        Raise(() => OnRewardedVideoUnavailable?.Invoke());
        ReportImpression(Impression(MediationAdUnits.RewardedVideo));
    }

    /// <summary>Raises impression data as the SDK does after an ad shows; tests also send none.</summary>
    public void ReportImpression(ImpressionData? data) => Raise(() => OnImpressionDataReady?.Invoke(data));

    private ImpressionData Impression(string adUnit) =>
        new(Inventory.Settings.AdSource, Inventory.Settings.AdSource + " " + adUnit.ToLowerInvariant(), adUnit, Inventory.Settings.ImpressionRevenue);

    private void LoadRewardedVideo()
    {
        if (_loadingRewarded || _rewardedAvailable)
        {
            return;
        }
        _loadingRewarded = true;
        Inventory.Load(() =>
        {
            _loadingRewarded = false;
            _rewardedAvailable = true;
            Raise(() => OnRewardedVideoAvailable?.Invoke());
        }, _ =>
        {
            _loadingRewarded = false;
            Raise(() => OnRewardedVideoUnavailable?.Invoke());
            Inventory.Schedule(RewardedRetrySeconds, LoadRewardedVideo);
        });
    }

    private bool Show(FullScreenAdKind kind, Action onReward, Action onClosed, Action onClicked) =>
        !Inventory.Settings.FailShows
        && Inventory.Screens.ShowFullScreen(kind, PlatformName, Inventory.Settings.RewardedVideoSeconds, onReward, onClosed, onClicked);

    private void Raise(Action handler) => CallbackThread.Post(handler);
}
