using System.Collections;
using CorvaneLib.Ads;
using CorvaneLib.Analytics;
using CorvaneLib.Tavikstore;
using Kiln;
using Platform.Review;

namespace CorvaneLib.Utils;

/// <summary>
/// Decides when the app may ask the player for a rating and shows the prompt it is given: chosen launches,
/// time in the session and since the first launch, a growing interval between prompts, a cap per session,
/// a distance to the last interstitial and stop rules after answers. It keeps its counters in the store
/// "cvl_ratehlp" and drives the store's in-app review flow. Settings come from <see cref="androidSettings"/>,
/// overridden by the remote JSON under <see cref="RemoteConfigKey"/>.
/// </summary>
public partial class RateDialogHelper : AwakeSingleton<RateDialogHelper>
{
    public const string PrefsIdentifier = "cvl_ratehlp";
    public const string ExperimentIdParameter = "experimentID";

    public Settings androidSettings = new();
    public Settings iOSSettings = new();

    private float _timeAtSessionStart;
    private int _sessionDisplays;
    private TavikPrefs? _prefs;
    private IRemoteConfig? _subscribedConfig;
    private bool _subscribedToSessions;

    private InAppReviewClient? _gpReviewManager;
    private ReviewFlowInfo? _gpReviewInfo;
    private bool _gpIsLoadingPrompt;
    private bool _gpIsLaunchingPrompt;
    private Action? _gpLaunchCompletion;

    public bool IsInitialized { get; private set; }

    public Settings CurrentSettings => androidSettings;

    public virtual string RemoteConfigKey => "rate_dialog_settings";

    /// <summary>Prompts shown over the app's life.</summary>
    public DataEntry<int> LifetimeDisplaysCount => Prefs.Entry("total_displays", 0);

    /// <summary>A star rating the player gave; 0 when none.</summary>
    public DataEntry<int> UserAppRating => Prefs.Entry("user_app_rating", 0);

    /// <summary>Openings of the store's rating page.</summary>
    public DataEntry<int> PositiveClicksCount => Prefs.Entry("ok_clicked_count", 0);

    public DataEntry<int> NeutralClicksCount => Prefs.Entry("later_clicked_count", 0);

    public DataEntry<int> NegativeClicksCount => Prefs.Entry("negative_clicks", 0);

    /// <summary>Unix time in whole seconds of the last prompt shown.</summary>
    public DataEntry<long> LastDisplayTime => Prefs.Entry("last_display_time", 0L);

    /// <summary>The multiplier of the interval between prompts: it grows with the prompts of the session and of the app's life.</summary>
    public float CurrentBackoffMultiplier =>
        MathF.Pow(CurrentSettings.sessionBackoffMultiplier, _sessionDisplays) * MathF.Pow(CurrentSettings.lifetimeBackoffMultiplier, LifetimeDisplaysCount.Value);

    /// <summary>The helper's store; subclasses may keep entries of their own in it.</summary>
    protected TavikPrefs Prefs => _prefs ??= new TavikPrefs(PrefsIdentifier, new TavikPrefs.Settings
    {
        Autosave = TavikPrefs.AutosaveMode.Async,
        IgnoreExceptions = true,
        DiscardFileOnInvalidData = true,
    });

    private float GameTime => Engine.Time.TimeSinceStart;

    public override void OnCreate()
    {
        base.OnCreate();
        _gpReviewManager = InAppReviewStore.For(Engine).CreateClient();
    }

    public override void OnFirstFrame()
    {
        _timeAtSessionStart = GameTime;
        if (!_subscribedToSessions)
        {
            CVLData.NewSessionStarted += OnNewSession;
            _subscribedToSessions = true;
        }
        EnsureInitialized();
    }

    /// <summary>The review routines stop with the object: a load is dropped and a launch's caller is told at once.</summary>
    public override void OnDeactivated()
    {
        _gpIsLoadingPrompt = false;
        if (_gpIsLaunchingPrompt)
        {
            FinishLaunch()?.Invoke();
        }
    }

    public override void OnTeardown()
    {
        if (_subscribedToSessions)
        {
            CVLData.NewSessionStarted -= OnNewSession;
        }
        if (_subscribedConfig is not null)
        {
            _subscribedConfig.ConfigUpdated -= UpdateSettingsFromRemoteConfig;
        }
        base.OnTeardown();
    }

