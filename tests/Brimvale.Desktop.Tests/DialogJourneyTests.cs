namespace Brimvale.Desktop.Tests;

/// <summary>
/// The dialogs a player meets beyond the first puzzle, each reached and closed in the window, once by mouse and
/// once by keyboard alone: the difficulty chooser, the restart question, the store, the rewards of a pack level,
/// the new-game button, the privacy options, the language list, the daily calendar with its game-over dialog and
/// the league. Each is
/// checked on the report (shown, then the screen before it back) and on the screenshots (it covers the screen,
/// and afterwards the screen looks as before); by keyboard the focus comes back to the control that opened it.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class DialogJourneyTests(GameDisplay display) : IDisposable
{
    private static readonly string[] s_languages = ["English", "Français", "Deutsch", "Italiano", "Español", "Português (Brasil)"];

    private readonly JourneyFolder _journey = new(display);

    public void Dispose() => _journey.Dispose();

    [JourneyFact]
    public void ByMouseTheCalendarTheDifficultyChooserTheRestartQuestionTheStoreTheRewardsThePrivacyOptionsAndTheLanguagesOpenAndClose()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        player.ReachMainScreen();
        var main = player.WaitForScreen("ScreenMain");
        var mainShot = Still(game);

        // Today's daily puzzle to its dialog, then the calendar and the main screen by the top bar's back button.
        player.NewBoard(() => game.Click(main.Buttons["Daily puzzles"]), "today's daily board");
        player.SolveRest();
        var over = player.WaitForScreen("DialogGameOverDailyPuzzle", main.Generation);
        game.Click(over.Buttons["Close"]);
        var screenGame = player.WaitForScreen("ScreenGame", over.Generation);
        var calendar = player.Open(screenGame, "<", "ScreenDailyPuzzles");
        Assert.Contains("Play", calendar.Buttons.Keys);
        main = player.Open(calendar, "<", "ScreenMain");

        // The difficulty chooser: closed by its button, then a pack chosen in it opens that pack's board.
        var difficulty = player.Open(main, "Difficulty", "DialogChooseDifficulty");
        Assert.Subset(difficulty.Buttons.Keys.ToHashSet(), new HashSet<string> { "Easy", "Medium", "Hard", "Close" });
        Covers(game, mainShot, "the difficulty chooser");
        game.Click(difficulty.Buttons["Close"]);
        main = player.WaitForScreen("ScreenMain", difficulty.Generation);
        Uncovered(game, mainShot, "the main screen without the chooser");
        difficulty = player.Open(main, "Difficulty", "DialogChooseDifficulty");
        player.NewBoard(() => game.Click(difficulty.Buttons["Easy"]), "the board of the chosen pack");
        Assert.StartsWith("level_1 ", game.Report.Look(r => r.Puzzle));
        screenGame = player.WaitForScreen("ScreenGame", difficulty.Generation);

        // Restarting a puzzle in progress asks first: Cancel keeps the letters and the settings, OK empties the board.
        var (first, _, _, _) = player.FindCrossing();
        player.PlaceFromList(first);
        var boardShot = Still(game);
        var settings = player.Open(screenGame, "ButtonSettings", "DialogSettings");
        var settingsShot = Covers(game, boardShot, "the settings");
        game.Click(settings.Buttons["Restart puzzle"]);
        var question = player.WaitForPlatformDialog();
        Assert.Equal(["Negative", "Positive"], question.Keys.Order());
        AlertCovers(game, settingsShot, question, "the restart question");
        game.Click(question["Negative"]);
        player.WaitForPlatformDialogClosed();
        Uncovered(game, settingsShot, "the settings without the question");
        StillShown(game, settings);
        player.WaitForSolution(first);
        game.Click(settings.Buttons["Restart puzzle"]);
        game.Click(player.WaitForPlatformDialog()["Positive"]);
        player.WaitForPlatformDialogClosed();
        screenGame = player.WaitForScreen("ScreenGame", settings.Generation);
        game.WaitUntil(r => !r.Board.Any(char.IsLower), "the board emptied by the restart");

        // The store from the settings, closed by its button.
        var emptyShot = Still(game);
        settings = player.Open(screenGame, "ButtonSettings", "DialogSettings");
        var store = player.Open(settings, "Hints", "DialogStore");
        Covers(game, emptyShot, "the store");
        game.Click(store.Buttons["Close"]);
        screenGame = player.WaitForScreen("ScreenGame", store.Generation);
        Uncovered(game, emptyShot, "the board without the store");

        // The pack's third solve completes its first level: the game-over dialog offers the reward, the rewards
        // dialog hands it out and goes on to the next puzzle.
        for (var solve = 1; solve <= 3; solve++)
        {
            player.SolveRest();
            var gameOver = player.WaitForScreen("DialogGameOver", screenGame.Generation);
            var next = solve < 3 ? gameOver : RewardsOf(game, player, gameOver, () => game.Click(gameOver.Buttons["Collect reward"]));
            player.NewBoard(() => game.Click(next.Buttons[solve < 3 ? "Next puzzle" : "Continue"]), "the next puzzle");
            screenGame = player.WaitForScreen("ScreenGame", next.Generation);
        }

        // A new game from the settings leaves the board for the main screen.
        settings = player.Open(screenGame, "ButtonSettings", "DialogSettings");
        main = player.Open(settings, "New game", "ScreenMain");

        // The privacy options: the consent form over the settings, left without a choice.
        settings = player.Open(main, "ButtonSettings", "DialogSettings");
        settingsShot = Still(game);
        game.Click(settings.Buttons["Privacy options"]);
        var form = player.WaitForPlatformDialog();
        AlertCovers(game, settingsShot, form, "the privacy options");
        game.Click(form["Negative"]);
        player.WaitForPlatformDialogClosed();
        Uncovered(game, settingsShot, "the settings without the privacy options");
        StillShown(game, settings);

        // The language list has no close button: a click beside it goes back to the settings.
        var languages = player.Open(settings, "English", "DialogChooseLanguage");
        Assert.Subset(languages.Buttons.Keys.ToHashSet(), s_languages.ToHashSet());
        Covers(game, settingsShot, "the language list", 40);
        game.Click((languages.Buttons["English"].X, languages.Buttons.Values.Max(b => b.Y) + 150));
        settings = player.WaitForScreen("DialogSettings", languages.Generation);
        Uncovered(game, settingsShot, "the settings without the language list");
        player.Open(settings, "Close", "ScreenMain");
        Uncovered(game, mainShot, "the main screen without a dialog");
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    [JourneyFact]
    public void ByKeyboardAloneTheDifficultyChooserTheRestartQuestionTheStoreTheRewardsAndANewGameOpenAndClose()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        var keys = new KeyboardPlayer(game);
        player.ReachMainScreen(byKeyboard: true);
        player.WaitForScreen("ScreenMain");

        // The difficulty chooser: Escape closes it, Enter on a pack opens that pack's board.
        var mainShot = FocusAndShoot(game, player, "Difficulty");
        var difficulty = EnterOpens(game, "DialogChooseDifficulty");
        Covers(game, mainShot, "the difficulty chooser");
        var main = EscapeBackTo(game, player, difficulty, "ScreenMain", "Difficulty");
        Uncovered(game, mainShot, "the main screen without the chooser");
        player.OpenByKeys("Difficulty", "DialogChooseDifficulty");
        var layout = player.NewBoard(() => player.Press("Easy"), "the board of the chosen pack");
        Assert.StartsWith("level_1 ", game.Report.Look(r => r.Puzzle));
        var screenGame = player.WaitForScreen("ScreenGame", main.Generation);

        // The restart question: Escape keeps the letters and the settings, Enter (OK) empties the board.
        var (first, _, _, _) = player.FindCrossing();
        keys.GoTo(layout, first);
        player.TypeLetters(first.Solution.ToLowerInvariant());
        player.WaitForSolution(first);
        var boardShot = FocusAndShoot(game, player, "ButtonSettings");
        var settings = EnterOpens(game, "DialogSettings");
        Covers(game, boardShot, "the settings");
        var settingsShot = FocusAndShoot(game, player, "Restart puzzle");
        player.PressKey(Kiln.Key.Enter);
        AlertCovers(game, settingsShot, player.WaitForPlatformDialog(), "the restart question");
        player.GoBack();
        player.WaitForPlatformDialogClosed();
        Uncovered(game, settingsShot, "the settings without the question");
        StillShown(game, settings);
        Assert.Equal("Restart puzzle", game.Report.Look(r => r.Focus));
        player.WaitForSolution(first);
        player.PressKey(Kiln.Key.Enter);
        player.AnswerByEnter(player.WaitForPlatformDialog());
        screenGame = player.WaitForScreen("ScreenGame", settings.Generation);
        game.WaitUntil(r => !r.Board.Any(char.IsLower), "the board emptied by the restart");
        game.Sync();
        Assert.Equal("ScreenGame", game.Report.Look(r => r.Screen!.Name));

        // The store from the settings, closed by Enter on its close button.
        var emptyShot = FocusAndShoot(game, player, "ButtonSettings");
        EnterOpens(game, "DialogSettings");
        var store = player.OpenByKeys("Hints", "DialogStore");
        Covers(game, emptyShot, "the store");
        player.Press("Close");
        player.WaitForScreen("ScreenGame", store.Generation);
        game.Sync();
        Assert.Equal("ButtonSettings", game.Report.Look(r => r.Focus));
        Uncovered(game, emptyShot, "the board without the store");

        // Three solves by keys: Enter on the next puzzle twice, then on the reward and on its continue button.
        for (var solve = 1; solve <= 3; solve++)
        {
            keys.SolveAll(game.Report.Look(r => r.Layout!));
            var gameOver = player.WaitForScreen("DialogGameOver", screenGame.Generation);
            var next = solve < 3 ? gameOver : RewardsOf(game, player, gameOver, () => player.Press("Collect reward"));
            player.NewBoard(() => player.Press(solve < 3 ? "Next puzzle" : "Continue"), "the next puzzle");
            screenGame = player.WaitForScreen("ScreenGame", next.Generation);
        }

        // A new game from the settings, then the settings of the main screen closed by Escape.
        player.OpenByKeys("ButtonSettings", "DialogSettings");
        player.OpenByKeys("New game", "ScreenMain");
        mainShot = FocusAndShoot(game, player, "ButtonSettings");
        settings = EnterOpens(game, "DialogSettings");
        Covers(game, mainShot, "the settings");
        EscapeBackTo(game, player, settings, "ScreenMain", "ButtonSettings");
        Uncovered(game, mainShot, "the main screen without the settings");
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    [JourneyFact]
    public void ByKeyboardAloneTheLeagueThePrivacyOptionsTheLanguagesTheDailyGameOverAndTheCalendarOpenAndClose()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        var keys = new KeyboardPlayer(game);
        player.ReachMainScreen(byKeyboard: true);
        player.WaitForScreen("ScreenMain");

        // The league (no server: its error panel with the retry button), closed by Escape.
        var mainShot = FocusAndShoot(game, player, "League");
        var league = EnterOpens(game, "DialogTournament");
        Assert.Contains("Try again", league.Buttons.Keys);
        Covers(game, mainShot, "the league");
        EscapeBackTo(game, player, league, "ScreenMain", "League");
        Uncovered(game, mainShot, "the main screen without the league");

        // The privacy options over the settings: Escape leaves the form and only the form.
        mainShot = FocusAndShoot(game, player, "ButtonSettings");
        EnterOpens(game, "DialogSettings");
        var settingsShot = FocusAndShoot(game, player, "Privacy options");
        var settings = game.Report.Look(r => r.Screen!);
        player.PressKey(Kiln.Key.Enter);
        AlertCovers(game, settingsShot, player.WaitForPlatformDialog(), "the privacy options");
        player.GoBack();
        player.WaitForPlatformDialogClosed();
        Uncovered(game, settingsShot, "the settings without the privacy options");
        StillShown(game, settings);
        Assert.Equal("Privacy options", game.Report.Look(r => r.Focus));

        // The language list took the settings' place (a click beside it brings them back): Escape leaves it for the
        // screen below, as from every dialog the settings lead to.
        var languageShot = FocusAndShoot(game, player, "English");
        var languages = EnterOpens(game, "DialogChooseLanguage");
        Assert.Subset(languages.Buttons.Keys.ToHashSet(), s_languages.ToHashSet());
        Covers(game, languageShot, "the language list", 40);
        var main = EscapeBackTo(game, player, languages, "ScreenMain", "ButtonSettings");
        Uncovered(game, mainShot, "the main screen without the language list");

        // Today's daily puzzle by keys to its dialog, closed by Enter; then the calendar, left by Escape.
        var layout = player.NewBoard(() => player.Press("Daily puzzles"), "today's daily board");
        Assert.StartsWith("daily_", game.Report.Look(r => r.Puzzle));
        keys.SolveAll(layout);
        var over = player.WaitForScreen("DialogGameOverDailyPuzzle", main.Generation);
        var overShot = game.Shot();
        player.Press("Close");
        var screenGame = player.WaitForScreen("ScreenGame", over.Generation);
        var boardShot = game.Shot();
        Assert.True(Pixels.Changed(overShot, boardShot) > boardShot.Width * boardShot.Height / 20, "the daily game-over dialog is gone");
        player.GoBack();
        var calendar = player.WaitForScreen("ScreenDailyPuzzles", screenGame.Generation);
        Assert.Contains("Play", calendar.Buttons.Keys);
        player.FocusOn("Play");
        EscapeBackTo(game, player, calendar, "ScreenMain", "Daily puzzles");
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>The rewards dialog that the action on the game-over dialog opens, checked on its buttons and its pixels.</summary>
    private static ShownScreen RewardsOf(GameProcess game, Player player, ShownScreen gameOver, Action collect)
    {
        Assert.Contains("Collect reward", gameOver.Buttons.Keys);
        var overShot = game.Shot();
        collect();
        var rewards = player.WaitForScreen("DialogRewards", gameOver.Generation);
        Assert.Contains("Continue", rewards.Buttons.Keys);
        Assert.DoesNotContain("Collect reward", rewards.Buttons.Keys);
        var shot = game.Shot();
        Assert.True(Pixels.Changed(overShot, shot) > shot.Width * shot.Height / 50, "the rewards dialog replaces the game-over dialog");
        return rewards;
    }

    /// <summary>Tabs to the control, then a still screenshot with the focus frame on it.</summary>
    private static PngImage FocusAndShoot(GameProcess game, Player player, string caption)
    {
        player.FocusOn(caption);
        return Still(game);
    }

    /// <summary>Enter on the focused control, and the dialog or screen it opens.</summary>
    private static ShownScreen EnterOpens(GameProcess game, string name)
    {
        var from = game.Report.Look(r => r.Screen!.Generation);
        game.Key("Return");
        return game.WaitFor(r => r.Screen is { } s && s.Name == name && s.Generation > from ? s : null, name);
    }

    /// <summary>Escape closes the dialog: the screen below is shown again with the focus on the control that opened it.</summary>
    private static ShownScreen EscapeBackTo(GameProcess game, Player player, ShownScreen dialog, string screen, string opener)
    {
        player.GoBack();
        var back = player.WaitForScreen(screen, dialog.Generation);
        game.Sync();
        Assert.Equal(opener, game.Report.Look(r => r.Focus));
        return back;
    }

    /// <summary>A screenshot once two in a row agree (the screens' own animations have ended).</summary>
    private static PngImage Still(GameProcess game)
    {
        var last = game.Shot();
        return game.ShotUntil(shot =>
        {
            var still = Pixels.Changed(last, shot) < shot.Width * shot.Height / 400;
            last = shot;
            return still;
        }, "a still frame");
    }

    /// <summary>A dialog covers much of what was on screen (a part of the window: one in <paramref name="share"/> pixels at least).</summary>
    private static PngImage Covers(GameProcess game, PngImage under, string what, int share = 20)
    {
        var shot = Still(game);
        Assert.True(Pixels.Changed(under, shot) > shot.Width * shot.Height / share, what + " covers the screen");
        return shot;
    }

    /// <summary>
    /// A device alert is smaller than a dialog; it darkens the window and its buttons' blue captions stand where
    /// the report says (an alert drawn beneath the game's dialogs would darken only what they leave free).
    /// </summary>
    private static void AlertCovers(GameProcess game, PngImage under, IReadOnlyDictionary<string, (int X, int Y)> buttons, string what)
    {
        var shot = game.ShotUntil(shot => buttons.Values.All(button => AccentPixels(shot, button) >= 8), what + " with its buttons");
        Assert.True(Pixels.Changed(under, shot) > shot.Width * shot.Height / 40, what + " covers the screen");
        Assert.True(Pixels.Colours(shot) > 8, what + " is drawn, not a blank frame");
    }

    /// <summary>Pixels of the alerts' blue button captions around a point.</summary>
    private static int AccentPixels(PngImage shot, (int X, int Y) centre)
    {
        var count = 0;
        for (var y = Math.Max(0, centre.Y - 12); y <= Math.Min(shot.Height - 1, centre.Y + 12); y++)
        {
            for (var x = Math.Max(0, centre.X - 16); x <= Math.Min(shot.Width - 1, centre.X + 16); x++)
            {
                var (r, _, b) = shot[x, y];
                if (b > 120 && b > r + 80)
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>The dialog is gone: the window looks as it did before it opened.</summary>
    private static void Uncovered(GameProcess game, PngImage before, string what) =>
        game.ShotUntil(shot => Pixels.Changed(before, shot) < shot.Width * shot.Height / 100, what);

    /// <summary>Closing a device alert left the dialog under it where it was: no screen came or went.</summary>
    private static void StillShown(GameProcess game, ShownScreen dialog)
    {
        game.Sync();
        var now = game.Report.Look(r => r.Screen!);
        Assert.Equal((dialog.Name, dialog.Generation), (now.Name, now.Generation));
    }
}
