/*
 * Covers interstitial pacing, the session maximum and the reporting of a show's outcome. The
 * constructor brings the manager to the point where the placement is preloaded; tests then move
 * the clock with `Pass` or `PassUntil` and try to show. A show that starts reports its dismissal
 * later on the main thread, either after the network closes the ad or after about 3 s without a
 * close, while a show that fails reports false before the call returns.
 */
using CorvaneLib.Ads;
using static CorvaneLib.Tests.Ads.AdsHost;

namespace CorvaneLib.Tests.Ads;

public sealed class InterstitialTests : IDisposable
{
    private readonly TempFolder _data = new();
    private readonly AdsHost _host;
    private readonly TestAdsManager _ads;

    public InterstitialTests()
    {
        _host = new AdsHost(_data.Path);
        _ads = _host.WithFullscreenPlacements();
        _ads.GlobalInterstitialSettings = new InterstitialSettings { maxPerSession = 10, timings = [30, 60] };
        // One frame initialises and the next preloads, so `Binder` exists and has its first calls
        // before a test body runs.
        _host.Start();
        _host.Step(2);
    }

    private ScriptedBinder Binder => _host.Binder(AdNetwork.Admob);

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// The number already shown indexes the timings and stops at the last one, so 7 shown still
    /// gives 60. The extra delay is added just for the first interstitial of the first session, 30
    /// + 90 = 120. Null or empty timings give null, not 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 60 }, 0, 0, false, 30f)]
    [InlineData(new[] { 30, 60 }, 0, 1, false, 60f)]
    [InlineData(new[] { 30, 60 }, 0, 7, false, 60f)]
    [InlineData(new[] { 30 }, 90, 0, true, 120f)]
    [InlineData(new[] { 30 }, 90, 0, false, 30f)]
    [InlineData(new[] { 30 }, 90, 1, true, 30f)]
    [InlineData(new int[0], 90, 0, true, null)]
    [InlineData(null, 0, 0, false, null)]
    public void TheDelayBeforeTheNextInterstitialRepeatsTheLastTiming(int[]? timings, int extraFirstLaunch, int shown, bool firstSession, float? expected)
    {
        var settings = new InterstitialSettings { maxPerSession = 10, extraDelayFirstLaunch = extraFirstLaunch, timings = timings };
        Assert.Equal(expected, InterstitialPacingPolicy.DelayBeforeNext(settings, shown, firstSession));
    }

    [Fact]
    public void TheFirstWaitsFromTheSessionStartAndEachNextFromThePrevious()
    {
        _host.Data.SessionCount.Value = 2;
        var start = _ads.SessionData.StartTime;

        PassUntil(start + 29.5f);
        Assert.False(_ads.CanShowInterstitialAd(Interstitial));
        PassUntil(start + 30);
        Assert.True(_ads.CanShowInterstitialAd(Interstitial));

        // The ad was allowed at 30 but is shown at 100, and the next delay counts from the actual
        // show: 100 + 60 = 160. The second goes out at 160.5, which moves the following one to
        // 220.5, where the limit itself is already allowed.
        PassUntil(start + 100);
        Assert.True(_ads.ShowInterstitialAdIfReady(Interstitial, null, null));
        PassUntil(start + 159.5f);
        Assert.False(_ads.CanShowInterstitialAd(Interstitial));
        PassUntil(start + 160.5f);
        Assert.True(_ads.ShowInterstitialAdIfReady(Interstitial, null, null));
        PassUntil(start + 220);
        Assert.False(_ads.CanShowInterstitialAd(Interstitial));
        PassUntil(start + 220.5f);
        Assert.True(_ads.CanShowInterstitialAd(Interstitial));
        Assert.Equal(2, _ads.SessionData.InterstitialsDisplayed);
    }

