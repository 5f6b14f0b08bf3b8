using CorvaneLib.Ads;
using CorvaneLib.Native;
using CorvaneLib.Tavikstore;
using Kiln;
using Platform.OnlineServices;

namespace CorvaneLib.Utils;

/// <summary>
/// The app-wide data of the app services: the registry through which managers find the app's remote
/// configuration, text source, consent provider and ad-network binder factory; the stored app counters and
/// ids (store "cvl_appgdata"); the usage sessions; and the readiness of the engine's online services.
///
/// Sessions: every run starts one at creation. A new one starts when the app is displayed again at least
/// <see cref="ResetSessionAfterSeconds"/> after a pause or focus loss, or when a user-activity signal comes at
/// least that long after the previous one (that start is posted to the next frame). A session start counts
/// as activity, so one return starts one session.
/// </summary>
public sealed class CVLData : AwakeSingleton<CVLData>
{
    public const string PrefsIdentifier = "cvl_appgdata";
    public const int SessionIdLength = 10;

    private static readonly PerEngine<Registry> s_registry = new();

    /// <summary>Seconds of pause, focus loss or inactivity after which a new session starts.</summary>
    public int ResetSessionAfterSeconds = 1800;

    private DateTime? _lastPausedAt;
    private DateTime? _lastActivityAt;
    private TavikPrefs? _prefs;

    public static IRemoteConfig? RemoteConfig
    {
        get => CurrentRegistry.RemoteConfig;
        set => CurrentRegistry.RemoteConfig = value;
    }

    /// <summary>The app's text source; the same slot that localizable strings read.</summary>
    public static ILocalizationSource? LocalizationSource
    {
        get => AppLocalization.Source;
        set => AppLocalization.Source = value;
    }

    public static IAdNetworkBinderFactory? AdNetworkBinderFactory
    {
        get => CurrentRegistry.AdNetworkBinderFactory;
        set => CurrentRegistry.AdNetworkBinderFactory = value;
    }

    public static CMP? CMP
    {
        get => CurrentRegistry.CMP;
        set => CurrentRegistry.CMP = value;
    }

    /// <summary>Raised when a session starts after the run's first one.</summary>
    public static event Action? NewSessionStarted
    {
        add => CurrentRegistry.NewSessionStarted += value;
        remove => CurrentRegistry.NewSessionStarted -= value;
    }

    /// <summary>Raised once, when the engine's online services are ready.</summary>
    public static event Action? KGSInitialized
    {
        add => CurrentRegistry.KGSInitialized += value;
        remove => CurrentRegistry.KGSInitialized -= value;
    }

    public static bool IsKGSInitialized => CurrentRegistry.IsKGSInitialized;

    public string? CurrentSessionID { get; private set; }

    /// <summary>A number in [0, 1) drawn once per install and kept.</summary>
    public double UniqueInstallID
    {
        get
        {
            var stored = _uniqueInstallID;
            if (stored.Value == 0)
            {
                stored.Value = CVRandom.Default.NextDouble();
            }
            return stored.Value;
        }
    }

    /// <summary>Sessions over the app's life, each run's first included.</summary>
    public DataEntry<int> SessionCount => Prefs.Entry("launch_count", 0);

    /// <summary>Unix seconds (UTC) of the first launch; 0 until the bootstrap stores it.</summary>
    public DataEntry<long> FirstLaunchDate => Prefs.Entry("first_launch_date", 0L);

    public DataEntry<string> LastVersionName => Prefs.Entry("last_version_name", "");

    public DataEntry<bool> RejectedSocialAuth => Prefs.Entry("rejected_auth", false);

    /// <summary>The display id of the last notification whose click was logged.</summary>
    public DataEntry<string> LastClickedNotificationData => Prefs.Entry("last_clicked_ntf_data", "");

    public DataEntry<int> NotificationPermissionRequestsCount => Prefs.Entry("notification_permission_reqs", 0);

    public DataEntry<int> AskedConsentCount => Prefs.Entry("ask_consent_count", 0);

    public DataEntry<int> TotalInterstitialsDisplayed => Prefs.Entry("total_interstitials", 0);

    private DataEntry<double> _uniqueInstallID => Prefs.Entry("uiid", 0d);

    private TavikPrefs Prefs => _prefs ??= new TavikPrefs(PrefsIdentifier, new TavikPrefs.Settings
    {
        Autosave = TavikPrefs.AutosaveMode.Async,
        IgnoreExceptions = true,
        DiscardFileOnInvalidData = true,
    });

