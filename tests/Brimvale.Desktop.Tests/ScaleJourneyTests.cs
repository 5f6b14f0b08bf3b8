namespace Brimvale.Desktop.Tests;

/// <summary>
/// The game at scale 2 (<c>--scale 2</c>, 320 dots per inch) as a new player meets it, then the same puzzle at
/// scale 1: the scale-1 game starts on a copy of the scale-2 game's data, so its pack opens on the same board. Every
/// cell and word of the list, and every control of the main screen, shows at scale 2 at twice its scale-1
/// distance from the window's top-left corner (portrait 1080x1920 against 540x960, landscape 2560x1440
/// against 1280x720): twice as large, not only twice the window.
/// </summary>
[Collection(GameWindowCollection.Name)]
public sealed class ScaleJourneyTests(GameDisplay display) : IDisposable
{
    /// <summary>Pixels a point at scale 2 may lie off twice its scale-1 place (rounding, text measured at another size).</summary>
    private const int Tolerance = 4;

    private readonly JourneyFolder _journey = new(display);

    public void Dispose() => _journey.Dispose();

    [JourneyFact]
    public void AtScale2InPortraitANewPlayerAnswersTheQuestionsPlacesAndTypesWordsAndSolvesThePuzzleAtTwiceTheSize()
    {
        IReadOnlyDictionary<string, (int X, int Y)> main;
        BoardLayout layout;
        using (var game = _journey.StartNamed("two", "--scale", "2"))
        {
            var player = new Player(game);
            player.ReachMainScreen();
            main = player.WaitForScreen("ScreenMain").Buttons;
            var mainShot = game.ShotUntil(shot => Pixels.Colours(shot) > 8, "the main screen");
            Assert.Equal((1080, 1920), (mainShot.Width, mainShot.Height));
            layout = player.OpenPack("Easy");
            game.Quit();
            Assert.Equal(0, game.WaitForExit());
        }
        CopyData("two", "one");

        // The same player goes on with the same board: the pack opens on its saved game.
        using (var game = _journey.StartNamed("two", "--scale", "2"))
        {
            var player = new Player(game);
            player.ReachMainScreen();
            var board = player.OpenPack("Easy");
            Assert.Equal(layout.Cells.Keys.Order(), board.Cells.Keys.Order());
            var (first, second, _, _) = player.FindCrossing();
            var start = game.Shot();
            Assert.False(HasLetter(start, board.Cells[first.Cells.First()].Pixel), "the first slot starts empty");
            player.PlaceFromList(first);
            game.ShotUntil(shot => first.Cells.All(c => HasLetter(shot, board.Cells[c].Pixel)), "the placed word's letters");
            player.TypeSolution(second);
            var typed = game.ShotUntil(shot => second.Cells.All(c => HasLetter(shot, board.Cells[c].Pixel)), "the typed letters");

            player.SolveRest();
            var over = player.WaitForScreen("DialogGameOver");
            var gameOver = game.Shot();
            Assert.True(Pixels.Changed(typed, gameOver) > gameOver.Width * gameOver.Height / 20, "the game-over dialog covers the board");
            Assert.NotEmpty(over.Buttons);
            game.Quit();
            Assert.Equal(0, game.WaitForExit());
        }

        // The main screen and the same board at scale 1.
        using var one = _journey.StartNamed("one");
        var resumed = new Player(one);
        resumed.ReachMainScreen();
        AssertTwice(resumed.WaitForScreen("ScreenMain").Buttons, main, "main screen control");
        AssertTwice(resumed.OpenPack("Easy"), layout);
        one.Quit();
        Assert.Equal(0, one.WaitForExit());
    }

