/*
 * Follows FirebaseRemoteConfig and the FirebaseHelper gate in front of it through a simulated SDK.
 * The constructor gives each test its own host with a dispatcher, and tests then set values,
 * latencies or faults on the SDK before running frames. Nothing reaches the SDK until its
 * dependency check succeeds; after that a fetch is followed by an activation, and ConfigUpdated is
 * raised on the main thread. FetchedConfig goes through that sequence for tests that need values
 * in place.
 */
using CorvaneLib.Utils;
using Platform;
using Platform.Analytics;

namespace CorvaneLib.Tests.Services;

public sealed class FirebaseRemoteConfigTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly ServicesHost _host;

    public FirebaseRemoteConfigTests()
    {
        _host = new ServicesHost(_data.Path);
        _host.AddDispatcher();
    }

    private RemoteConfigService Sdk => _host.Sdk.RemoteConfig;

    public void Dispose()
    {
        // The host goes first because it works on files inside the folder deleted next.
        _host.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void GettersGiveTheirDefaultsUntilTheSdkIsAvailable()
    {
        Sdk.SetDefaults([new("level", 7L)]);
        _host.Sdk.CheckLatencySeconds = 2;
        var config = new FirebaseRemoteConfig();

        _host.Step();
        // The SDK already holds 7, but until its check completes the getter gives the caller's 1.
        Assert.Equal(1L, config.GetLong("level", 1));

        _host.Wait(2);
        _host.Step(2);
        Assert.True(FirebaseHelper.IsAvailable);
        Assert.Equal(7L, config.GetLong("level", 1));
        // Reading values repeatedly must not start another check.
        Assert.Equal(1, _host.Sdk.ChecksStarted);
    }

    [Fact]
    public void ValuesComeFromTheServerFileThenTheInAppDefaultsThenTheCallersDefault()
    {
        Sdk.SetDefaults([new("both", "default"), new("only_default", 0.25), new("flag", true)]);
        // "both" is also among the in-app defaults, so it shows that the server value wins. The
        // quoted "0.5" and "yes" have to convert to a number and a boolean. "bad_number" is never
        // read, which is why no report is expected.
        _data.WriteFile(Sdk.ServerFileName, """{"both": "remote", "count": 12, "ratio": "0.5", "on": "yes", "bad_number": "many"}""");
        var config = FetchedConfig();

        Assert.Equal(
            [ValueSource.RemoteValue, ValueSource.DefaultValue, ValueSource.StaticValue],
            new[] { "both", "only_default", "nowhere" }.Select(key => Sdk.GetValue(key).Source));
        Assert.Equal("remote", config.GetString("both", "x"));
        Assert.Equal(0.25, config.GetDouble("only_default", 9));
        Assert.Equal("x", config.GetString("nowhere", "x"));
        Assert.Equal(12L, config.GetLong("count", 0));
        Assert.Equal(0.5, config.GetDouble("ratio", 0));
        Assert.True(config.GetBoolean("on", false));
        Assert.True(config.GetBoolean("flag", false));
        Assert.False(config.GetBoolean("nowhere", false));
        Assert.Empty(_host.NonFatalReports);
    }

    [Fact]
    public void AValueTheSdkCannotConvertIsReportedAndGivesTheDefault()
    {
        _data.WriteFile(Sdk.ServerFileName, """{"bad": "many"}""");
        var config = FetchedConfig();

        Assert.Equal(3L, config.GetLong("bad", 3));
        Assert.True(config.GetBoolean("bad", true));
        Assert.Equal("many", config.GetString("bad", ""));
        // The number and the boolean each fail to convert and are reported; the string needs no
        // conversion, so the total is 2.
        Assert.Equal(2, _host.NonFatalReports.Count(report => report.Contains("bad", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFetchAskedBeforeTheCheckCompletesRunsOnceTheSdkIsAvailable()
    {
        _host.Sdk.CheckLatencySeconds = 5;
        var config = new FirebaseRemoteConfig();
        var updates = new List<int>();
        config.ConfigUpdated += () => updates.Add(Environment.CurrentManagedThreadId);

        config.FetchAndUpdate();
        _host.Step(10);
        // Ten frames pass with the check still pending, and the request is held without any SDK
        // call.
        Assert.Empty(Sdk.Calls);

        _host.Wait(5);
        _host.Step(4);
        Assert.Equal(["fetch", "activate"], Sdk.Calls);
        Assert.Equal([_host.Engine.MainThreadId], updates);
    }

    [Fact]
    public void AnIntervalBecomesTheMinimumFetchIntervalInWholeMillisecondsBeforeTheFetch()
    {
        var config = new FirebaseRemoteConfig();
        var updates = 0;
        config.ConfigUpdated += () => updates++;

        config.FetchAndUpdate(TimeSpan.FromMinutes(30));
        _host.Step(6);

        // 30 minutes is 30 × 60 × 1000 = 1800000 milliseconds. The settings call must come first,
        // or the fetch would run under the previous interval.
        Assert.Equal(["settings 1800000", "fetch 00:30:00", "activate"], Sdk.Calls);
        Assert.Equal(1800000UL, Sdk.Settings.MinimumFetchIntervalInMilliseconds);
        Assert.Equal(1, updates);
    }

    [Theory]
    [InlineData("network")]
    [InlineData("damaged reply")]
    public void AFailedFetchIsReportedAndStillActivatesWhatTheSdkHolds(string fault)
    {
        _data.WriteFile(Sdk.ServerFileName, """{"k": "first"}""");
        var config = FetchedConfig();
        if (fault == "network")
        {
            Sdk.FailFetches = true;
        }
        else
        {
            // The closing brace is missing, so the reply can't be parsed and "second" must never
            // become visible.
            _data.WriteFile(Sdk.ServerFileName, """{"k": "second" """);
        }
        var updates = 0;
        // Subscribed after the first fetch has finished, so the expected single update belongs to
        // the failing one.
        config.ConfigUpdated += () => updates++;

        config.FetchAndUpdate(TimeSpan.Zero);
        _host.Step(6);

        Assert.Equal(1, updates);
        // The update is still raised after the failed fetch, but the values are those activated
        // earlier.
        Assert.Equal("first", config.GetString("k", null));
        Assert.Contains(_host.NonFatalReports, report => report.Contains("fetch failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedActivationRaisesNothing()
    {
        var config = new FirebaseRemoteConfig();
        var updates = 0;
        config.ConfigUpdated += () => updates++;
        // Here the fetch works and only the activation fails. Without activated values there is
        // nothing to announce, so no update is raised.
        Sdk.FailActivations = true;

        config.FetchAndUpdate();
        _host.Step(6);

        Assert.Equal(0, updates);
        Assert.Contains(_host.NonFatalReports, report => report.Contains("activation failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedDependencyCheckIsLoggedOnceAndLeavesEverythingAtItsDefaults()
    {
        _host.Sdk.CheckResult = DependencyStatus.Missing;
        Sdk.SetDefaults([new("k", "sdk default")]);
        var config = new FirebaseRemoteConfig();
        var ran = 0;
        FirebaseHelper.RunOnceAvailable(() => ran++);

        _host.Step(3);
        config.FetchAndUpdate();
        // One callback is registered before the failed check and one after it; neither may ever
        // run.
        FirebaseHelper.RunOnceAvailable(() => ran++);
        _host.Step(3);

        // Two callbacks and a fetch all depended on the check, yet its failure is logged only
        // once.
        Assert.Equal(["Could not resolve all Firebase dependencies: Missing"], _host.Errors);
        Assert.Equal(0, ran);
        Assert.Empty(Sdk.Calls);
        Assert.Equal("mine", config.GetString("k", "mine"));
    }

    [Fact]
    public void AThousandCallbacksWaitForTheSdkAndLaterOnesAreDropped()
    {
        _host.Sdk.CheckLatencySeconds = 1;
        var ran = new List<int>();
        // Asks for five more callbacks than the queue accepts; those last five are lost, not
        // delayed.
        for (var i = 0; i < FirebaseHelper.MaxPendingCallbacks + 5; i++)
        {
            // A for loop has a single variable shared by all closures, so without this copy each
            // callback would record the final value.
            var index = i;
            FirebaseHelper.RunOnceAvailable(() => ran.Add(index));
        }

        _host.Wait(1);
        _host.Step(2);

        // Also proves the order: callbacks run in the order in which they were registered.
        Assert.Equal(Enumerable.Range(0, FirebaseHelper.MaxPendingCallbacks), ran);
        FirebaseHelper.RunOnceAvailable(() => ran.Add(-1));
        // Once the SDK is available a callback runs inside the call itself, with no frame needed.
        Assert.Equal(-1, ran[^1]);
    }

    [Fact]
    public void CompletionsOnSdkThreadsStillRaiseTheUpdateOnTheMainThread()
    {
        SdkOperations.For(_host.Engine).CompleteOnWorkerThread = true;
        var config = new FirebaseRemoteConfig();
        var updateThreads = new List<int>();
        config.ConfigUpdated += () => updateThreads.Add(Environment.CurrentManagedThreadId);

        config.FetchAndUpdate();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Worker threads run in real time, not on the host's clock, so frames are pumped until the
        // update arrives. The deadline of 20 seconds turns a lost update into a failed assertion
        // instead of an endless loop.
        while (updateThreads.Count == 0 && DateTime.UtcNow < deadline)
        {
            _host.Step();
            Thread.Sleep(1);
        }

        Assert.Equal([_host.Engine.MainThreadId], updateThreads);
    }

    /// <summary>A remote configuration whose SDK is available and has fetched and activated the server file.</summary>
    private FirebaseRemoteConfig FetchedConfig()
    {
        var config = new FirebaseRemoteConfig();
        config.FetchAndUpdate(TimeSpan.Zero);
        _host.Step(6);
        // Stops the test here if six frames were not enough, rather than letting a later value
        // check fail for an unclear reason.
        Assert.Contains("activate", Sdk.Calls);
        return config;
    }
}
