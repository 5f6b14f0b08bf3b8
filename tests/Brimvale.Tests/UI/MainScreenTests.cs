/*
 * Tests how the game starts up, what the pack buttons say and how the keyboard moves through the
 * screens, all on the real scene run by a SceneFixture. Tests of stored progress write their saves
 * into a temporary data folder in the beforeFirstFrame callback, ahead of the screens that read
 * them. The keyboard tests start on the main screen, press keys through the fixture and then read
 * the navigator's focus and the displayed screen.
 */
using Brimvale.Data;
using Brimvale.UI;
using Brimvale.UI.Dialogs;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Tests.UI;

public sealed class MainScreenTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheGameOpensOnConsentThenTheMainScreenWithOnePackButtonPerPack()
    {
        _f.Game.Step();
        Assert.Same(_f.Screens.Consent, _f.Displayed);
        _f.WaitFor(_f.Screens.Main);

        Assert.Empty(_f.Game.Exceptions);
        // The consent screen must not stay on the back stack, or going back from the main screen
        // would return to it.
        Assert.Equal(0, _f.Manager.BackstackSize);
        var packs = AppResources.LevelData!.levels.Select(l => l.sku).ToList();
        Assert.Equal(packs, _f.Screens.Main.Levels.Select(l => l.Level.sku));
        Assert.Equal(["Easy", "Medium", "Hard"], _f.Screens.Main.Levels.Select(l => l.Button.textTitle!.Text));
        // Nothing has been saved or solved in this fixture, so no pack has progress to show.
        Assert.All(_f.Screens.Main.Levels, l => Assert.False(l.Button.textInProgress!.SceneObject.ActiveSelf));
        Assert.True(_f.Screens.Main.dailyPuzzleCountContainer!.SceneObject.ActiveSelf);
        Assert.StartsWith("v", _f.Screens.Main.textAppVersion!.Text);
    }
}