    /// <summary>
    /// Shows the prompt when the placement is allowed and, unless <paramref name="ignoreConditions"/>, the rules
    /// allow it now. <paramref name="onComplete"/> runs at once when nothing shows, else after the answer. A
    /// prompt that could not show counts nothing.
    /// </summary>
    public bool TryShowPromptNow(string? placementID, IRatePrompt prompt, bool isAppLaunch, bool ignoreConditions, Action? onComplete)
    {
        ArgumentNullException.ThrowIfNull(prompt);
        CVLData.Instance?.UserActivitySignal();
        EnsureInitialized();
        var allowed = CurrentSettings.allowedPlacementIDs;
        if ((!string.IsNullOrEmpty(placementID) && allowed.Length > 0 && !allowed.Contains(placementID, StringComparer.Ordinal))
            || (!ignoreConditions && !CanShowNow(isAppLaunch)))
        {
            onComplete?.Invoke();
            return false;
        }
        var answered = false;
        void OnResponse(IRatePrompt.Response response)
        {
            if (answered)
            {
                return;
            }
            answered = true;
            RecordResponse(prompt, response);
            onComplete?.Invoke();
        }
        if (!prompt.Show(OnResponse))
        {
            OnResponse(IRatePrompt.Response.Unknown);
            return false;
        }
        _sessionDisplays++;
        LifetimeDisplaysCount.Value++;
        LastDisplayTime.Value = (long)WallClock.UtcNow.ToUnixTimestamp();
        LogAnalyticsEvent("rate_dialog_displayed");
        return true;
    }

    /// <summary>Whether the rules allow a prompt now; initialises the helper first when needed.</summary>
    public bool CanShowNow(bool isAppLaunch)
    {
        EnsureInitialized();
        var settings = CurrentSettings;
        if (NegativeClicksCount.Value > 0)
        {
            return false;
        }
        var rating = UserAppRating.Value;
        if (rating > 0 && rating < settings.minGivenStarRating)
        {
            return false;
        }
        if (PositiveClicksCount.Value >= settings.stopShowingAtPositiveClicks || NeutralClicksCount.Value >= settings.stopShowingAtNeutralClicks)
        {
            return false;
        }
        var data = CVLData.Instance;
        if (isAppLaunch)
        {
            var session = data?.SessionCount.Value ?? 0;
            return settings.showAtLaunches.Contains(session) && PassesCustomConditions(isAppLaunch: true);
        }
        if (GameTime - _timeAtSessionStart < settings.minSecondsSinceSessionStart)
        {
            return false;
        }
        var now = WallClock.UtcNow.ToUnixTimestamp();
        if (now - LastDisplayTime.Value < CurrentBackoffMultiplier * settings.minSecondsInterval)
        {
            return false;
        }
        if (now - (data?.FirstLaunchDate.Value ?? 0) < settings.minSecondsSinceFirstLaunch || _sessionDisplays >= settings.maxSessionDisplays)
        {
            return false;
        }
        if (AdsManager.InstanceExists && AdsManager.Instance!.SessionData is { InterstitialsDisplayed: > 0 } ads
            && GameTime - ads.LastInterstitialTime < settings.delaySinceInterstitial)
        {
            return false;
        }
        return PassesCustomConditions(isAppLaunch: false);
    }

    /// <summary>Starts loading the store's review flow when none is loading or loaded and a prompt would be allowed; true when started.</summary>
    public bool PreloadGooglePlayInAppReview()
    {
        if (_gpIsLoadingPrompt || _gpIsLaunchingPrompt || _gpReviewInfo is not null || _gpReviewManager is not { } client || !CanShowNow(false))
        {
            return false;
        }
        _gpIsLoadingPrompt = true;
        StartRoutine(LoadReviewFlow(client));
        return true;
    }

    /// <summary>Launches a loaded review flow and returns true; else starts a preload, runs onComplete at once and returns false.</summary>
    public bool TryShowGooglePlayPromptNow(Action? onComplete)
    {
        if (_gpReviewInfo is not { } flow || _gpReviewManager is not { } client || _gpIsLaunchingPrompt)
        {
            PreloadGooglePlayInAppReview();
            onComplete?.Invoke();
            return false;
        }
        _gpIsLaunchingPrompt = true;
        _gpLaunchCompletion = onComplete;
        StartRoutine(LaunchReviewFlow(client, flow));
        return true;
    }

    public void LogAnalyticsEvent(string evt) => LogAnalyticsEvent(evt, []);

