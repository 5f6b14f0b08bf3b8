/*
 * Tests the league manager and its web client on a headless engine against a scripted local HTTP
 * server. A test scripts the answers, then builds a LeagueHost, which points the client's static
 * settings at that server and creates the hint balance and the manager. Manager calls only start
 * requests, so the test steps frames until the replies are delivered and then checks state, change
 * count, scores and recorded requests. The static settings are why both test classes share one
 * collection that is not run in parallel.
 */
using Brimvale.Data;
using CorvaneLib.IO;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Kiln;
using Tarnwick.Tournaments;

namespace Brimvale.Tests;

/// <summary>The league manager and the hint balance on a headless engine, against the local league server.</summary>
internal sealed class LeagueHost : IDisposable
{
    public const string UserId = "u42";
    /// <summary>
    /// Tests also search the log for this text, so it must stay distinctive enough not to turn up
    /// there by chance.
    /// </summary>
    public const string Token = "s3cr3t-t0k3n";

    private readonly GameHost _game;

    /// <summary>
    /// The engine is created first because the scene objects live on it, and the client's static
    /// settings are written before the manager exists. Every setting is assigned on each
    /// construction, so values from an earlier host do not carry over. A null server address
    /// becomes empty text, which is one of the unusable addresses tested below.
    /// </summary>
    public LeagueHost(string dataFolder, string? serverUrl, TimeSpan? timeout = null)
    {
        _game = new GameHost(dataFolder);
        KilnMainThreadDispatcher.InstantiateIfNotExists();
        TournamentAPI.BaseServerApiURL = serverUrl ?? "";
        TournamentAPI.AuthUserID = UserId;
        TournamentAPI.AuthToken = Token;
        TournamentAPI.RequestTimeout = timeout ?? TimeSpan.FromSeconds(30);
        Balance = new SceneObject("Balance").AddComponent<AppPurchaseManager>();
        // Starting from zero makes HintsLeft equal to the hints credited by prizes.
        Balance.initialHints = 0;
        Manager = new SceneObject("League").AddComponent<TournamentManager>();
        // Subscribed before the first frame, so a change raised during start-up would be counted
        // as well.
        Manager.DataChanged += () => Changes++;
        _game.Step();
    }

    public TournamentManager Manager { get; }

    public AppPurchaseManager Balance { get; }

    /// <summary>
    /// Counts DataChanged events. Tests wait on it and also use it to prove that a late or failed
    /// reply raised no further change.
    /// </summary>
    public int Changes { get; private set; }

    /// <summary>
    /// Grows by one each time StepUntil checks its condition, so a value above zero shows the wait
    /// went through the frame loop.
    /// </summary>
    public int FramesRun { get; private set; }

    public IReadOnlyList<Exception> Exceptions => _game.Exceptions;

    /// <summary>Everything the run wrote to its log, exceptions included.</summary>
    public IEnumerable<string> LogText =>
        _game.Host.Log.Entries.Select(e => e.Message).Concat(_game.Exceptions.Select(e => e.ToString()));

    /// <summary>Runs frames until the condition holds; the game goes on meanwhile.</summary>
    public void StepUntil(Func<bool> condition) => _game.StepUntilDone(() =>
    {
        FramesRun++;
        return condition();
    });

    /// <summary>Runs frames until every request sent has delivered its outcome.</summary>
    public void StepUntilAnswered() => StepUntil(() => TournamentAPI.RequestsInFlight == 0);

    public void Dispose() => _game.Dispose();
}

/// <summary>The league client keeps its settings and request count in static state: its tests never run side by side.</summary>
[CollectionDefinition(LeagueCollection.Name, DisableParallelization = true)]
public sealed class LeagueCollection
{
    /// <summary>
    /// xUnit joins the test classes to the definition by this string, so all of them must use the
    /// same constant.
    /// </summary>
    public const string Name = "League client";
}

