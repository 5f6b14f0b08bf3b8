/*
 * Drives the settings, language, store, league and difficulty dialogs in a running scene and
 * checks what they show, what they log and where leaving them leads. The usual path is a
 * SceneFixture brought to the main screen, a dialog opened by a caption or through the screen
 * manager, a wait until it is displayed, an action, and stepped frames before the check. The
 * league dialog tests build their scene inside the test, because the server address goes into its
 * options. LeagueSettingsTests works on bare hosts instead, two in turn on one data folder.
 * Consent, purchases and the league API are reached through static members, so replacements must
 * be in place before the scene's first frame.
 */
using System.Globalization;
using Brimvale.Data;
using Brimvale.UI;
using Brimvale.UI.Dialogs;
using CorvaneLib.Ads;
using CorvaneLib.Utils;
using Kiln;
using Tarnwick.Tournaments;

namespace Brimvale.Tests.UI;

/// <summary>
/// Runs with a fake consent platform, so the test itself decides whether privacy options are due.
/// The fixture is built in the constructor and disposed after the test, which gives each test a
/// scene of its own.
/// </summary>
public sealed class SettingsDialogTests : IDisposable
{
    /// <summary>
    /// Starts as NotRequired, the state in which the privacy button is hidden; a test moves it on
    /// with Answer.
    /// </summary>
    private readonly FakeConsent _consent = new(AskedConsentState.NotRequired);
    private readonly SceneFixture _f;

    public SettingsDialogTests()
    {
        // CVLData.CMP is static, so the callback needs nothing from the scene it is given. It runs
        // before the first frame, so the scene's frames find the fake already there.
        _f = new SceneFixture(beforeFirstFrame: _ => CVLData.CMP = _consent);
        _f.StartToMainScreen();
    }

    public void Dispose() => _f.Dispose();

    private DialogSettings Settings => _f.Screens.Settings;

    /// <summary>
    /// The handlers are called directly because a press on a button that isn't interactable would
    /// not show whether the handler itself holds back. Settle then gives a wrongly started screen
    /// change time to appear before the displayed screen is compared.
    /// </summary>
    [Fact]
    public void OutsideTheGameRestartAndNewGameAreNotOfferedAndDoNothing()
    {
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(Settings);

        Assert.False(Settings.buttonRestart!.Interactable);
        Assert.False(Settings.buttonNewGame!.Interactable);
        Settings.GUIEvent_RequestNewGame();
        Settings.GUIEvent_RequestRestartGame();
        _f.Settle();
        Assert.Same(Settings, _f.Displayed);
        Assert.Equal("English", Settings.buttonLanguageText!.Text);
        // The prefix alone is checked, so a new version number does not break the test.
        Assert.StartsWith("v", Settings.textAppVersion!.Text);
    }

    [Fact]
    public void OnTheGameScreenNewGameClosesTheDialogAndLeavesTheGame()
    {
        _f.PressByKeyboard("Easy");
        _f.WaitFor(_f.Scene.Ui.Game);
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(Settings);
        Assert.True(Settings.buttonRestart!.Interactable);
        Assert.True(Settings.buttonNewGame!.Interactable);

        _f.PressByKeyboard("New game");
        _f.WaitFor(_f.Screens.Main);
        // With an empty back stack, going back from the main screen cannot reopen the game that
        // was just left.
        Assert.Equal(0, _f.Manager.BackstackSize);
    }

    [Fact]
    public void RestartingAnUntouchedPuzzleClosesTheDialogAtOnce()
    {
        _f.PressByKeyboard("Hard");
        _f.WaitFor(_f.Scene.Ui.Game);
        // The game screen can be displayed before its puzzle is loaded. Restarting is about the
        // puzzle's progress, so the test waits for the puzzle as well.
        _f.Game.StepUntilDone(() => _f.Scene.Ui.Game.Puzzle is not null);
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(Settings);

        _f.PressByKeyboard("Restart puzzle");
        _f.WaitFor(_f.Scene.Ui.Game);
        // No platform dialog is open: with nothing typed there is no progress to lose, so no
        // confirmation is asked.
        Assert.Null(_f.Dialogs.Current);
    }

