using CorvaneLib.Ads;
using CorvaneLib.Ads.Networks;
using CorvaneLib.Analytics;
using CorvaneLib.Native;
using CorvaneLib.NoxAppsServer;
using Kiln;
using Platform;
using Platform.Ads;

namespace CorvaneLib.Utils;

/// <summary>
/// The app's root component. Its creation brings the app services up in a fixed order (see
/// <see cref="OnCreate"/>); before its first frame it gives the analytics manager its network and runs the
/// first resume steps unless the engine already reported a pause or resume; on every resume the remote
/// configuration fetches. It also offers the privacy-policy page, the support e-mail and the store's rating
/// page. The scene creates it before the other managers. A chosen service whose back-end is not built in is
/// logged and left out, and start-up goes on.
/// </summary>
public class BaseApp : Component
{
    public const string PrivacyPolicyURL = "https://pemberfold.net/privacy";
    public const string NativeCallbacksObjectName = "CVLNativeCallbacks";
    public const string StoreName = "Google Play";

    private static readonly PerEngine<AppState> s_state = new();

    public int frameRate = 60;
    public MultiStoreString appIdentifier = new();
    public string supportEmail = "";
    public string supportAppName = "";
    public AnalyticsNetwork analyticsNetwork;
    public RemoteConfigNetwork remoteConfigNetwork;
    public LocalizationSource localizationSource;
    public CMPProvider CMPProviderAndroid;
    public CMPProvider CMPProviderIOS;
    public MultiStoreString NoxRemoteSettingsAppId = new();

    /// <summary>The maker's server address before "api/"; empty runs without the server.</summary>
    public string NoxServerBaseAddress = "";
    public bool useKGS;
    public _GPGSConfig GPGSConfig = new();

    private readonly List<string> _startupSteps = [];
    private CVLogger? _logger;
    private bool _onPauseChangedCalled;

    /// <summary>The app component, set first thing when it is created.</summary>
    public static BaseApp? current
    {
        get => State.Current;
        private set => State.Current = value;
    }

    /// <summary>Set once, when the app quits.</summary>
    public static bool ApplicationIsQuitting
    {
        get => State.IsQuitting;
        private set => State.IsQuitting = value;
    }

    private static AppState State
    {
        get
        {
            var state = s_state.Value;
            if (state is null)
            {
                state = new AppState();
                s_state.Value = state;
            }
            return state;
        }
    }

    public virtual bool UseMultiTouch => false;

    public virtual bool SimulateMouseWithTouches => true;

    /// <summary>The start-up steps in the order they ran, each with what it chose or did.</summary>
    public IReadOnlyList<string> StartupSteps => _startupSteps;

    private CVLogger Logger => _logger ??= CVLogger.Create<BaseApp>(null);

    /// <summary>Runs on a new install and whenever the installed version name changed.</summary>
    public virtual void OnAppVersionChanged()
    {
    }