[Collection(LeagueCollection.Name)]
public sealed class LeagueApiTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with an
    /// empty data folder and a server without scripts.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly LeagueTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Six calls cover five endpoints: GetMyData is sent twice, and its true form only adds
    /// "?league=1" to the same path.
    /// </summary>
    [Fact]
    public void TheFiveRequestsGoToTheirPathsWithTheirMethodsHeadersAndBodies()
    {
        foreach (var endpoint in LeagueTestServer.Endpoints)
        {
            _server.Script(endpoint, LeagueAnswer.Ok, "{}");
        }
        // The address is passed without its trailing slash, so the client has to join base and
        // path with exactly one slash itself.
        using var host = new LeagueHost(_data.Path, _server.BaseUrl.TrimEnd('/'));
        var results = new List<APIRequestResult>();

        TournamentAPI.GetMyData(false, results.Add);
        TournamentAPI.GetMyData(true, results.Add);
        TournamentAPI.RegisterLeague(results.Add);
        TournamentAPI.PostScore(7, results.Add);
        TournamentAPI.ClaimPrize(results.Add);
        TournamentAPI.GetNextTournamentInfo(results.Add);
        host.StepUntil(() => results.Count == 6);

        Assert.All(results, result => Assert.True(result.IsSuccessful));
        var requests = _server.Requests;
        // The requests run concurrently and may be recorded in any order, so both sides are sorted
        // before they are compared.
        Assert.Equal(new[] { "GET /me/", "GET /me/?league=1", "POST /me/register-league/", "POST /me/post-score/", "POST /me/claim-prize/",
            "GET /tournaments/status/" }.Order(StringComparer.Ordinal), requests.Select(r => r.Method + " " + r.Target).Order(StringComparer.Ordinal));
        // Header names are looked up in lower case because the test server lowers them when it
        // parses a request.
        Assert.All(requests, r => Assert.Equal((LeagueHost.UserId, LeagueHost.Token), (r.Headers["x-auth-userid"], r.Headers["x-auth-token"])));
        var post = requests.Single(r => r.Target == "/me/post-score/");
        Assert.Equal("{\"score\": 7}", post.Body);
        Assert.StartsWith("application/json", post.Headers["content-type"], StringComparison.Ordinal);
    }
}

[Collection(LeagueCollection.Name)]
public sealed class LeagueManagerTests : IDisposable
{
    /// <summary>
    /// A full reply with player, league and next tournament. The league id is above 2147483647, so
    /// it only survives if it is read as a 64-bit number.
    /// </summary>
    private const string MyDataJson = """
        {"player": {"id": "p-1", "username": "Wordsmith", "currentLeagueID": 12, "bestRanking": 3, "averageRanking": 4.5,
                    "activeParticipations": 1, "totalParticipations": 17},
         "league": {"id": 9000000001, "startDate": 1798761600, "endDate": 1799366400, "prizesTier": 2,
                    "players": [{"name": "Wordsmith", "score": 5}, {"name": "Quill", "score": 4}]},
         "nextTournament": {"period": 7, "startDate": 1799366400, "endDate": 1799971200, "prizesTier": 1, "maxPlayers": 30}}
        """;

    private readonly TempFolder _data = new();
    private readonly LeagueTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void ThePlayersDataArrivesAndIsAvailable()
    {
        _server.Script("me/", LeagueAnswer.Ok, MyDataJson);
        using var host = new LeagueHost(_data.Path, _server.BaseUrl);
        // Before the first request there is no data and the state is already Error, not Loading.
        Assert.Equal(DataState.Error, host.Manager.DataState);

        host.Manager.UpdateMyInformation();
        Assert.Equal(DataState.Loading, host.Manager.DataState);
        host.StepUntil(() => host.Changes > 0);

        var manager = host.Manager;
        Assert.Equal((DataState.Available, 1), (manager.DataState, host.Changes));
        Assert.Equal(("Wordsmith", 3, 17, 4.5f), (manager.PlayerData!.username, manager.PlayerData.bestRanking, manager.PlayerData.totalParticipations,
            manager.PlayerData.averageRanking));
        Assert.Equal((9000000001L, 2, "Quill"), (manager.LeagueData!.id, manager.LeagueData.players!.Length, manager.LeagueData.players[1].name));
        Assert.Equal((7, 30), (manager.NextTournamentData!.period, manager.NextTournamentData.maxPlayers));
    }

