/*
 * Tests how the social manager signs a player in and decides which scores and achievements reach
 * the games service and analytics. The constructor builds a host with a dispatcher and the CVLData
 * component; a test then adds a ProbeSocialManager, which talks to a ScriptedGamesService, and
 * steps the engine so that the automatic sign-in runs. Reports are built by chaining calls on
 * NewReport and go out with Send. The scripted service answers at once and records what it was
 * asked, so results can be checked right after a call.
 */
using CorvaneLib.Analytics;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests.Social;

public sealed class SocialManagerTests : IDisposable
{
    /// <summary>
    /// Both ids carry a Google Play value, which is the one this build reports under.
    /// </summary>
    private static readonly SocialManager.SocialIDs s_board = new() { Name = "best", GooglePlay = "lb_best" };
    private static readonly SocialManager.SocialIDs s_trophy = new() { Name = "solver", GooglePlay = "ach_solver" };

    private readonly TempFolder _data = new();
    private readonly ServicesHost _host;
    private readonly ScriptedGamesService _service = new();

    /// <summary>
    /// The host comes first because the dispatcher and CVLData live in its engine. Tests read
    /// CVLData.Instance straight away, so the component has to be in place before they begin.
    /// </summary>
    public SocialManagerTests()
    {
        _host = new ServicesHost(_data.Path);
        _host.AddDispatcher();
        new SceneObject("App").AddComponent<CVLData>();
    }

    /// <summary>
    /// The host goes before the folder it uses for its data.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The sign-in happens on the engine step, not when the component is added, which leaves time
    /// to subscribe to AuthenticationFinished. After an earlier refusal nothing is attempted and
    /// the event stays silent.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AtStartThePlayerIsSignedInUnlessTheyDeclinedBefore(bool declined, bool expectSignIn)
    {
        CVLData.Instance!.RejectedSocialAuth.Value = declined;
        var manager = NewManager();
        var finished = new List<bool>();
        manager.AuthenticationFinished += finished.Add;

        _host.Step();

        Assert.Equal(expectSignIn ? 1 : 0, _service.SignIns);
        Assert.Equal(expectSignIn, manager.IsAuthenticated);
        Assert.Equal(expectSignIn ? [true] : [], finished);
    }

    [Fact]
    public void SigningInOrOutClearsARefusalAndTheServiceScreensNeedASignIn()
    {
        // With the refusal set, the step signs nobody in, so the first attempt counted below comes
        // from ShowLeaderboardsUI.
        CVLData.Instance!.RejectedSocialAuth.Value = true;
        _service.SignInSucceeds = false;
        var manager = NewManager();
        _host.Step();

        manager.ShowLeaderboardsUI();
        // The attempt failed, yet the refusal is cleared: asking for a service screen is enough to
        // withdraw it.
        Assert.Equal((1, false, false), (_service.SignIns, manager.IsAuthenticated, CVLData.Instance.RejectedSocialAuth.Value));

        _service.SignInSucceeds = true;
        // The first call only signs in and shows nothing; the second one opens the screen. That is
        // why three calls give two screens and just one more sign-in.
        manager.ShowAchievementsUI();
        manager.ShowAchievementsUI();
        manager.ShowLeaderboardsUI();
        Assert.Equal(2, _service.SignIns);
        Assert.Equal(["achievements", "leaderboards"], _service.ScreensShown);

        CVLData.Instance.RejectedSocialAuth.Value = true;
        manager.SignOut();
        Assert.False(CVLData.Instance.RejectedSocialAuth.Value);
        // SignOut clears the refusal but leaves the manager authenticated.
        Assert.True(manager.IsAuthenticated);
    }

