using Kiln;

namespace Platform.Ads;

/// <summary>A banner size in DIPs.</summary>
public sealed record AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize Leaderboard = new(728, 90);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>The targeting of one load; the simulation reads nothing from it.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a show failed.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int CodeNoFill = 3;
    public const int CodeInternal = 0;
}

/// <summary>What a rewarded ad grants when watched to the end.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>
/// The simulated advertising SDK of the first network: start-up, app muting, banner views, interstitials
/// and rewarded ads over the engine's <see cref="AdInventory"/>. Ad events and load completions go to the
/// SDK's own thread (<see cref="CallbackThread"/>) unless the app asked for them on the main thread
/// (<see cref="RaiseAdEventsOnMainThread"/>), in which case they run inside a frame. Call it on the main thread.
/// </summary>
public sealed class MobileAdsSdk
{
    private static readonly PerEngine<MobileAdsSdk> s_sdks = new();

    private readonly List<(string Format, string AdUnitId)> _loads = [];

    private MobileAdsSdk(Engine engine)
    {
        Inventory = AdInventory.For(engine);
        CallbackThread = new SdkCallbackThread(Inventory.Log, nameof(MobileAdsSdk));
    }

    public static MobileAdsSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_sdks.GetOrCreate(engine, static e => new MobileAdsSdk(e));
    }

    /// <summary>Whether ad events are raised on the main thread rather than on the SDK's thread.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>When set, starting the SDK throws.</summary>
    public bool ThrowOnInitialize { get; set; }

    public AdInventory Inventory { get; }

    public SdkCallbackThread CallbackThread { get; }

    public bool IsInitialized { get; private set; }

    public int InitializeCalls { get; private set; }

    public bool AppMuted { get; private set; }

    public float AppVolume { get; private set; } = 1;

    /// <summary>Every load asked for: its format ("banner", "interstitial", "rewarded") and ad unit, oldest first.</summary>
    public IReadOnlyList<(string Format, string AdUnitId)> Loads => _loads;

    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        InitializeCalls++;
        if (ThrowOnInitialize)
        {
            throw new InvalidOperationException("The ads SDK could not start");
        }
        Inventory.Schedule(Inventory.Settings.InitializationLatencySeconds, () =>
        {
            IsInitialized = true;
            Raise(onComplete);
        });
    }

    public void SetApplicationMuted(bool muted) => AppMuted = muted;

    public void SetApplicationVolume(float volume) => AppVolume = Math.Clamp(volume, 0, 1);

    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position) => new(this, adUnitId, size, position);

    public void LoadInterstitialAd(string adUnitId, AdRequest request, Action<InterstitialAd?, AdError?> onLoaded) =>
        Load("interstitial", adUnitId, request, onLoaded, () => new InterstitialAd(this, adUnitId));

    public void LoadRewardedAd(string adUnitId, AdRequest request, Action<RewardedAd?, AdError?> onLoaded) =>
        Load("rewarded", adUnitId, request, onLoaded, () => new RewardedAd(this, adUnitId));

    internal void RecordLoad(string format, string adUnitId) => _loads.Add((format, adUnitId));

    /// <summary>Hands an event to the app on the thread it asked for.</summary>
    internal void Raise(Action handler)
    {
        if (RaiseAdEventsOnMainThread)
        {
            handler();
        }
        else
        {
            CallbackThread.Post(handler);
        }
    }

    private void Load<T>(string format, string adUnitId, AdRequest request, Action<T?, AdError?> onLoaded, Func<T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(adUnitId);
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onLoaded);
        RecordLoad(format, adUnitId);
        Inventory.Load(() =>
        {
            var ad = create();
            Raise(() => onLoaded(ad, null));
        }, error => Raise(() => onLoaded(null, error)));
    }
}

/// <summary>One banner of the first network: loaded into a strip at the top or bottom edge of the window.</summary>
public sealed class BannerView
{
    private readonly MobileAdsSdk _sdk;
    private BannerStrip? _strip;
    private bool _loaded;