    /// <summary>
    /// The second value tells whether a non-fatal exception is reported. Replies with status 200
    /// whose body cannot be used are reported; HTTP error statuses and time-outs only lead to the
    /// Error state.
    /// </summary>
    [Theory]
    [InlineData(LeagueAnswer.ServerError, false)]
    [InlineData(LeagueAnswer.NotFound, false)]
    [InlineData(LeagueAnswer.MalformedJson, true)]
    [InlineData(LeagueAnswer.WrongTypes, true)]
    [InlineData(LeagueAnswer.JsonNull, true)]
    [InlineData(LeagueAnswer.Slow, false)]
    [InlineData(LeagueAnswer.Never, false)]
    public void AFailingServerEndsInTheErrorStateWithinTheTimeOutAndTheGameRunsOn(LeagueAnswer answer, bool reported)
    {
        _server.Script("me/", answer, MyDataJson);
        // Ten times the 300 ms time-out set below, so the slow answer counts as a time-out here
        // although its body is valid.
        _server.SlowDelay = TimeSpan.FromSeconds(3);
        using var host = new LeagueHost(_data.Path, _server.BaseUrl, timeout: TimeSpan.FromMilliseconds(300));

        host.Manager.UpdateMyInformation();
        host.StepUntil(() => host.Changes > 0);

        Assert.Equal((DataState.Error, 1), (host.Manager.DataState, host.Changes));
        Assert.Null(host.Manager.PlayerData);
        Assert.True(host.FramesRun > 0);
        Assert.Equal(reported, host.Exceptions.OfType<CrashReporter.NonFatalException>().Any());
        // The token travels in a request header, and no failure path may copy it into the log or
        // an exception text.
        Assert.DoesNotContain(host.LogText, text => text.Contains(LeagueHost.Token, StringComparison.Ordinal));
    }