    /// <summary>
    /// A report passes when its running count is 1 or a multiple of the sample size: 1, 5, 10 and
    /// 15 of fifteen. Skipped scores are missing from analytics as well.
    /// </summary>
    [Fact]
    public void WithASampleSizeOfFiveOnlyTheFirstAndEveryFifthScoreGoesOutAnalyticsIncluded()
    {
        var manager = SignedInManager();

        for (var i = 1; i <= 15; i++)
        {
            // The scores rise, so the check against the best reported score holds none of them
            // back and sampling alone decides.
            manager.NewReport().LeaderboardScore(s_board, i, higherIsBetter: true, sampledSize: 5).Send();
        }

        Assert.Equal(["lb_best 1", "lb_best 5", "lb_best 10", "lb_best 15"], _service.Reports);
        Assert.Equal(["1", "5", "10", "15"], LoggedScores());
    }

    /// <summary>
    /// With higher being better, 90 after 100 isn't sent but is still logged; 120 then beats 100
    /// and goes out. A sample size of 1 lets every score through to this check.
    /// </summary>
    [Theory]
    [InlineData(true, new long[] { 100, 90, 120 }, new[] { "lb_best 100", "lb_best 120" })]
    [InlineData(false, new long[] { 100, 120, 90 }, new[] { "lb_best 100", "lb_best 90" })]
    public void AScoreThatDoesNotBeatTheReportedOneIsNotSentButStillLogged(bool higherIsBetter, long[] scores, string[] expectedReports)
    {
        var manager = SignedInManager();

        foreach (var score in scores)
        {
            manager.NewReport().LeaderboardScore(s_board, score, higherIsBetter, sampledSize: 1).Send();
        }

        Assert.Equal(expectedReports, _service.Reports);
        Assert.Equal(scores.Select(score => score.ToString(System.Globalization.CultureInfo.InvariantCulture)), LoggedScores());
    }

    /// <summary>
    /// The service records attempts, failed ones included. The first two sends fail and leave the
    /// cache alone, the third succeeds and fills it, and the fourth finds nothing better to send:
    /// three pairs in all.
    /// </summary>
    [Fact]
    public void AFailedReportLeavesTheCacheSoTheSameValueIsTriedAgain()
    {
        var manager = SignedInManager();
        _service.ReportsSucceed = false;
        manager.NewReport().LeaderboardScore(s_board, 50, true, 1).AchievementProgress(s_trophy, 0.5, 1).Send();
        manager.NewReport().LeaderboardScore(s_board, 50, true, 1).AchievementProgress(s_trophy, 0.5, 1).Send();
        _service.ReportsSucceed = true;
        manager.NewReport().LeaderboardScore(s_board, 50, true, 1).AchievementProgress(s_trophy, 0.5, 1).Send();
        manager.NewReport().LeaderboardScore(s_board, 50, true, 1).AchievementProgress(s_trophy, 0.5, 1).Send();

        Assert.Equal(["lb_best 50", "ach_solver 50%", "lb_best 50", "ach_solver 50%", "lb_best 50", "ach_solver 50%"], _service.Reports);
    }

    /// <summary>
    /// Progress is given as a fraction and sent in percent, with values very close to an end
    /// snapped to it: 0.99999 becomes 100 and counts as complete. The second, equal send adds
    /// neither a report nor an unlock event.
    /// </summary>
    [Theory]
    [InlineData(0.99999, "ach_solver 100%", true)]
    [InlineData(0.5, "ach_solver 50%", false)]
    [InlineData(0.000001, "ach_solver 0%", false)]
    public void AchievementProgressIsSentInPercentAndACompletedOneUnlocksOnce(double progress, string expectedReport, bool expectUnlock)
    {
        var manager = SignedInManager();

        manager.NewReport().AchievementProgress(s_trophy, progress, 1).Send();
        manager.NewReport().AchievementProgress(s_trophy, progress, 1).Send();

        Assert.Equal([expectedReport], _service.Reports);
        Assert.Equal(expectUnlock ? 1 : 0, AnalyticsManager.QueuedEvents.Count(e => e.Name == AnalyticsManager.UnlockAchievementEvent));
    }