    /// <summary>
    /// Opens the dialog twice in one scene, with the consent state changed in between. This shows
    /// that the button and the height are worked out anew at each opening and not once when the
    /// scene is built.
    /// </summary>
    [Fact]
    public void ThePrivacyOptionsAreOfferedOnlyOnceConsentWasAskedAndTheDialogGrowsForThem()
    {
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(Settings);
        Assert.False(Settings.buttonPrivacyOptions!.SceneObject.ActiveSelf);
        Assert.Equal(Settings.rootHeightWithoutPrivacyOptions, Settings.rootElement!.SizeDelta.Y);

        _f.GoBack();
        _f.WaitFor(_f.Screens.Main);
        // The state changes while the dialog is closed, so the second opening is what has to pick
        // it up.
        _consent.Answer(AskedConsentState.Asked);
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(Settings);
        Assert.True(Settings.buttonPrivacyOptions.SceneObject.ActiveSelf);
        Assert.Equal(Settings.rootHeightWithPrivacyOptions, Settings.rootElement.SizeDelta.Y);
        // Without this check two equal heights would satisfy both size comparisons although the
        // dialog had not grown.
        Assert.True(Settings.rootHeightWithPrivacyOptions > Settings.rootHeightWithoutPrivacyOptions);

        _f.PressByKeyboard("Privacy options");
        // The list holds one entry per prompt, so this also rules out a second prompt from the
        // same press.
        Assert.Equal([true], _consent.Prompts);
        Assert.Single(_f.Events, e => e == "open_privacy_options");
    }

    [Fact]
    public void SupportAndPrivacyPolicyAreEachLoggedOncePerPress()
    {
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(Settings);
        _f.PressByKeyboard("Contact support");
        _f.PressByKeyboard("Privacy policy");
        _f.Game.Step(2);

        Assert.Single(_f.Events, e => e == "button_email_clicked");
        Assert.Single(_f.Events, e => e == "open_privacy_policy");
        // Neither button closes the dialog, so both can be pressed in a row without opening the
        // settings again.
        Assert.Same(Settings, _f.Displayed);
    }

    [Fact]
    public void TheHintsButtonSwapsTheSettingsForTheStore()
    {
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(Settings);
        _f.PressByKeyboard("Hints");
        _f.WaitFor(_f.Screens.Store);

        // The size is 1, the entry under the store. Had the settings stayed beneath the store it
        // would be larger, and the single step back below would end in the settings instead of the
        // main screen.
        Assert.Equal(0, _f.Manager.BackstackSize - 1);
        Assert.Single(_f.Events, e => e == "open_store_from_settings");
        _f.GoBack();
        _f.WaitFor(_f.Screens.Main);
    }
}

