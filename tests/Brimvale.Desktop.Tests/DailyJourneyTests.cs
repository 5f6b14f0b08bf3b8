namespace Brimvale.Desktop.Tests;

/// <summary>
/// By mouse from a first launch: today's daily puzzle solved to its own game-over dialog, back to the main screen
/// through the calendar, then the settings dialog and the league dialog (no server: its error panel) opened and closed.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class DailyJourneyTests(GameDisplay display) : IDisposable
{
    private readonly JourneyFolder _journey = new(display);

    public void Dispose() => _journey.Dispose();

    [JourneyFact]
    public void TodaysDailyPuzzleIsSolvedToItsGameOverDialogAndTheSettingsAndLeagueDialogsOpenAndClose()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        player.ReachMainScreen();
        var main = player.WaitForScreen("ScreenMain");
        var mainShot = game.Shot();

        // The calendar opens today's puzzle at once while it is not solved.
        var before = game.Report.Look(r => r.Layout?.Generation ?? 0);
        game.Click(main.Buttons["Daily puzzles"]);
        var layout = game.WaitFor(r => r.Layout is { } l && l.Generation > before ? l : null, "today's daily board");
        Assert.StartsWith("daily_", game.Report.Look(r => r.Puzzle));
        var board = game.ShotUntil(shot => layout.Cells.Values.Where(c => !c.Editable).All(c => Pixels.HasLetter(shot, c.Pixel)), "the daily board's given letters");
        Assert.True(Pixels.Changed(mainShot, board) > board.Width * board.Height / 20, "the board replaces the main screen");

        var (first, _, _, _) = player.FindCrossing();
        player.PlaceFromList(first);
        player.SolveRest();
        var over = player.WaitForScreen("DialogGameOverDailyPuzzle");
        var overShot = game.Shot();
        Assert.True(Pixels.Changed(board, overShot) > overShot.Width * overShot.Height / 20, "the daily game-over dialog covers the board");
        Assert.True(Pixels.Colours(overShot) > 20, "the dialog is drawn, not a blank frame");
        game.Click(over.Buttons["Close"]);
        var after = game.WaitFor(r => r.Screen is { } s && s.Generation > over.Generation ? s : null, "a screen after the dialog");
        Assert.Equal("ScreenGame", after.Name);

        // Back by Escape: the calendar, then the main screen.
        for (var escapes = 0; escapes < 4 && game.Report.Look(r => r.Screen?.Name) != "ScreenMain"; escapes++)
        {
            var generation = game.Report.Look(r => r.Screen!.Generation);
            player.GoBack();
            game.WaitUntil(r => r.Screen!.Generation > generation, "a screen after Escape");
        }
        main = player.WaitForScreen("ScreenMain", after.Generation);
        Assert.Contains("screen ScreenDailyPuzzles", game.Report.Look(r => r.ScreensSeen.ToList()));

        game.Click(main.Buttons["ButtonSettings"]);
        var settings = player.WaitForScreen("DialogSettings", main.Generation);
        Assert.Contains("Privacy options", settings.Buttons.Keys);
        var settingsShot = game.Shot();
        game.Click(settings.Buttons["Close"]);
        main = player.WaitForScreen("ScreenMain", settings.Generation);

        // With no league server the dialog shows its error panel and its retry button.
        game.Click(main.Buttons["League"]);
        var league = player.WaitForScreen("DialogTournament", main.Generation);
        Assert.Contains("Try again", league.Buttons.Keys);
        var leagueShot = game.Shot();
        Assert.True(Pixels.Changed(mainShot, settingsShot) > mainShot.Width * mainShot.Height / 20, "the settings dialog covers the main screen");
        Assert.True(Pixels.Changed(settingsShot, leagueShot) > mainShot.Width * mainShot.Height / 20, "the league dialog is not the settings dialog");
        game.Click(league.Buttons["Close"]);
        player.WaitForScreen("ScreenMain", league.Generation);
        game.ShotUntil(shot => Pixels.Changed(mainShot, shot) < shot.Width * shot.Height / 100, "the main screen again without a dialog");
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }
}
