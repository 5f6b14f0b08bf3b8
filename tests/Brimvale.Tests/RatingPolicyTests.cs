/*
 * Checks when the rating prompt may appear, what it says in each language, and where its answers
 * lead. RatingPolicyHost starts a headless game, fixes the clock, store page format, language and
 * any remote settings, configures the helper through a callback, and runs two frames. A prompt due
 * at launch is therefore already open when the constructor returns. Tests then change counters or
 * answer dialogs, step frames so the effect arrives, and read the open dialog, opened store pages
 * and queued analytics events.
 */
using Brimvale.Data;
using CorvaneLib.Analytics;
using CorvaneLib.Native;
using CorvaneLib.Tests.Services;
using CorvaneLib.Utils;
using Kiln;
using Platform;
using Platform.Localization;

namespace Brimvale.Tests;

/// <summary>
/// The app component, the progress manager and the game's rating helper on a headless engine whose game and
/// calendar time follow the manual clock; the rules are set so that only the game's own condition decides.
/// </summary>
internal sealed class RatingPolicyHost : IDisposable
{
    private readonly GameHost _game;

    /// <summary>
    /// The author callback runs after the defaults below, so a test can override any of them, and
    /// before the helper joins the scene, so its values are in place when the component starts.
    /// </summary>
    public RatingPolicyHost(string dataFolder, Action<AppRateDialogHelper> author, string language = "en", ScriptedRemoteConfig? remote = null)
    {
        _game = new GameHost(dataFolder);
        // Lifts the limit on the time one frame may cover, so that a long step of the manual clock
        // counts in full.
        Engine.Time.MaximumDeltaTime = float.MaxValue;
        // The calendar starts at a fixed UTC moment and then moves with the engine, which keeps
        // time-based rules independent of the day the tests run.
        WallClock.FollowEngineClock(Engine, new DateTime(2030, 3, 1, 9, 0, 0, DateTimeKind.Utc));
        UrlLauncher.For(Engine).StoreWebPageFormat = "https://store.test/app/{0}";
        LocalizationPackage.For(Engine).CurrentLanguageCode = language;
        new SceneObject("App").AddComponent(new BaseApp
        {
            appIdentifier = new MultiStoreString { googlePlay = "net.pemberfold.brimvale" },
            supportAppName = "Brimvale Crosswords",
        });
        // Remote settings must be in place before the helper is created and started below; with
        // null the static value is left as it is.
        if (remote is not null)
        {
            CVLData.RemoteConfig = remote;
        }
        Progress = new SceneObject("Progress").AddComponent<AppProgressManager>();
        Helper = new AppRateDialogHelper();
        Helper.androidSettings.useCustomConditions = true;
        // The display and neutral-click limits are set far above what a test reaches, so they
        // cannot be what holds a prompt back. Together with the launch list [1], this leaves the
        // decision to the puzzle condition.
        Helper.androidSettings.maxSessionDisplays = 99;
        Helper.androidSettings.stopShowingAtNeutralClicks = 99;
        Helper.androidSettings.showAtLaunches = [1];
        author(Helper);
        var rating = new SceneObject("Rating");
        // The object stays inactive until the helper is attached, and is switched on only once
        // everything is configured.
        rating.SetActive(false);
        rating.AddComponent(Helper);
        rating.SetActive(true);
        // Two frames bring the launch prompt to the screen; tests read Dialogs.Current right after
        // construction and rely on this.
        _game.Step(2);
    }

    public Engine Engine => _game.Engine;

    public AppRateDialogHelper Helper { get; }

    public AppProgressManager Progress { get; }

    public AlertDialogHost Dialogs => AndroidDevice.For(Engine).Dialogs;

    public IReadOnlyList<string> StorePagesOpened => UrlLauncher.For(Engine).Opened;

    /// <summary>
    /// Names keep the order of the queue, which the test of the two yes answers compares as a
    /// sequence.
    /// </summary>
    public IEnumerable<string> Events => AnalyticsManager.QueuedEvents.Select(e => e.Name);

    /// <summary>Runs frames, so that a prompt asked for reaches the screen.</summary>
    public void Step(int frames = 1) => _game.Step(frames);

