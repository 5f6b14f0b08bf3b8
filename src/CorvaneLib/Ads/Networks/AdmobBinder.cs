/*
 * Drives banners and fullscreen ads through the SDK, with state kept in plain fields and no locks,
 * since SDK callbacks pass through MainThreadHandoff first. Initialize leads to OnInitialized,
 * which replays the remembered requests through the public methods. A fullscreen ad goes from a
 * preload, through its loaded handler, into a field; showing takes it out of that field, and its
 * close or failure event destroys it and reports to the caller. Only one ad of each fullscreen
 * kind is held or loading, so another preload has an effect only after the held one was shown or
 * the load failed.
 */
using CorvaneLib.Native;
using CorvaneLib.Utils;
using Kiln;
using Platform.Ads;

namespace CorvaneLib.Ads.Networks;

/// <summary>
/// The binder of the first network: one banner view, one interstitial and one rewarded ad at a time.
/// Requests made before the SDK has started are remembered (the latest of each kind) and carried out once
/// it has. SDK events are handled on the main thread whichever thread they arrive on. A rewarded video
/// reports exactly once: true when its reward was earned (also when it comes shortly after the close),
/// false when it closed without it or failed to show.
/// </summary>
public sealed class AdmobBinder : IAdNetworkBinder
{
    public const string AdmobBuiltinBannerTestId = "ca-app-pub-3940256099942544/6300978111";
    public const string AdmobBuiltinInterstitialTestId = "ca-app-pub-3940256099942544/1033173712";
    public const string AdmobBuiltinRewardedTestId = "ca-app-pub-3940256099942544/5224354917";

    private readonly AdsManager.AdmobSettings _settings;
    private readonly bool _muteAds;
    private readonly Engine _engine;
    private readonly MobileAdsSdk _sdk;
    private readonly MainThreadHandoff _mainThread;

    private Action? _interstitialDismissCallback;
    /// <summary>
    /// Pairs the ad on screen with its outcome so that a close event can be matched to its video.
    /// It stays set after the report, which is harmless because an outcome ignores calls once it
    /// has reported.
    /// </summary>
    private (RewardedAd Ad, RewardedVideoOutcome Outcome)? _shownRewardedAd;
    private AdSize? _cachedAdSize;
    /// <summary>
    /// Null whenever no banner was fully set up; ShowBanner compares it to recognise a repeated
    /// request.
    /// </summary>
    private BannerLocation? _currentBannerLocation;
    private InterstitialAd? _interstitial;
    private RewardedAd? _rewardedAd;
    private BannerView? _bannerView;
    private bool _isInitialized;
    /// <summary>
    /// True from just before the load call until its result is handled or the call throws; a
    /// preload meanwhile is dropped, not queued.
    /// </summary>
    private bool _isLoadingInterstitial;
    private bool _isLoadingRewardedAd;
    private string? _requestPreloadInterstitialID;
    private string? _requestPreloadRewardedVideoID;
    private BannerDetails? _requestShowBanner;

