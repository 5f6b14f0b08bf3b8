/*
 * Exercises the application component from launch to quit on a simulated engine. Each test opens a
 * ServicesHost over a temporary folder, attaches a ProbeApp to a scene object, and then reads the
 * recorded start-up steps, the static CVLData registry and the fake SDKs. Start-up runs while the
 * component is being added, so hooks and settings must be in place before that. Work tied to the
 * first frame, such as the first resume and the remote fetch, needs host.Step afterwards.
 */
using CorvaneLib.Ads;
using CorvaneLib.Analytics;
using CorvaneLib.Native;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using Platform.Ads;
using Platform.OnlineServices;

namespace CorvaneLib.Tests.Services;

public sealed class BaseAppTests : IDisposable
{
    /// <summary>
    /// Shared by all hosts that one test opens, which is how a test can relaunch the app over the
    /// data of an earlier launch.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void StartUpRunsItsStepsInOrder()
    {
        using var host = new ServicesHost(_data.Path);
        var observed = new List<string>();
        var app = new ProbeApp
        {
            frameRate = 45,
            localizationSource = LocalizationSource.LingraLoc,
            remoteConfigNetwork = RemoteConfigNetwork.Firebase,
            useKGS = true,
        };
        // Subscribed before the component is added, because the plug-in call happens during
        // AddComponent and would otherwise be missed.
        AndroidPlugin.For(host.Engine).Calling += _ => observed.Add(
            $"plug-in: current {BaseApp.current == app}, frame rate {host.Engine.Time.TargetFrameRate}, dispatcher {DispatcherExists()}");
        // Takes a snapshot of the state inside the version hook, so the test can tell which
        // start-up steps ran before it and which are still to come.
        app.VersionChanged = () => observed.Add(
            $"version hook: session {CVLData.Instance!.SessionCount.Value}, dispatcher {DispatcherExists()}, " +
            $"native callbacks {host.Engine.Scene.FindRoot(BaseApp.NativeCallbacksObjectName) is not null}, " +
            $"registry {CVLData.LocalizationSource is not null} {CVLData.RemoteConfig is not null} {CVLData.AdNetworkBinderFactory is not null}, " +
            $"first launch {CVLData.Instance.FirstLaunchDate.Value}, online services {OnlineServicesSdk.For(host.Engine).Initializations.Count}, " +
            $"ad events {MobileAdsSdk.For(host.Engine).RaiseAdEventsOnMainThread}");

        new SceneObject("App").AddComponent(app);

        // The plug-in call still sees 60 although the app asks for 45, so the frame rate is
        // applied after it. In the version hook the registry is filled, while the first launch
        // date, online services and ad event setting are still untouched.
        Assert.Equal(
        [
            "plug-in: current True, frame rate 60, dispatcher False",
            "version hook: session 1, dispatcher True, native callbacks True, registry True True True, first launch 0, online services 0, ad events False",
        ], observed);
        // Pins the exact order of the steps. A step that is added, renamed or moved in start-up
        // must be changed here too.
        Assert.Equal(
        [
            "current app", "plug-in start-up call", "frame rate 45", "main-thread dispatcher", "app data, session 1", "native callbacks",
            "localization source LingraLocalizationSource", "remote config FirebaseRemoteConfig", "consent provider none",
            "ad network binder factory", "version changed", "first launch date", "online services started", "ad events on main thread",
        ], app.StartupSteps);
        Assert.Same(app.GetComponent<CVLData>(), CVLData.Instance);
        Assert.True(host.Engine.Scene.FindRoot(BaseApp.NativeCallbacksObjectName)!.PersistsAcrossScenes);
        Assert.NotNull(host.Engine.Scene.FindRoot(BaseApp.NativeCallbacksObjectName)!.GetComponent<NativeCallbacks>());
        Assert.IsType<DummyCallback>(AndroidPlugin.For(host.Engine).StartupCallback);
        Assert.Equal((true, false), (host.Engine.Input.SimulateMouseWithTouches, host.Engine.Input.MultiTouchEnabled));
        Assert.Equal("production", Assert.Single(OnlineServicesSdk.For(host.Engine).Initializations).EnvironmentName);
        Assert.True(MobileAdsSdk.For(host.Engine).RaiseAdEventsOnMainThread);
    }

