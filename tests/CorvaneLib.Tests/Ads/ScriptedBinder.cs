using CorvaneLib.Ads;

namespace CorvaneLib.Tests.Ads;

/// <summary>Makes one scripted binder per network asked for; networks listed in <see cref="Refused"/> give none.</summary>
internal sealed class ScriptedBinderFactory : IAdNetworkBinderFactory
{
    public List<ScriptedBinder> Binders { get; } = [];

    public HashSet<AdNetwork> Refused { get; } = [];

    public int Requests { get; private set; }

    /// <summary>Set up each new binder before the manager sees it.</summary>
    public Action<ScriptedBinder>? Configure { get; set; }

    public IAdNetworkBinder? CreateBinder(AdNetwork adNetwork, AdsManager adsManager)
    {
        Requests++;
        if (Refused.Contains(adNetwork))
        {
            return null;
        }
        var binder = new ScriptedBinder(adNetwork);
        Configure?.Invoke(binder);
        Binders.Add(binder);
        return binder;
    }
}

/// <summary>
/// A binder whose inventory the test decides: what is loaded, whether a show succeeds, and when the network
/// calls back (the test calls <see cref="CloseInterstitial"/> or <see cref="FinishRewarded"/>, from any thread).
/// Every call the manager makes is recorded.
/// </summary>
internal sealed class ScriptedBinder(AdNetwork network) : IAdNetworkBinder
{
    private Action? _dismiss;
    private Action<bool>? _rewardCallback;

    public AdNetwork Network { get; } = network;

    public bool SupportsBanners { get; set; } = true;

    public bool SupportsInterstitials { get; set; } = true;

    public bool SupportsRewardedVideos { get; set; } = true;

    public bool InterstitialReady { get; set; } = true;

    public bool RewardedReady { get; set; } = true;

    public bool ShowSucceeds { get; set; } = true;

    public Exception? InitializeFailure { get; set; }

    public int Initializations { get; private set; }

    public int BannerHeightDip { get; set; } = 50;

    public List<string> Calls { get; } = [];

    public FullscreenAdStatus InterstitialStatus => InterstitialReady ? FullscreenAdStatus.Loaded : FullscreenAdStatus.NotLoaded;

    public FullscreenAdStatus RewardedVideoStatus => RewardedReady ? FullscreenAdStatus.Loaded : FullscreenAdStatus.NotLoaded;

    public void Initialize()
    {
        Initializations++;
        if (InitializeFailure is { } failure)
        {
            throw failure;
        }
    }

    public void ShowAdInspector()
    {
    }

    public void ShowBanner(string adIdentifier, BannerLocation location, bool show) => Calls.Add($"banner {adIdentifier} {location} {(show ? "true" : "false")}");

    public void PreloadInterstitial(string adIdentifier) => Calls.Add("preload interstitial " + adIdentifier);

    public bool CanShowInterstitial(string adIdentifier) => InterstitialReady;

    public bool ShowInterstitial(string adIdentifier, Action dismissCallback)
    {
        Calls.Add("show interstitial " + adIdentifier);
        _dismiss = dismissCallback;
        return ShowSucceeds;
    }

    public void PreloadRewardedVideo(string adIdentifier) => Calls.Add("preload rewarded " + adIdentifier);

    public bool CanShowRewardedVideo(string adIdentifier) => RewardedReady;

    public bool ShowRewardedVideo(string adIdentifier, Action<bool> callback)
    {
        Calls.Add("show rewarded " + adIdentifier);
        _rewardCallback = callback;
        return ShowSucceeds;
    }

    public void CloseInterstitial() => (_dismiss ?? throw new InvalidOperationException("No interstitial shown"))();

    public void FinishRewarded(bool hasReward) => (_rewardCallback ?? throw new InvalidOperationException("No rewarded video shown"))(hasReward);

    /// <summary>Runs a network callback on a worker thread and waits for it, as an SDK thread would deliver it.</summary>
    public static void OnWorkerThread(Action callback)
    {
        var worker = new Thread(() => callback()) { IsBackground = true };
        worker.Start();
        worker.Join();
    }
}