    public AdmobBinder(AdsManager.AdmobSettings settings, bool muteAds)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _muteAds = muteAds;
        _engine = Engine.Current;
        _sdk = MobileAdsSdk.For(_engine);
        _mainThread = new MainThreadHandoff(_engine);
        Logger = CVLogger.Create<AdmobBinder>(null);
    }

    public AdNetwork Network => AdNetwork.Admob;

    public bool SupportsBanners => true;

    public bool SupportsInterstitials => true;

    public bool SupportsRewardedVideos => true;

    public int BannerHeightDip => BannerAdSize.Height;

    public FullscreenAdStatus InterstitialStatus => StatusOf(_interstitial, _isLoadingInterstitial);

    public FullscreenAdStatus RewardedVideoStatus => StatusOf(_rewardedAd, _isLoadingRewardedAd);

    /// <summary>The standard banner on phones, the leaderboard size on screens at least as wide as it; computed once.</summary>
    internal AdSize BannerAdSize => _cachedAdSize ??= ChooseBannerSize();

    private CVLogger Logger { get; }

    public void Initialize() => CrashReporter.TryOrReport(() => _sdk.Initialize(() => _mainThread.Run(OnInitialized)));

    public void ShowAdInspector()
    {
    }

    public void ShowBanner(string adIdentifier, BannerLocation location, bool show)
    {
        if (!_isInitialized)
        {
            // A hide before the start cancels the remembered show, so no banner appears once the
            // SDK is ready.
            _requestShowBanner = show ? new BannerDetails(adIdentifier, location) : null;
            return;
        }
        if (_settings.UseAdmobBuiltinTestUnitIds)
        {
            adIdentifier = AdmobBuiltinBannerTestId;
        }
        // Only the location is compared: asking for another identifier at the same place keeps the
        // present banner.
        if (show && _bannerView is not null && _currentBannerLocation == location)
        {
            return;
        }
        // Covers moving as well as hiding: the old view goes before a new one is made. An empty
        // identifier therefore also removes the current banner.
        DestroyBanner();
        if (!show || string.IsNullOrEmpty(adIdentifier))
        {
            return;
        }
        CrashReporter.TryOrReport(() =>
        {
            var position = location == BannerLocation.Top ? AdPosition.Top : AdPosition.Bottom;
            _bannerView = _sdk.CreateBannerView(adIdentifier, BannerAdSize, position);
            _bannerView.LoadAd(new AdRequest());
            // Set last, so if creating or loading throws, the location stays null and the next
            // show request removes any leftover view and tries again.
            _currentBannerLocation = location;
        });
    }

    public void PreloadInterstitial(string adIdentifier)
    {
        if (!_isInitialized)
        {
            _requestPreloadInterstitialID = adIdentifier;
            return;
        }
        if (_settings.UseAdmobBuiltinTestUnitIds)
        {
            adIdentifier = AdmobBuiltinInterstitialTestId;
        }
        if (string.IsNullOrEmpty(adIdentifier) || _interstitial is not null || _isLoadingInterstitial)
        {
            return;
        }
        // Raised before the load call because a result arriving on the main thread is handled at
        // once, inside that call; raising it afterwards would leave it stuck at true.
        _isLoadingInterstitial = true;
        try
        {
            Mute();
            _sdk.LoadInterstitialAd(adIdentifier, new AdRequest(), (ad, error) => _mainThread.Run(() => OnInterstitialLoaded(ad, error)));
        }
        catch (Exception e)
        {
            // Without this reset a load that threw would block every later preload.
            _isLoadingInterstitial = false;
            CrashReporter.ReportAsNonFatal(e);
        }
    }

    /// <summary>
    /// Asks the ad itself, so this can be false while InterstitialStatus still says Loaded. The
    /// identifier plays no part.
    /// </summary>
    public bool CanShowInterstitial(string adIdentifier) => _interstitial is { } ad && ad.CanShowAd();

    public bool ShowInterstitial(string adIdentifier, Action dismissCallback)
    {
        if (!CanShowInterstitial(adIdentifier))
        {
            return false;
        }
        // Stored before Show, so a failure raised during that call already finds the callback.
        _interstitialDismissCallback = dismissCallback;
        var ad = _interstitial!;
        // Emptied before Show so that a preload made from the dismiss callback is not turned away
        // by an ad already used.
        _interstitial = null;
        ad.Show();
        return true;
    }

    public void PreloadRewardedVideo(string adIdentifier)
    {
        if (!_isInitialized)
        {
            _requestPreloadRewardedVideoID = adIdentifier;
            return;
        }
        if (_settings.UseAdmobBuiltinTestUnitIds)
        {
            adIdentifier = AdmobBuiltinRewardedTestId;
        }
        if (string.IsNullOrEmpty(adIdentifier) || _rewardedAd is not null || _isLoadingRewardedAd)
        {
            return;
        }
        _isLoadingRewardedAd = true;
        try
        {
            Mute();
            _sdk.LoadRewardedAd(adIdentifier, new AdRequest(), (ad, error) => _mainThread.Run(() => OnRewardedAdLoaded(ad, error)));
        }
        catch (Exception e)
        {
            _isLoadingRewardedAd = false;
            CrashReporter.ReportAsNonFatal(e);
        }
    }

    public bool CanShowRewardedVideo(string adIdentifier) => _rewardedAd is { } ad && ad.CanShowAd();

    public bool ShowRewardedVideo(string adIdentifier, Action<bool> callback)
    {
        if (!CanShowRewardedVideo(adIdentifier))
        {
            return false;
        }
        var ad = _rewardedAd!;
        _rewardedAd = null;
        var outcome = new RewardedVideoOutcome(_engine, callback);
        _shownRewardedAd = (ad, outcome);
        // The reward goes straight to the captured outcome rather than through the field, so a
        // late one still counts for its own video even if another has been shown since.
        ad.Show(_ => _mainThread.Run(outcome.Rewarded));
        return true;
    }

    private void OnInitialized()
    {
        // Must precede the replay below, or the public methods would merely remember the requests
        // again.
        _isInitialized = true;
        Mute();
        if (_requestPreloadInterstitialID is { } interstitialId)
        {
            _requestPreloadInterstitialID = null;
            PreloadInterstitial(interstitialId);
        }
        if (_requestPreloadRewardedVideoID is { } rewardedId)
        {
            _requestPreloadRewardedVideoID = null;
            PreloadRewardedVideo(rewardedId);
        }
        if (_requestShowBanner is { } banner)
        {
            _requestShowBanner = null;
            ShowBanner(banner.AdIdentifier, banner.Location, true);
        }
    }

    private void OnInterstitialLoaded(InterstitialAd? ad, AdError? error)
    {
        _isLoadingInterstitial = false;
        if (error is not null || ad is null)
        {
            Logger.Log("Interstitial failed to load: " + error?.Message);
            return;
        }
        ad.OnAdFullScreenContentClosed += () => _mainThread.Run(() => OnInterstitialClosed(ad));
        // A failed show ends like a close, so the caller waiting for the dismissal continues
        // either way.
        ad.OnAdFullScreenContentFailed += _ => _mainThread.Run(() => OnInterstitialClosed(ad));
        _interstitial = ad;
    }

    private void OnInterstitialClosed(InterstitialAd ad)
    {
        try
        {
            ad.Destroy();
        }
        catch (Exception e)
        {
            // Logged and not rethrown, so that a failing Destroy cannot keep the dismiss callback
            // from running.
            _engine.Log.Exception(e);
        }
        var callback = _interstitialDismissCallback;
        // Cleared before the call: a second event finds nothing to invoke, and a callback that
        // shows another interstitial does not have its new callback wiped.
        _interstitialDismissCallback = null;
        callback?.Invoke();
    }

    private void OnRewardedAdLoaded(RewardedAd? ad, AdError? error)
    {
        _isLoadingRewardedAd = false;
        if (error is not null || ad is null)
        {
            Logger.Log("Rewarded ad failed to load: " + error?.Message);
            return;
        }
        ad.OnAdFullScreenContentClosed += () => _mainThread.Run(() => OnRewardedAdClosed(ad, failed: false));
        ad.OnAdFullScreenContentFailed += _ => _mainThread.Run(() => OnRewardedAdClosed(ad, failed: true));
        _rewardedAd = ad;
    }

    /// <summary>
    /// A closed or failed video destroys its ad. A failed show reports false at once; a closed video that has
    /// not earned its reward yet waits a short grace period for a late one (<see cref="RewardedVideoOutcome"/>).
    /// </summary>
    private void OnRewardedAdClosed(RewardedAd ad, bool failed)
    {
        try
        {
            ad.Destroy();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
        // An event from any ad but the latest shown must not settle the latest one's outcome.
        if (_shownRewardedAd is not { } shown || !ReferenceEquals(shown.Ad, ad))
        {
            return;
        }
        if (failed)
        {
            shown.Outcome.ShowFailed();
        }
        else
        {
            shown.Outcome.Closed();
        }
    }

    private void DestroyBanner()
    {
        if (_bannerView is { } view)
        {
            view.Hide();
            view.Destroy();
            _bannerView = null;
        }
        _currentBannerLocation = null;
    }

    /// <summary>
    /// Applied at the start and again before each fullscreen load; with muting off the SDK's sound
    /// settings are left untouched.
    /// </summary>
    private void Mute()
    {
        if (!_muteAds)
        {
            return;
        }
        CrashReporter.TryOrReport(() =>
        {
            _sdk.SetApplicationMuted(true);
            _sdk.SetApplicationVolume(0);
        });
    }

    private AdSize ChooseBannerSize()
    {
        // Converts pixels to density-independent units of 1/160 inch, using ScreenDpi when no
        // density is reported. With the standard leaderboard width of 728, 1080 pixels at 480 dpi
        // give 1080 / 3 = 360 and the standard banner, while 1600 pixels at 320 dpi give 800 and
        // the leaderboard.
        var density = NativeUtils.DisplayMetricsDensityDpi;
        var dpi = density > 0 ? density : ScreenUtils.ScreenDpi;
        var widthDip = (int)(_engine.Screen.Width / (dpi / 160f));
        return widthDip < AdSize.Leaderboard.Width ? AdSize.Banner : AdSize.Leaderboard;
    }

    private static FullscreenAdStatus StatusOf(object? heldAd, bool loading) =>
        heldAd is not null ? FullscreenAdStatus.Loaded : loading ? FullscreenAdStatus.Loading : FullscreenAdStatus.NotLoaded;

    /// <summary>A banner asked for before the SDK started.</summary>
    public readonly record struct BannerDetails(string AdIdentifier, BannerLocation Location);
}