    /// <summary>
    /// None leaves a service out silently, while a choice that can't be supplied also logs an
    /// error. In the third row only the localization is missing, giving 1 error; the undefined
    /// value 9 fails for all three services, giving 3.
    /// </summary>
    [Theory]
    [InlineData(LocalizationSource.None, RemoteConfigNetwork.None, CMPProvider.None, "none", "none", "none", 0)]
    [InlineData(LocalizationSource.LingraLoc, RemoteConfigNetwork.Firebase, CMPProvider.None, "LingraLocalizationSource", "FirebaseRemoteConfig", "none", 0)]
    [InlineData(LocalizationSource.KilnLocalization, RemoteConfigNetwork.NoxServer, CMPProvider.Google, "none", "NoxRemoteConfig", "GoogleCMP", 1)]
    [InlineData((LocalizationSource)9, (RemoteConfigNetwork)9, (CMPProvider)9, "none", "none", "none", 3)]
    public void AServiceThatIsNotBuiltInIsLoggedAndLeftOut(LocalizationSource localization, RemoteConfigNetwork remote, CMPProvider consent,
        string expectedLocalization, string expectedRemote, string expectedConsent, int expectedErrors)
    {
        using var host = new ServicesHost(_data.Path);
        var app = Launch(new ProbeApp { localizationSource = localization, remoteConfigNetwork = remote, CMPProviderAndroid = consent });

        Assert.Equal(expectedLocalization, CVLData.LocalizationSource?.GetType().Name ?? "none");
        Assert.Equal(expectedRemote, CVLData.RemoteConfig?.GetType().Name ?? "none");
        Assert.Equal(expectedConsent, CVLData.CMP?.GetType().Name ?? "none");
        Assert.Equal(expectedErrors, host.Errors.Count(error => error.EndsWith("; going on without it", StringComparison.Ordinal)));
        // The last step is still reached, so a missing service doesn't cut start-up short.
        Assert.Equal("ad events on main thread", app.StartupSteps[^1]);
        if (localization == LocalizationSource.KilnLocalization)
        {
            Assert.Contains("[BaseApp] KilnLoc requested but define not set; going on without it", host.Errors);
        }
        host.Step(3);
        // No pause or resume was sent, so the one resume counted comes from the launch itself.
        Assert.Equal(1, app.Resumes);
    }

    [Fact]
    public void AFailingPluginCallIsReportedAndStartUpGoesOn()
    {
        using var host = new ServicesHost(_data.Path);
        // Makes the plug-in call throw. The exception ends up as a non-fatal report, and the
        // second recorded step changes its text to say that the call failed.
        AndroidPlugin.For(host.Engine).Installed = false;

        var app = Launch(new ProbeApp());

        Assert.Contains(host.NonFatalReports, report => report.Contains("ClassNotFoundException", StringComparison.Ordinal));
        Assert.Equal("plug-in start-up call failed", app.StartupSteps[1]);
        Assert.Equal("ad events on main thread", app.StartupSteps[^1]);
    }

    [Fact]
    public void TheFirstLaunchDateIsStoredOnceAndANegativeOneIsReplaced()
    {
        // The host's simulated clock starts at this moment, so the stored date can be compared
        // exactly, in whole Unix seconds.
        var expected = (long)ServicesHost.Start.ToUnixTimestamp();
        using (var first = new ServicesHost(_data.Path))
        {
            Launch(new ProbeApp());
            Assert.Equal(expected, CVLData.Instance!.FirstLaunchDate.Value);
        }
        // Same folder, three days later: the date from the first launch has to survive.
        using (var later = new ServicesHost(_data.Path, startUtc: ServicesHost.Start.AddDays(3)))
        {
            Launch(new ProbeApp());
            Assert.Equal(expected, CVLData.Instance!.FirstLaunchDate.Value);
            // Leaves a negative date in the store for the next launch to find.
            CVLData.Instance.FirstLaunchDate.Value = -5;
        }
        using (var repaired = new ServicesHost(_data.Path, startUtc: ServicesHost.Start.AddDays(4)))
        {
            Launch(new ProbeApp());
            // The replacement is the time of the launch that found the bad value: 4 days of 86400
            // seconds, or 345600 seconds after the first start.
            Assert.Equal(expected + 4 * 86400, CVLData.Instance!.FirstLaunchDate.Value);
        }
    }

    /// <summary>
    /// Each row holds the notifications sent before the first frame, the fetches expected once
    /// frames run, and the pause states passed to the ad mediation. Focus changes alone alter
    /// nothing. A pause with its resume still gives one fetch, not two, and a pause without a
    /// resume holds the fetch back.
    /// </summary>
    public static TheoryData<string[], int, bool[]> EarlyNotificationCases => new()
    {
        { [], 1, [false] },
        { ["focus lost", "focus regained"], 1, [false] },
        { ["pause", "resume"], 1, [true, false] },
        { ["pause"], 0, [true] },
    };