    private static Registry CurrentRegistry
    {
        get
        {
            var registry = s_registry.Value;
            if (registry is null)
            {
                registry = new Registry();
                s_registry.Value = registry;
            }
            return registry;
        }
    }

    /// <summary>Registers the instance, then starts the run's first session without the event.</summary>
    public override void OnCreate()
    {
        base.OnCreate();
        TriggerNewSession(triggerEvent: false);
    }

    /// <summary>
    /// Records activity now. When the previous activity lies at least <see cref="ResetSessionAfterSeconds"/>
    /// back, a new session is posted to the next frame; the activity time is renewed at once in any case.
    /// </summary>
    public void UserActivitySignal()
    {
        var now = WallClock.UtcNow;
        var sessionDue = _lastActivityAt is { } last && (now - last).TotalSeconds >= ResetSessionAfterSeconds;
        _lastActivityAt = now;
        if (sessionDue)
        {
            KilnMainThreadDispatcher.current.Enqueue(() => TriggerNewSession(triggerEvent: true));
        }
    }

    /// <summary>True on a new install or a changed version name, which is then stored.</summary>
    public bool CheckAndUpdateVersionName()
    {
        var installed = NativeUtils.AppVersionName ?? "";
        if (string.Equals(installed, LastVersionName.Value, StringComparison.Ordinal))
        {
            return false;
        }
        LastVersionName.Value = installed;
        return true;
    }

    public override void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            OnAppHidden();
        }
        else
        {
            OnAppDisplayedAfterPause();
        }
        UserActivitySignal();
    }

    public override void OnFocusChanged(bool focused)
    {
        if (focused)
        {
            OnAppDisplayedAfterPause();
        }
        else
        {
            OnAppHidden();
        }
        UserActivitySignal();
    }

    /// <summary>
    /// Starts the engine's online services when they are required ("production" environment), else counts
    /// them as ready at once. A failed start is written to the exception log and never counts as ready.
    /// </summary>
    public static void SetupKGSAsync(bool required)
    {
        if (!required)
        {
            SetKGSInitialized();
            return;
        }
        try
        {
            var dispatcher = KilnMainThreadDispatcher.current;
            var options = new InitializationOptions().SetEnvironmentName("production");
            OnlineServicesSdk.For(Engine.Current).InitializeAsync(options).ContinueWith(
                initialization => dispatcher.Enqueue(() =>
                {
                    if (initialization.IsCompletedSuccessfully)
                    {
                        SetKGSInitialized();
                    }
                    else
                    {
                        EngineConsole.Exception(initialization.Exception?.GetBaseException() ?? new TaskCanceledException("Online services start cancelled"));
                    }
                }),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
        }
    }

    public static void SetKGSInitialized()
    {
        var registry = CurrentRegistry;
        if (registry.IsKGSInitialized)
        {
            return;
        }
        registry.IsKGSInitialized = true;
        registry.RaiseKGSInitialized();
    }

    private void TriggerNewSession(bool triggerEvent)
    {
        CurrentSessionID = StringUtils.RandomString(SessionIdLength);
        _lastActivityAt = WallClock.UtcNow;
        SessionCount.Value++;
        if (triggerEvent)
        {
            CurrentRegistry.RaiseNewSessionStarted();
        }
    }

    private void OnAppHidden() => _lastPausedAt = WallClock.UtcNow;

    /// <summary>The first return after a pause or focus loss consumes the time; a long enough absence starts a session at once.</summary>
    private void OnAppDisplayedAfterPause()
    {
        if (_lastPausedAt is not { } pausedAt)
        {
            return;
        }
        _lastPausedAt = null;
        if ((WallClock.UtcNow - pausedAt).TotalSeconds >= ResetSessionAfterSeconds)
        {
            TriggerNewSession(triggerEvent: true);
        }
    }

    private sealed class Registry
    {
        public IRemoteConfig? RemoteConfig;
        public IAdNetworkBinderFactory? AdNetworkBinderFactory;
        public CMP? CMP;
        public bool IsKGSInitialized;

        public event Action? NewSessionStarted;

        public event Action? KGSInitialized;

        public void RaiseNewSessionStarted() => NewSessionStarted?.Invoke();

        public void RaiseKGSInitialized() => KGSInitialized?.Invoke();
    }
}
