/*
 * Checks when the rating helper lets a prompt through and what it records once one is shown. Each
 * test builds a RatingHost around a ProbeHelper, adjusts settings or stored counters, and then
 * compares the outcome of CanShowNow or TryShowPromptNow with the counters, queued events and
 * opened pages. Running a frame initialises the helper, so remote values have to be in place
 * before that. Time moves only when the host moves it, which lets cases sit one second either side
 * of a limit.
 */
using CorvaneLib.Ads;
using CorvaneLib.Analytics;
using CorvaneLib.Utils;
using Kiln;
using Response = CorvaneLib.Utils.IRatePrompt.Response;

namespace CorvaneLib.Tests.Rating;

public sealed class RateDialogHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so counters and times saved by
    /// one case cannot reach the next.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Each entry changes one thing in a host that already passes every rule, so a refusal can be
    /// put down to that change. The delegates run after the clock has moved, so Now() inside them
    /// is the time of the check. Limits are tested from both sides where it matters: with an
    /// interval of 600, a prompt 599 seconds ago refuses and one 600 seconds ago passes.
    /// </summary>
    private static readonly Dictionary<string, (Action<RatingHost> Arrange, bool Expected)> s_conditionCases = new()
    {
        ["every rule met"] = (_ => { }, true),
        ["a negative answer"] = (h => h.Helper.NegativeClicksCount.Value = 1, false),
        ["a star rating below the minimum"] = (h => h.Helper.UserAppRating.Value = 3, false),
        ["a star rating at the minimum"] = (h => h.Helper.UserAppRating.Value = 4, true),
        ["one store page opening"] = (h => h.Helper.PositiveClicksCount.Value = 1, false),
        ["neutral answers below the stop"] = (h => h.Helper.NeutralClicksCount.Value = 1, true),
        ["neutral answers at the stop"] = (h => h.Helper.NeutralClicksCount.Value = 2, false),
        ["a prompt inside the interval"] = (h => h.Helper.LastDisplayTime.Value = Now() - 599, false),
        ["a prompt one interval ago"] = (h => h.Helper.LastDisplayTime.Value = Now() - 600, true),
        ["a lifetime back-off stretching the interval"] = (h =>
        {
            // One earlier display with a multiplier of 2 stretches the 600 second interval to
            // 1200, so 1199 seconds is one too few.
            h.Settings.lifetimeBackoffMultiplier = 2;
            h.Helper.LifetimeDisplaysCount.Value = 1;
            h.Helper.LastDisplayTime.Value = Now() - 1199;
        }, false),
        ["a lifetime back-off interval passed"] = (h =>
        {
            // Same stretched interval of 1200 seconds, now fully passed: the limit itself counts
            // as enough.
            h.Settings.lifetimeBackoffMultiplier = 2;
            h.Helper.LifetimeDisplaysCount.Value = 1;
            h.Helper.LastDisplayTime.Value = Now() - 1200;
        }, true),
        ["a recent install"] = (h => h.Settings.minSecondsSinceFirstLaunch = 7300, false),
        ["a session too short"] = (h => h.Settings.minSecondsSinceSessionStart = 7300, false),
        ["no room left in the session"] = (h => h.Settings.maxSessionDisplays = 0, false),
        ["an interstitial just shown"] = (h => AdsWithInterstitialSecondsAgo(h, 100), false),
        ["an interstitial long enough ago"] = (h => AdsWithInterstitialSecondsAgo(h, 120), true),
        ["an ads session without interstitials"] = (h => new SceneObject("Ads").AddComponent<TestAdsManager>(), true),
        ["a custom condition that refuses"] = (h =>
        {
            h.Settings.useCustomConditions = true;
            ((ProbeHelper)h.Helper).Condition = _ => false;
        }, false),
        ["a refusing custom condition that is off"] = (h => ((ProbeHelper)h.Helper).Condition = _ => false, true),
    };

    /// <summary>
    /// Hands xUnit the names alone, because delegates cannot be serialised as theory data; the test
    /// looks its case up by name.
    /// </summary>
    public static TheoryData<string> ConditionCases => new(s_conditionCases.Keys);

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void EachPacingRuleCanRefuseAPrompt(string name)
    {
        using var host = NewHost();
        SetBaseline(host.Settings);
        host.Step();
        // Two hours exceed the baseline's 60 seconds of session and 3600 seconds since install,
        // yet stay below the 7300 that the two "too early" cases demand.
        host.Pass(7200);
        var (arrange, expected) = s_conditionCases[name];

        arrange(host);

        Assert.Equal(expected, host.Helper.CanShowNow(isAppLaunch: false));
    }

    /// <summary>
    /// No time passes before the check, so the baseline's session and install waits are unmet.
    /// Session 3 is accepted all the same, which shows that a launch check skips them.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    public void AtLaunchOnlyTheChosenSessionsPromptAndTheTimeRulesDoNotApply(int session, bool expected)
    {
        using var host = NewHost();
        SetBaseline(host.Settings);
        host.Settings.showAtLaunches = [3];
        host.Settings.useCustomConditions = true;
        host.Step();
        host.Data.SessionCount.Value = session;

        Assert.Equal(expected, host.Helper.CanShowNow(isAppLaunch: true));
        var probe = (ProbeHelper)host.Helper;
        // The custom condition is reached just for the chosen session; for the others the list
        // stays empty because the launch list has refused already.
        Assert.Equal(expected ? [new RateDialogHelper.CustomConditionData(true, 0, 0, 1)] : [], probe.ConditionCalls);

        // A negative answer outranks the launch list: session 3 was accepted a moment ago and is
        // now refused.
        host.Helper.NegativeClicksCount.Value = 1;
        Assert.False(host.Helper.CanShowNow(isAppLaunch: true));
    }

    /// <summary>
    /// A positive answer whose prompt opens no store page is logged but not counted, so the
    /// positive counter stands for page openings rather than for answers. Unknown leaves all three
    /// counters at zero and logs no answer event.
    /// </summary>
    [Theory]
    [InlineData(Response.Positive, true, 1, 0, 0, "rate_choice_positive", true)]
    [InlineData(Response.Positive, false, 0, 0, 0, "rate_choice_positive", false)]
    [InlineData(Response.Neutral, true, 0, 1, 0, "rate_choice_neutral", false)]
    [InlineData(Response.Negative, true, 0, 0, 1, "rate_choice_negative", false)]
    [InlineData(Response.Unknown, true, 0, 0, 0, null, false)]
    public void TheFirstAnswerIsCountedAndLoggedThenTheCallerIsToldOnce(Response answer, bool opensStorePage,
        int positives, int neutrals, int negatives, string? expectedEvent, bool expectStorePage)
    {
        using var host = NewHost();
        // The default of 0 would refuse the prompt; 1 admits it and leaves no room for another.
        host.Settings.maxSessionDisplays = 1;
        host.Step();
        var prompt = new ScriptedPrompt(opensStorePage: opensStorePage);
        var completions = 0;

        Assert.True(host.Helper.TryShowPromptNow("puzzle_solved", prompt, false, false, () => completions++));
        // Showing already counts the display and logs it, while the caller's callback waits for
        // the answer.
        Assert.Equal(0, completions);
        Assert.Equal((1, Now()), (host.Helper.LifetimeDisplaysCount.Value, host.Helper.LastDisplayTime.Value));
        Assert.Equal(["rate_dialog_displayed"], host.Events);

        prompt.Answer(answer);
        // A second answer must change nothing. If it were handled, the negative counter would be
        // one higher, another event would be queued and completions would be 2.
        prompt.Answer(Response.Negative);

        Assert.Equal(1, completions);
        Assert.Equal((positives, neutrals, negatives),
            (host.Helper.PositiveClicksCount.Value, host.Helper.NeutralClicksCount.Value, host.Helper.NegativeClicksCount.Value));
        Assert.Equal(expectedEvent is null ? ["rate_dialog_displayed"] : ["rate_dialog_displayed", expectedEvent], host.Events);
        Assert.Equal(expectStorePage ? ["https://store.test/app/" + RatingHost.AppId] : [], host.StorePagesOpened);
        // Refused after each kind of answer, Unknown included, since the session's single display
        // has been used.
        Assert.False(host.Helper.CanShowNow(isAppLaunch: false));
    }

    /// <summary>
    /// A null or empty placement passes the allowed list; a named one has to be in it. The refused
    /// "rate_button" rows show that ignoring conditions does not bypass the list.
    /// </summary>
    [Theory]
    [InlineData("rate_button", true, false)]
    [InlineData("rate_button", false, false)]
    [InlineData("puzzle_solved", true, true)]
    [InlineData("", true, true)]
    [InlineData(null, true, true)]
    public void APlacementOutsideTheAllowedListIsRefusedEvenWhenConditionsAreIgnored(string? placement, bool ignoreConditions, bool expectShown)
    {
        using var host = NewHost();
        host.Settings.allowedPlacementIDs = ["puzzle_solved"];
        host.Step();
        // Together with the session limit left at 0, this makes the ordinary conditions refuse, so
        // the accepted rows pass because they ignore conditions.
        host.Helper.NegativeClicksCount.Value = 1;
        var prompt = new ScriptedPrompt();
        var completions = 0;

        var shown = host.Helper.TryShowPromptNow(placement, prompt, false, ignoreConditions, () => completions++);

        Assert.Equal(expectShown, shown);
        Assert.Equal(expectShown ? 1 : 0, prompt.Shows);
        // A refused call completes at once, whereas a shown prompt has not been answered yet and
        // so has not completed.
        Assert.Equal(expectShown ? 0 : 1, completions);
        Assert.Equal(expectShown ? 1 : 0, host.Helper.LifetimeDisplaysCount.Value);
    }

    [Fact]
    public void APromptThatCouldNotShowCountsNothingAndCompletesOnce()
    {
        using var host = NewHost();
        host.Settings.maxSessionDisplays = 1;
        host.Step();
        var completions = 0;

        // The prompt is asked to show and returns false, so this takes a different path from a
        // refusal by the conditions.
        Assert.False(host.Helper.TryShowPromptNow("x", new ScriptedPrompt(shows: false), false, false, () => completions++));

        Assert.Equal(1, completions);
        Assert.Equal((0, 0L), (host.Helper.LifetimeDisplaysCount.Value, host.Helper.LastDisplayTime.Value));
        Assert.Empty(host.Events);
        // Still allowed with a limit of one display, so the failed attempt did not use up the
        // session's slot.
        Assert.True(host.Helper.CanShowNow(isAppLaunch: false));
    }

    [Fact]
    public void TheSessionBackOffDoublesTheIntervalForTheSecondPromptOfASession()
    {
        using var host = NewHost(beforeHelper: h => Remote(h, """{"minSecondsInterval": 86400, "sessionBackoffMultiplier": "2", "maxSessionDisplays": 5}"""));
        host.Step();
        Assert.True(host.Helper.TryShowPromptNow("x", new ScriptedPrompt(), false, false, null));

        // One display in this session doubles the 86400 second interval to 172800: the first day
        // is too short and the second completes it.
        host.Pass(86400);
        Assert.False(host.Helper.CanShowNow(isAppLaunch: false));
        host.Pass(86400);
        Assert.True(host.Helper.CanShowNow(isAppLaunch: false));
        Assert.Equal(2f, host.Helper.CurrentBackoffMultiplier);
    }

    [Fact]
    public void ANewSessionRestartsTheSessionClockAndTheSessionCount()
    {
        using var host = NewHost();
        host.Settings.maxSessionDisplays = 1;
        host.Settings.minSecondsSinceSessionStart = 60;
        host.Step();
        host.Pass(60);
        Assert.True(host.Helper.TryShowPromptNow("x", new ScriptedPrompt(), false, false, null));
        Assert.False(host.Helper.CanShowNow(isAppLaunch: false));

        // The idle time alone is followed by an activity signal and a frame before the new session
        // is checked.
        host.Pass(host.Data.ResetSessionAfterSeconds);
        host.Data.UserActivitySignal();
        host.Step();
        // The restarted session clock is below 60 seconds again. Passing after another 60 seconds
        // then proves that the display count was reset too, since the limit of 1 had been reached.
        Assert.False(host.Helper.CanShowNow(isAppLaunch: false));
        host.Pass(60);
        Assert.True(host.Helper.CanShowNow(isAppLaunch: false));
    }

    [Fact]
    public void CanShowNowBeforeTheFirstFrameInitialisesTheHelperFirst()
    {
        using var host = NewHost(beforeHelper: h => Remote(h, """{"maxSessionDisplays": 3}"""));
        Assert.False(host.Helper.IsInitialized);

        // The default limit of 0 would refuse, so true means that this call has already read the
        // remote limit of 3.
        Assert.True(host.Helper.CanShowNow(isAppLaunch: false));

        Assert.True(host.Helper.IsInitialized);
        Assert.Equal(3, host.Settings.maxSessionDisplays);
        host.Step();
        // The first frame must not initialise a second time, which would apply the remote settings
        // twice.
        Assert.Single(((ProbeHelper)host.Helper).SettingsUpdates);
    }

    [Fact]
    public void TheExperimentIdIsAddedToEveryEventOfTheHelper()
    {
        using var host = NewHost();
        host.Step();

        host.Helper.LogAnalyticsEvent("plain");
        host.Settings.analyticsExperimentID = "exp7";
        host.Helper.LogAnalyticsEvent("tagged", [new AnalyticsParameter("n", 1)]);

        // The experiment ID follows the event's own parameters, and nothing is added while it is
        // unset.
        Assert.Equal(["plain", "tagged(n=1, experimentID=exp7)"], AnalyticsManager.QueuedEvents.Select(e => e.ToString()));
    }

    [Fact]
    public void OpeningTheRatingPageCountsAPositiveClickOnlyWhenTheHelperExists()
    {
        // The callback runs before the helper is constructed, so this first opening has no counter
        // to raise; both openings still reach the store page.
        using var host = NewHost(beforeHelper: h => h.App.GotoAppStoreRatingPage());
        Assert.Equal(0, host.Helper.PositiveClicksCount.Value);

        host.App.GotoAppStoreRatingPage();

        Assert.Equal(1, host.Helper.PositiveClicksCount.Value);
        Assert.Equal(2, host.StorePagesOpened.Count);
    }

    /// <summary>
    /// Runs no frame, so a test can still change settings, or check the helper before it is
    /// initialised.
    /// </summary>
    private RatingHost NewHost(Action<RatingHost>? beforeHelper = null) =>
        new(_data.Path, beforeHelper, () => new ProbeHelper());

    /// <summary>
    /// Has to run before the helper initialises, hence its use in beforeHelper. It replaces the
    /// static configuration with one that holds this JSON under the key the helper reads.
    /// </summary>
    internal static void Remote(RatingHost host, string json)
    {
        var config = new ScriptedRemoteConfig();
        config.Values["rate_dialog_settings"] = json;
        CVLData.RemoteConfig = config;
    }

    /// <summary>
    /// Sets non-zero limits that a host two hours old meets. The positive-click limit is left at
    /// its default of 1, which the store page case relies on.
    /// </summary>
    private static void SetBaseline(RateDialogHelper.Settings settings)
    {
        settings.minSecondsSinceSessionStart = 60;
        settings.minSecondsSinceFirstLaunch = 3600;
        settings.minSecondsInterval = 600;
        settings.maxSessionDisplays = 2;
        settings.delaySinceInterstitial = 120;
        settings.stopShowingAtNeutralClicks = 2;
        settings.minGivenStarRating = 4;
    }

    private static long Now() => (long)WallClock.UtcNow.ToUnixTimestamp();

    /// <summary>
    /// Records the interstitial in game time, not calendar time. Against the baseline delay of 120,
    /// a value of 100 refuses a prompt and 120 allows it.
    /// </summary>
    private static void AdsWithInterstitialSecondsAgo(RatingHost host, float seconds)
    {
        var ads = new SceneObject("Ads").AddComponent<TestAdsManager>();
        ads.SessionData.RecordInterstitialDisplayed(host.Engine.Time.TimeSinceStart - seconds);
    }
}
