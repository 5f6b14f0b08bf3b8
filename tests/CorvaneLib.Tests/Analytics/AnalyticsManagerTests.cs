/*
 * Checks the path of an event from the static AnalyticsManager.LogEvent through the manager's
 * queue to the active network and, for Firebase, on to the simulated SDK. Events wait in the queue
 * until a manager exists and its network has finished its setup. Start gives a host with a manager
 * but no network; ReadyFirebase also sets the Firebase network and steps until it accepts events.
 * Tests that need a network to refuse an event, or to see events before any SDK conversion, use
 * ScriptedNetwork instead.
 */
using System.Text.Json;
using CorvaneLib.Analytics;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;
using Platform.Analytics;

namespace CorvaneLib.Tests.Analytics;

public sealed class AnalyticsManagerTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void OfEventsLoggedBeforeTheNetworkIsReadyTheFirstHundredAreSentInOrder()
    {
        using var host = Start(out var manager);
        // Delays the network's readiness by a second, so all the events below are logged while
        // they can only be queued.
        host.Sdk.CheckLatencySeconds = 1;
        manager.SetActiveNetwork(new FirebaseAnalyticsNetwork());

        for (var i = 0; i < 150; i++)
        {
            AnalyticsManager.LogEvent("e" + i);
        }
        host.Step();
        Assert.Empty(host.Sdk.Events.Logged);
        host.Wait(1);
        host.Step(3);

        // 150 events exceed the queue's limit, and the newest are the ones dropped: the names run
        // from e0 up to the limit without a gap.
        Assert.Equal(Enumerable.Range(0, AnalyticsManager.MaxQueuedEvents).Select(i => "e" + i), host.Sdk.Events.Logged.Select(e => e.Name));
        Assert.Empty(AnalyticsManager.QueuedEvents);
    }

    [Fact]
    public void EventsLoggedBeforeAnyManagerExistsWaitForIt()
    {
        using var host = new ServicesHost(_data.Path);
        host.AddDispatcher();
        // There is no manager yet, so the event has to be held in static state until one is added.
        AnalyticsManager.LogEvent("early", "n", 1);

        var manager = host.Add<AnalyticsManager>();
        AnalyticsManager.LogEvent("later");
        manager.SetActiveNetwork(new FirebaseAnalyticsNetwork());
        host.Step(3);

        Assert.Equal(["early", "later"], host.Sdk.Events.Logged.Select(e => e.Name));
    }

    [Fact]
    public void AnAchievementIsSentOnceOverTheAppsLife()
    {
        // Both runs use the same data folder, as two launches of one installed app would. The
        // second host must find "first_win" already recorded and send only "run1".
        for (var run = 0; run < 2; run++)
        {
            using var host = Start(out var manager);
            manager.SetActiveNetwork(new FirebaseAnalyticsNetwork());
            host.Step(3);

            AnalyticsManager.LogEvent_UnlockAchievement("first_win");
            AnalyticsManager.LogEvent_UnlockAchievement("first_win");
            AnalyticsManager.LogEvent_UnlockAchievement("run" + run);

            // Each sent event has one parameter, the achievement's id, so its value identifies the
            // achievement.
            Assert.Equal(run == 0 ? ["first_win", "run0"] : ["run1"],
                host.Sdk.Events.Logged.Select(e => (string)Assert.Single(e.Parameters).Value));
        }
    }

    [Fact]
    public void AnAchievementTheNetworkRefusedIsSentAgainNextTime()
    {
        using var host = Start(out var manager);
        var network = new ScriptedNetwork { FailNext = true };
        manager.SetActiveNetwork(network);
        host.Step();

        // The first call is refused, the second is sent and the third is held back as already
        // sent. An achievement therefore may be recorded only after the network has taken it.
        AnalyticsManager.LogEvent_UnlockAchievement("a");
        AnalyticsManager.LogEvent_UnlockAchievement("a");
        AnalyticsManager.LogEvent_UnlockAchievement("a");

        Assert.Equal(["unlock_achievement"], network.Sent.Select(e => e.Name));
        // The refusal is recorded by the host and does not reach the code that logged the event.
        Assert.Single(host.Exceptions, e => e.Message == "network refused");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAchievementWithoutATextIdIsLoggedAndDropped(bool numberId)
    {
        using var host = Start(out var manager);
        var network = new ScriptedNetwork();
        manager.SetActiveNetwork(network);
        host.Step();

        // Two ways of having no text id: a number in its place, or no parameter at all.
        var evt = numberId
            ? new AnalyticsEvent("unlock_achievement", [new AnalyticsParameter("achievement_id", 5)])
            : new AnalyticsEvent("unlock_achievement");
        AnalyticsManager.LogEvent(evt);
        // Shows that the dropped event does not block the ones after it.
        AnalyticsManager.LogEvent("after");

        Assert.Equal(["after"], network.Sent.Select(e => e.Name));
        Assert.Contains(host.Errors, error => error.Contains("without a text achievement_id", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row is the value logged, the type the SDK receives and the value it receives. A float
    /// is widened to double and a bool becomes lower-case text, while an int stays an int.
    /// </summary>
    public static TheoryData<object, Type, object> SingleParameterCases => new()
    {
        { "text", typeof(string), "text" },
        { 7, typeof(int), 7 },
        { 8L, typeof(long), 8L },
        { 0.25, typeof(double), 0.25 },
        { 0.5f, typeof(double), 0.5 },
        { true, typeof(string), "true" },
        { false, typeof(string), "false" },
    };

    [Theory]
    [MemberData(nameof(SingleParameterCases))]
    public void OneParameterUsesTheSdkCallOfItsType(object value, Type sdkType, object sdkValue)
    {
        using var host = ReadyFirebase();

        AnalyticsManager.LogEvent("one", "p", value);

        var parameter = Assert.Single(Assert.Single(host.Sdk.Events.Logged).Parameters);
        Assert.Equal(("p", sdkType, sdkValue), (parameter.Name, parameter.Value.GetType(), parameter.Value));
    }

    /// <summary>
    /// Unlike the single-parameter case, an int is sent as a long here: 3 arrives as 3L. Floats and
    /// bools are converted as before.
    /// </summary>
    [Fact]
    public void SeveralParametersAreWidenedAndKeepTheirOrder()
    {
        using var host = ReadyFirebase();

        AnalyticsManager.LogEvent("many",
            new AnalyticsParameter("i", 3), new AnalyticsParameter("f", 1.5f), new AnalyticsParameter("b", false),
            new AnalyticsParameter("s", "x"), new AnalyticsParameter("l", 9L), new AnalyticsParameter("d", 2.0));
        AnalyticsManager.LogEvent_PostScore("board", 1234);

        var logged = host.Sdk.Events.Logged;
        Assert.Equal(
            [("i", (object)3L), ("f", 1.5), ("b", "false"), ("s", "x"), ("l", 9L), ("d", 2.0)],
            logged[0].Parameters.Select(p => (p.Name, p.Value)));
        // PostScore puts the score before the leaderboard id, and its int is widened like the
        // others.
        Assert.Equal([("score", (object)1234L), ("leaderboard_id", "board")], logged[1].Parameters.Select(p => (p.Name, p.Value)));
    }

    /// <summary>
    /// One and two parameters are both tried because the network sends a single parameter
    /// differently from several, and both ways have to reject an unknown type.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void AParameterOfAnotherTypeKeepsTheEventFromTheSdkButNotFromTheCaller(int parameterCount)
    {
        using var host = ReadyFirebase();
        var parameters = Enumerable.Range(0, parameterCount).Select(i => new AnalyticsParameter("p" + i, DateTime.UnixEpoch)).ToArray();

        AnalyticsManager.LogEvent("dated", parameters);
        AnalyticsManager.LogEvent("next");

        Assert.Equal(["next"], host.Sdk.Events.Logged.Select(e => e.Name));
        // The exception is recorded once, while the caller carries on and the next event is sent.
        Assert.Single(host.Exceptions, e => e.Message == "Unhandled param value type: DateTime");
    }

    [Fact]
    public void AnEventCopiesTheParametersItIsGiven()
    {
        var given = new List<AnalyticsParameter> { new("a", 1) };
        var evt = new AnalyticsEvent("e", given);
        // Added to the caller's list after the event was built, so it must not appear in the
        // event.
        given.Add(new AnalyticsParameter("b", 2));

        Assert.Single(evt.Parameters);
    }

    [Fact]
    public void EveryEventIsUserActivity()
    {
        using var host = Start(out _);
        var data = host.Add<CVLData>("App");
        var sessions = 0;
        CVLData.NewSessionStarted += () => sessions++;
        // After this long without activity the next event has to open a new session. No network is
        // set, so a queued event counts as activity too.
        host.Wait(1800);

        AnalyticsManager.LogEvent("back after a while");
        host.Step();

        Assert.Equal(1, sessions);
        // The session the app began with is the first, so one new session makes two.
        Assert.Equal(2, data.SessionCount.Value);
    }

    [Fact]
    public void TheNetworkIsSetOnce()
    {
        using var host = Start(out var manager);

        // The rejected null does not use up the single chance to set a network; the next call
        // still succeeds.
        Assert.Equal("network", Assert.Throws<ArgumentNullException>(() => manager.SetActiveNetwork(null!)).ParamName);
        manager.SetActiveNetwork(new ScriptedNetwork());
        Assert.Equal("Network already set", Assert.Throws<InvalidOperationException>(() => manager.SetActiveNetwork(new ScriptedNetwork())).Message);
    }

    [Fact]
    public void WithAJsonLinesFileEveryEventIsAppendedToIt()
    {
        using var host = ReadyFirebase();
        host.Sdk.Events.JsonLinesFileName = "events.jsonl";

        AnalyticsManager.LogEvent("plain");
        AnalyticsManager.LogEvent("solved", new AnalyticsParameter("time", 61), new AnalyticsParameter("lang", "fr"));

        // The file name is relative to the engine's data folder, and each event takes one line in
        // the order logged.
        var lines = File.ReadAllLines(Path.Combine(host.Engine.DataFolder.Path, "events.jsonl"));
        Assert.Equal(2, lines.Length);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("solved", second.RootElement.GetProperty("name").GetString());
        // The number stays a JSON number and is not turned into text.
        Assert.Equal(61, second.RootElement.GetProperty("params").GetProperty("time").GetInt64());
        Assert.Equal("fr", second.RootElement.GetProperty("params").GetProperty("lang").GetString());
    }

    /// <summary>
    /// The dispatcher is added before the manager. The caller owns the returned host and disposes
    /// it.
    /// </summary>
    private ServicesHost Start(out AnalyticsManager manager)
    {
        var host = new ServicesHost(_data.Path);
        host.AddDispatcher();
        manager = host.Add<AnalyticsManager>();
        return host;
    }

    private ServicesHost ReadyFirebase()
    {
        var host = Start(out var manager);
        manager.SetActiveNetwork(new FirebaseAnalyticsNetwork());
        // The Firebase setup needs a few frames; without them events would still be queued when a
        // test looks at the SDK.
        host.Step(3);
        return host;
    }

    /// <summary>A network that is ready at once and can refuse its next event.</summary>
    private sealed class ScriptedNetwork : IAnalyticsNetwork
    {
        public bool FailNext { get; set; }

        public List<AnalyticsEvent> Sent { get; } = [];

        /// <summary>
        /// Completes inside the call, so unlike Firebase there is no setup to wait for.
        /// </summary>
        public void Setup(Action onComplete) => onComplete();

        public void LogEvent(AnalyticsEvent e)
        {
            if (FailNext)
            {
                // Cleared before the throw, so exactly one event is refused; that event is not
                // added to Sent.
                FailNext = false;
                throw new InvalidOperationException("network refused");
            }
            Sent.Add(e);
        }
    }
}
