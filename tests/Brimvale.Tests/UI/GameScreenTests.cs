/*
 * Plays puzzles, hints, restarts and early exits on the game screen of a full scene, and checks
 * the board, the saved game, the statistics and the hint balance. The nested Game opens a scene on
 * a data folder and returns once a board is displayed and the platform dialogs are answered. Tests
 * then act through its Player or call the screen's handlers, and step frames for whatever takes
 * time. Two Games in turn on one folder stand for a restart of the app. The managers are reached
 * through static instances, so these tests are kept from running beside others.
 */
using System.Numerics;
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.Logic;
using Brimvale.Logic.Generator;
using Brimvale.UI;
using Brimvale.UI.Dialogs;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;

namespace Brimvale.Tests.UI;

/// <summary>The game screen driven through the real scene and the same input path as the window: pointer and typed letters.</summary>
[Collection(GameScreenCollection.Name)]
public sealed class GameScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so saves and statistics start empty every time.
    /// Games opened within one test share the folder.
    /// </summary>
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A game on the headless host in a portrait window, with the generator inline so loads finish within a frame.</summary>
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// The pack whose button reads "Easy" on the main screen.
        /// </summary>
        public const string Pack = "level_1";

        /// <param name="resumes">The main screen reopens the last game by itself, as after a quit mid-puzzle.</param>
        /// <param name="generateInline">The generator runs at once on the main thread, else on its worker.</param>
        public Game(string dataFolder, int hints = -1, bool resumes = false, bool generateInline = true)
        {
            // Captured by the handler below. It tells a board that has been shown from a puzzle
            // that is merely loaded.
            var displayed = false;
            Fixture = new SceneFixture(dataFolder: dataFolder, beforeFirstFrame: scene =>
            {
                // Set before the first frame, because a resumed game may start loading without any
                // further call from the test.
                scene.Managers.GetComponent<GridGeneratorWrapper>()!.RunOnSameThread = generateInline;
                // The default of -1 keeps the scene's own starting balance. Zero is a real value,
                // an empty balance, so the test is for zero or more.
                if (hints >= 0)
                {
                    scene.Managers.GetComponent<AppPurchaseManager>()!.initialHints = hints;
                }
                // Attached before the first frame too: a resumed game shows its board by itself,
                // and a later handler could miss the event and leave the wait below hanging.
                scene.Ui.Game.PuzzleDisplayed += () => displayed = true;
            });
            Host.Host.Window.Resize(540, 960);
            // A resumed game is not navigated to, since the test is about the main screen opening
            // it unasked.
            if (!resumes)
            {
                Fixture.StartToMainScreen();
                Fixture.Manager.GoToScreen(Screen, new ScreenGame.Params { LevelSku = Pack });
            }
            Host.StepUntilDone(() => displayed);
            DismissDialogs();
            Player = new ScenePlayer(Fixture);
        }

        public SceneFixture Fixture { get; }

        /// <summary>Answers the platform dialogs (the first launch asks for the notification permission) that hold the input.</summary>
        public void DismissDialogs()
        {
            // Dialogs can follow one another, so the loop answers the current one, steps a frame
            // for the next to appear, and ends when none is left. While one is open, input does
            // not reach the board.
            var dialogs = Platform.AndroidDevice.For(Host.Engine).Dialogs;
            while (dialogs.Current is not null)
            {
                dialogs.Click(Platform.DialogButton.Negative);
                Step();
            }
        }

        public GameHost Host => Fixture.Game;

        public BrimvaleScene Scene => Fixture.Scene;

        public ScreenGame Screen => Scene.Ui.Game;

        public SceneBVGrid Grid => Scene.Ui.Board.Grid;

        /// <summary>
        /// Read from the screen at each use, so after a new game it returns the new puzzle. A test
        /// that compares the two must keep the old reference itself. It must not be used before a
        /// puzzle is loaded.
        /// </summary>
        public BVPuzzle Puzzle => Screen.Puzzle!;

        public void Step(int frames = 1) => Host.Step(frames);

        /// <summary>The player's steps on this game (taps, letters, keys).</summary>
        public ScenePlayer Player { get; }

        public void Dispose() => Fixture.Dispose();
    }

    /// <summary>
    /// Follows one solve through to everything it leaves behind: the game-over dialog, the
    /// statistics, the best times, the hint balance and the removal of the save.
    /// </summary>
    [Fact]
    public void AWholePuzzleTypedThroughTheBoardIsSolvedRecordedRewardedAndItsSaveDeleted()
    {
        using var game = new Game(_data.Path);
        var hintsBefore = AppPurchaseManager.Instance!.HintsLeft;
        var stats = AppProgressManager.Instance!;

        // ToList fixes the list of words before typing starts to change the puzzle.
        foreach (var slot in game.Puzzle.Words.ToList())
        {
            game.Player.TypeSolution(slot);
        }

        Assert.True(game.Puzzle.IsSolved);
        Assert.True(game.Screen.IsPuzzleCompleted);
        // The puzzle counts as completed at once, but the dialog comes later, after the game-over
        // animation, so it is waited for.
        game.Host.StepUntilDone(() => ScreenManager.current!.IsScreenVisible<DialogGameOver>());
        Assert.Equal(1, stats.TotalPuzzlesSolved.Value);
        Assert.Equal(1, stats.PlayStats.GetLevelStats(Game.Pack).TotalSolved);
        // A solved puzzle must leave no save, or the pack would resume a finished board.
        Assert.Null(LevelLoader.Instance!.LoadSavedPuzzle("en", Game.Pack, -1));
        var change = stats.GetProgress(Game.Pack);
        Assert.NotEmpty(change.BestTimes);
        // The check allows for a reward of no hints and rules out a loss.
        Assert.True(AppPurchaseManager.Instance.HintsLeft >= hintsBefore);
        Assert.Empty(game.Host.Exceptions);
    }

    /// <summary>A pack's board comes with the generator on its worker as inline: its completion reaches the main thread through the queue.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APackShowsItsBoardWithTheGeneratorOnItsWorkerOrInline(bool generateInline)
    {
        using var game = new Game(_data.Path, generateInline: generateInline);

        Assert.True(game.Grid.InputEnabled);
        Assert.Equal(Game.Pack, game.Screen.CurrentGame!.LevelSku);
        // Each word's first cell must have its counterpart in the scene, which shows that the grid
        // was built for this puzzle.
        Assert.All(game.Puzzle.Words, slot => Assert.NotNull(game.Grid.PuzzleToKilnCell(slot.Cells[0])));
        // Typing one word proves that the board also takes input, and not merely that it is drawn.
        game.Player.TypeSolution(game.Puzzle.Words[0]);
        Assert.Equal(game.Puzzle.Words[0].SolutionLetters, game.Puzzle.Words[0].DisplayedLetters);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AWholePuzzleIsSolvedWithTheKeyboardAlone()
    {
        using var game = new Game(_data.Path);
        foreach (var slot in game.Puzzle.Words.ToList())
        {
            // A word without an editable cell leaves nothing to type, so it is passed over.
            if (slot.Cells.All(c => !c.IsEditable))
            {
                continue;
            }
            game.Player.SelectSlotByKeyboard(slot);
            // One letter is typed per editable cell, in the order of the slot. The cursor has to
            // pass over the fixed cells by itself; if it stopped on one, the letters after it
            // would land in the wrong cells.
            foreach (var cell in slot.Cells.Where(c => c.IsEditable))
            {
                game.Player.TypeLetters(game.Puzzle.GetSolutionLetterAtCell(cell.X, cell.Y).ToString());
            }
        }

        Assert.True(game.Puzzle.IsSolved);
        game.Host.StepUntilDone(() => ScreenManager.current!.IsScreenVisible<DialogGameOver>());
        Assert.Empty(game.Host.Exceptions);
    }

    /// <summary>
    /// The first Game is closed before the second opens the same folder, as when the app is quit
    /// and started again. The letters and the time must then come from the save.
    /// </summary>
    [Fact]
    public void AnUnfinishedGameIsSavedAfterEachLetterAndResumedWithItsTimeAfterARestart()
    {
        string placed;
        int millis;
        using (var game = new Game(_data.Path))
        {
            var slot = game.Puzzle.Words[0];
            game.Player.TypeSolution(slot);
            // Lets the timer run, so that the saved time can be told from zero.
            game.Step(90);
            // Deleting a letter saves the game like typing one.
            game.Host.Host.WindowInput.PressKey(Key.Backspace);
            game.Step();
            game.Host.Host.WindowInput.ReleaseKey(Key.Backspace);
            game.Step();
            placed = slot.DisplayedLetters;
            // The deleted cell shows as '\0', which TrimEnd drops: of a solved word of five
            // letters, four remain.
            Assert.Equal(slot.Length - 1, placed.TrimEnd('\0').Length);
            // Read from the save while the game is still open, so the save comes from the
            // keystroke and not from closing the game.
            millis = LevelLoader.Instance!.LoadSavedPuzzle("en", Game.Pack, -1)!.ElapsedTimeMillis;
            Assert.True(millis > 0);
        }

        using var resumed = new Game(_data.Path, resumes: true);
        Assert.Equal(placed, resumed.Puzzle.Words[0].DisplayedLetters);
        // The save holds milliseconds and the timer seconds: 1500 becomes 1.5. The timer has
        // already run on since the resume, so it may be ahead of the saved time but not behind it.
        Assert.True(resumed.Screen.Timer!.ElapsedTime >= millis / 1000f);
    }

    /// <summary>
    /// Fractions are cut and not rounded: 125.9 counts as 125 seconds, two minutes and 5, with the
    /// seconds padded to two digits. Minutes are not turned into hours, so 3900 seconds read 65:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(125.9f, "2:05")]
    [InlineData(307f, "5:07")]
    [InlineData(3900f, "65:00")]
    public void TheTimerShowsMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, ScreenGame.FormatTimer(seconds));

    /// <summary>The player's steps by pointer alone: the pack's button opens its board, a tapped word of the list fills the selected slot.</summary>
    [Fact]
    public void APackOpenedByATapOnItsButtonTakesAWordTappedInTheList()
    {
        // Built without the Game helper, which opens the pack by a direct call; here the tap on
        // the button has to do it.
        using var fixture = new SceneFixture(dataFolder: _data.Path,
            beforeFirstFrame: scene => scene.Managers.GetComponent<GridGeneratorWrapper>()!.RunOnSameThread = true);
        fixture.Game.Host.Window.Resize(540, 960);
        fixture.StartToMainScreen();
        var player = new ScenePlayer(fixture);

        var puzzle = player.OpenPack("Easy");
        Assert.Equal(Game.Pack, fixture.Scene.Ui.Game.CurrentGame!.LevelSku);
        // Each check answers a dialog if one is open and succeeds once none is left. An open
        // dialog would hold the input and the taps below would be lost.
        player.WaitUntil("the questions answered", () =>
        {
            if (fixture.Dialogs.Current is not null)
            {
                fixture.Dialogs.Click(Platform.DialogButton.Negative);
            }
            return fixture.Dialogs.Current is null;
        });
        // A word with no fixed cell, so every letter on the board at the end has come from the
        // tapped word.
        var slot = puzzle.Words.First(w => w.Cells.All(c => c.IsEditable));
        player.SelectSlot(slot);
        player.TapWord(slot.SolutionLetters);

        player.WaitUntil("the word on the board", () => slot.DisplayedLetters == slot.SolutionLetters);
        Assert.Empty(fixture.Game.Exceptions);
    }

    /// <summary>A slot chosen by a tap hides the cursor; an arrow along it moves the cursor and shows it where it went.</summary>
    [Fact]
    public void AnArrowAlongTheSlotShowsTheCursorWhereItMoved()
    {
        using var game = new Game(_data.Path);
        // Two editable cells are needed, or the arrow would have nowhere to move the cursor within
        // the word.
        var slot = game.Puzzle.Words.First(w => w.IsHorizontal && w.Cells.Count(c => c.IsEditable) >= 2);
        game.Player.SelectSlot(slot);
        Assert.DoesNotContain(game.Grid.AllCells, c => c.IsCursor);

        game.Player.PressKey(Key.Right);

        // The inner call finds the first editable position, the outer one the next after it. With
        // fixed cells at 0 and 2 and editable ones at 1 and 3, the first is 1, the search goes on
        // from 2, and the cursor belongs at 3.
        var expected = slot.GetFirstEditableCellPosition(slot.GetFirstEditableCellPosition(0) + 1);
        Assert.Equal(expected, game.Grid.CursorPosition);
        // Single also proves that no other cell still shows the cursor.
        Assert.Same(game.Grid.PuzzleToKilnCell(slot.Cells[expected]), Assert.Single(game.Grid.AllCells, c => c.IsCursor));
    }

    /// <summary>The keys reach the board only while nothing covers it: under the settings dialog letters, Backspace and the arrows leave it alone.</summary>
    [Fact]
    public void UnderADialogTheKeysLeaveTheBoardAlone()
    {
        using var game = new Game(_data.Path);
        // With two editable cells there is still room after the first letter, so a letter leaking
        // through the dialog would be seen on the board.
        var slot = game.Puzzle.Words.First(w => w.Cells.Count(c => c.IsEditable) >= 2);
        game.Player.SelectSlot(slot);
        // One letter is placed first, so that a Backspace reaching the board would have something
        // to delete.
        game.Player.TypeLetters("a");
        var shown = slot.DisplayedLetters;
        var cursor = game.Grid.CursorPosition;
        var screens = game.Fixture.Manager;
        screens.ShowPopup<DialogSettings>();
        game.Fixture.WaitFor(game.Fixture.Screens.Settings);
        Assert.False(game.Grid.keyboard.TakesKeys);

        game.Player.TypeLetters("bc");
        game.Player.PressKey(Key.Backspace);
        game.Player.PressKey(Key.Right);
        game.Player.PressKey(Key.Down);

        Assert.Equal((shown, cursor), (slot.DisplayedLetters, game.Grid.CursorPosition));
        // Down could have moved the selection to another word without changing any letter, so the
        // selection is checked apart from the letters and the cursor.
        Assert.Same(slot, game.Grid.SelectedWord);
        game.Player.GoBack();
        game.Fixture.WaitFor(game.Screen);
        Assert.True(game.Grid.keyboard.TakesKeys);
        // Proves that the keys were held back by the dialog and work again once it is gone.
        game.Player.TypeLetters("d");
        Assert.NotEqual(shown, slot.DisplayedLetters);
    }

    [Fact]
    public void AHintRevealsOneLetterAndDebitsOneThenTheCoolDownIgnoresTapsAndAnEmptyBalanceOpensTheStore()
    {
        // With a single hint, the second tap meets both the cool-down and an empty balance.
        using var game = new Game(_data.Path, hints: 1);
        var shownBefore = CountCorrect(game.Puzzle);

        game.Screen.GUIEvent_RevealHint();
        Assert.Equal(shownBefore + 1, CountCorrect(game.Puzzle));
        Assert.Equal(0, AppPurchaseManager.Instance!.HintsLeft);
        Assert.True(game.Screen.hintTimer!.IsRunning);

        // The balance is already 0, yet no store opens: the cool-down takes precedence over the
        // empty balance. After it has passed, the same tap does open the store.
        game.Screen.GUIEvent_RevealHint();
        game.Step(2);
        Assert.False(ScreenManager.current!.IsScreenVisible<DialogStore>());
        Assert.Equal(shownBefore + 1, CountCorrect(game.Puzzle));

        // The half second on top makes sure that the timer has run out, whatever the length of a
        // frame.
        game.Host.Host.StepSeconds(game.Screen.minTimeBetweenHints + 0.5);
        Assert.False(game.Screen.hintTimer.IsRunning);
        game.Screen.GUIEvent_RevealHint();
        game.Step(2);
        Assert.True(ScreenManager.current.IsScreenVisible<DialogStore>());
    }

    [Fact]
    public void ARestartAtProgressZeroDoesNotAskAndLeavesAnEmptyBoard()
    {
        using var game = new Game(_data.Path);
        // Null stands for no answer yet. The callback has to arrive within the call, as no frame
        // is stepped before the check.
        bool? answer = null;
        game.Screen.RestartPuzzleWithConfirmDialog(a => answer = a);
        Assert.True(answer);
        Assert.Equal(0, game.Puzzle.CurrentProgress, 5);
    }

    /// <summary>
    /// The three win effects start hidden, and each game over plays each of them once: the confetti band
    /// stretched over the top edge of their camera's view, the two bursts beyond its top corners by the offset.
    /// </summary>
    [Fact]
    public void EachGameOverPlaysTheWinEffectsOnceAlongTheTopOfTheirView()
    {
        using var game = new Game(_data.Path);
        var app = game.Scene.App;
        // The order is top, left, right. The counters below and the position checks further down
        // use the same indices.
        ParticleSystem[] effects = [app.winParticlesTop!, app.winParticlesTopLeft!, app.winParticlesTopRight!];
        Assert.All(effects, effect => Assert.False(effect.SceneObject.ActiveSelf));
        var plays = new int[effects.Length];
        var playing = new bool[effects.Length];
        // Counts the starts of each effect: a frame in which it plays although it did not in the
        // frame before. Playing over the frames no, yes, yes, no, yes counts 2. The frames are
        // stepped one at a time so that a start between two looks isn't missed.
        void StepWatching(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                game.Step();
                for (var k = 0; k < effects.Length; k++)
                {
                    plays[k] += effects[k].IsPlaying && !playing[k] ? 1 : 0;
                    playing[k] = effects[k].IsPlaying;
                }
            }
        }
        // Reads the puzzle when called, so the same function solves the second puzzle later.
        void Solve()
        {
            foreach (var slot in game.Puzzle.Words.ToList())
            {
                game.Player.TypeSolution(slot);
            }
        }

        var camera = app.gameCamera!;
        Assert.False(camera.Enabled);
        Solve();
        var screens = game.Fixture.Manager;
        // Steps through StepWatching and not through a plain wait, so that effects starting before
        // the dialog is visible are counted. The limit of 600 frames keeps a dialog that fails to
        // open from hanging the test.
        for (var frames = 0; frames < 600 && !screens.IsScreenVisible<DialogGameOver>(); frames++)
        {
            StepWatching(1);
        }
        StepWatching(60);
        // Their camera is live while they fly, and only then.
        Assert.True(camera.Enabled);
        // Long enough for the particles to end. The counts must still be 1, so the effects do not
        // start again by themselves, and the camera must be off again.
        StepWatching(60 * 8);
        Assert.Equal([1, 1, 1], plays);
        Assert.False(camera.Enabled);

        var centre = camera.Transform.Position;
        // The view is this wide and twice the orthographic size high, so its top edge lies at
        // centre.Y + half.
        var width = ScreenUtils.GetOrthographicCameraWorldSize(camera).X;
        var half = camera.OrthographicSize;
        var offset = app.topCornerParticlesOffset;
        Assert.True(offset.X > 0 && offset.Y > 0);
        Assert.Equal(centre.X, effects[0].Transform.Position.X, 3);
        Assert.Equal(centre.Y + half, effects[0].Transform.Position.Y, 3);
        // The band is 5 percent wider than the view, so it reaches past both sides: a view 10 wide
        // gives 10.5.
        Assert.Equal(width * 1.05f, effects[0].ShapeScale.X, 3);
        // With the centre at (0, 0), a width of 10, a half height of 8 and an offset of (1, 2),
        // the left burst sits at (-6, 10) and the right one at (6, 10), both just outside the
        // view.
        Assert.Equal(new Vector2(centre.X - width / 2 - offset.X, centre.Y + half + offset.Y), new Vector2(effects[1].Transform.Position.X, effects[1].Transform.Position.Y));
        Assert.Equal(new Vector2(centre.X + width / 2 + offset.X, centre.Y + half + offset.Y), new Vector2(effects[2].Transform.Position.X, effects[2].Transform.Position.Y));
        // Seen over the UI, through a camera that shows nothing of the board.
        Assert.True(camera.DrawsOverUI);
        var board = game.Scene.Ui.Board.Camera;
        // The effects' camera stands more than a hundred of the board's half heights away from it,
        // which keeps the board out of its picture.
        Assert.True(Math.Abs(centre.Y - board.Transform.Position.Y) > 100 * board.OrthographicSize);

        // The next puzzle, solved: one more play of each.
        var solved = game.Puzzle;
        var dialog = screens.GetScreen<DialogGameOver>()!;
        // Leads either to the rewards dialog or straight to a new game. Both are handled, so the
        // test does not depend on whether this solve earned a reward.
        dialog.ShowRewardsOrNewGame();
        game.Step(3);
        if (screens.GetScreen<DialogRewards>() is { isShown: true } rewards)
        {
            game.Fixture.WaitFor(rewards);
            rewards.RequestNewGame();
        }
        // A new puzzle object alone is not enough: letters typed before the grid takes input would
        // be lost.
        game.Host.StepUntilDone(() => !ReferenceEquals(game.Screen.Puzzle, solved) && game.Grid.InputEnabled);
        game.DismissDialogs();
        Solve();
        for (var frames = 0; frames < 600 && !screens.IsScreenVisible<DialogGameOver>(); frames++)
        {
            StepWatching(1);
        }
        StepWatching(60 * 2);
        // The counters were not reset, so 2 means one more play for the second solve.
        Assert.Equal([2, 2, 2], plays);
        Assert.Empty(game.Host.Exceptions);
    }

    /// <summary>
    /// A solved puzzle is played again from the settings at once, without a question (its progress is 1): back
    /// from the game-over dialog, or already while the game-over animation plays, which then opens no dialog.
    /// What the solve recorded stays.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASolvedPuzzleRestartsAtOnceFromTheSettingsAndKeepsWhatItsSolveRecorded(bool afterTheDialog)
    {
        using var game = new Game(_data.Path);
        foreach (var slot in game.Puzzle.Words.ToList())
        {
            game.Player.TypeSolution(slot);
        }
        Assert.True(game.Screen.IsPuzzleCompleted);
        var screens = game.Fixture.Manager;
        var stats = AppProgressManager.Instance!;
        var progress = stats.GetProgress(Game.Pack);
        var hints = AppPurchaseManager.Instance!.HintsLeft;
        // In the other case the restart comes while the game-over animation is still running, with
        // its dialog yet to open.
        if (afterTheDialog)
        {
            game.Host.StepUntilDone(() => screens.IsScreenVisible<DialogGameOver>());
            game.Fixture.Settle();
            game.Player.GoBack();
            game.Fixture.WaitFor(game.Screen);
        }
        screens.ShowPopup<DialogSettings>();
        game.Fixture.WaitFor(game.Fixture.Screens.Settings);
        Assert.True(game.Fixture.Screens.Settings.buttonRestart!.Interactable);

        game.Fixture.Screens.Settings.GUIEvent_RequestRestartGame();
        // Checked right after the call: a confirmation would have to be answered before the
        // restart could go on.
        Assert.Null(game.Fixture.Dialogs.Current);
        // Gives a game-over dialog left over from the first solve time to open, which the next
        // checks rule out, and lets the new timer run.
        game.Host.Host.StepSeconds(4);

        Assert.Same(game.Screen, game.Fixture.Displayed);
        Assert.False(screens.IsScreenVisible<DialogGameOver>());
        Assert.False(game.Screen.IsPuzzleCompleted);
        Assert.True(game.Grid.InputEnabled);
        Assert.Equal(0, game.Puzzle.CurrentProgress, 5);
        // The lower bound shows that the timer runs again after the restart, the upper one that it
        // stays within a few seconds. An exact value would depend on when the start animation
        // releases it.
        Assert.InRange(game.Screen.Timer!.ElapsedTime, 0.5f, 10f);
        Assert.Equal(1, stats.TotalPuzzlesSolved.Value);
        Assert.Equal(1, stats.PlayStats.GetLevelStats(Game.Pack).TotalSolved);
        Assert.Equal(progress.BestTimes, stats.GetProgress(Game.Pack).BestTimes);
        // A restart neither takes back the hints of the solve nor grants them again.
        Assert.Equal(hints, AppPurchaseManager.Instance.HintsLeft);
        // This event belongs to a restart that the player confirmed; no question was asked here.
        Assert.DoesNotContain("restart_puzzle", game.Fixture.Events);

        // Played again to its end, it is a solve like any other.
        foreach (var slot in game.Puzzle.Words.ToList())
        {
            game.Player.TypeSolution(slot);
        }
        game.Host.StepUntilDone(() => screens.IsScreenVisible<DialogGameOver>());
        Assert.Equal(2, stats.PlayStats.GetLevelStats(Game.Pack).TotalSolved);
        Assert.Empty(game.Host.Exceptions);
    }

    /// <summary>
    /// The numbers are frames between the puzzle being loaded and the player leaving, so the exit
    /// falls at different points of the board's appearance. Whatever was still running then must
    /// not show the board or start the timer afterwards.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12)]
    public void LeavingWhileTheBoardIsBeingShownLeavesItHiddenAndItsTimerStopped(int framesAfterLoad)
    {
        // The Game helper would wait until the board is displayed, which is too late here, so the
        // test builds its own fixture.
        var displayed = false;
        using var fixture = new SceneFixture(dataFolder: _data.Path, beforeFirstFrame: scene =>
        {
            scene.Managers.GetComponent<GridGeneratorWrapper>()!.RunOnSameThread = true;
            scene.Ui.Game.PuzzleDisplayed += () => displayed = true;
        });
        fixture.Game.Host.Window.Resize(540, 960);
        fixture.StartToMainScreen();
        var screen = fixture.Scene.Ui.Game;
        var grid = fixture.Scene.Ui.Board.Grid;
        fixture.Manager.GoToScreen(screen, new ScreenGame.Params { LevelSku = Game.Pack });
        fixture.Game.StepUntilDone(() => screen.Puzzle is not null);
        fixture.Game.Step(framesAfterLoad);
        // A precondition: if the board had already been displayed, the rest would say nothing
        // about leaving early.
        Assert.False(displayed);

        fixture.Manager.NavigateBack();
        // Time enough for a leftover animation to finish and give itself away.
        fixture.Game.Host.StepSeconds(4);

        Assert.Same(fixture.Screens.Main, fixture.Displayed);
        Assert.False(displayed);
        Assert.False(screen.Timer!.isRunning);
        Assert.False(grid.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void ANewPuzzleTakesNoSelectionFromThePreviousOne()
    {
        using var game = new Game(_data.Path);
        var old = game.Puzzle;
        game.Player.SelectSlot(old.Words[0]);

        game.Screen.StartNewPuzzle(canRestore: false, canShowInterstitial: false);
        // Waits just for the puzzle to change and not for its display, so the checks meet the
        // screen at the first moment the new puzzle is there.
        game.Host.StepUntilDone(() => !ReferenceEquals(game.Screen.Puzzle, old));

        // From the moment the new puzzle is taken, no letter or word can go into a slot of the old one.
        Assert.Null(game.Grid.SelectedWord);
        Assert.False(game.Screen.IsPuzzleCompleted);
    }

    [Fact]
    public void AHintTappedWhileTheScreenStillLoadsIsNotSpentOnTheHiddenPreviousBoard()
    {
        using var game = new Game(_data.Path, hints: 3);
        // Gives the first game some progress, so that its board is a half-filled one when the
        // player leaves.
        game.Player.TypeSolution(game.Puzzle.Words[0]);
        game.Fixture.Manager.NavigateBack();
        game.Host.Host.StepSeconds(2);
        Assert.Same(game.Fixture.Screens.Main, game.Fixture.Displayed);

        game.Fixture.Manager.GoToScreen(game.Screen, new ScreenGame.Params { LevelSku = Game.Pack });
        // No frame has passed since the navigation, so the screen can still hold the board of the
        // last visit. A hint taken now would be paid for and revealed where the player can't see
        // it.
        game.Screen.GUIEvent_RevealHint();

        Assert.Equal(3, AppPurchaseManager.Instance!.HintsLeft);
        game.Host.StepUntilDone(() => game.Grid.SceneObject.ActiveInHierarchy);
        // The same call on the visible board does cost a hint, from 3 to 2, so the refusal above
        // was due to the loading.
        game.Screen.GUIEvent_RevealHint();
        Assert.Equal(2, AppPurchaseManager.Instance.HintsLeft);
    }

    [Fact]
    public void AConfirmedRestartIsKeptWhenThePlayerLeavesDuringTheStartAnimation()
    {
        using var game = new Game(_data.Path);
        // Progress above zero is what makes the restart ask for confirmation.
        game.Player.TypeSolution(game.Puzzle.Words[0]);
        bool? answer = null;
        game.Screen.RestartPuzzleWithConfirmDialog(a => answer = a);
        game.Host.StepUntilDone(() => game.Fixture.Dialogs.Current is not null);
        game.Fixture.Dialogs.Click(Platform.DialogButton.Positive);
        // The answer reaches the callback some frames after the click, so it is waited for and not
        // read at once.
        game.Host.StepUntilDone(() => answer is not null);
        Assert.True(answer);
        Assert.Contains("restart_puzzle", game.Fixture.Events);

        // Leaves straight after the confirmation, before the start animation of the emptied board
        // has had time to finish.
        game.Fixture.Manager.NavigateBack();
        game.Host.Host.StepSeconds(2);

        var saved = LevelLoader.Instance!.LoadSavedPuzzle("en", Game.Pack, -1);
        Assert.NotNull(saved);
        // The save must hold the emptied board; one that still had the typed word would undo the
        // restart on the next visit.
        Assert.Equal(0, saved.Puzzle!.CurrentProgress, 5);
    }

    /// <summary>
    /// Walks the cells row by row: in a grid 5 wide, index 7 is column 2 of row 1. Blocks are left
    /// out, and letters shown from the start count as correct too, so callers compare two counts
    /// and do not rely on a single one.
    /// </summary>
    private static int CountCorrect(BVPuzzle puzzle) =>
        Enumerable.Range(0, puzzle.Width * puzzle.Height)
            .Select(i => puzzle.GetCell(i % puzzle.Width, i / puzzle.Width))
            .Count(c => !c.IsBlock && c.DisplayedLetterIndex == c.SolutionLetterIndex);
}

/// <summary>
/// With parallelization disabled, xUnit does not run this collection beside others, so no other
/// test replaces the static managers in the middle of a game.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameScreenCollection
{
    public const string Name = "Game screen";
}
