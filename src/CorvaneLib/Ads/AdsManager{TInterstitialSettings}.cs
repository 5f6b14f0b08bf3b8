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
/// privacy-status and asked-consent changes. Interstitial pacing, the banner gate, the interstitial show and
/// the rewarded-video flow are collaborators of their own; this class holds the placements and binders and
/// hands each operation to its collaborator.
/// </summary>
public abstract class AdsManager<TInterstitialSettings> : AdsManager
    where TInterstitialSettings : InterstitialSettings, new()
{
    public const string KeyInterstitialMaxPerSession = "ads_interstitial_max_per_session";
    public const string KeyInterstitialExtraDelayFirstLaunch = "ads_interstitial_extra_delay_first_launch";
    public const string KeyInterstitialTimings = "ads_interstitial_timings";
    public const string KeyAllowBannersAboveScreenRatio = "ads_allow_banners_above_screen_ratio";
    public const string KeyAllowBannersAboveScreenWidthDip = "ads_allow_banners_above_screen_width_dip";
    public const string KeyInterstitialSettings = "ads_interstitial_settings";
    public const string KeyAdPlacements = "ad_placements";

    /// <summary>Below this screen density (dots per inch) no banner ever shows.</summary>
    public const float MinBannerScreenDpi = BannerGate.MinScreenDpi;

    /// <summary>Game seconds after which a shown interstitial counts as dismissed even when its network never says so.</summary>
    public const float EnsureInterstitialDismissedDelay = InterstitialFlow.EnsureDismissedDelay;

    /// <summary>Pacing of the placements that have none of their own.</summary>
    [Setting] protected TInterstitialSettings _globalInterstitialSettings = new();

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

    private readonly InterstitialFlow _interstitials;
    private readonly RewardedVideoFlow _rewardedVideos;

    protected AdsManager()
    {
        _interstitials = new InterstitialFlow(this, Pacing);
        _rewardedVideos = new RewardedVideoFlow((placementId, updateAdUnit) => GetPlacementById(placementId, AdType.Rewarded, updateAdUnit));
    }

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
    /// The reading code generated at build time for this manager's configuration (<see cref="AdsConfig{TInterstitialSettings}"/>
    /// and its settings type), or none to read it by reflection.
    /// </summary>
    protected virtual System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver? ConfigJsonTypes => null;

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
            config = AdsConfig<TInterstitialSettings>.FromJson(json, ConfigJsonTypes);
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
        var isShownBanner = Banners.IsDisplayed(placement);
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

    private void StartNewAdsSession() => Pacing.StartSession(Engine.Time.TimeSinceStart);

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

    /// <summary>
    /// Re-reads the remote settings; a failure ends the update there (values read before it stay) and is
    /// reported as non-fatal. The ad units of all placements are chosen again in any case, so placements
    /// get their units at initialisation also without a remote configuration.
    /// </summary>
    public override void UpdateSettingsFromRemoteConfig()
    {
        if (CVLData.RemoteConfig is { } rc)
        {
            CrashReporter.TryOrReport(() => DoUpdateSettingsFromRemoteConfig(rc, _globalInterstitialSettings));
        }
        UpdateAllAdUnits();
    }

    /// <summary>Reads the global pacing, the banner gates and the placement overrides, with the current values as defaults.</summary>
    protected virtual void DoUpdateSettingsFromRemoteConfig(IRemoteConfig rc, TInterstitialSettings interstitialSettings)
    {
        interstitialSettings.maxPerSession = rc.GetInt(KeyInterstitialMaxPerSession, interstitialSettings.maxPerSession);
        interstitialSettings.extraDelayFirstLaunch = rc.GetInt(KeyInterstitialExtraDelayFirstLaunch, interstitialSettings.extraDelayFirstLaunch);
        interstitialSettings.timings = rc.GetStringAsIntArray(KeyInterstitialTimings, interstitialSettings.timings);
        allowBannersAboveScreenSizeRatio = rc.GetFloat(KeyAllowBannersAboveScreenRatio, allowBannersAboveScreenSizeRatio);
        allowBannersAboveScreenWidthDIP = rc.GetInt(KeyAllowBannersAboveScreenWidthDip, allowBannersAboveScreenWidthDIP);
        if (rc.GetJsonDictionary(KeyInterstitialSettings) is { } globalJson)
        {
            UpdateInterstitialSettings(interstitialSettings, globalJson);
        }
        var placementsText = rc.GetString(KeyAdPlacements, null);
        if (string.IsNullOrEmpty(placementsText))
        {
            return;
        }
        var placements = JsonObjectReader.Parse(placementsText) as IDictionary<string, object?>
            ?? throw new FormatException(KeyAdPlacements + " is not a JSON object");
        foreach (var (placementId, value) in placements)
        {
            var placement = AdPlacements.FirstOrDefault(p => p.Id == placementId);
            if (placement is null)
            {
                CrashReporter.ReportFakeException("Ads RemoteConfig has unknown placement ID: " + placementId);
                continue;
            }
            RemoteAdPlacementReader.ApplyPlacement<TInterstitialSettings>(placement, RemoteAdPlacementReader.AsObject(value, "placement " + placementId), UpdateInterstitialSettings);
        }
    }

    /// <summary>Applies "maxPerSession", "extraDelayFirstLaunch" and "timings" where present with the right JSON types.</summary>
    protected virtual void UpdateInterstitialSettings(TInterstitialSettings settings, IDictionary<string, object?> json)
    {
        settings.maxPerSession = ReadInt(json, "maxPerSession", settings.maxPerSession);
        settings.extraDelayFirstLaunch = ReadInt(json, "extraDelayFirstLaunch", settings.extraDelayFirstLaunch);
        if (json.TryGetTypedValue("timings", out List<object?>? timings))
        {
            settings.timings = timings!.Select(element => element is long seconds
                ? checked((int)seconds)
                : throw new FormatException("timings holds an element that is not an integer")).ToArray();
        }
    }

    /// <summary>A whole-number member as a 32-bit integer; absent or of another type: the default; out of range: an error.</summary>
    protected static int ReadInt(IDictionary<string, object?> json, string key, int defaultValue) =>
        json.TryGetTypedValue(key, out long value) ? checked((int)value) : defaultValue;

    /// <summary>The displayed banner placement, or none.</summary>
    public AdPlacement? BannerPlacement => Banners.Placement;

    /// <summary>Makes a banner placement the displayed one, hiding the banner shown before.</summary>
    public void SetDisplayedBannerAd(string placementId)
    {
        EnsureInitialized();
        Banners.HideDisplayed();
        Banners.Placement = GetPlacementById(placementId, AdType.Banner, true);
        UpdateBannerAd();
    }

    /// <summary>Shows or hides the displayed banner as its gates say and updates the placeholder.</summary>
    public void UpdateBannerAd()
    {
        EnsureInitialized();
        Banners.Update();
    }

    /// <summary>Density, consent (unless ignored) and screen-size gates.</summary>
    public bool CanShowBanners(bool ignoreCMPState) => Banners.CanShow(ignoreCMPState);

    /// <summary>True when the aspect-ratio gate or the width gate allows banners; with both off, never.</summary>
    public bool IsScreenSizeValidForBanners() => Banners.IsScreenSizeValid();

    /// <summary>Asks the binder to load an interstitial for the placement.</summary>
    public void PreloadInterstitialAd(string placementId)
    {
        CVLData.Instance?.UserActivitySignal();
        var placement = GetPlacementById(placementId, AdType.Interstitial, true);
        if (!placement.Enabled || placement.CurrentAdUnit is not { } unit)
        {
            return;
        }
        if (placement.NetworkBinder is { SupportsInterstitials: true } binder
            && RunPreloadInterstitialCustomConditions(placement, PacingSettingsOf(placement)))
        {
            binder.PreloadInterstitial(unit.Id);
        }
    }

    /// <summary>Whether the placement's interstitial is loaded and the session's pacing allows it now.</summary>
    public bool CanShowInterstitialAd(string placementId)
    {
        CVLData.Instance?.UserActivitySignal();
        var placement = GetPlacementById(placementId, AdType.Interstitial, false);
        if (!placement.Enabled)
        {
            return false;
        }
        var settings = PacingSettingsOf(placement);
        if (placement.CurrentAdUnit is not { } unit || placement.NetworkBinder is not { SupportsInterstitials: true } binder
            || !binder.CanShowInterstitial(unit.Id))
        {
            return false;
        }
        var isAppFirstSession = (CVLData.Instance?.SessionCount.Value ?? 0) < 2;
        return Pacing.Allows(settings, Engine.Time.TimeSinceStart, isAppFirstSession)
            && RunShowInterstitialCustomConditions(placement, settings);
    }

    /// <summary>
    /// Shows the placement's interstitial when allowed and answers whether it showed. onDismiss is called exactly
    /// once on the main thread: with false before this returns when nothing showed, else with true when the ad
    /// closes or <see cref="EnsureInterstitialDismissedDelay"/> game seconds after it began, whichever is first.
    /// Never throws; a new interstitial is asked for after every report.
    /// </summary>
    public bool ShowInterstitialAdIfReady(string placementId, Action? willDisplayInterstitial, Action<bool>? onDismiss)
    {
        Action<bool> report = ok =>
        {
            onDismiss?.Invoke(ok);
            CrashReporter.TryOrReport(() => PreloadInterstitialAd(placementId));
        };
        _interstitials.Begin(report);
        try
        {
            if (CanShowInterstitialAd(placementId)
                && _interstitials.Show(GetPlacementById(placementId, AdType.Interstitial, false), willDisplayInterstitial, report))
            {
                return true;
            }
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
        }
        _interstitials.EndUnshown(report);
        return false;
    }

    /// <summary>
    /// The pacing that applies to a placement: its own when it uses them, else the global settings. Own settings
    /// of another type than the manager's (set in code) are reported and the placement shows no interstitial,
    /// rather than being paced by the global settings in their place.
    /// </summary>
    protected TInterstitialSettings PacingSettingsOf(AdPlacement placement)
    {
        if (!placement.UseInterstitialSettings || placement.InterstitialSettings is null)
        {
            return _globalInterstitialSettings;
        }
        if (placement.InterstitialSettings is TInterstitialSettings own)
        {
            return own;
        }
        CrashReporter.ReportFakeException($"Ad placement {placement.Id} has interstitial settings of type " +
                                          $"{placement.InterstitialSettings.GetType().Name}, not {typeof(TInterstitialSettings).Name}");
        return new TInterstitialSettings();
    }

    /// <summary>Asks the binder to load a rewarded video when the placement can have one; answers whether it asked.</summary>
    public bool PreloadRewardedVideoAd(string placementId) => _rewardedVideos.Preload(placementId);

    /// <summary>Whether the placement is enabled with a unit and a binder for rewarded videos, and when forDisplayNow one is ready.</summary>
    public bool CanShowRewardedVideoAd(string placementId, bool forDisplayNow) => _rewardedVideos.CanShow(placementId, forDisplayNow);

    /// <summary>
    /// Shows the placement's rewarded video and answers whether it is showing; when it cannot show, a preload is
    /// asked. callback gets whether the reward was earned, on the main thread and at most once, after a new
    /// preload was asked.
    /// </summary>
    public bool ShowRewardedVideoAd(string placementId, Action<bool> callback) => _rewardedVideos.Show(placementId, callback);
}