    /// <summary>
    /// With a sample size of 3, the first and third reports pass and the second is skipped. The
    /// fourth would be skipped too, but 1.0 is a completion and goes out regardless. The fifth,
    /// 0.5, is off the sample and also below what was reported.
    /// </summary>
    [Fact]
    public void SamplingSkipsAchievementProgressButNeverACompletion()
    {
        var manager = SignedInManager();

        foreach (var progress in new[] { 0.1, 0.2, 0.3, 1.0, 0.5 })
        {
            manager.NewReport().AchievementProgress(s_trophy, progress, 3).Send();
        }

        Assert.Equal(["ach_solver 10%", "ach_solver 30%", "ach_solver 100%"], _service.Reports);
    }

    [Fact]
    public void NothingIsReportedBeforeSignInOrWithoutAnIdForThisPlatform()
    {
        _service.SignInSucceeds = false;
        var manager = NewManager();
        _host.Step();
        // Dropped because the sign-in failed. It must not touch the cache either, or the same
        // score sent at the end would no longer count as better.
        manager.NewReport().LeaderboardScore(s_board, 10, true, 1).Send();

        _service.SignInSucceeds = true;
        manager.Authenticate();
        // Having only a Game Center id, this entry is neither sent nor logged on this platform.
        var otherPlatform = new SocialManager.SocialIDs { GameCenter = "gc_only" };
        manager.NewReport().LeaderboardScore(otherPlatform, 10, true, 1).AchievementProgress(otherPlatform, 1, 1).Send();
        manager.NewReport().LeaderboardScore(s_board, 10, true, 1).Send();

        Assert.Equal(["lb_best 10"], _service.Reports);
        Assert.Equal(["10"], LoggedScores());
    }

    [Fact]
    public void ReportsWithoutAnalyticsAreSentButNotLogged()
    {
        var manager = SignedInManager();
        // One id serves as both leaderboard and achievement, and the completion would normally
        // queue an unlock event, so the empty queue covers both kinds.
        var quiet = new SocialManager.SocialIDs { GooglePlay = "quiet", ReportAnalytics = false };

        manager.NewReport().LeaderboardScore(quiet, 3, true, 1).AchievementProgress(quiet, 1, 1).Send();

        Assert.Equal(["quiet 3", "quiet 100%"], _service.Reports);
        Assert.Empty(AnalyticsManager.QueuedEvents);
    }

    [Fact]
    public void TheCacheComparesWithWhatWasStoredAndCountsSamplesPerId()
    {
        var cache = new SocialCache();
        // For an unknown id any score is better in either direction, even the extreme long values,
        // whereas progress starts at 0 and 0 is not higher.
        Assert.True(cache.IsScoreGreater("a", long.MinValue));
        Assert.True(cache.IsScoreLower("a", long.MaxValue));
        Assert.False(cache.IsProgressHigher("a", 0));

        cache.SetScore("a", 10);
        cache.SetProgress("a", 40);

        // Comparisons are strict: a score or progress equal to the stored one doesn't count as
        // better.
        Assert.Equal((true, false, false), (cache.IsScoreGreater("a", 11), cache.IsScoreGreater("a", 10), cache.IsScoreLower("a", 10)));
        Assert.Equal((true, false), (cache.IsProgressHigher("a", 40.5), cache.IsProgressHigher("a", 40)));
        Assert.Equal([1, 2, 1], new[] { cache.IncrementSampleCount("a"), cache.IncrementSampleCount("a"), cache.IncrementSampleCount("b") });
    }

    [Fact]
    public void CloudSyncKeepsLastSyncDatesByFileNameAndThisBuildHasNoPlatform()
    {
        var platform = new NoCloud(new NoCallbacks());
        var date = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);

        platform.RegisterLastSyncDate("save", date);
        // A null or empty name is accepted without an exception, and no date can be read back for
        // the empty one.
        platform.RegisterLastSyncDate(null, date);
        platform.RegisterLastSyncDate("", date);