/// <summary>
/// Covers the language list and the choice of a fallback entry. A language chosen here reaches the
/// app, the saved preference and texts already on screen, so the test checks these separately.
/// </summary>
public sealed class LanguageDialogTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public LanguageDialogTests() => _f.StartToMainScreen();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void LanguagesAreListedByNameAndAChoiceSwitchesTheGameAndReturnsToTheSettings()
    {
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(_f.Screens.Settings);
        _f.PressByKeyboard("English");
        _f.WaitFor(_f.Screens.ChooseLanguage);

        var names = _f.Screens.ChooseLanguage.Items.Select(i => i.label!.Text).ToList();
        // Compares the list with a sorted copy of itself. The order is ordinal, by character code,
        // so it does not depend on the culture of the machine running the test.
        Assert.Equal(names.Order(StringComparer.Ordinal), names);
        Assert.Equal(6, names.Count);
        Assert.All(_f.Screens.ChooseLanguage.Items, i => Assert.NotNull(i.imageFlag!.Sprite));

        // The caption to press comes from the level data, so the test does not repeat the
        // translated name. Single throws if the code "de" is missing or listed twice.
        var german = AppResources.LevelData!.languages.Single(l => l.languageCode == "de");
        _f.PressByKeyboard(german.displayName);
        _f.WaitFor(_f.Screens.Settings);

        Assert.Equal("de", _f.Scene.App.CurrentCompatibleLanguageCode);
        Assert.Equal("de", PreferenceManager.Instance!.LanguageCode.Value);
        Assert.Equal(german.displayName, _f.Screens.Settings.buttonLanguageText!.Text);
        Assert.Equal(Lingra.Loc.ScriptLocalization.PackName("level_1"), _f.Screens.Main.Levels[0].Button.textTitle!.Text);
        // The comparison above would also pass if the lookup still returned the English name on
        // both sides; this one proves that the text really changed.
        Assert.NotEqual("Easy", _f.Screens.Main.Levels[0].Button.textTitle!.Text);
        // Localized labels are read after one more frame, which gives them the chance to take the
        // new language.
        _f.Game.Step();
        // The label is found by its term and not by its text, because the text is what changes
        // with the language.
        Assert.Equal(Lingra.Loc.ScriptLocalization.Get("Settings"), _f.Screens.Settings.SceneObject.GetComponentsInChildren<LocalizedText>()
            .First(t => t.Term == "Settings").GetComponent<Kiln.UI.Label>()!.Text);
    }

    /// <summary>
    /// The list is opened straight from the main screen, with no settings dialog opened before it.
    /// Arriving in the settings therefore shows that a tap outside leads there by itself and does
    /// not simply step back.
    /// </summary>
    [Fact]
    public void ATapOutsideTheListReturnsToTheSettings()
    {
        _f.Manager.ShowPopup(_f.Screens.ChooseLanguage);
        _f.WaitFor(_f.Screens.ChooseLanguage);
        _f.Screens.ChooseLanguage.FireClickOutside();
        _f.WaitFor(_f.Screens.Settings);
    }

    /// <summary>
    /// Four cases in falling order of preference: "fr" is listed and is taken; "ja" is not, so "en"
    /// is; with neither listed the first entry, "de", is used; an empty list gives no entry at all.
    /// </summary>
    [Theory]
    [InlineData("de,en,fr", "fr", "fr")]
    [InlineData("de,en,fr", "ja", "en")]
    [InlineData("de,fr", "ja", "de")]
    [InlineData("", "en", null)]
    public void TheLanguageEntryFallsBackToEnglishThenToTheFirst(string codes, string current, string? expected)
    {
        // RemoveEmptyEntries matters for the last case: splitting "" without it yields one empty
        // code, and the list would hold an entry instead of being empty.
        var languages = codes.Split(',', StringSplitOptions.RemoveEmptyEntries)
            .Select(c => new LevelData.LanguageEntry { languageCode = c, displayName = c.ToUpperInvariant() }).ToList();
        Assert.Equal(expected, LanguageEntries.Find(languages, current)?.languageCode);
    }
}

/// <summary>
/// Runs with one free hint per video, so the free hint panel is present unless a test builds a
/// scene with another value.
/// </summary>
public sealed class StoreDialogTests : IDisposable
{
    /// <summary>
    /// The value is set before the first frame, ahead of any opening of the store that depends on
    /// it.
    /// </summary>
    private readonly SceneFixture _f = new(beforeFirstFrame: scene => scene.App.freeHintsPerAd = 1);

    public StoreDialogTests() => _f.StartToMainScreen();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheStoreShowsTheBalanceAndFollowsItsChanges()
    {
        _f.Manager.ShowPopup(_f.Screens.Store);
        _f.WaitFor(_f.Screens.Store);
        var hints = AppPurchaseManager.Instance!.HintsLeft;
        Assert.Equal(" x " + hints.ToString(CultureInfo.InvariantCulture), _f.Screens.Store.textHintCount!.Text);
        Assert.True(_f.Screens.Store.freeHintPanel!.ActiveSelf);

        // No frame is stepped between the credit and the check, so the label has to follow the
        // balance's change at once and not on a later update.
        AppPurchaseManager.Instance.CreditHints(2);
        Assert.Equal(" x " + (hints + 2).ToString(CultureInfo.InvariantCulture), _f.Screens.Store.textHintCount.Text);

        _f.GoBack();
        _f.WaitFor(_f.Screens.Main);
        AppPurchaseManager.Instance.CreditHints(1);
        // A closed store no longer follows the balance. Starting from 5 hints, the label went to 7
        // with the first credit; this credit makes the balance 8, yet the label still reads 7.
        Assert.Equal(" x " + (hints + 2).ToString(CultureInfo.InvariantCulture), _f.Screens.Store.textHintCount.Text);
    }