    [Fact]
    public void TheAppsFirstSessionWaitsTheExtraDelayBeforeItsFirstInterstitial()
    {
        // Replacing the settings after start works because pacing reads them at the time of the
        // check; 30 + 90 sets the limit at 120 s.
        _ads.GlobalInterstitialSettings = new InterstitialSettings { maxPerSession = 10, extraDelayFirstLaunch = 90, timings = [30] };
        var start = _ads.SessionData.StartTime;

        PassUntil(start + 119.5f);
        Assert.False(_ads.CanShowInterstitialAd(Interstitial));
        PassUntil(start + 120);
        Assert.True(_ads.CanShowInterstitialAd(Interstitial));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(0, 0)]
    [InlineData(-1, 0)]
    public void NoMoreThanTheSessionMaximumShowWhateverTheTime(int maxPerSession, int expectedShown)
    {
        _ads.GlobalInterstitialSettings = new InterstitialSettings { maxPerSession = maxPerSession, timings = [1] };
        for (var i = 0; i < 4; i++)
        {
            // 1000 s is far beyond the 1 s timing, so the maximum alone can stop a show; 0 and -1
            // both mean none.
            _host.Pass(1000);
            _ads.ShowInterstitialAdIfReady(Interstitial, null, null);
        }
        Assert.Equal(expectedShown, _ads.SessionData.InterstitialsDisplayed);
        Assert.Equal(expectedShown, Binder.Calls.Count(c => c.StartsWith("show interstitial", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The flags are negative, so just the first row, with none set, expects true. Time is passed
    /// first to keep pacing out of the result.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void NothingShowsUnlessEnabledLoadedAndAllowedByTheGame(bool disabled, bool notLoaded, bool gameRefuses)
    {
        _ads.GetPlacementById(Interstitial, false).Enabled = !disabled;
        Binder.InterstitialReady = !notLoaded;
        _ads.ShowCondition = _ => !gameRefuses;
        _host.Pass(1000);

        Assert.Equal(!disabled && !notLoaded && !gameRefuses, _ads.CanShowInterstitialAd(Interstitial));
    }

    [Theory]
    [InlineData("closes on the network's thread")]
    [InlineData("never closes")]
    [InlineData("closes after the delay")]
    public void ADismissalIsReportedOnceOnTheMainThread(string network)
    {
        _host.Pass(1000);
        var reports = new List<(bool Ok, int Thread)>();
        var willDisplay = 0;
        Binder.Calls.Clear();

        Assert.True(_ads.ShowInterstitialAdIfReady(Interstitial, () => willDisplay++, ok => reports.Add((ok, Environment.CurrentManagedThreadId))));
        Assert.Equal(1, willDisplay);
        Assert.Empty(reports);

        if (network == "closes on the network's thread")
        {
            // The close arrives on a worker thread and must not call back there; the report waits
            // for the next frames on the main thread.
            ScriptedBinder.OnWorkerThread(Binder.CloseInterstitial);
            Assert.Empty(reports);
            _host.Step(2);
        }
        else
        {
            // Without a close, the report comes from a time limit between 2.9 and 3.1 s, so a game
            // waiting for the callback is not stuck.
            _host.Pass(2.9);
            Assert.Empty(reports);
            _host.Pass(0.2);
        }
        Assert.Equal([(true, Environment.CurrentManagedThreadId)], reports);
        Assert.Contains("preload interstitial int-1", Binder.Calls);

        if (network == "closes after the delay")
        {
            // A close after the time limit must not report a second time, though it still counts
            // in the total below.
            ScriptedBinder.OnWorkerThread(Binder.CloseInterstitial);
            _host.Step(2);
        }
        _host.Pass(5);
        Assert.Single(reports);
        // The lifetime total follows the network's close, not the show or the time limit, hence 0
        // when the ad does not close.
        Assert.Equal(network == "never closes" ? 0 : 1, _host.Data.TotalInterstitialsDisplayed.Value);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void APreloadAsksTheGameWithThePlacementsPacing(bool ownPacing, bool gameAllows)
    {
        var own = new InterstitialSettings { maxPerSession = 1, timings = [5] };
        var placement = _ads.GetPlacementById(Interstitial, false);
        // `own` is assigned in all rows, so the flag alone decides whether the game is asked with
        // it or with the global settings.
        placement.UseInterstitialSettings = ownPacing;
        placement.InterstitialSettings = own;
        var asked = new List<InterstitialSettings>();
        _ads.PreloadCondition = settings =>
        {
            asked.Add(settings);
            return gameAllows;
        };
        Binder.Calls.Clear();

        _ads.PreloadInterstitialAd(Interstitial);

        Assert.Same(ownPacing ? own : _ads.Global, Assert.Single(asked));
        Assert.Equal(gameAllows ? ["preload interstitial int-1"] : [], Binder.Calls);
    }

    [Fact]
    public void ANetworkThatRefusesToShowReportsFalseBeforeTheCallReturns()
    {
        _host.Pass(1000);
        Binder.ShowSucceeds = false;
        Binder.Calls.Clear();
        var reports = new List<bool>();

        Assert.False(_ads.ShowInterstitialAdIfReady(Interstitial, null, reports.Add));

        Assert.Equal([false], reports);
        // A refused show still asks for a new preload, but it does not count towards the session
        // and leaves no later report behind.
        Assert.Equal(["show interstitial int-1", "preload interstitial int-1"], Binder.Calls);
        Assert.Equal(0, _ads.SessionData.InterstitialsDisplayed);
        _host.Pass(5);
        Assert.Single(reports);
    }

    [Fact]
    public void AnUnknownPlacementEndsInFalseAndAReportWithoutThrowing()
    {
        var reports = new List<bool>();

        Assert.False(_ads.ShowInterstitialAdIfReady("NOPE", null, reports.Add));

        Assert.Equal([false], reports);
        Assert.NotEmpty(_host.NonFatalReports);
    }

    [Fact]
    public void ALaterShowTakesOverThePendingReport()
    {
        _ads.GlobalInterstitialSettings = new InterstitialSettings { maxPerSession = 10, timings = [1] };
        _host.Pass(1000);
        var first = new List<bool>();
        var second = new List<bool>();
        _ads.ShowInterstitialAdIfReady(Interstitial, null, first.Add);
        // The second show comes at 2 s, before the first one's limit of about 3 s. At 3.5 s
        // neither has reported, as the first was superseded and the second waits until about 5 s;
        // at 5.5 s it has reported once.
        _host.Pass(2);

        _ads.ShowInterstitialAdIfReady(Interstitial, null, second.Add);
        _host.Pass(1.5);

        Assert.Empty(first);
        Assert.Empty(second);
        _host.Pass(2);
        Assert.Equal([true], second);
    }

    /// <summary>
    /// Takes an absolute time on the host's clock, so calls within a test have to go forward.
    /// </summary>
    private void PassUntil(float time) => _host.Pass(time - _host.Now);
}