    /// <summary>Logs the event with the experiment id added when the settings name one.</summary>
    public void LogAnalyticsEvent(string evt, IEnumerable<AnalyticsParameter> parameters)
    {
        var all = parameters.ToList();
        if (!string.IsNullOrEmpty(CurrentSettings.analyticsExperimentID))
        {
            all.Add(new AnalyticsParameter(ExperimentIdParameter, CurrentSettings.analyticsExperimentID));
        }
        AnalyticsManager.LogEvent(evt, all);
    }

    /// <summary>Runs after remote settings were applied, with their JSON object.</summary>
    protected virtual void OnSettingsUpdateFromRemoteConfig(IDictionary<string, object?> json)
    {
    }

    /// <summary>The subclass's own condition, asked when <see cref="Settings.useCustomConditions"/> is on.</summary>
    protected virtual bool RunCustomConditions(CustomConditionData data) => true;

    private void EnsureInitialized()
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        if (CVLData.RemoteConfig is { } config)
        {
            _subscribedConfig = config;
            config.ConfigUpdated += UpdateSettingsFromRemoteConfig;
        }
        UpdateSettingsFromRemoteConfig();
    }

    private void UpdateSettingsFromRemoteConfig()
    {
        if (CVLData.RemoteConfig is not { } config)
        {
            return;
        }
        CrashReporter.TryOrReport(() =>
        {
            var text = config.GetString(RemoteConfigKey, null);
            if (string.IsNullOrEmpty(text))
            {
                return;
            }
            var json = JsonObjectReader.ParseObject(text);
            androidSettings.Apply(json);
            OnSettingsUpdateFromRemoteConfig(json);
        });
    }

    private bool PassesCustomConditions(bool isAppLaunch) =>
        !CurrentSettings.useCustomConditions
        || RunCustomConditions(new CustomConditionData(isAppLaunch, _sessionDisplays, LifetimeDisplaysCount.Value, CurrentBackoffMultiplier));

    private void RecordResponse(IRatePrompt prompt, IRatePrompt.Response response)
    {
        switch (response)
        {
            case IRatePrompt.Response.Neutral:
                NeutralClicksCount.Value++;
                LogAnalyticsEvent("rate_choice_neutral");
                break;
            case IRatePrompt.Response.Negative:
                NegativeClicksCount.Value++;
                LogAnalyticsEvent("rate_choice_negative");
                break;
            case IRatePrompt.Response.Positive:
                if (prompt.OpenAppStorePageOnPositiveResponse)
                {
                    OpenStoreRatingPage();
                }
                LogAnalyticsEvent("rate_choice_positive");
                break;
            case IRatePrompt.Response.Unknown:
                break;
            default:
                throw new UnhandledEnumValueException(response);
        }
    }

    private void OpenStoreRatingPage()
    {
        if (BaseApp.current is { } app)
        {
            app.GotoAppStoreRatingPage();
        }
        else
        {
            Logger.LogError("No app component to open the store's rating page");
        }
    }

    private void OnNewSession()
    {
        _timeAtSessionStart = GameTime;
        _sessionDisplays = 0;
    }

    private IEnumerator LoadReviewFlow(InAppReviewClient client)
    {
        var request = client.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        _gpIsLoadingPrompt = false;
        if (request.Error == ReviewErrorCode.None)
        {
            _gpReviewInfo = request.Result;
        }
        else
        {
            Logger.LogWarning("The store's review flow could not be loaded: " + request.Error);
        }
    }

    private IEnumerator LaunchReviewFlow(InAppReviewClient client, ReviewFlowInfo flow)
    {
        var launch = client.LaunchReviewFlow(flow);
        yield return Wait.Until(() => launch.IsDone);
        var onComplete = FinishLaunch();
        if (launch.Error == ReviewErrorCode.None)
        {
            LogAnalyticsEvent("inapp_review_displayed");
        }
        else
        {
            Logger.LogWarning("The store's review flow failed: " + launch.Error);
        }
        onComplete?.Invoke();
    }

    /// <summary>Drops the launched flow and clears the launch state; gives the caller's completion.</summary>
    private Action? FinishLaunch()
    {
        _gpReviewInfo = null;
        _gpIsLaunchingPrompt = false;
        var onComplete = _gpLaunchCompletion;
        _gpLaunchCompletion = null;
        return onComplete;
    }
}
