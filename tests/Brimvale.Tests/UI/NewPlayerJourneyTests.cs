/*
 * Plays a newcomer's first session on the headless scene with keys alone: start-up, one pack, the
 * settings, each listed language and the daily puzzle. A step presses a control by its caption and
 * then waits for the expected screen to settle, since the next press works on the controls shown
 * by then. The steps build on one another, so moving one changes the screen from which the
 * following ones start.
 */
using Brimvale.Data;
using Brimvale.UI;
using Kiln;
using Kiln.Testing;
using Lingra.Loc;

namespace Brimvale.Tests.UI;

/// <summary>A new player's way through the game by keyboard alone, as journey steps over the real scene.</summary>
public sealed class NewPlayerJourneyTests : IDisposable
{
    private readonly SceneFixture _f = new(new DateTime(2026, 12, 20, 9, 0, 0));
    private readonly Journey _journey;

    public NewPlayerJourneyTests() => _journey = _f.Journey();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Being displayed is not enough: a key sent while the transition runs or input is off could be
    /// lost. Finite tweens alone are counted, so an endless animation cannot hold up the wait.
    /// </summary>
    private bool Settled(CorvaneLib.ScreenSystem.GUIScreen screen) =>
        _f.Displayed == screen && _f.Manager.IsUIInputEnabled && !screen.isAppearing && _f.Game.Engine.Tweens.PlayingFiniteCount == 0;

    /// <summary>Tabs (through the window's keys) until the control is focused, then presses Enter.</summary>
    private void Press(string caption)
    {
        // Allows one Tab more than there are candidates: with 5 controls at most 6 presses, and
        // none if the caption already has the focus.
        var count = _f.Screens.Navigator.Candidates().Count;
        for (var i = 0; i <= count && _f.FocusedCaption != caption; i++)
        {
            _journey.PressKey(Key.Tab);
        }
        // The loop also ends when its presses run out, so this stops a missing caption before
        // Enter activates some other control.
        Assert.Equal(caption, _f.FocusedCaption);
        _journey.PressKey(Key.Enter);
    }

    /// <summary>Answers the platform dialogs that come up (the notification permission) with Enter.</summary>
    private void AnswerPlatformDialogs()
    {
        for (var quiet = 0; quiet < 3;)
        {
            _journey.Act("a frame for a dialog to open", () => { }).Act("and another", () => { });
            if (_f.Dialogs.Current is null)
            {
                quiet++;
                continue;
            }
            // An answered dialog may be followed by another, so the three quiet rounds are counted
            // afresh.
            quiet = 0;
            _journey.PressKey(Key.Enter);
        }
    }

    [Fact]
    public void ConsentMainScreenAPackSettingsEverySixLanguagesAndTheDailyCalendar()
    {
        _journey.WaitUntil("main screen after consent", () => Settled(_f.Screens.Main));
        AnswerPlatformDialogs();
        Assert.True(Platform.Notifications.NotificationScheduler.For(_f.Game.Engine).PermissionGranted);

        Press("Easy");
        // The puzzle is made on a worker thread: wait for it by wall time, not frames.
        _f.Game.StepUntilDone(() => _f.Scene.Ui.Game.Puzzle is not null);
        _journey.WaitUntil("a puzzle of level 1", () => Settled(_f.Scene.Ui.Game));
        Press("ButtonSettings");
        _journey.WaitUntil("settings over the game", () => Settled(_f.Screens.Settings));
        Assert.True(_f.Screens.Settings.buttonRestart!.Interactable);
        _journey.GoBack().WaitUntil("back to the game", () => Settled(_f.Scene.Ui.Game));
        _journey.GoBack().WaitUntil("back to the main screen", () => Settled(_f.Screens.Main));

        var languages = LanguageEntries.InListOrder(AppResources.LevelData!.languages);
        Assert.Equal(6, languages.Count);
        foreach (var language in languages)
        {
            Press("ButtonSettings");
            _journey.WaitUntil("settings", () => Settled(_f.Screens.Settings));
            // This button's caption is the current language's name, so it is read anew in each
            // round.
            Press(_f.Screens.Settings.buttonLanguageText!.Text);
            _journey.WaitUntil("language list", () => Settled(_f.Screens.ChooseLanguage));
            Press(language.displayName);
            _journey.WaitUntil("settings in " + language.languageCode, () => Settled(_f.Screens.Settings));

            Assert.Equal(language.languageCode, _f.Scene.App.CurrentCompatibleLanguageCode);
            Assert.Equal(language.displayName, _f.Screens.Settings.buttonLanguageText.Text);
            // The expected text is looked up after the switch, so it comes from the new language.
            Assert.Equal(ScriptLocalization.PackName("level_1"), _f.Screens.Main.Levels[0].Button.textTitle!.Text);
            _journey.GoBack().WaitUntil("main screen in " + language.languageCode, () => Settled(_f.Screens.Main));
            Assert.Equal(ScriptLocalization.Main_Screen_Title, _f.Scene.Ui.Overlay._titleText!.Text);
        }

        // The captions and the date checked below are English, whatever language the loop ended
        // on.
        var english = languages.Single(l => l.languageCode == "en");
        Press("ButtonSettings");
        _journey.WaitUntil("settings", () => Settled(_f.Screens.Settings));
        Press(_f.Screens.Settings.buttonLanguageText!.Text);
        _journey.WaitUntil("language list", () => Settled(_f.Screens.ChooseLanguage));
        Press(english.displayName);
        _journey.WaitUntil("settings in English", () => Settled(_f.Screens.Settings));
        _journey.GoBack().WaitUntil("main screen", () => Settled(_f.Screens.Main));

        Press("Daily puzzles");
        _journey.WaitUntil("today's daily puzzle at once", () => Settled(_f.Scene.Ui.Game));
        // The fixture's clock stands at 20 December 2026, which gives both the day's ID and the
        // subtitle.
        Assert.Equal(DailyPuzzlesManager.TodayDayID, _f.Scene.Ui.Game.CurrentParams.DailyPuzzleDayID);
        Assert.Equal("December 20", _f.Scene.Ui.Overlay._subtitleText!.Text);
        _journey.GoBack().WaitUntil("the calendar gives way while today is open", () => Settled(_f.Screens.Main));
        Assert.Empty(_f.Game.Exceptions);
    }
}