    [Fact]
    public void ASlowServerWithinALongerTimeOutIsWaitedFor()
    {
        _server.Script("me/", LeagueAnswer.Slow, MyDataJson);
        // Half a second against a 30 second limit: the same slow answer that fails above must now
        // be accepted.
        _server.SlowDelay = TimeSpan.FromMilliseconds(500);
        using var host = new LeagueHost(_data.Path, _server.BaseUrl, timeout: TimeSpan.FromSeconds(30));

        host.Manager.UpdateMyInformation();
        host.StepUntil(() => host.Changes > 0);

        Assert.Equal(DataState.Available, host.Manager.DataState);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    public void WithoutAUsableAddressTheStateIsErrorAndNothingIsSent(string address)
    {
        using var host = new LeagueHost(_data.Path, address);
        var results = new List<APIRequestResult>();

        host.Manager.UpdateMyInformation();
        TournamentAPI.PostScore(1, results.Add);
        // Even when nothing can be sent, both outcomes must still arrive: a change event from the
        // manager and a callback with status -1.
        host.StepUntil(() => host.Changes > 0 && results.Count == 1);

        Assert.Equal(DataState.Error, host.Manager.DataState);
        Assert.Equal(-1, results[0].HTTPStatusCode);
        Assert.Empty(_server.Requests);
        Assert.DoesNotContain(host.LogText, text => text.Contains(LeagueHost.Token, StringComparison.Ordinal));
    }

    /// <summary>
    /// The first reply is held back until the second has been applied, so the replies arrive in
    /// reverse order. The late one carries the name "Old" and must neither replace the newer data
    /// nor raise another change.
    /// </summary>
    [Fact]
    public void OnlyTheLatestRequestForThePlayersDataIsApplied()
    {
        var first = _server.Hold("me/", LeagueAnswer.Ok, MyDataJson.Replace("Wordsmith", "Old", StringComparison.Ordinal));
        _server.Then("me/", LeagueAnswer.Ok, MyDataJson);
        using var host = new LeagueHost(_data.Path, _server.BaseUrl);

        host.Manager.UpdateMyInformation();
        // The server hands out its queue in order of arrival, so the first request must have
        // reached it before the second is sent; otherwise the wrong one could take the held
        // answer.
        host.StepUntil(() => _server.Requests.Count == 1);
        host.Manager.UpdateMyInformation();
        host.StepUntil(() => host.Changes == 1);
        first.Set();
        // Waits for the late reply to be delivered too; without this the assertion could pass
        // before it had any chance to do harm.
        host.StepUntilAnswered();

        Assert.Equal(("Wordsmith", 1), (host.Manager.PlayerData!.username, host.Changes));
    }

    [Fact]
    public void UnconfirmedScoresWaitForTheNextPostAndOutliveTheRun()
    {
        _server.Script("me/post-score/", LeagueAnswer.ServerError);
        using (var host = new LeagueHost(_data.Path, _server.BaseUrl))
        {
            // Each win raises the score by one and posts it. All three posts get a server error,
            // so score 3 stays pending.
            for (var i = 0; i < 3; i++)
            {
                host.Manager.RegisterGameWon();
            }
            host.StepUntilAnswered();
            Assert.Equal((3, 3), (host.Manager.CurrentScore.Value, host.Manager.PendingBestScore.Value));
        }
        _server.Script("me/post-score/", LeagueAnswer.Ok, "{}");
        // A new host on the same data folder acts as a restart; the first host has been disposed
        // by then, and both scores must come back from the save.
        using var restarted = new LeagueHost(_data.Path, _server.BaseUrl);
        Assert.Equal((3, 3), (restarted.Manager.CurrentScore.Value, restarted.Manager.PendingBestScore.Value));

        restarted.Manager.RegisterGameWon();
        restarted.StepUntil(() => restarted.Manager.PendingBestScore.Value == 0);

        Assert.Equal(4, restarted.Manager.CurrentScore.Value);
        // The post after the restart carries the total of 4, not just the one new win, so a single
        // success makes up for the failed posts.
        Assert.Equal("{\"score\": 4}", _server.Requests[^1].Body);
    }

    /// <summary>
    /// Win 1 posts score 1 and win 2 posts score 2 while the first reply is still held. Confirming
    /// score 1 must leave 2 pending, since the server has not accepted that value; the second post
    /// then fails, so 2 stays pending.
    /// </summary>
    [Fact]
    public void AConfirmedPostClearsTheScoreOnlyWhenNoNewerWinRaisedItMeanwhile()
    {
        var firstPost = _server.Hold("me/post-score/", LeagueAnswer.Ok, "{}");
        var secondPost = _server.Hold("me/post-score/", LeagueAnswer.ServerError);
        using var host = new LeagueHost(_data.Path, _server.BaseUrl);

        host.Manager.RegisterGameWon();
        host.StepUntil(() => _server.Requests.Count == 1);
        host.Manager.RegisterGameWon();
        host.StepUntil(() => _server.Requests.Count == 2);
        firstPost.Set();
        // One request left in flight means the first reply has been delivered while the second is
        // still held.
        host.StepUntil(() => TournamentAPI.RequestsInFlight == 1);
        Assert.Equal(2, host.Manager.PendingBestScore.Value);
        secondPost.Set();
        host.StepUntilAnswered();

        Assert.Equal(["{\"score\": 1}", "{\"score\": 2}"], _server.Requests.Where(r => r.Target == "/me/post-score/").Select(r => r.Body));
        Assert.Equal((2, 2), (host.Manager.CurrentScore.Value, host.Manager.PendingBestScore.Value));
    }

    /// <summary>
    /// The claim reply repeats, so the second claim gets prize id 7 again and must add nothing: the
    /// balance ends at 5, not 10. The last win then shows that counting restarts from 1 after the
    /// scores were cleared.
    /// </summary>
    [Fact]
    public void AHintPrizeIsCreditedOnceAndClearsTheTournamentScores()
    {
        _server.Script("me/post-score/", LeagueAnswer.ServerError);
        _server.Script("me/claim-prize/", LeagueAnswer.Ok, """{"id": 7, "finalRank": 2, "prize": "H+5"}""");
        using var host = new LeagueHost(_data.Path, _server.BaseUrl);
        host.Manager.RegisterGameWon();
        host.StepUntilAnswered();

        host.Manager.ClaimPrize();
        host.StepUntilAnswered();
        Assert.Equal((0, 0), (host.Manager.CurrentScore.Value, host.Manager.PendingBestScore.Value));
        host.Manager.ClaimPrize();
        host.StepUntilAnswered();
        host.Manager.RegisterGameWon();
        host.StepUntilAnswered();

        Assert.Equal((5, 7), (host.Balance.HintsLeft, host.Manager.LastClaimedPrizeID.Value));
        Assert.Equal((1, 1), (host.Manager.CurrentScore.Value, host.Manager.PendingBestScore.Value));
    }

    /// <summary>
    /// A rejected prize leaves the last claimed id at -1, so it is not remembered as claimed.
    /// "H+99999999999" is beyond the 32-bit range and "H+ 5" fails for its space. An empty prize
    /// also credits nothing but is not reported as an error.
    /// </summary>
    [Theory]
    [InlineData("C+5", true)]
    [InlineData("H+", true)]
    [InlineData("H+abc", true)]
    [InlineData("H+0", true)]
    [InlineData("H+-2", true)]
    [InlineData("H+ 5", true)]
    [InlineData("H+99999999999", true)]
    [InlineData("", false)]
    public void APrizeThatIsNotAPositiveNumberOfHintsCreditsNothing(string prize, bool reported)
    {
        _server.Script("me/claim-prize/", LeagueAnswer.Ok, "{\"id\": 3, \"finalRank\": 9, \"prize\": \"" + prize + "\"}");
        using var host = new LeagueHost(_data.Path, _server.BaseUrl);

        host.Manager.ClaimPrize();
        host.StepUntilAnswered();

        Assert.Equal((0, -1), (host.Balance.HintsLeft, host.Manager.LastClaimedPrizeID.Value));
        Assert.Equal(reported, host.Exceptions.OfType<CrashReporter.FakeException>().Any(e => e.Message.Contains("League prize 3", StringComparison.Ordinal)));
    }

    /// <summary>
    /// A successful status clears the scores and raises one change even if the body is malformed,
    /// in which case no league is stored. A server error changes nothing and keeps the score of 1.
    /// DataState stays Error throughout, because registering does not load the player's data.
    /// </summary>
    [Theory]
    [InlineData(LeagueAnswer.Ok, DataState.Error, 1)]
    [InlineData(LeagueAnswer.MalformedJson, DataState.Error, 1)]
    [InlineData(LeagueAnswer.ServerError, DataState.Error, 0)]
    public void ALeagueRegistrationTakesTheNewLeagueAndClearsTheScores(LeagueAnswer answer, DataState state, int changes)
    {
        _server.Script("me/post-score/", LeagueAnswer.ServerError);
        _server.Script("me/register-league/", answer, """{"id": 44, "startDate": 1, "endDate": 2, "prizesTier": 3, "players": []}""");
        using var host = new LeagueHost(_data.Path, _server.BaseUrl);
        host.Manager.RegisterGameWon();
        host.StepUntilAnswered();

        host.Manager.RegisterLeague();
        host.StepUntilAnswered();

        Assert.Equal((state, changes), (host.Manager.DataState, host.Changes));
        Assert.Equal(answer == LeagueAnswer.Ok ? 44 : null, host.Manager.LeagueData?.id);
        Assert.Equal(answer == LeagueAnswer.ServerError ? 1 : 0, host.Manager.CurrentScore.Value);
    }

    /// <summary>
    /// Null and 0 mean that a failed or unreadable reply leaves the tournament unset and raises no
    /// change.
    /// </summary>
    [Theory]
    [InlineData(LeagueAnswer.Ok, 5, 1)]
    [InlineData(LeagueAnswer.NotFound, null, 0)]
    [InlineData(LeagueAnswer.MalformedJson, null, 0)]
    public void TheNextTournamentIsTakenFromASuccessfulReplyOnly(LeagueAnswer answer, int? period, int changes)
    {
        _server.Script("tournaments/status/", answer, """{"nextTournament": {"period": 5, "startDate": 1, "endDate": 2, "prizesTier": 0, "maxPlayers": 20}}""");
        using var host = new LeagueHost(_data.Path, _server.BaseUrl);

        host.Manager.UpdateNextTournamentData();
        host.StepUntilAnswered();

        Assert.Equal((period, changes), (host.Manager.NextTournamentData?.period, host.Changes));
    }
}
