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
    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>A game on the headless host in a portrait window, with the generator inline so loads finish within a frame.</summary>
    private sealed class Game : IDisposable
    {
        public const string Pack = "level_1";

        /// <param name="resumes">The main screen reopens the last game by itself, as after a quit mid-puzzle.</param>
        public Game(string dataFolder, int hints = -1, bool resumes = false)
        {
            var displayed = false;
            Fixture = new SceneFixture(dataFolder: dataFolder, beforeFirstFrame: scene =>
            {
                scene.Managers.GetComponent<GridGeneratorWrapper>()!.RunOnSameThread = true;
                if (hints >= 0)
                {
                    scene.Managers.GetComponent<AppPurchaseManager>()!.initialHints = hints;
                }
                scene.Ui.Game.PuzzleDisplayed += () => displayed = true;
            });
            Host.Host.Window.Resize(540, 960);
            if (!resumes)
            {
                Fixture.StartToMainScreen();
                Fixture.Manager.GoToScreen(Screen, new ScreenGame.Params { LevelSku = Pack });
            }
            Host.StepUntilDone(() => displayed);
            DismissDialogs();
        }

        public SceneFixture Fixture { get; }

        /// <summary>Answers the platform dialogs (the first launch asks for the notification permission) that hold the input.</summary>
        public void DismissDialogs()
        {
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

        public BVPuzzle Puzzle => Screen.Puzzle!;

        public void Step(int frames = 1) => Host.Step(frames);

        /// <summary>Presses and releases the pointer over a cell of the board, a frame apart.</summary>
        public void Tap(BVCell cell)
        {
            var scene = Grid.PuzzleToKilnCell(cell)!;
            var screen = Grid.gameCamera!.WorldToScreenPoint(scene.Transform.Position);
            var window = new Vector2(screen.X, Host.Host.Window.Height - screen.Y);
            Host.Host.WindowInput.MoveMouse(window.X, window.Y);
            Host.Host.WindowInput.PressButton(0);
            Step();
            Host.Host.WindowInput.ReleaseButton(0);
            Step();
        }

        public void Type(string text)
        {
            Host.Host.WindowInput.Type(text);
            Step();
        }

        /// <summary>Selects the slot by tapping one of its cells, again when the crossing slot came first.</summary>
        public void Select(RectWordPuzzle<BVCell>.Word slot)
        {
            var cell = slot.Cells.FirstOrDefault(c => Puzzle.GetWordsAtCell(c).Count == 1) ?? slot.Cells[0];
            for (var taps = 0; taps < 3 && !ReferenceEquals(Grid.SelectedWord, slot); taps++)
            {
                Tap(cell);
            }
            Assert.Same(slot, Grid.SelectedWord);
        }

        /// <summary>Types the slot's solution into its editable cells.</summary>
        public void TypeSolution(RectWordPuzzle<BVCell>.Word slot)
        {
            Select(slot);
            foreach (var cell in slot.Cells.Where(c => c.IsEditable))
            {
                Type(Puzzle.GetSolutionLetterAtCell(cell.X, cell.Y).ToString().ToLowerInvariant());
            }
        }

        public void Press(Key key)
        {
            Host.Host.WindowInput.PressKey(key);
            Step();
            Host.Host.WindowInput.ReleaseKey(key);
            Step();
        }

        /// <summary>
        /// Reaches the slot with the arrow keys and Space alone, steering by what the board shows (the selected slot
        /// and its cursor), then brings the cursor to the slot's first editable cell.
        /// </summary>
        public void KeyboardSelect(RectWordPuzzle<BVCell>.Word slot)
        {
            var trail = new List<string>();
            for (var presses = 0; presses < 400 && !ReferenceEquals(Grid.SelectedWord, slot); presses++)
            {
                trail.Add($"{Grid.SelectedWord}@{Grid.CursorPosition}");
                if (Grid.SelectedWord is not { } selected)
                {
                    Press(Key.Right);
                    continue;
                }
                var at = selected.Cells[Math.Max(0, Grid.CursorPosition)];
                if (slot.Cells.Contains(at))
                {
                    Press(Key.Space);
                    continue;
                }
                Press(FirstKeyTowards(at, slot));
            }
            Assert.True(ReferenceEquals(slot, Grid.SelectedWord), $"{slot} ({slot.Cells[0].X},{slot.Cells[0].Y} {(slot.IsHorizontal ? "across" : "down")}) not reached: " + string.Join(" ", trail.TakeLast(12)));
            var back = slot.IsHorizontal ? Key.Left : Key.Up;
            var editableBefore = slot.Cells.Take(Grid.CursorPosition).Count(c => c.IsEditable);
            for (var i = 0; i < editableBefore; i++)
            {
                Press(back);
            }
            Assert.Same(slot, Grid.SelectedWord);
            Assert.Equal(slot.GetFirstEditableCellPosition(0), Grid.CursorPosition);
        }

        private static readonly (Key Key, int Dx, int Dy)[] s_arrows = [(Key.Left, -1, 0), (Key.Right, 1, 0), (Key.Up, 0, -1), (Key.Down, 0, 1)];

        /// <summary>The first arrow of a shortest walk (each arrow goes to the next letter cell that way) to a cell of the slot.</summary>
        private Key FirstKeyTowards(BVCell from, RectWordPuzzle<BVCell>.Word slot)
        {
            var firstKey = new Dictionary<BVCell, Key>();
            var queue = new Queue<BVCell>([from]);
            var seen = new HashSet<BVCell> { from };
            while (queue.Count > 0)
            {
                var cell = queue.Dequeue();
                if (!ReferenceEquals(cell, from) && slot.Cells.Contains(cell))
                {
                    return firstKey[cell];
                }
                foreach (var (key, dx, dy) in s_arrows)
                {
                    if (NextLetterCell(cell, dx, dy) is { } next && seen.Add(next))
                    {
                        firstKey[next] = ReferenceEquals(cell, from) ? key : firstKey[cell];
                        queue.Enqueue(next);
                    }
                }
            }
            return Key.Right;
        }

        private BVCell? NextLetterCell(BVCell from, int dx, int dy)
        {
            for (int x = from.X + dx, y = from.Y + dy; Puzzle.IsInside(x, y); x += dx, y += dy)
            {
                if (!Puzzle.GetCell(x, y).IsBlock)
                {
                    return Puzzle.GetCell(x, y);
                }
            }
            return null;
        }

        public void Dispose() => Fixture.Dispose();
    }

    [Fact]
    public void AWholePuzzleTypedThroughTheBoardIsSolvedRecordedRewardedAndItsSaveDeleted()
    {
        using var game = new Game(_data.Path);
        var hintsBefore = AppPurchaseManager.Instance!.HintsLeft;
        var stats = AppProgressManager.Instance!;

        foreach (var slot in game.Puzzle.Words.ToList())
        {
            game.TypeSolution(slot);
        }

        Assert.True(game.Puzzle.IsSolved);
        Assert.True(game.Screen.IsPuzzleCompleted);
        game.Host.StepUntilDone(() => ScreenManager.current!.IsScreenVisible<DialogGameOver>());
        Assert.Equal(1, stats.TotalPuzzlesSolved.Value);
        Assert.Equal(1, stats.PlayStats.GetLevelStats(Game.Pack).TotalSolved);
        Assert.Null(LevelLoader.Instance!.LoadSavedPuzzle("en", Game.Pack, -1));
        var change = stats.GetProgress(Game.Pack);
        Assert.NotEmpty(change.BestTimes);
        Assert.True(AppPurchaseManager.Instance.HintsLeft >= hintsBefore);
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AWholePuzzleIsSolvedWithTheKeyboardAlone()
    {
        using var game = new Game(_data.Path);
        foreach (var slot in game.Puzzle.Words.ToList())
        {
            if (slot.Cells.All(c => !c.IsEditable))
            {
                continue;
            }
            game.KeyboardSelect(slot);
            foreach (var cell in slot.Cells.Where(c => c.IsEditable))
            {
                game.Type(game.Puzzle.GetSolutionLetterAtCell(cell.X, cell.Y).ToString());
            }
        }

        Assert.True(game.Puzzle.IsSolved);
        game.Host.StepUntilDone(() => ScreenManager.current!.IsScreenVisible<DialogGameOver>());
        Assert.Empty(game.Host.Exceptions);
    }

    [Fact]
    public void AnUnfinishedGameIsSavedAfterEachLetterAndResumedWithItsTimeAfterARestart()
    {
        string placed;
        int millis;
        using (var game = new Game(_data.Path))
        {
            var slot = game.Puzzle.Words[0];
            game.TypeSolution(slot);
            game.Step(90);
            // Deleting a letter saves the game like typing one.
            game.Host.Host.WindowInput.PressKey(Key.Backspace);
            game.Step();
            game.Host.Host.WindowInput.ReleaseKey(Key.Backspace);
            game.Step();
            placed = slot.DisplayedLetters;
            Assert.Equal(slot.Length - 1, placed.TrimEnd('\0').Length);
            millis = LevelLoader.Instance!.LoadSavedPuzzle("en", Game.Pack, -1)!.ElapsedTimeMillis;
            Assert.True(millis > 0);
        }

        using var resumed = new Game(_data.Path, resumes: true);
        Assert.Equal(placed, resumed.Puzzle.Words[0].DisplayedLetters);
        Assert.True(resumed.Screen.Timer!.ElapsedTime >= millis / 1000f);
    }

    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(125.9f, "2:05")]
    [InlineData(307f, "5:07")]
    [InlineData(3900f, "65:00")]
    public void TheTimerShowsMinutesAndSeconds(float seconds, string expected) =>
        Assert.Equal(expected, ScreenGame.FormatTimer(seconds));

    [Fact]
    public void TypingOnlyUpperCasesPlainLettersAndNeverStandsOnALockedCell()
    {
        using var game = new Game(_data.Path);
        var slot = game.Puzzle.Words.First(w => w.Cells.All(c => c.IsEditable));
        game.Select(slot);
        var first = slot.Cells[game.Grid.CursorPosition];

        game.Type("7");
        game.Type("#");
        Assert.False(first.HasDisplayedLetter);
        game.Type("q");
        Assert.Equal('Q', game.Puzzle.GetDisplayedLetterAtCell(first.X, first.Y));
        Assert.Equal(1, game.Grid.CursorPosition);
    }

    [Fact]
    public void TappingACrossingCellCyclesThroughItsSlots()
    {
        using var game = new Game(_data.Path);
        var crossing = Enumerable.Range(0, game.Puzzle.Width * game.Puzzle.Height)
            .Select(i => game.Puzzle.GetCell(i % game.Puzzle.Width, i / game.Puzzle.Width))
            .First(c => !c.IsBlock && game.Puzzle.GetWordsAtCell(c).Count == 2);
        var slots = game.Puzzle.GetWordsAtCell(crossing);

        game.Tap(crossing);
        Assert.Same(slots[0], game.Grid.SelectedWord);
        game.Tap(crossing);
        Assert.Same(slots[1], game.Grid.SelectedWord);
        game.Tap(crossing);
        Assert.Same(slots[0], game.Grid.SelectedWord);
    }

    [Fact]
    public void AfterTheKeysChoseASlotATapOnItsCrossingCellMovesOnToTheOtherSlot()
    {
        using var game = new Game(_data.Path);
        var crossing = Enumerable.Range(0, game.Puzzle.Width * game.Puzzle.Height)
            .Select(i => game.Puzzle.GetCell(i % game.Puzzle.Width, i / game.Puzzle.Width))
            .First(c => !c.IsBlock && game.Puzzle.GetWordsAtCell(c).Count == 2);
        var slots = game.Puzzle.GetWordsAtCell(crossing);
        game.Tap(crossing);
        Assert.Same(slots[0], game.Grid.SelectedWord);
        game.KeyboardSelect(slots[1]);

        game.Tap(crossing);
        Assert.Same(slots[0], game.Grid.SelectedWord);
    }

    [Fact]
    public void AHintRevealsOneLetterAndDebitsOneThenTheCoolDownIgnoresTapsAndAnEmptyBalanceOpensTheStore()
    {
        using var game = new Game(_data.Path, hints: 1);
        var shownBefore = CountCorrect(game.Puzzle);

        game.Screen.GUIEvent_RevealHint();
        Assert.Equal(shownBefore + 1, CountCorrect(game.Puzzle));
        Assert.Equal(0, AppPurchaseManager.Instance!.HintsLeft);
        Assert.True(game.Screen.hintTimer!.IsRunning);

        game.Screen.GUIEvent_RevealHint();
        game.Step(2);
        Assert.False(ScreenManager.current!.IsScreenVisible<DialogStore>());
        Assert.Equal(shownBefore + 1, CountCorrect(game.Puzzle));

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
        ParticleSystem[] effects = [app.winParticlesTop!, app.winParticlesTopLeft!, app.winParticlesTopRight!];
        Assert.All(effects, effect => Assert.False(effect.SceneObject.ActiveSelf));
        var plays = new int[effects.Length];
        var playing = new bool[effects.Length];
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
        void Solve()
        {
            foreach (var slot in game.Puzzle.Words.ToList())
            {
                game.TypeSolution(slot);
            }
        }

        var camera = app.gameCamera!;
        Assert.False(camera.Enabled);
        Solve();
        var screens = game.Fixture.Manager;
        for (var frames = 0; frames < 600 && !screens.IsScreenVisible<DialogGameOver>(); frames++)
        {
            StepWatching(1);
        }
        StepWatching(60);
        // Their camera is live while they fly, and only then.
        Assert.True(camera.Enabled);
        StepWatching(60 * 8);
        Assert.Equal([1, 1, 1], plays);
        Assert.False(camera.Enabled);

        var centre = camera.Transform.Position;
        var width = ScreenUtils.GetOrthographicCameraWorldSize(camera).X;
        var half = camera.OrthographicSize;
        var offset = app.topCornerParticlesOffset;
        Assert.True(offset.X > 0 && offset.Y > 0);
        Assert.Equal(centre.X, effects[0].Transform.Position.X, 3);
        Assert.Equal(centre.Y + half, effects[0].Transform.Position.Y, 3);
        Assert.Equal(width * 1.05f, effects[0].ShapeScale.X, 3);
        Assert.Equal(new Vector2(centre.X - width / 2 - offset.X, centre.Y + half + offset.Y), new Vector2(effects[1].Transform.Position.X, effects[1].Transform.Position.Y));
        Assert.Equal(new Vector2(centre.X + width / 2 + offset.X, centre.Y + half + offset.Y), new Vector2(effects[2].Transform.Position.X, effects[2].Transform.Position.Y));
        // Seen over the UI, through a camera that shows nothing of the board.
        Assert.True(camera.DrawsOverUI);
        var board = game.Scene.Ui.Board.Camera;
        Assert.True(Math.Abs(centre.Y - board.Transform.Position.Y) > 100 * board.OrthographicSize);

        // The next puzzle, solved: one more play of each.
        var solved = game.Puzzle;
        var dialog = screens.GetScreen<DialogGameOver>()!;
        dialog.ShowRewardsOrNewGame();
        game.Step(3);
        if (screens.GetScreen<DialogRewards>() is { isShown: true } rewards)
        {
            game.Fixture.WaitFor(rewards);
            rewards.RequestNewGame();
        }
        game.Host.StepUntilDone(() => !ReferenceEquals(game.Screen.Puzzle, solved) && game.Grid.InputEnabled);
        game.DismissDialogs();
        Solve();
        for (var frames = 0; frames < 600 && !screens.IsScreenVisible<DialogGameOver>(); frames++)
        {
            StepWatching(1);
        }
        StepWatching(60 * 2);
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
            game.TypeSolution(slot);
        }
        Assert.True(game.Screen.IsPuzzleCompleted);
        var screens = game.Fixture.Manager;
        var stats = AppProgressManager.Instance!;
        var progress = stats.GetProgress(Game.Pack);
        var hints = AppPurchaseManager.Instance!.HintsLeft;
        if (afterTheDialog)
        {
            game.Host.StepUntilDone(() => screens.IsScreenVisible<DialogGameOver>());
            game.Fixture.Settle();
            game.Press(Key.Escape);
            game.Fixture.WaitFor(game.Screen);
        }
        screens.ShowPopup<DialogSettings>();
        game.Fixture.WaitFor(game.Fixture.Screens.Settings);
        Assert.True(game.Fixture.Screens.Settings.buttonRestart!.Interactable);

        game.Fixture.Screens.Settings.GUIEvent_RequestRestartGame();
        Assert.Null(game.Fixture.Dialogs.Current);
        game.Host.Host.StepSeconds(4);

        Assert.Same(game.Screen, game.Fixture.Displayed);
        Assert.False(screens.IsScreenVisible<DialogGameOver>());
        Assert.False(game.Screen.IsPuzzleCompleted);
        Assert.True(game.Grid.InputEnabled);
        Assert.Equal(0, game.Puzzle.CurrentProgress, 5);
        Assert.InRange(game.Screen.Timer!.ElapsedTime, 0.5f, 10f);
        Assert.Equal(1, stats.TotalPuzzlesSolved.Value);
        Assert.Equal(1, stats.PlayStats.GetLevelStats(Game.Pack).TotalSolved);
        Assert.Equal(progress.BestTimes, stats.GetProgress(Game.Pack).BestTimes);
        Assert.Equal(hints, AppPurchaseManager.Instance.HintsLeft);
        Assert.DoesNotContain("restart_puzzle", game.Fixture.Events);

        // Played again to its end, it is a solve like any other.
        foreach (var slot in game.Puzzle.Words.ToList())
        {
            game.TypeSolution(slot);
        }
        game.Host.StepUntilDone(() => screens.IsScreenVisible<DialogGameOver>());
        Assert.Equal(2, stats.PlayStats.GetLevelStats(Game.Pack).TotalSolved);
        Assert.Empty(game.Host.Exceptions);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(12)]
    public void LeavingWhileTheBoardIsBeingShownLeavesItHiddenAndItsTimerStopped(int framesAfterLoad)
    {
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
        Assert.False(displayed);

        fixture.Manager.NavigateBack();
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
        game.Select(old.Words[0]);

        game.Screen.StartNewPuzzle(canRestore: false, canShowInterstitial: false);
        game.Host.StepUntilDone(() => !ReferenceEquals(game.Screen.Puzzle, old));

        // From the moment the new puzzle is taken, no letter or word can go into a slot of the old one.
        Assert.Null(game.Grid.SelectedWord);
        Assert.False(game.Screen.IsPuzzleCompleted);
    }

    [Fact]
    public void AHintTappedWhileTheScreenStillLoadsIsNotSpentOnTheHiddenPreviousBoard()
    {
        using var game = new Game(_data.Path, hints: 3);
        game.TypeSolution(game.Puzzle.Words[0]);
        game.Fixture.Manager.NavigateBack();
        game.Host.Host.StepSeconds(2);
        Assert.Same(game.Fixture.Screens.Main, game.Fixture.Displayed);

        game.Fixture.Manager.GoToScreen(game.Screen, new ScreenGame.Params { LevelSku = Game.Pack });
        game.Screen.GUIEvent_RevealHint();

        Assert.Equal(3, AppPurchaseManager.Instance!.HintsLeft);
        game.Host.StepUntilDone(() => game.Grid.SceneObject.ActiveInHierarchy);
        game.Screen.GUIEvent_RevealHint();
        Assert.Equal(2, AppPurchaseManager.Instance.HintsLeft);
    }

    [Fact]
    public void AConfirmedRestartIsKeptWhenThePlayerLeavesDuringTheStartAnimation()
    {
        using var game = new Game(_data.Path);
        game.TypeSolution(game.Puzzle.Words[0]);
        bool? answer = null;
        game.Screen.RestartPuzzleWithConfirmDialog(a => answer = a);
        game.Host.StepUntilDone(() => game.Fixture.Dialogs.Current is not null);
        game.Fixture.Dialogs.Click(Platform.DialogButton.Positive);
        game.Host.StepUntilDone(() => answer is not null);
        Assert.True(answer);
        Assert.Contains("restart_puzzle", game.Fixture.Events);

        game.Fixture.Manager.NavigateBack();
        game.Host.Host.StepSeconds(2);

        var saved = LevelLoader.Instance!.LoadSavedPuzzle("en", Game.Pack, -1);
        Assert.NotNull(saved);
        Assert.Equal(0, saved.Puzzle!.CurrentProgress, 5);
    }

    private static int CountCorrect(BVPuzzle puzzle) =>
        Enumerable.Range(0, puzzle.Width * puzzle.Height)
            .Select(i => puzzle.GetCell(i % puzzle.Width, i / puzzle.Width))
            .Count(c => !c.IsBlock && c.DisplayedLetterIndex == c.SolutionLetterIndex);
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameScreenCollection
{
    public const string Name = "Game screen";
}