        Assert.Equal(date, platform.GetLastSyncDate("save"));
        Assert.Null(platform.GetLastSyncDate("other"));
        Assert.Null(platform.GetLastSyncDate(""));
        Assert.Null(CloudSyncHelper.InstantiateCurrentPlatform(new NoCallbacks()));
    }

    /// <summary>
    /// The manager is not signed in yet on return; that takes an engine step, so a test can still
    /// change the service or subscribe to events first.
    /// </summary>
    private ProbeSocialManager NewManager()
    {
        var manager = new ProbeSocialManager(_service);
        new SceneObject("Social").AddComponent(manager);
        return manager;
    }

    /// <summary>
    /// Steps once for the automatic sign-in and checks it, so that a broken sign-in fails here and
    /// not as a puzzling lack of reports later.
    /// </summary>
    private ProbeSocialManager SignedInManager()
    {
        var manager = NewManager();
        _host.Step();
        Assert.True(manager.IsAuthenticated);
        return manager;
    }

    /// <summary>
    /// Reads the scores from the queued "post_score" events in order. Single makes the test fail if
    /// an event has no score parameter or more than one.
    /// </summary>
    private static IEnumerable<string> LoggedScores() => AnalyticsManager.QueuedEvents.Where(e => e.Name == "post_score")
        .Select(e => Convert.ToString(e.Parameters.Single(p => p.Name == "score").Value, System.Globalization.CultureInfo.InvariantCulture)!);

    /// <summary>
    /// Overrides the service property so that the manager's real logic runs against the scripted
    /// service.
    /// </summary>
    private sealed class ProbeSocialManager(IGamesService service) : SocialManager
    {
        protected override IGamesService GamesService => service;
    }

    private sealed class ScriptedGamesService : IGamesService
    {
        public bool SignInSucceeds { get; set; } = true;

        public bool ReportsSucceed { get; set; } = true;

        public int SignIns { get; private set; }

        public List<string> Reports { get; } = [];

        public List<string> ScreensShown { get; } = [];

        /// <summary>
        /// Counts attempts, not successes, and calls back before returning.
        /// </summary>
        public void Authenticate(Action<bool> onFinished)
        {
            SignIns++;
            onFinished(SignInSucceeds);
        }

        /// <summary>
        /// The attempt is recorded before its result is given, so failed reports show up in Reports
        /// too.
        /// </summary>
        public void ReportScore(string leaderboardId, long score, Action<bool> onFinished)
        {
            Reports.Add(leaderboardId + " " + score);
            onFinished(ReportsSucceed);
        }

        /// <summary>
        /// Progress arrives here already in percent; the invariant culture keeps the recorded text
        /// the same on any machine.
        /// </summary>
        public void ReportProgress(string achievementId, double progress, Action<bool> onFinished)
        {
            Reports.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} {1}%", achievementId, progress));
            onFinished(ReportsSucceed);
        }

        public void ShowLeaderboardsUI() => ScreensShown.Add("leaderboards");

        public void ShowAchievementsUI() => ScreensShown.Add("achievements");
    }

    /// <summary>
    /// Saving, loading and deleting throw because the test uses only the sync dates kept by the
    /// base class.
    /// </summary>
    private sealed class NoCloud(CloudSyncPlatform.ICallbacks callbacks) : CloudSyncPlatform(callbacks)
    {
        public override void SaveGameState(string fileName, Func<byte[]> makeDataFunc) => throw new NotSupportedException();

        public override void LoadSavedGame(string fileName) => throw new NotSupportedException();

        public override void DeleteSavedGame(string fileName) => throw new NotSupportedException();
    }

    private sealed class NoCallbacks : CloudSyncPlatform.ICallbacks
    {
        public void OnDataLoaded(byte[] data)
        {
        }

        public byte[] OnDataLoadedWithConflict(byte[] current, byte[] existing) => current;
    }
}