    public override void OnCreate()
    {
        current = this;
        Record("current app");

        CallPluginStartup();

        Engine.Time.TargetFrameRate = frameRate;
        Engine.Input.SimulateMouseWithTouches = SimulateMouseWithTouches;
        Engine.Input.MultiTouchEnabled = UseMultiTouch;
        Record("frame rate " + frameRate);

        KilnMainThreadDispatcher.InstantiateIfNotExists();
        Record("main-thread dispatcher");

        var data = SceneObject.AddComponent<CVLData>();
        Record("app data, session " + data.SessionCount.Value);

        var nativeCallbacks = new SceneObject(NativeCallbacksObjectName) { PersistsAcrossScenes = true };
        nativeCallbacks.AddComponent<NativeCallbacks>();
        Record("native callbacks");

        NoxServerApi.ServerBaseAddress = NoxServerBaseAddress;
        if (CreateLocalizationSource() is { } textSource)
        {
            CVLData.LocalizationSource = textSource;
        }
        Record("localization source " + Describe(CVLData.LocalizationSource));

        if (CreateRemoteConfig() is { } remote)
        {
            CVLData.RemoteConfig = remote;
        }
        Record("remote config " + Describe(CVLData.RemoteConfig));

        if (CreateConsentProvider() is { } consentProvider)
        {
            CVLData.CMP = consentProvider;
        }
        Record("consent provider " + Describe(CVLData.CMP));

        CVLData.AdNetworkBinderFactory = new AdNetworkBinderFactory();
        Record("ad network binder factory");

        var versionChanged = data.CheckAndUpdateVersionName();
        if (versionChanged)
        {
            OnAppVersionChanged();
        }
        Record(versionChanged ? "version changed" : "version unchanged");

        if (data.FirstLaunchDate.Value <= 0)
        {
            data.FirstLaunchDate.Value = (long)WallClock.UtcNow.ToUnixTimestamp();
        }
        Record("first launch date");

        CVLData.SetupKGSAsync(useKGS);
        Record(useKGS ? "online services started" : "online services not required");

        MobileAdsSdk.For(Engine).RaiseAdEventsOnMainThread = true;
        Record("ad events on main thread");
    }

    public override void OnFirstFrame()
    {
        // A failing analytics set-up must not keep the first resume steps from running.
        CrashReporter.TryOrReport(SetUpAnalyticsNetwork);
        if (!_onPauseChangedCalled)
        {
            OnPauseChanged(false);
        }
    }

    public override void OnPauseChanged(bool paused)
    {
        _onPauseChangedCalled = true;
        MediationAdsSdk.For(Engine).OnApplicationPause(paused);
        if (!paused)
        {
            CrashReporter.TryOrReport(() => CVLData.RemoteConfig?.FetchAndUpdate());
        }
    }

    public sealed override void OnQuit() => ApplicationIsQuitting = true;

    /// <summary>Replaces the analytics setting; it counts only when called before the first frame.</summary>
    public void SetActiveAnalyticsNetwork(AnalyticsNetwork network) => analyticsNetwork = network;

    public void OpenPrivacyPolicy()
    {
        UrlLauncher.For(Engine).Open(PrivacyPolicyURL);
        AnalyticsManager.LogEvent("open_privacy_policy");
    }

    /// <summary>A mail to support whose subject names the app, its version and the store, every part escaped.</summary>
    public void SendEmail() => UrlLauncher.For(Engine).Open(SupportEmailLink(supportEmail, supportAppName, NativeUtils.AppVersionName));

    /// <summary>Opens the app's page in the store for a review; the rating helper, when there is one, counts the opening.</summary>
    public void GotoAppStoreRatingPage()
    {
        UrlLauncher.For(Engine).Open(PlatformUtils.GetAppStoreURL(appIdentifier.googlePlay ?? "", forAppReview: true));
        if (RateDialogHelper.InstanceExists)
        {
            RateDialogHelper.Instance!.PositiveClicksCount.Value++;
        }
    }

