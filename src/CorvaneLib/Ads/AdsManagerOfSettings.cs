using System.Collections;
using CorvaneLib.Native;
using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Ads;

/// <summary>
/// The ads manager over its placements: it maps each placement, for the current store platform and consent,
/// to an ad unit, makes the binder of the unit's network through the registry's factory and keeps every
/// network uninitialised until consent has been asked. It initialises once, on its first frame or at its
/// first use if that comes earlier, and then follows remote configuration, new sessions, screen-size,
/// privacy-status and asked-consent changes.
/// </summary>
public abstract partial class AdsManager<TInterstitialSettings> : AdsManager
    where TInterstitialSettings : InterstitialSettings, new()
{
    /// <summary>Pacing of the placements that have none of their own.</summary>
    [Setting] protected TInterstitialSettings _globalInterstitialSettings = new();

    /// <summary>Banners may show from this screen aspect ratio (long side over short side) up; -1: gate off.</summary>
    public float allowBannersAboveScreenSizeRatio = -1;

    /// <summary>Banners may show from this screen width in DIPs up; -1: gate off.</summary>
    public int allowBannersAboveScreenWidthDIP = -1;

    public AdPlacement[] AdPlacements = [];

    /// <summary>The built-in resource of the authored configuration (<see cref="AdsConfig{T}"/>) applied at creation; empty: none.</summary>
    public string configResource = "";

    private readonly Dictionary<AdNetwork, IAdNetworkBinder> _activeNetworkBinders = new();
    private readonly List<IAdNetworkBinder> _bindersPendingInit = [];

    /// <summary>Networks whose binder failed to initialise: they stay without binder for the run.</summary>
    private readonly HashSet<AdNetwork> _unavailableNetworks = [];

    private bool _initializing;
    private IRemoteConfig? _remoteConfig;
    private ScreenSizeObserver? _screenSizeObserver;
    private NoxPrivacyManager? _privacyManager;
    private CMP? _cmp;

    public TInterstitialSettings GlobalInterstitialSettings
    {
        get => _globalInterstitialSettings;
        set => _globalInterstitialSettings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Registers the singleton and starts the ads session, then applies the authored configuration.</summary>
    public override void OnCreate()
    {
        base.OnCreate();
        if (configResource.Length > 0)
        {
            LoadConfig(configResource);
        }
    }

    public override void OnFirstFrame() => EnsureInitialized();

    /// <summary>
    /// Replaces the authored settings with those of a built-in resource. A missing resource changes nothing;
    /// one that cannot be read is reported as non-fatal and changes nothing either.
    /// </summary>
    public void LoadConfig(string resourcePath)
    {
        AdsConfig<TInterstitialSettings> config;
        try
        {
            if (Engine.Resources.LoadText(resourcePath) is not { } json)
            {
                return;
            }
            config = AdsConfig<TInterstitialSettings>.FromJson(json);
        }
        catch (ResourceException e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return;
        }
        catch (System.Text.Json.JsonException e)
        {
            CrashReporter.ReportAsNonFatal(new ResourceException($"Resource '{resourcePath}' is not a valid ads configuration: {e.Message}", e));
            return;
        }
        ApplyConfig(config);
    }

    /// <summary>
    /// Replaces the authored settings. A placement's own pacing must be of the manager's settings type: one of
    /// another type would lose the fields the app's type adds, so it is refused before anything changes.
    /// </summary>
    public void ApplyConfig(AdsConfig<TInterstitialSettings> config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (config.placements.FirstOrDefault(p => p.InterstitialSettings is { } own && own is not TInterstitialSettings) is { } mistyped)
        {
            throw new ArgumentException($"Ad placement {mistyped.Id} has interstitial settings of type {mistyped.InterstitialSettings!.GetType().Name}, " +
                                        $"not {typeof(TInterstitialSettings).Name}", nameof(config));
        }
        _globalInterstitialSettings = config.globalInterstitialSettings;
        allowBannersAboveScreenSizeRatio = config.allowBannersAboveScreenSizeRatio;
        allowBannersAboveScreenWidthDIP = config.allowBannersAboveScreenWidthDIP;
        extraBannerMargin = config.extraBannerMargin;
        useSafeAreaFitterAsPlaceholder = config.useSafeAreaFitterAsPlaceholder;
        admob = config.admob;
        ironSource = config.ironSource;
        AdPlacements = [.. config.placements];
    }

    public override void OnTeardown()
    {
        if (IsInitialized)
        {
            if (_remoteConfig is not null)
            {
                _remoteConfig.ConfigUpdated -= UpdateSettingsFromRemoteConfig;
            }
            CVLData.NewSessionStarted -= StartNewAdsSession;
            if (_screenSizeObserver is not null)
            {
                _screenSizeObserver.SizeChanged -= UpdateBannerAd;
            }
            if (_privacyManager is not null)
            {
                _privacyManager.PrivacyStatusChanged -= UpdateAllAdUnits;
            }
            if (_cmp is not null)
            {
                _cmp.AskedConsentStateChanged -= OnAskedConsentStateChanged;
            }
        }
        base.OnTeardown();
    }

    /// <summary>Extra conditions before an interstitial preload; the game adds its own.</summary>
    protected virtual bool RunPreloadInterstitialCustomConditions(AdPlacement placement, TInterstitialSettings settings) => true;

    /// <summary>Extra conditions before an interstitial shows; the game adds its own.</summary>
    protected virtual bool RunShowInterstitialCustomConditions(AdPlacement placement, TInterstitialSettings settings) => true;

    /// <summary>Runs the initialisation once; every public operation starts with it.</summary>
    protected void EnsureInitialized()
    {
        if (IsInitialized || _initializing)
        {
            return;
        }
        _initializing = true;
        _remoteConfig = CVLData.RemoteConfig;
        if (_remoteConfig is not null)
        {
            _remoteConfig.ConfigUpdated += UpdateSettingsFromRemoteConfig;
        }
        UpdateSettingsFromRemoteConfig();
        CVLData.NewSessionStarted += StartNewAdsSession;
        if (ScreenSizeObserver.InstanceExists)
        {
            _screenSizeObserver = ScreenSizeObserver.Instance;
            _screenSizeObserver!.SizeChanged += UpdateBannerAd;
        }
        if (NoxPrivacyManager.InstanceExists)
        {
            _privacyManager = NoxPrivacyManager.Instance;
            _privacyManager!.PrivacyStatusChanged += UpdateAllAdUnits;
        }
        _cmp = CVLData.CMP;
        if (_cmp is not null)
        {
            _cmp.AskedConsentStateChanged += OnAskedConsentStateChanged;
        }
        if (admob.UseAdmobBuiltinTestUnitIds)
        {
            NativePopup.ShowAlert("Warning: using Admob test unit IDs", "OK");
        }
        StartRoutine(PreloadPlacementsAfterFirstFrame());
        IsInitialized = true;
        _initializing = false;
    }

    /// <summary>The placement with that id, its ad unit refreshed when asked, attached to the binder of its unit's network.</summary>
    public AdPlacement GetPlacementById(string placementId, bool updateAdUnit)
    {
        EnsureInitialized();
        var placement = AdPlacements.FirstOrDefault(p => p.Id == placementId)
            ?? throw new KeyNotFoundException("Ad placement " + placementId + " not found");
        if (updateAdUnit)
        {
            UpdateAdUnitUsedForPlacement(placement);
        }
        if (placement.CurrentAdUnit is { } unit && placement.NetworkBinder?.Network != unit.Network)
        {
            placement.NetworkBinder = GetOrCreateAdNetworkBinder(unit.Network);
        }
        return placement;
    }

    /// <summary>As <see cref="GetPlacementById(string, bool)"/>, and the placement must be of the given type.</summary>
    public AdPlacement GetPlacementById(string placementId, AdType adType, bool updateAdUnit)
    {
        var placement = GetPlacementById(placementId, updateAdUnit);
        return placement.AdType == adType
            ? placement
            : throw new InvalidOperationException("Ad placement " + placementId + " not of type " + adType);
    }

    /// <summary>The binder of a network: the cached one, else one made by the factory and initialised when consent allows.</summary>
    protected IAdNetworkBinder? GetOrCreateAdNetworkBinder(AdNetwork adNetwork)
    {
        if (_activeNetworkBinders.TryGetValue(adNetwork, out var cached))
        {
            return cached;
        }
        if (_unavailableNetworks.Contains(adNetwork))
        {
            return null;
        }
        try
        {
            var factory = CVLData.AdNetworkBinderFactory
                ?? throw new InvalidOperationException("No ad network binder factory is registered");
            var binder = factory.CreateBinder(adNetwork, this);
            if (binder is null)
            {
                return null;
            }
            if (!TryInitializeOrMarkUnavailable(binder, adNetwork))
            {
                _bindersPendingInit.Add(binder);
            }
            _activeNetworkBinders[adNetwork] = binder;
            return binder;
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return null;
        }
    }

    /// <summary>No network SDK starts while the consent provider has not asked yet.</summary>
    protected bool TryInitializeNetworkBinder(IAdNetworkBinder binder)
    {
        if (CVLData.CMP is { AskedConsentState: AskedConsentState.NotAsked })
        {
            return false;
        }
        binder.Initialize();
        return true;
    }

    /// <summary>Chooses the unit of a placement for the current platform and consent, moving a shown banner along.</summary>
    protected void UpdateAdUnitUsedForPlacement(AdPlacement placement)
    {
        var data = placement.PlatformDataFor(PlatformUtils.CurrentPlatform);
        var isShownBanner = IsDisplayedBanner(placement);
        if (data is null)
        {
            if (placement.CurrentAdUnit is { } oldUnit && isShownBanner && placement.NetworkBinder is { } oldBinder)
            {
                oldBinder.ShowBanner(oldUnit.Id, placement.BannerLocation, false);
            }
            placement.CurrentAdUnit = null;
            placement.NetworkBinder = null;
            return;
        }
        var chosen = AdUnitChoice.For(data);
        if (placement.AdType == AdType.Banner && placement.CurrentAdUnit is { } current && current != chosen)
        {
            if (!isShownBanner)
            {
                placement.CurrentAdUnit = chosen;
                return;
            }
            placement.NetworkBinder?.ShowBanner(current.Id, placement.BannerLocation, false);
        }
        placement.CurrentAdUnit = chosen;
        if (isShownBanner)
        {
            GetPlacementById(placement.Id, AdType.Banner, false);
            UpdateBannerAd();
        }
    }

    protected void UpdateAllAdUnits()
    {
        foreach (var placement in AdPlacements)
        {
            UpdateAdUnitUsedForPlacement(placement);
        }
    }

    private bool TryInitializeOrMarkUnavailable(IAdNetworkBinder binder, AdNetwork adNetwork)
    {
        try
        {
            return TryInitializeNetworkBinder(binder);
        }
        catch
        {
            _unavailableNetworks.Add(adNetwork);
            _activeNetworkBinders.Remove(adNetwork);
            throw;
        }
    }

    private void StartNewAdsSession() => SessionData = new AdSessionData(Engine.Time.TimeSinceStart);

    private void OnAskedConsentStateChanged()
    {
        UpdateAllAdUnits();
        UpdateBannerAd();
        for (var i = _bindersPendingInit.Count - 1; i >= 0; i--)
        {
            var binder = _bindersPendingInit[i];
            try
            {
                if (TryInitializeOrMarkUnavailable(binder, binder.Network))
                {
                    _bindersPendingInit.RemoveAt(i);
                }
            }
            catch (Exception e)
            {
                _bindersPendingInit.RemoveAt(i);
                DetachBinder(binder);
                CrashReporter.ReportAsNonFatal(e);
            }
        }
    }

    /// <summary>Placements holding a binder that became unavailable lose it, so their display operations answer false.</summary>
    private void DetachBinder(IAdNetworkBinder binder)
    {
        foreach (var placement in AdPlacements.Where(p => p.NetworkBinder == binder))
        {
            placement.NetworkBinder = null;
        }
    }

    /// <summary>One frame after initialisation: the banner to display and the full-screen ads to preload, in array order.</summary>
    private IEnumerator PreloadPlacementsAfterFirstFrame()
    {
        yield return null;
        foreach (var placement in AdPlacements.Where(p => p.Enabled && p.PreloadOnStart).ToList())
        {
            switch (placement.AdType)
            {
                case AdType.Banner:
                    SetDisplayedBannerAd(placement.Id);
                    break;
                case AdType.Interstitial:
                    PreloadInterstitialAd(placement.Id);
                    break;
                case AdType.Rewarded:
                    PreloadRewardedVideoAd(placement.Id);
                    break;
                default:
                    throw new UnhandledEnumValueException(placement.AdType);
            }
        }
    }
}