    /// <summary>
    /// The press ends in a message instead of a video. Both the hint balance and the counter of
    /// watched videos are compared with their values from before it, since either could be credited
    /// by mistake.
    /// </summary>
    [Fact]
    public void WithoutAVideoTheFreeHintSaysSoAndCreditsNothing()
    {
        _f.Manager.ShowPopup(_f.Screens.Store);
        _f.WaitFor(_f.Screens.Store);
        var hints = AppPurchaseManager.Instance!.HintsLeft;
        var watched = AppAdsManager.Instance!.TotalRewardedWatched_Basic.Value;

        _f.PressByKeyboard("Watch video");
        _f.Game.Step(3);
        Assert.Equal(Lingra.Loc.ScriptLocalization.Dialog_Message_No_video_available, _f.Dialogs.Current?.Message);
        // Enter answers the message by keyboard; the frames after it let the dialog close before
        // the store underneath is checked.
        _f.PressKey(Key.Enter);
        _f.Game.Step(2);

        Assert.Null(_f.Dialogs.Current);
        Assert.Same(_f.Screens.Store, _f.Displayed);
        Assert.Equal(hints, AppPurchaseManager.Instance.HintsLeft);
        Assert.Equal(watched, AppAdsManager.Instance.TotalRewardedWatched_Basic.Value);
    }

    [Fact]
    public void WithoutVideoHintsTheFreeHintPanelIsHidden()
    {
        // A second scene beside the class's own, because the setting has to be 0 before the first
        // frame. The steps below go through the local f and not through _f.
        using var f = new SceneFixture(beforeFirstFrame: scene => scene.App.freeHintsPerAd = 0);
        f.StartToMainScreen();
        f.Manager.ShowPopup(f.Screens.Store);
        f.WaitFor(f.Screens.Store);
        Assert.False(f.Screens.Store.freeHintPanel!.ActiveSelf);
    }
}

/// <summary>
/// Tests the league dialog against a local server that records its requests. It shares a collection
/// with LeagueSettingsTests, which keeps xUnit from running the two at the same time: both build
/// scenes that write the static TournamentAPI settings.
/// </summary>
[Collection(LeagueCollection.Name)]
public sealed class LeagueDialogTests : IDisposable
{
    /// <summary>
    /// A player who has data but no league and no next tournament. The numbers differ from one
    /// another, so a value shown in the wrong label is noticed.
    /// </summary>
    private const string MyDataJson = """
        {"player": {"id": "p-1", "username": "Wordsmith", "currentLeagueID": 12, "bestRanking": 3, "averageRanking": 4.5,
                    "activeParticipations": 1, "totalParticipations": 17},
         "league": null, "nextTournament": null}
        """;

    private readonly LeagueTestServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>
    /// Returns as soon as the dialog is displayed, which may be before the request is answered, so
    /// callers still wait for the panel they expect. The caller owns the fixture and disposes it.
    /// </summary>
    private SceneFixture Start(string address)
    {
        var f = new SceneFixture(options: new BrimvaleSceneOptions { LeagueBaseAddress = address, LeagueUserId = "u-7", LeagueToken = "secret-token-123" });
        f.StartToMainScreen();
        f.PressByKeyboard("League");
        f.WaitFor(f.Screens.Tournament);
        return f;
    }

    /// <summary>
    /// The order is loading, contents, error: index 1 is waited on for data and index 2 for a
    /// failure. Comparing the whole array also proves that the other two panels are hidden.
    /// </summary>
    private static bool[] Panels(DialogTournament d) =>
        [d.panelLoading!.SceneObject.ActiveSelf, d.panelContents!.SceneObject.ActiveSelf, d.panelError!.SceneObject.ActiveSelf];