    /// <summary>Answers the open dialog with a button and lets the answer arrive.</summary>
    public void Answer(DialogButton button)
    {
        Dialogs.Click(button);
        // Three frames let the click be handled and a follow-up dialog open, so callers can read
        // the next dialog directly.
        _game.Step(3);
    }

    public void Dispose() => _game.Dispose();
}

public sealed class RatingPolicyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case starts with its
    /// own folder and no counters from another. Hosts are disposed at the end of the test method,
    /// before this folder is.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// The rows fit a threshold of minimum × (1 + shown × back-off). With 5 puzzles, 2 prompts
    /// shown and back-off 1 that is 5 × 3 = 15, so 14 solved fails and 15 passes; one prompt with
    /// back-off 2 gives the same 15. A minimum of 0 stays 0 however many prompts were shown.
    /// </summary>
    [Theory]
    // puzzles to solve first, prompts shown so far, lifetime back-off, puzzles solved → condition met
    [InlineData(5, 0, 1f, 4, false)]
    [InlineData(5, 0, 1f, 5, true)]
    [InlineData(5, 2, 1f, 14, false)]
    [InlineData(5, 2, 1f, 15, true)]
    [InlineData(5, 1, 2f, 14, false)]
    [InlineData(5, 1, 2f, 15, true)]
    [InlineData(0, 3, 1f, 0, true)]
    public void ThePuzzlesToSolveGrowWithEveryPromptShown(int minimum, int shown, float lifetimeBackoff, int solved, bool met)
    {
        using var host = new RatingPolicyHost(_data.Path, helper =>
        {
            helper.minPuzzlesSolved = minimum;
            helper.useSegmentation = false;
            // With no launch listed, no prompt opens during start-up, so the counters set below
            // are the ones that are judged.
            helper.androidSettings.showAtLaunches = [];
            helper.androidSettings.lifetimeBackoffMultiplier = lifetimeBackoff;
        });
        // Both counters are written after the host has started and are read at the moment of the
        // request, so no restart is needed.
        host.Helper.LifetimeDisplaysCount.Value = shown;
        host.Progress.TotalPuzzlesSolved.Value = solved;

        // The query comes first, because the request on the next line may show a prompt and so
        // change what the rules see. All three checks must agree: the query, the request's return
        // value and the dialog on screen.
        Assert.Equal(met, host.Helper.CanShowNow(isAppLaunch: false));
        Assert.Equal(met, host.Helper.TryShowRateAppDialogNow(AppRateDialogHelper.PlacementPuzzleSolved, false, false));
        host.Step();
        Assert.Equal(met, host.Dialogs.Current is not null);
    }

    [Fact]
    public void ThePlainPromptShowsAtLaunchInTheGamesLanguage()
    {
        using var host = new RatingPolicyHost(_data.Path, helper =>
        {
            helper.minPuzzlesSolved = 0;
            helper.useSegmentation = false;
        }, language: "fr");

        var dialog = host.Dialogs.Current!;
        Assert.Equal("Donnez votre avis", dialog.Title);
        Assert.Equal("Vous aimez Brimvale\u00a0? Prenez un instant pour lui donner une note. Merci de votre soutien\u00a0!", dialog.Message);
        Assert.Equal([(DialogButton.Neutral, "Plus tard"), (DialogButton.Positive, "Noter")], dialog.Buttons);
    }

    [Fact]
    public void ANoToTheFirstQuestionEndsThePromptAndTheNextTryAsksTheFirstQuestionAgain()
    {
        // The two-step prompt of the launch is judged by the rules of any other moment, which allow it here.
        using var host = new RatingPolicyHost(_data.Path, helper => helper.minPuzzlesSolved = 0);
        // The first question of the two-step prompt has no title, which tells it apart from the
        // plain prompt and from the follow-up.
        Assert.Null(host.Dialogs.Current!.Title);
        Assert.Equal("Are you enjoying Brimvale Crosswords?", host.Dialogs.Current.Message);

        // The neutral button carries the "no" of the first question; the event checked below
        // confirms it.
        host.Answer(DialogButton.Neutral);

        Assert.Null(host.Dialogs.Current);
        Assert.Contains("rate_segprompt1_no", host.Events);
        Assert.DoesNotContain(host.Events, e => e.StartsWith("rate_segprompt2_", StringComparison.Ordinal));
        // The flag stays false after a no, and this is why the next prompt starts again with the
        // first question.
        Assert.False(host.Helper.FirstSegmentedPromptAccepted.Value);
        // Clears the count of negative clicks, so that the earlier no has no part in judging the
        // second try.
        host.Helper.NegativeClicksCount.Value = 0;
        Assert.True(host.Helper.TryShowRateAppDialogNow(AppRateDialogHelper.PlacementPuzzleSolved, false, false));
        host.Step();
        Assert.Equal("Are you enjoying Brimvale Crosswords?", host.Dialogs.Current!.Message);
    }

    [Fact]
    public void AYesLeadsToTheStoreAndLaterPromptsArePlain()
    {
        using var host = new RatingPolicyHost(_data.Path, helper => helper.minPuzzlesSolved = 0, language: "de");
        Assert.Equal("Macht dir Brimvale Crosswords Spaß?", host.Dialogs.Current!.Message);
        // The first yes opens the follow-up dialog and not yet the store; only the second yes
        // opens a store page, exactly one.
        host.Answer(DialogButton.Positive);

        var followUp = host.Dialogs.Current!;
        Assert.Equal("Spiel bewerten", followUp.Title);
        Assert.Equal("Super! Magst du uns bei Google Play bewerten? Das hilft uns sehr.", followUp.Message);
        Assert.Equal([(DialogButton.Neutral, "Nein, danke"), (DialogButton.Positive, "OK")], followUp.Buttons);
        host.Answer(DialogButton.Positive);

        Assert.Single(host.StorePagesOpened);
        Assert.Equal(["rate_segprompt1_yes", "rate_segprompt2_yes"], host.Events.Where(e => e.StartsWith("rate_segprompt", StringComparison.Ordinal)));
        Assert.True(host.Helper.FirstSegmentedPromptAccepted.Value);
        // The accepted flag now makes the prompt plain. Its positive button reads "Jetzt
        // bewerten", while the follow-up's reads "OK", so the text shows which dialog opened.
        host.Helper.RateButton_ShowRateAppDialogNow();
        host.Step();
        Assert.Equal("Jetzt bewerten", host.Dialogs.Current!.Buttons.Single(b => b.Kind == DialogButton.Positive).Text);
    }

    /// <summary>
    /// No puzzle is solved and five are required, so the rules refuse a prompt in both rows. The
    /// button still opens the plain prompt, but with segmentation on it obeys the rules and shows
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void TheRateButtonPassesTheRulesOnlyWithThePlainPrompt(bool segmentation, bool shows)
    {
        using var host = new RatingPolicyHost(_data.Path, helper =>
        {
            helper.minPuzzlesSolved = 5;
            helper.useSegmentation = segmentation;
        });
        // Confirms that the launch prompt was held back, so a dialog seen later can only come from
        // the button.
        Assert.Null(host.Dialogs.Current);

        host.Helper.RateButton_ShowRateAppDialogNow();
        host.Step();

        Assert.Equal(shows, host.Dialogs.Current is not null);
    }

    [Fact]
    public void RemoteSettingsSetTheGamesThreeValuesWhenTyped()
    {
        var remote = new ScriptedRemoteConfig();
        // The third value has the wrong type, a string where a bool is expected. It must be
        // ignored and leave the helper's own true, while the number and the real bool replace the
        // local 2 and the default.
        remote["rate_dialog_settings"] = """{"minPuzzlesSolved": 7, "useSegmentation": false, "noSegmentationAfterFirstOK": "no"}""";
        using var host = new RatingPolicyHost(_data.Path, helper => helper.minPuzzlesSolved = 2, remote: remote);

        Assert.Equal((7, false, true), (host.Helper.minPuzzlesSolved, host.Helper.useSegmentation, host.Helper.noSegmentationAfterFirstOK));
        Assert.Same(host.Helper, AppRateDialogHelper.Instance);
    }
}