    [Theory]
    [MemberData(nameof(EarlyNotificationCases))]
    public void TheFirstResumeStepsRunOnceAtLaunch(string[] beforeFirstFrame, int expectedFetches, bool[] expectedPauseStates)
    {
        using var host = new ServicesHost(_data.Path);
        // Launch runs no frame, so the notifications below arrive after start-up but before the
        // first frame.
        var app = Launch(new ProbeApp { remoteConfigNetwork = RemoteConfigNetwork.Firebase });
        foreach (var notification in beforeFirstFrame)
        {
            switch (notification)
            {
                case "pause": host.Engine.NotifyPauseChanged(true); break;
                case "resume": host.Engine.NotifyPauseChanged(false); break;
                case "focus lost": host.Engine.NotifyFocusChanged(false); break;
                // Stands for "focus regained", but it also takes any misspelt name without
                // failing.
                default: host.Engine.NotifyFocusChanged(true); break;
            }
        }

        host.Step(4);
        Assert.Equal(expectedFetches, Fetches(host));
        Assert.Equal(expectedFetches, app.Resumes);
        // Without an early pause the mediation hears a single false at launch. With one, it hears
        // only the states that were really sent, so [true] when the app stays paused.
        Assert.Equal(expectedPauseStates, MediationAdsSdk.For(host.Engine).PauseNotifications);

        host.Engine.NotifyPauseChanged(true);
        host.Engine.NotifyPauseChanged(false);
        host.Step(4);
        // A later resume adds exactly one fetch. In the row that stayed paused this is the first
        // one, so the total goes from 0 to 1.
        Assert.Equal(expectedFetches + 1, Fetches(host));
    }

    [Fact]
    public void WithoutRemoteConfigurationAResumeFetchesNothing()
    {
        using var host = new ServicesHost(_data.Path);
        Launch(new ProbeApp());
        host.Step();

        // The resume finds no remote configuration registered; it must neither call the SDK nor
        // throw.
        host.Engine.NotifyPauseChanged(true);
        host.Engine.NotifyPauseChanged(false);
        host.Step(2);

        Assert.Empty(host.Sdk.RemoteConfig.Calls);
        Assert.Empty(host.Exceptions);
    }

    /// <summary>
    /// The event reaches Firebase only when that network is chosen and a manager exists. Kiln logs
    /// an error and sends nothing, while None sends nothing and logs no error.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsNetwork.Firebase, true, true, false)]
    [InlineData(AnalyticsNetwork.Firebase, false, false, false)]
    [InlineData(AnalyticsNetwork.Kiln, true, false, true)]
    [InlineData(AnalyticsNetwork.None, true, false, false)]
    public void TheAnalyticsNetworkIsGivenToTheManagerBeforeTheFirstFrame(AnalyticsNetwork network, bool withManager, bool expectSent, bool expectError)
    {
        using var host = new ServicesHost(_data.Path);
        var app = Launch(new ProbeApp());
        app.SetActiveAnalyticsNetwork(network);
        if (withManager)
        {
            host.Add<AnalyticsManager>("Analytics");
        }
        // Logged before any frame has run, so in the first row the event has to be kept until the
        // manager has its network.
        AnalyticsManager.LogEvent("launch");

        host.Step(4);

        Assert.Equal(expectSent, host.Sdk.Events.Logged.Any(e => e.Name == "launch"));
        Assert.Equal(expectError, host.Errors.Contains("[BaseApp] Kiln Analytics not enabled; going on without it"));
        Assert.Equal(1, app.Resumes);
    }

    /// <summary>
    /// Spaces, "&amp;", "#" and "?" must be escaped, or they would break up the mail link. A null
    /// version becomes empty text but keeps the spaces around it, hence the two %20 in a row in the
    /// last row.
    /// </summary>
    [Theory]
    [InlineData("help@pemberfold.net", "Brimvale", "1.4.0", "mailto:help@pemberfold.net?subject=Brimvale%201.4.0%20(Google%20Play)")]
    [InlineData("help@pemberfold.net", "Word Game Deluxe", "2.0 beta", "mailto:help@pemberfold.net?subject=Word%20Game%20Deluxe%202.0%20beta%20(Google%20Play)")]
    [InlineData("a@b.c", "Q&A #1?", null, "mailto:a@b.c?subject=Q%26A%20%231%3F%20%20(Google%20Play)")]
    public void TheSupportMailEscapesEveryPartOfItsSubject(string recipient, string appName, string? version, string expected) =>
        Assert.Equal(expected, BaseApp.SupportEmailLink(recipient, appName, version));

