namespace Brimvale.Desktop.Tests;

/// <summary>
/// The game in its real window under a virtual X screen, played with real clicks and keys through xdotool and
/// checked on the game's own report and its screenshots. BRIMVALE_README_SHOTS=DIR keeps the screenshots the
/// README shows (main screen, a board in play, the game-over dialog).
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class GameJourneyTests(GameDisplay display) : IDisposable
{
    private readonly JourneyFolder _journey = new(display);

    public void Dispose() => _journey.Dispose();

    private static void KeepForReadme(GameProcess game, string name)
    {
        if (Environment.GetEnvironmentVariable("BRIMVALE_README_SHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            game.Shot(Path.GetFullPath(Path.Combine(folder, name)));
        }
    }

    [JourneyFact]
    public void ANewPlayerSelectsPlacesTypesIsRefusedTakesAHintAndSolvesTheFirstPuzzleByMouseAndLetters()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        var layout = player.StartFirstPuzzle();
        var start = game.Shot();
        Assert.True(game.Report.Look(r => r.InteractiveMillis) > 0);
        var (first, second, crossing, refused) = player.FindCrossing();
        var firstCell = layout.Cells[first.Cells.First()].Pixel;
        Assert.False(Pixels.HasLetter(start, firstCell), "the first slot starts empty");

        player.SelectSlot(first);
        var selected = game.Shot();
        Assert.True(Pixels.Changed(start, selected, firstCell, 18) > 40, "the selected slot is drawn highlighted");

        player.PlaceFromList(first);
        game.ShotUntil(shot => first.Cells.All(c => Pixels.HasLetter(shot, layout.Cells[c].Pixel)), "the placed word's letters");

        // A word that contradicts the crossing letter is refused: the crossing cell shakes and keeps its letter.
        player.SelectSlot(second);
        var boardBefore = game.Report.Look(r => r.Board);
        game.Click(layout.Words.First(w => w.Word == refused).Pixel);
        // The report's picture is of the very frame in which it saw the cell lean, so a busy machine's slow frames
        // cannot let the shake end before the picture is taken; the still picture is taken once the shake has ended.
        var shake = game.WaitFor(r => r.Shakes.LastOrDefault(), "a shake").Split(' ');
        var shaking = PngImage.Read(shake[3]);
        Assert.Equal($"{shake[0]} {shake[1]}", game.WaitFor(r => r.ShakeEnds.LastOrDefault(), "the end of the shake"));
        var settled = game.Shot();
        Assert.Equal(boardBefore, game.Report.Look(r => r.Board));
        Assert.Equal(crossing, (int.Parse(shake[0]), int.Parse(shake[1])));
        Assert.True(Math.Abs(double.Parse(shake[2], System.Globalization.CultureInfo.InvariantCulture)) >= 3, "the refused cell leans: " + shake[2]);
        Assert.True(Pixels.Changed(shaking, settled, layout.Cells[crossing].Pixel, 22) > 20, "the refused cell leans out while it shakes");
        Assert.True(Pixels.HasLetter(settled, layout.Cells[crossing].Pixel), "the crossing keeps its letter");

        // Typed letters fill the slot; Backspace takes the last one back (and the cursor steps back).
        player.TypeSolution(second);
        var last = second.Cells.Last(c => layout.Cells[c].Editable);
        player.PressKey(Kiln.Key.Backspace);
        game.WaitUntil(r => Player.LetterAt(r.Board, last) == '.', "the last letter erased");
        player.TypeSolution(second);
        var typed = game.ShotUntil(shot => Pixels.HasLetter(shot, layout.Cells[last].Pixel), "the typed letter");

        // A hint reveals one more letter.
        var lettersBefore = game.Report.Look(r => r.Board.Count(char.IsLetter));
        game.Click(player.WaitForScreen("ScreenGame").Buttons["?"]);
        game.WaitUntil(r => r.Board.Count(char.IsLetter) > lettersBefore, "a hinted letter");
        KeepForReadme(game, "board.png");

        player.SolveRest();
        var over = player.WaitForScreen("DialogGameOver");
        var gameOver = game.Shot();
        Assert.True(Pixels.Changed(typed, gameOver) > gameOver.Width * gameOver.Height / 20, "the game-over dialog covers the board");
        Assert.True(Pixels.Colours(gameOver) > 20, "the dialog is drawn, not a blank frame");
        KeepForReadme(game, "game-over.png");
        Assert.NotEmpty(over.Buttons);
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    [JourneyFact]
    public void APuzzleKeepsPlayingInLandscapeAndAfterAResizeBackToPortrait()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        var portrait = player.StartFirstPuzzle();

        game.Resize(1280, 720);
        var landscape = game.WaitFor(r => r.Layout is { } l && l.Generation > portrait.Generation ? l : null, "the board laid out again");
        var (first, second, _, _) = player.FindCrossing();
        player.TypeSolution(first);
        var wide = game.ShotUntil(shot => first.Cells.All(c => Pixels.HasLetter(shot, landscape.Cells[c].Pixel)), "the typed letters in landscape");
        Assert.Equal((1280, 720), (wide.Width, wide.Height));

        game.Resize(540, 960);
        var tall = game.WaitFor(r => r.Layout is { } l && l.Generation > landscape.Generation ? l : null, "the board laid out again");
        Assert.NotEqual(landscape.Cells[first.Cells.First()].Pixel, tall.Cells[first.Cells.First()].Pixel);
        player.TypeSolution(second);
        var shot = game.ShotUntil(shot => first.Cells.Concat(second.Cells).All(c => Pixels.HasLetter(shot, tall.Cells[c].Pixel)), "the letters after the resize");
        Assert.Equal((540, 960), (shot.Width, shot.Height));
    }

    /// <summary>
    /// The win effects over the game-over dialog, in portrait and then landscape: gold confetti falls from the top
    /// while the dialog shows and is gone a few seconds later. BRIMVALE_JOURNEY_KEEP=DIR keeps the screenshots.
    /// </summary>
    [JourneyFact]
    public void ASolveThrowsConfettiOverTheGameOverDialogInPortraitAndInLandscape()
    {
        using var game = _journey.Start();
        var player = new Player(game);
        player.StartFirstPuzzle();
        foreach (var (width, height, name) in new[] { (540, 960, "portrait"), (1280, 720, "landscape") })
        {
            if (width != 540)
            {
                var before = game.Report.Look(r => r.Layout!.Generation);
                game.Resize(width, height);
                game.WaitFor(r => r.Layout is { } l && l.Generation > before ? l : null, "the board laid out again");
            }
            var screenGame = player.WaitForScreen("ScreenGame");
            player.SolveRest();
            var over = player.WaitForScreen("DialogGameOver", screenGame.Generation);
            var during = game.ShotUntil(shot => GoldPixels(shot) > 150, "confetti over the game-over dialog");
            game.Shot($"win-{name}.png");
            var peak = GoldPixels(during);
            var after = game.ShotUntil(shot => GoldPixels(shot) < peak / 10, $"the confetti gone (from {peak} gold pixels)");
            Assert.Equal((width, height), (during.Width, during.Height));
            Assert.True(Pixels.Colours(after) > 8);
            var next = over.Buttons.ContainsKey("Next puzzle") ? "Next puzzle" : "Collect reward";
            player.NewBoard(() =>
            {
                game.Click(over.Buttons[next]);
                if (next == "Collect reward")
                {
                    var rewards = player.WaitForScreen("DialogRewards", over.Generation);
                    game.Click(rewards.Buttons["Continue"]);
                }
            }, "the next puzzle");
        }
        game.Quit();
        Assert.Equal(0, game.WaitForExit());
    }

    /// <summary>Pixels of the confetti's gold, which neither the dimmed board nor the dialog shows.</summary>
    private static int GoldPixels(PngImage shot)
    {
        var count = 0;
        for (var y = 0; y < shot.Height; y += 2)
        {
            for (var x = 0; x < shot.Width; x += 2)
            {
                var p = shot[x, y];
                count += p.R > 200 && p.G > 150 && p.G < 225 && p.B < 110 ? 1 : 0;
            }
        }
        return count;
    }

    /// <summary>
    /// A first launch on a disk with no free byte (a small tmpfs filled up; where the test cannot mount one, every
    /// store's temporary file is a directory, so their writes fail the same way): the questions, a board that
    /// takes letters, and once there is room again the next letter saves the game, which a new run resumes.
    /// </summary>
    [JourneyFact]
    public void OnAFullDiskANewPlayerPlaysABoardAndTheGameIsSavedOnceThereIsRoom()
    {
        using var disk = SmallDisk.TryMount();
        var data = disk?.Path ?? _journey.Folder.Combine("data");
        string[] stores = ["cvl_appgdata", "am_evts", "cvl_ratehlp", "pmdata", "siusg_en", "progress", "prefs", "appadsmg", "game_en_level_1"];
        if (disk is not null)
        {
            disk.Fill();
        }
        else
        {
            foreach (var store in stores)
            {
                Directory.CreateDirectory(Path.Combine(data, store + "_tmp"));
            }
        }

        string board;
        using (var game = new GameProcess(display.Display!, data, _journey.Folder.Combine("shots")))
        {
            var player = new Player(game);
            var layout = player.StartFirstPuzzle();
            var (first, second, _, _) = player.FindCrossing();
            player.TypeSolution(first);
            game.ShotUntil(shot => first.Cells.All(c => Pixels.HasLetter(shot, layout.Cells[c].Pixel)), "the letters typed on a full disk");

            if (disk is not null)
            {
                disk.MakeRoom();
            }
            else
            {
                foreach (var store in stores)
                {
                    Directory.Delete(Path.Combine(data, store + "_tmp"));
                }
            }
            player.TypeSolution(second);
            game.Sync();
            board = game.Report.Look(r => r.Board);
            game.Quit();
            Assert.Equal(0, game.WaitForExit());
        }

        using var again = new GameProcess(display.Display!, data, _journey.Folder.Combine("shots-again"));
        var resumed = new Player(again);
        resumed.ReachMainScreen();
        resumed.OpenPack("Easy");
        again.WaitUntil(r => r.Board.Length > 0, "the board's letters");
        again.Sync();
        Assert.Equal(board, again.Report.Look(r => r.Board));
    }

    [JourneyFact]
    public void APuzzleInProgressIsThereAgainAfterQuittingAndStartingWithTheSameData()
    {
        string board;
        string? puzzle;
        using (var game = _journey.Start())
        {
            var player = new Player(game);
            player.StartFirstPuzzle();
            var (first, second, _, _) = player.FindCrossing();
            player.TypeSolution(first);
            player.TypeSolution(second);
            game.Sync();
            board = game.Report.Look(r => r.Board);
            puzzle = game.Report.Look(r => r.Puzzle);
            game.Quit();
            Assert.Equal(0, game.WaitForExit());
        }

        using var again = _journey.Start();
        var resumed = new Player(again);
        // The game in progress opens again by itself.
        var layout = resumed.Layout;
        again.WaitUntil(r => r.Board.Length > 0, "the board's letters");
        again.Sync();
        Assert.Equal(puzzle, again.Report.Look(r => r.Puzzle));
        Assert.Equal(board, again.Report.Look(r => r.Board));
        var filled = layout.Cells.Values.Where(c => char.IsLetter(Player.LetterAt(board, (c.X, c.Y))) && c.Editable).ToList();
        Assert.NotEmpty(filled);
        again.ShotUntil(shot => filled.All(c => Pixels.HasLetter(shot, c.Pixel)), "the resumed letters");
    }
}