    internal static string SupportEmailLink(string recipient, string appName, string? versionName) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "mailto:{0}?subject={1}%20{2}%20({3})",
            recipient, Uri.EscapeDataString(appName), Uri.EscapeDataString(versionName ?? ""), Uri.EscapeDataString(StoreName));

    private void CallPluginStartup()
    {
        try
        {
            AndroidPlugin.For(Engine).CallStatic(AndroidPlugin.UtilsClass, "dummyCallback", new DummyCallback());
            Record("plug-in start-up call");
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
            Record("plug-in start-up call failed");
        }
    }

    private ILocalizationSource? CreateLocalizationSource() => localizationSource switch
    {
        LocalizationSource.None => null,
        LocalizationSource.LingraLoc => new LingraLocalizationSource(),
        LocalizationSource.KilnLocalization => NotBuiltIn<ILocalizationSource>("KilnLoc requested but define not set"),
        _ => NotBuiltIn<ILocalizationSource>("Unknown localization source " + localizationSource),
    };

    private IRemoteConfig? CreateRemoteConfig() => remoteConfigNetwork switch
    {
        RemoteConfigNetwork.None => null,
        RemoteConfigNetwork.Firebase => new FirebaseRemoteConfig(),
        RemoteConfigNetwork.NoxServer => new NoxRemoteConfig(NoxRemoteSettingsAppId.currentPlatformValue),
        _ => NotBuiltIn<IRemoteConfig>("Unknown remote configuration network " + remoteConfigNetwork),
    };

    private CMP? CreateConsentProvider() => CMPProviderAndroid switch
    {
        CMPProvider.None => null,
        CMPProvider.Google => new GoogleCMP(),
        _ => NotBuiltIn<CMP>("Unknown consent provider " + CMPProviderAndroid),
    };

    private void SetUpAnalyticsNetwork()
    {
        if (analyticsNetwork == AnalyticsNetwork.None || !AnalyticsManager.InstanceExists)
        {
            return;
        }
        switch (analyticsNetwork)
        {
            case AnalyticsNetwork.Firebase:
                AnalyticsManager.Instance!.SetActiveNetwork(new FirebaseAnalyticsNetwork());
                break;
            case AnalyticsNetwork.Kiln:
                NotBuiltIn<IAnalyticsNetwork>("Kiln Analytics not enabled");
                break;
            default:
                NotBuiltIn<IAnalyticsNetwork>("Unknown analytics network " + analyticsNetwork);
                break;
        }
    }

    private T? NotBuiltIn<T>(string message) where T : class
    {
        Logger.LogError(message + "; going on without it");
        return null;
    }

    private void Record(string step) => _startupSteps.Add(step);

    private static string Describe(object? service) => service?.GetType().Name ?? "none";

    /// <summary>Games-services sign-in settings; not read in this build.</summary>
    [Serializable]
    public sealed class _GPGSConfig
    {
        public bool showDebugLogs;
        public bool useCloudSync;
    }

    /// <summary>Makes the binders of the ad networks built into the app; a network that is not built in gives none.</summary>
    public sealed class AdNetworkBinderFactory : IAdNetworkBinderFactory
    {
        private static readonly CVLogger s_logger = CVLogger.Create<AdNetworkBinderFactory>(null);

        public IAdNetworkBinder? CreateBinder(AdNetwork adNetwork, AdsManager adsManager)
        {
            switch (adNetwork)
            {
                case AdNetwork.None:
                case AdNetwork.EditorTesting:
                    return null;
                case AdNetwork.Chartboost:
                    return NotBuiltIn("Can't use Chartboost: symbol not defined");
                case AdNetwork.KilnAds:
                    return NotBuiltIn("Can't use KilnAds: symbol not defined");
                case AdNetwork.AppLovin:
                    return NotBuiltIn("Can't use MAX: symbol not defined");
                case AdNetwork.Admob:
                    return new AdmobBinder(adsManager.admob, adsManager.muteAds);
                case AdNetwork.IronSource:
                    return new IronSourceBinder(adsManager.ironSource);
                default:
                    throw new UnhandledEnumValueException(adNetwork);
            }
        }

        private static IAdNetworkBinder? NotBuiltIn(string message)
        {
            s_logger.LogError(message);
            return null;
        }
    }

    private sealed class AppState
    {
        public BaseApp? Current;
        public bool IsQuitting;
    }
}

/// <summary>The empty callback handed to the plug-in's start-up call.</summary>
public sealed class DummyCallback : JavaProxy
{
    public DummyCallback()
        : base(AndroidPlugin.DummyCallbackInterface)
    {
    }

    public void callback()
    {
    }

    public override object? Invoke(string methodName, object?[] arguments)
    {
        if (methodName == nameof(callback))
        {
            callback();
        }
        return null;
    }
}