    [Fact]
    public void UserActionsOpenTheirLinks()
    {
        using var host = new ServicesHost(_data.Path);
        AndroidDevice.For(host.Engine).VersionName = "1.4.0";
        var app = Launch(new ProbeApp
        {
            supportEmail = "help@pemberfold.net",
            supportAppName = "Brim vale",
            appIdentifier = new MultiStoreString { googlePlay = "net.pemberfold.brimvale" },
        });
        var launcher = UrlLauncher.For(host.Engine);
        host.Add<AnalyticsManager>("Analytics");

        app.OpenPrivacyPolicy();
        app.SendEmail();
        app.GotoAppStoreRatingPage();
        // Until this format is set, the market link is refused. Afterwards the same user action
        // opens the web address with the app identifier filled in, and no second refusal is
        // recorded.
        launcher.StoreWebPageFormat = "https://store.test/app/{0}";
        app.GotoAppStoreRatingPage();

        Assert.Equal(
            [BaseApp.PrivacyPolicyURL, "mailto:help@pemberfold.net?subject=Brim%20vale%201.4.0%20(Google%20Play)", "https://store.test/app/net.pemberfold.brimvale"],
            launcher.Opened);
        Assert.Equal(["market://details?id=net.pemberfold.brimvale"], launcher.Refused);
        Assert.Contains(AnalyticsManager.QueuedEvents, e => e.Name == "open_privacy_policy" && e.Parameters.Count == 0);
    }

    /// <summary>
    /// None and EditorTesting give null without a message, and the other three log an error as
    /// well. The message for AppLovin says MAX, so the text can't be derived from the enum name.
    /// </summary>
    [Theory]
    [InlineData(AdNetwork.None, null)]
    [InlineData(AdNetwork.EditorTesting, null)]
    [InlineData(AdNetwork.Chartboost, "Can't use Chartboost: symbol not defined")]
    [InlineData(AdNetwork.KilnAds, "Can't use KilnAds: symbol not defined")]
    [InlineData(AdNetwork.AppLovin, "Can't use MAX: symbol not defined")]
    public void TheBinderFactoryGivesNoBinderForNetworksThatAreNotBuiltIn(AdNetwork network, string? expectedError)
    {
        using var host = new ServicesHost(_data.Path);
        var adsManager = host.Add<TestAdsManager>("Ads");

        Assert.Null(new BaseApp.AdNetworkBinderFactory().CreateBinder(network, adsManager));
        Assert.Equal(expectedError is null ? [] : ["[AdNetworkBinderFactory] " + expectedError], host.Errors);
    }

    [Fact]
    public void QuittingIsRecorded()
    {
        using var host = new ServicesHost(_data.Path);
        Launch(new ProbeApp());
        // The flag is static, so this also checks that a new launch doesn't begin with it already
        // set.
        Assert.False(BaseApp.ApplicationIsQuitting);

        host.Engine.NotifyQuit();

        Assert.True(BaseApp.ApplicationIsQuitting);
    }

    /// <summary>
    /// Start-up has finished when this returns, but no frame has run. Tests can therefore still act
    /// between launch and the first frame.
    /// </summary>
    private static ProbeApp Launch(ProbeApp app)
    {
        new SceneObject("App").AddComponent(app);
        return app;
    }

    /// <summary>
    /// Matches by prefix because a fetch given an interval is recorded with that interval after the
    /// word.
    /// </summary>
    private static int Fetches(ServicesHost host) => host.Sdk.RemoteConfig.Calls.Count(call => call.StartsWith("fetch", StringComparison.Ordinal));

    /// <summary>
    /// EnsureExists reports a missing dispatcher by throwing, so the exception is turned into
    /// false. This lets the hooks ask at any point of start-up without ending it.
    /// </summary>
    private static bool DispatcherExists()
    {
        try
        {
            KilnMainThreadDispatcher.EnsureExists();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private sealed class ProbeApp : BaseApp
    {
        public Action? VersionChanged { get; set; }

        /// <summary>
        /// Counts the calls with paused false, including the one the app gets at launch without any
        /// notification from the engine.
        /// </summary>
        public int Resumes { get; private set; }

        public override void OnAppVersionChanged() => VersionChanged?.Invoke();

        /// <summary>
        /// The base method runs first, so a resume is counted only after the app's own handling of
        /// it has returned without throwing.
        /// </summary>
        public override void OnPauseChanged(bool paused)
        {
            base.OnPauseChanged(paused);
            if (!paused)
            {
                Resumes++;
            }
        }
    }

    /// <summary>
    /// Closes the generic AdsManager with a settings type, so that the binder factory test has a
    /// component to add and pass in.
    /// </summary>
    private sealed class TestAdsManager : AdsManager<InterstitialSettings>;
}