    [Fact]
    public void WithoutAServerAddressTheErrorPanelShows()
    {
        using var f = Start("");
        f.Game.StepUntilDone(() => Panels(f.Screens.Tournament)[2]);
        Assert.Equal([false, false, true], Panels(f.Screens.Tournament));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void ThePlayersDataShowsOnceTheServerAnswersAndTheTokenIsNeverShown()
    {
        // The answer is held back until gate.Set, so the loading panel can be checked without
        // racing the server.
        var gate = _server.Hold("me/", LeagueAnswer.Ok, MyDataJson);
        using var f = Start(_server.BaseUrl);
        var dialog = f.Screens.Tournament;
        Assert.Equal([true, false, false], Panels(dialog));

        gate.Set();
        f.Game.StepUntilDone(() => Panels(dialog)[1]);
        Assert.Equal([false, true, false], Panels(dialog));
        Assert.Equal("Wordsmith", dialog.textUsername!.Text);
        Assert.Equal("3", dialog.textBestRanking!.Text);
        Assert.Equal("17", dialog.textTotalParticipations!.Text);
        // The token has to reach the server as a header. The two checks after it then look for the
        // same text in the log and in the labels, where it must not appear.
        Assert.Equal("secret-token-123", _server.Requests[0].Headers[TournamentAPI.HeaderToken]);
        Assert.DoesNotContain(f.Game.Console, e => e.Message.Contains("secret-token-123", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Game.Engine.Scene.FindComponentsOfType<Kiln.UI.Label>(true), l => l.Text.Contains("secret-token-123", StringComparison.Ordinal));
    }

    /// <summary>
    /// Data folders found by testing the whole game: a league address of another scheme kept the dialog on its
    /// loading panel for good, and a token or user id holding CR LF sent an extra header line to the server.
    /// Each setting is refused when the settings are read, with an error in the log; the dialog shows its error
    /// panel and nothing reaches the server, which records every request.
    /// </summary>
    [Theory]
    [InlineData("league_settings_ftp.json", "address")]
    [InlineData("league_settings_file.json", "address")]
    [InlineData("league_settings_token_crlf.json", "token")]
    [InlineData("league_settings_userid_crlf.json", "user id")]
    public void ARefusedLeagueSettingIsLoggedAndTheDialogShowsItsErrorPanelWithoutSendingAnything(string fixture, string setting)
    {
        using var data = new TempFolder();
        // The address written in the fixture is replaced by the test server's, so a setting
        // accepted by mistake would send its request there and fail the check for no requests.
        // Where the fixture holds another address, Replace changes nothing.
        data.WriteFile(Kiln.SettingsStore.FileName, File.ReadAllText(Path.Combine(Repository.Root, "tests", "Brimvale.Tests", "Fixtures", fixture))
            .Replace("http://127.0.0.1:18477/", _server.BaseUrl, StringComparison.Ordinal));
        // The options come from the settings file in the data folder instead of being passed in,
        // so the refusal on reading is what gets tested.
        using var f = new SceneFixture(dataFolder: data.Path, optionsFromSettings: true);
        f.StartToMainScreen();
        f.PressByKeyboard("League");
        f.WaitFor(f.Screens.Tournament);

        f.Game.StepUntilDone(() => Panels(f.Screens.Tournament)[2]);

        Assert.Equal([false, false, true], Panels(f.Screens.Tournament));
        Assert.Contains(f.Game.Errors, e => e.Contains($"The league server {setting} setting is refused", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Game.Console, e => e.Message.Contains("Injected", StringComparison.Ordinal));
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void AFailedRequestShowsTheErrorAndRetryFetchesAgain()
    {
        // The first request fails and the queued answer serves the second. Both are set before the
        // dialog opens, since opening it sends the first request.
        _server.Script("me/", LeagueAnswer.ServerError);
        _server.Then("me/", LeagueAnswer.Ok, MyDataJson);
        using var f = Start(_server.BaseUrl);
        var dialog = f.Screens.Tournament;
        f.Game.StepUntilDone(() => Panels(dialog)[2]);

        f.PressByKeyboard("Try again");
        f.Game.StepUntilDone(() => Panels(dialog)[1]);
        Assert.Equal("Wordsmith", dialog.textUsername!.Text);
        // Exactly two: one from opening the dialog and one from the button. A retry made without
        // the player would raise the count.
        Assert.Equal(2, _server.Requests.Count(r => r.Target.Contains("me/", StringComparison.Ordinal)));
    }
}

/// <summary>
/// Checks the way of the league settings from the stored file through the options to the static API
/// fields. Building the scene writes those fields, hence the same collection as the league dialog's
/// tests.
/// </summary>
[Collection(LeagueCollection.Name)]
public sealed class LeagueSettingsTests : IDisposable
{
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void TheLeagueSettingsAreReadFromTheSettingsStoreOfTheDataFolder()
    {
        // The first host is disposed before the second opens the same folder, so the second can
        // know the values only from what Save wrote.
        using (var first = new GameHost(_data.Path))
        {
            // Keys that were never stored read as empty strings and not as null.
            Assert.Equal(("", "", ""), Read(first));
            // The spaces around the address are deliberate input: the second host must read it
            // without them.
            first.Engine.Settings.SetString(BrimvaleSceneOptions.LeagueBaseAddressKey, " http://127.0.0.1:9/api ");
            first.Engine.Settings.SetString(BrimvaleSceneOptions.LeagueUserIdKey, "u-7");
            first.Engine.Settings.SetString(BrimvaleSceneOptions.LeagueTokenKey, "secret");
            first.Engine.Settings.Save();
        }
        using var second = new GameHost(_data.Path);
        Assert.Equal(("http://127.0.0.1:9/api", "u-7", "secret"), Read(second));

        BrimvaleScene.Build(second.Engine, BrimvaleSceneOptions.FromSettings(second.Engine.Settings));
        // The address gains a closing slash on its way from the options to the API, so that
        // request paths can be appended to it.
        Assert.Equal("http://127.0.0.1:9/api/", TournamentAPI.BaseServerApiURL);
        Assert.Equal("u-7", TournamentAPI.AuthUserID);
    }

    /// <summary>
    /// Packs the three settings into a tuple, so one comparison covers them and a failure shows all
    /// three.
    /// </summary>
    private static (string, string, string) Read(GameHost host)
    {
        var options = BrimvaleSceneOptions.FromSettings(host.Engine.Settings);
        return (options.LeagueBaseAddress, options.LeagueUserId, options.LeagueToken);
    }
}

public sealed class DifficultyDialogTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public DifficultyDialogTests() => _f.StartToMainScreen();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Unlike the language list, this dialog ignores a tap outside. Choosing a pack leaves it for
    /// the game, and a single step back from there reaches the main screen, so the dialog is not
    /// met again on the way.
    /// </summary>
    [Fact]
    public void APackChosenInTheDifficultyDialogOpensItAndATapOutsideDoesNotClose()
    {
        _f.PressByKeyboard("Difficulty");
        _f.WaitFor(_f.Screens.ChooseDifficulty);
        Assert.Equal(["Easy", "Medium", "Hard"], _f.Screens.ChooseDifficulty.PackButtons.Select(SceneFixture.CaptionOf));

        _f.Screens.ChooseDifficulty.FireClickOutside();
        // Closing would take some frames; without settling, the dialog could still count as
        // displayed and the check would pass too early.
        _f.Settle();
        Assert.Same(_f.Screens.ChooseDifficulty, _f.Displayed);

        _f.PressByKeyboard("Hard");
        // IsType fails unless the displayed screen is exactly a ScreenGame, and returns it typed
        // so that its parameters can be read.
        var game = Assert.IsType<ScreenGame>(_f.Displayed);
        // "Hard" is the third button, and its pack is the third level.
        Assert.Equal("level_3", game.CurrentParams.LevelSku);
        // Lets the screen change finish first, so that going back acts on the settled game screen.
        _f.Settle();
        _f.GoBack();
        _f.WaitFor(_f.Screens.Main);
    }
}