    internal BannerView(MobileAdsSdk sdk, string adUnitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;

    public event Action<AdError>? OnBannerAdLoadFailed;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsHidden { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The strip drawn in the window, or null while not loaded, hidden or destroyed.</summary>
    public BannerStrip? Strip => _strip;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        ObjectDisposedException.ThrowIf(IsDestroyed, this);
        _sdk.RecordLoad("banner", AdUnitId);
        _sdk.Inventory.Load(() =>
        {
            if (IsDestroyed)
            {
                return;
            }
            _loaded = true;
            UpdateStrip();
            _sdk.Raise(() => OnBannerAdLoaded?.Invoke());
        }, error => _sdk.Raise(() => OnBannerAdLoadFailed?.Invoke(error)));
    }

    public void Hide()
    {
        IsHidden = true;
        UpdateStrip();
    }

    public void Show()
    {
        IsHidden = false;
        UpdateStrip();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        UpdateStrip();
    }

    private void UpdateStrip()
    {
        var visible = _loaded && !IsHidden && !IsDestroyed;
        if (visible && _strip is null)
        {
            _strip = _sdk.Inventory.Screens.AddBanner(AdUnitId, Size.Width, Size.Height, Position == AdPosition.Top);
        }
        else if (!visible && _strip is not null)
        {
            _sdk.Inventory.Screens.RemoveBanner(_strip);
            _strip = null;
        }
    }
}

/// <summary>A loaded full-screen ad of the first network: shown once, then spent.</summary>
public abstract class FullScreenAd
{
    private protected FullScreenAd(MobileAdsSdk sdk, string adUnitId)
    {
        Sdk = sdk;
        AdUnitId = adUnitId;
    }

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; }

    public bool IsShown { get; private set; }

    public bool IsDestroyed { get; private set; }

    private protected MobileAdsSdk Sdk { get; }

    private protected abstract FullScreenAdKind Kind { get; }

    /// <summary>Whether the ad can still show: not shown yet and not destroyed.</summary>
    public bool CanShowAd() => !IsShown && !IsDestroyed;

    public void Destroy() => IsDestroyed = true;

    private protected void ShowWith(Action onReward)
    {
        if (!CanShowAd())
        {
            Sdk.Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.CodeInternal, "The ad was already shown or destroyed")));
            return;
        }
        IsShown = true;
        var screens = Sdk.Inventory.Screens;
        if (Sdk.Inventory.Settings.FailShows
            || !screens.ShowFullScreen(Kind, AdUnitId, Sdk.Inventory.Settings.RewardedVideoSeconds,
                () => Sdk.Raise(onReward), () => Sdk.Raise(() => OnAdFullScreenContentClosed?.Invoke())))
        {
            Sdk.Raise(() => OnAdFullScreenContentFailed?.Invoke(new AdError(AdError.CodeInternal, "The ad could not be shown")));
            return;
        }
        Sdk.Raise(() => OnAdFullScreenContentOpened?.Invoke());
    }
}

public sealed class InterstitialAd : FullScreenAd
{
    internal InterstitialAd(MobileAdsSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    private protected override FullScreenAdKind Kind => FullScreenAdKind.Interstitial;

    public void Show() => ShowWith(static () => { });
}

public sealed class RewardedAd : FullScreenAd
{
    public static readonly Reward DefaultReward = new("coins", 1);

    internal RewardedAd(MobileAdsSdk sdk, string adUnitId)
        : base(sdk, adUnitId)
    {
    }

    private protected override FullScreenAdKind Kind => FullScreenAdKind.RewardedVideo;

    /// <summary>Shows the video; the handler runs only when it was watched to the end.</summary>
    public void Show(Action<Reward> onUserEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(onUserEarnedReward);
        ShowWith(() => onUserEarnedReward(DefaultReward));
    }
}