public sealed class PackButtonTests : IDisposable
{
    /// <summary>
    /// Outlives the fixture that uses it: each test holds its fixture in a using local, which is
    /// disposed when the method ends, before this folder is.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    [Fact]
    public void PackButtonsShowTheNextLevelOrTheSavedGamesProgress()
    {
        var puzzle = Puzzles.Generate("level_1");
        Puzzles.Solve(puzzle, maxWords: 2);
        // Computed from the puzzle because the share that two words make up depends on the puzzle
        // generated. The format rounds to whole percent, so 0.126 becomes "13".
        var expected = (puzzle.CurrentProgress * 100).ToString("#0", System.Globalization.CultureInfo.InvariantCulture);
        using var f = new SceneFixture(dataFolder: _data.Path, beforeFirstFrame: _ =>
        {
            new SavedGames().Save(new GameState { Puzzle = puzzle, Language = "en", LevelSku = "level_1", SeedIndex = 0 }, false);
            var stats = AppProgressManager.Instance!.PlayStats;
            // Four solved levels make the fifth the next one. The save added below has no word
            // solved, so its button must read "Level 5" and not a percentage; level_3 gets neither
            // and stays without text.
            stats.GetLevelStats("level_2").TotalSolved = 4;
            new SavedGames().Save(new GameState { Puzzle = Puzzles.Generate("level_2"), Language = "en", LevelSku = "level_2", SeedIndex = 0 }, false);
        });
        // Keep the main screen: the saved game must not be reopened for this test.
        f.Screens.Main.autoLoadLastOpenedPuzzle = false;
        f.StartToMainScreen();

        var texts = f.Screens.Main.Levels.Select(l => l.Button.textInProgress!).ToList();
        Assert.True(texts[0].SceneObject.ActiveSelf);
        Assert.Equal($"In progress: {expected}%", texts[0].Text);
        Assert.True(texts[1].SceneObject.ActiveSelf);
        Assert.Equal("Level 5", texts[1].Text);
        Assert.False(texts[2].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Save and last-puzzle reference always carry the same language, so the two cases differ only
    /// in whether it is the language the game runs in.
    /// </summary>
    [Theory]
    [InlineData("en", true)]
    [InlineData("de", false)]
    public void TheLastGameInProgressReopensOnlyInItsOwnLanguage(string savedLanguage, bool reopens)
    {
        var puzzle = Puzzles.Generate("level_3");
        Puzzles.Solve(puzzle, maxWords: 1);
        using var f = new SceneFixture(dataFolder: _data.Path, beforeFirstFrame: _ =>
        {
            new SavedGames().Save(new GameState { Puzzle = puzzle, Language = savedLanguage, LevelSku = "level_3", SeedIndex = 0 }, false);
            PreferenceManager.Instance!.SetLastLoadedPuzzleRef(savedLanguage, "level_3");
        });
        f.Game.Step();
        // Waits for whatever follows consent, since the main screen is the final one in only one
        // of the cases. The three frames after it give the reopening time to happen.
        f.Game.Host.StepUntil(() => f.Displayed != f.Screens.Consent, maxFrames: 600);
        f.Game.Step(3);

        if (reopens)
        {
            Assert.IsType<ScreenGame>(f.Displayed);
            Assert.Equal("level_3", ((ScreenGame)f.Displayed!).CurrentParams.LevelSku);
        }
        else
        {
            Assert.Same(f.Screens.Main, f.Displayed);
        }
    }
}

public sealed class KeyboardTests : IDisposable
{
    private readonly SceneFixture _f = new();

    public KeyboardTests() => _f.StartToMainScreen();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void TabAndShiftTabWalkTheMainScreensControlsInReadingOrderWithAFrame()
    {
        var navigator = _f.Screens.Navigator;
        Assert.Null(navigator.Focused);
        Assert.False(navigator.focusFrame!.SceneObject.ActiveSelf);

        var seen = new List<string?>();
        // One Tab per candidate should visit every control exactly once; the Tab after the loop
        // then has to wrap round to the first.
        var count = navigator.Candidates().Count;
        for (var i = 0; i < count; i++)
        {
            _f.PressKey(Key.Tab);
            seen.Add(_f.FocusedCaption);
        }

        // Top bar first (back is off on the main screen), then the packs and the main screen's buttons.
        Assert.Equal(["ButtonSettings", "Easy", "Medium", "Hard", "Daily puzzles", "Difficulty", "League"], seen);
        Assert.True(navigator.focusFrame.SceneObject.ActiveSelf);
        _f.PressKey(Key.Tab);
        Assert.Equal("ButtonSettings", _f.FocusedCaption);
        // Shift+Tab from the first control wraps the other way, to the last. The Up presses then
        // move backwards from League, three of them ending on Hard.
        _f.PressKey(Key.Tab, shift: true);
        Assert.Equal("League", _f.FocusedCaption);
        _f.PressKey(Key.Up);
        Assert.Equal("Difficulty", _f.FocusedCaption);
        _f.PressKey(Key.Up);
        _f.PressKey(Key.Up);
        Assert.Equal("Hard", _f.FocusedCaption);
    }

    [Fact]
    public void TheFrameSurroundsTheFocusedButton()
    {
        _f.FocusByKeyboard("Daily puzzles");
        _f.Game.Step();
        var frame = _f.Screens.Navigator.focusFrame!.GetWorldBounds();
        var button = ((Kiln.UI.RectTransform)_f.Screens.Navigator.Focused!.Transform).GetWorldBounds();

        // The frame must stick out on all four sides, yet by less than 20 units in total width, so
        // a frame around something larger would fail.
        Assert.True(frame.X < button.X && frame.Y < button.Y && frame.XMax > button.XMax && frame.YMax > button.YMax);
        Assert.True(frame.Width < button.Width + 20);
    }

    [Fact]
    public void EnterOpensAPopupWhoseControlsAloneAreReachedAndEscapeClosesIt()
    {
        _f.PressByKeyboard("ButtonSettings");
        _f.WaitFor(_f.Screens.Settings);

        var captions = _f.Screens.Navigator.Candidates().Select(SceneFixture.CaptionOf).ToList();
        Assert.DoesNotContain("Easy", captions);
        Assert.DoesNotContain("Restart puzzle", captions);
        Assert.DoesNotContain("New game", captions);
        Assert.Contains("Close", captions);

        _f.GoBack();
        _f.WaitFor(_f.Screens.Main);
        Assert.Same(_f.Screens.Main, _f.Displayed);
        // Closing the popup must give the focus back to the button that opened it; the extra frame
        // lets the navigator notice the change of screen.
        _f.Game.Step();
        Assert.Equal("ButtonSettings", _f.FocusedCaption);
    }

    [Fact]
    public void APackOpensTheGameScreenByKeyboardAndEscapeReturnsToTheMainScreen()
    {
        _f.PressByKeyboard("Medium");
        Assert.Equal([], _f.Game.Errors);
        var game = Assert.IsType<ScreenGame>(_f.Displayed);
        // Compares by value with a fresh Params: a pack opened from its button carries seed index
        // -1 and day 0.
        Assert.Equal(new ScreenGame.Params { LevelSku = "level_2", SeedIndex = -1, DailyPuzzleDayID = 0 }, game.CurrentParams);
        _f.Settle();

        // On the board the arrows are the board's; Tab still reaches the top bar.
        _f.PressKey(Key.Tab);
        var focused = _f.FocusedCaption;
        Assert.NotNull(focused);
        _f.PressKey(Key.Right);
        _f.PressKey(Key.Down);
        Assert.Equal(focused, _f.FocusedCaption);

        _f.GoBack();
        _f.WaitFor(_f.Screens.Main);
        Assert.Empty(_f.Game.Exceptions);
    }

    [Fact]
    public void TheEscapeThatClosesAPlatformDialogIsNotAlsoAStepBack()
    {
        _f.PressByKeyboard("Easy");
        _f.Settle();
        CorvaneLib.Native.NativePopup.ShowAlert("A message", "OK");
        // The alert is not there as soon as ShowAlert returns, so up to 30 frames are allowed for
        // it.
        _f.Game.Host.StepUntil(() => _f.Dialogs.Current is not null, maxFrames: 30);
        _f.Game.Step(2);

        // Tab belongs to the dialog too: the focus does not move beneath it.
        var focused = _f.Screens.Navigator.Focused;
        _f.PressKey(Key.Tab);
        Assert.Equal(focused, _f.Screens.Navigator.Focused);

        _f.GoBack();
        // Leaves a few frames for a wrongly handled Escape to take effect: had it also gone a step
        // back, the main screen would be displayed by now.
        _f.Game.Step(3);
        Assert.Null(_f.Dialogs.Current);
        Assert.IsType<ScreenGame>(_f.Displayed);
    }
}