    /// <summary>
    /// 2560x1440 is the 1280x720 landscape window at scale 2; software GL draws its 3.7 million pixels slowly, so
    /// this journey only shows the main screen and one board, and closes the settings dialog by keyboard.
    /// </summary>
    [JourneyFact]
    public void AtScale2InLandscapeTheMainScreenAndTheBoardShowAtTwiceTheSizeAndADialogClosesByKeyboard()
    {
        BoardLayout layout;
        using (var game = _journey.StartNamed("two", "--scale", "2"))
        {
            var player = new Player(game);
            player.ReachMainScreen(byKeyboard: true);
            game.Resize(2560, 1440);
            game.ShotUntil(shot => shot.Width == 2560 && shot.Height == 1440 && Pixels.Colours(shot) > 8, "the main screen in landscape");
            layout = player.OpenPack("Easy", byKeyboard: true);
            var board = game.ShotUntil(shot => layout.Cells.Values.Count(c => !c.Editable && HasLetter(shot, c.Pixel)) > 0, "the board's given letters");
            Assert.Equal((2560, 1440), (board.Width, board.Height));

            player.WaitForScreen("ScreenGame");
            player.Press("ButtonSettings");
            var settings = player.WaitForScreen("DialogSettings");
            player.GoBack();
            player.WaitForScreen("ScreenGame", settings.Generation);
            game.Quit();
            Assert.Equal(0, game.WaitForExit());
        }
        CopyData("two", "one");

        using var one = _journey.StartNamed("one");
        var resumed = new Player(one);
        resumed.ReachMainScreen();
        var portrait = resumed.OpenPack("Easy");
        one.Resize(1280, 720);
        AssertTwice(one.WaitFor(r => r.Layout is { } l && l.Generation > portrait.Generation ? l : null, "the board in landscape"), layout);
        one.Quit();
        Assert.Equal(0, one.WaitForExit());
    }

    /// <summary>Copies a game's data (its game in progress saved when it quit) for another game to resume.</summary>
    private void CopyData(string from, string to)
    {
        FolderKeep.CopyFolder(_journey.Folder.Combine(from, "data"), _journey.Folder.Combine(to, "data"));
    }

    /// <summary>
    /// Dark letter pixels around the middle of a cell at scale 2: the box is twice the scale-1 one, since a
    /// letter twice as large can have its hole (O, C) over the whole scale-1 box.
    /// </summary>
    private static bool HasLetter(PngImage image, (int X, int Y) centre)
    {
        var dark = 0;
        for (var y = Math.Max(0, centre.Y - 16); y <= Math.Min(image.Height - 1, centre.Y + 16); y++)
        {
            for (var x = Math.Max(0, centre.X - 16); x <= Math.Min(image.Width - 1, centre.X + 16); x++)
            {
                var p = image[x, y];
                dark += p.R < 90 && p.G < 90 ? 1 : 0;
            }
        }
        return dark >= 24;
    }

    private static void AssertTwice(IReadOnlyDictionary<string, (int X, int Y)> one, IReadOnlyDictionary<string, (int X, int Y)> two, string what)
    {
        Assert.Equal(one.Keys.Order(), two.Keys.Order());
        foreach (var (caption, point) in one)
        {
            AssertTwice(point, two[caption], $"{what} '{caption}'");
        }
    }

    /// <summary>Every cell and word of the list at twice its scale-1 place, so the cells are twice as large.</summary>
    private static void AssertTwice(BoardLayout one, BoardLayout two)
    {
        Assert.Equal(one.Cells.Keys.Order(), two.Cells.Keys.Order());
        foreach (var (cell, shown) in one.Cells)
        {
            AssertTwice(shown.Pixel, two.Cells[cell].Pixel, $"cell {cell}");
        }
        var (a, b) = one.Cells.Keys.Select(c => (c, (c.X + 1, c.Y))).First(p => one.Cells.ContainsKey(p.Item2));
        var pitchOne = one.Cells[b].Pixel.X - one.Cells[a].Pixel.X;
        Assert.InRange(two.Cells[b].Pixel.X - two.Cells[a].Pixel.X, 2 * pitchOne - 2, 2 * pitchOne + 2);
        Assert.Equal(one.Words.Select(w => w.Word), two.Words.Select(w => w.Word));
        for (var i = 0; i < one.Words.Count; i++)
        {
            AssertTwice(one.Words[i].Pixel, two.Words[i].Pixel, $"word '{one.Words[i].Word}'");
        }
    }

    private static void AssertTwice((int X, int Y) one, (int X, int Y) two, string what) =>
        Assert.True(Math.Abs(two.X - 2 * one.X) <= Tolerance && Math.Abs(two.Y - 2 * one.Y) <= Tolerance,
            $"{what} is at {two} at scale 2, not near twice {one}");
}
