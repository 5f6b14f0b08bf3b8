/*
 * Follows the board from showing a puzzle to its game over, comparing the scene cells with the
 * puzzle's own data. A test usually settles the board first, changes the puzzle through its
 * history methods, then asks the grid to animate the change, since the grid doesn't alter the
 * puzzle itself. Time moves only when the host steps, so tweens and delays can be examined right
 * after they're started. PitchOf and FindCrossing supply the geometry and the crossing slots.
 */
using System.Numerics;
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.Logic;
using Kiln.Grids;

namespace Brimvale.Tests.Board;

public sealed class BoardViewTests
{
    [Fact]
    public void ShowingAPuzzleMakesOneInactiveCellPerLetterCellInColumnOrderAndLeavesBlocksEmpty()
    {
        using var board = new BoardFixture();
        board.Show();
        var puzzle = board.Puzzle;

        // Columns are the outer loop and rows the inner one, so the expected list runs down column
        // 0 before column 1. The comparison with AllCells is ordered and fails if the grid creates
        // its cells row by row.
        var letterCells = Enumerable.Range(0, puzzle.Width)
            .SelectMany(x => Enumerable.Range(0, puzzle.Height).Select(y => puzzle.GetCell(x, y)))
            .Where(c => !c.IsBlock).ToList();
        // Makes sure the generated puzzle has a block at all, since the checks for empty places
        // below depend on one.
        Assert.Contains(Enumerable.Range(0, 12), x => Enumerable.Range(0, 12).Any(y => puzzle.GetCell(x, y).IsBlock));
        Assert.Equal(letterCells.Select(c => new GridCoord(c.X, c.Y)), board.Grid.AllCells.Select(c => c.gridPoint));
        Assert.All(board.Grid.AllCells, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(board.Grid.AllCells, c => Assert.Same(puzzle.GetCell(c.gridPoint.X, c.gridPoint.Y), c.puzzleCell));

        // Walks all 144 places column by column: i = 14 is column 1, row 2.
        var block = Enumerable.Range(0, 144).Select(i => puzzle.GetCell(i / 12, i % 12)).First(c => c.IsBlock);
        Assert.Null(board.Grid.Grid![block.X, block.Y]);
        Assert.Null(board.Grid.PuzzleToKilnCell(block));
        // A second map, built here from the fitted pitch, gives the expected positions
        // independently of the grid. Its vertical flip puts row 0 at the top.
        var map = new GridMap(PitchOf(board.Grid), flipVertical: true).CenterOnOrigin(12, 12);
        Assert.Null(board.Grid.WorldPointToCell(map.PointToPosition(new GridCoord(block.X, block.Y))));
        Assert.Null(board.Grid.WorldPointToCell(new Vector2(1000, 0)));
        var letter = board.Grid.AllCells[17];
        Assert.Same(letter, board.Grid.WorldPointToCell(map.PointToPosition(letter.gridPoint)));
    }

    [Fact]
    public void TheStartAnimationBlocksInputShowsEveryCellAndOnlyThenUnblocksAndCallsBack()
    {
        using var board = new BoardFixture();
        board.Show();

        // Two separate locks hold during the animation, the board's own input and the raycaster's
        // count. Both have to be released, because either one alone would leave part of the screen
        // dead.
        Assert.False(board.Grid.InputEnabled);
        Assert.Equal(1, board.Parts.Raycaster.disableCount);
        Assert.Equal(0, board.DisplayedCount);
        board.Settle();

        Assert.Equal(1, board.DisplayedCount);
        Assert.True(board.Grid.InputEnabled);
        Assert.Equal(0, board.Parts.Raycaster.disableCount);
        Assert.All(board.Grid.AllCells, c => Assert.True(c.SceneObject.ActiveSelf));
        Assert.All(board.Grid.AllCells, c => Assert.Equal(0, c.Transform.LocalAngle, 3));
        Assert.Empty(board.Game.Exceptions);
    }

    [Fact]
    public void CellsSitOnTheMapOfTheFittedBoardWithTheLetterSizeLeftAfterItsPadding()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var dimensions = board.Grid.Dimensions!;
        var pitch = PitchOf(board.Grid);

        foreach (var cell in board.Grid.AllCells)
        {
            // The middle of indexes 0 to 11 is 5.5, so cell (0, 0) sits 5.5 pitches left of and
            // above the centre. The sign of y is turned because rows count downwards while world y
            // grows upwards.
            var expected = new Vector2((cell.gridPoint.X - 5.5f) * pitch.X, -(cell.gridPoint.Y - 5.5f) * pitch.Y);
            Assert.Equal(expected.X, cell.Transform.LocalPosition.X, 3);
            Assert.Equal(expected.Y, cell.Transform.LocalPosition.Y, 3);
            Assert.Equal(dimensions.CellSize, cell.Transform.LocalScale.X, 4);
            // The text lives inside a cell scaled by CellSize, so its font size is divided by that
            // scale to come out at the intended world size.
            Assert.Equal(dimensions.FontSize * (1 - board.Grid.fontPaddingRatio) / dimensions.CellSize, cell.letterText!.FontSize, 3);
        }
        Assert.Equal(dimensions.OffsetToCenter.X, board.Grid.Transform.LocalPosition.X, 4);
        Assert.Equal(dimensions.OffsetToCenter.Y, board.Grid.Transform.LocalPosition.Y, 4);
        // Portrait: the board stays between the top bar and the word list.
        var topBarBottom = board.Parts.Camera.ScreenToWorldPoint(new Vector3(0, board.Host.Engine.Screen.Height - BoardSceneBuilder.TopBarHeight, 0)).Y;
        Assert.True(dimensions.AvailableBounds.YMax <= topBarBottom + 0.001f);
        Assert.True(dimensions.AvailableBounds.Y > -BoardSceneBuilder.CameraOrthographicSize);
    }

    [Fact]
    public void SelectionMarksTheSlotsCellsAndRaisesItsEventOnlyOnAChange()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var events = 0;
        board.Grid.SelectedWordChanged += () => events++;
        var slot = board.Puzzle.Words.First(w => w.Length >= 4);

        board.Grid.SelectedWord = slot;
        // Assigning the same slot again must not raise the event, so the count stays at 1.
        board.Grid.SelectedWord = slot;
        Assert.Equal(1, events);
        Assert.All(slot.Cells, c => Assert.True(board.Grid.PuzzleToKilnCell(c)!.IsSelected));

        board.Grid.ShowCursor = true;
        board.Grid.CursorPosition = 1;
        var cursorCell = board.Grid.PuzzleToKilnCell(slot.Cells[1])!;
        var config = AppResources.AppConfig!.Cells;
        Assert.True(cursorCell.IsCursor);
        Assert.Equal(config.cursorGroup, cursorCell.CurrentThemeGroup);
        // The cursor's group wins over the selected one on the cell at index 1, while the slot's
        // other cells keep the selected group.
        Assert.Equal(config.selectedGroup, board.Grid.PuzzleToKilnCell(slot.Cells[0])!.CurrentThemeGroup);

        board.Grid.ClearSelection();
        Assert.Equal(2, events);
        // Clearing the selection leaves the cursor mark on the cell but takes away its colour, so
        // the mark alone doesn't decide the theme group.
        Assert.True(cursorCell.IsCursor);
        Assert.NotEqual(config.cursorGroup, cursorCell.CurrentThemeGroup);
        board.Grid.ClearSelection();
        Assert.Equal(2, events);
    }

    [Fact]
    public void PlacingAWordAnimatesEachLetterButSparesACellOfACompleteCrossingSlotThatKeepsItsLetter()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var puzzle = board.Puzzle;
        // A vertical slot crossing a horizontal one: complete the crossing slot first, then place the vertical one.
        var (across, down, shared) = FindCrossing(puzzle);
        Assert.True(puzzle.PlaceWordWithHistory(across, across.SolutionLetters).IsValid);
        board.Grid.AnimatePlaceWord(across);
        // Lets the tweens of the first word run out, so that any letter tween found later belongs
        // to the second word.
        board.Host.StepSeconds(2);

        Assert.True(puzzle.PlaceWordWithHistory(down, down.SolutionLetters).IsValid);
        board.Grid.AnimatePlaceWord(down);

        foreach (var cell in down.Cells.Where(c => c.IsEditable))
        {
            var letterTween = board.Grid.PuzzleToKilnCell(cell)!.GetSlotTween(SceneBVCell.TweenId_Letter);
            if (ReferenceEquals(cell, shared))
            {
                // The crossing slot is already complete and this cell keeps its letter, so
                // animating it again would make a finished word flicker.
                Assert.Null(letterTween);
            }
            else
            {
                Assert.NotNull(letterTween);
            }
        }
        var delays = down.Cells.Select((c, i) => (c, i)).Where(p => !ReferenceEquals(p.c, shared) && p.c.IsEditable)
            .Select(p => (p.i, board.Grid.PuzzleToKilnCell(p.c)!.GetSlotTween(SceneBVCell.TweenId_Letter)!.Delay)).ToList();
        // The delay follows the letter's index in the slot, not the number of letters animated so
        // far: if index 2 is spared, index 3 still waits three delays. No frame has run since the
        // call, so the delays are read untouched.
        Assert.All(delays, d => Assert.Equal(AppResources.GridAnimations!.placeWordAnimation.delayBetweenLetters * d.i, d.Delay, 4));
        board.Host.StepSeconds(2);
        Assert.All(down.Cells, c => Assert.Equal(puzzle.GetDisplayedLetterAtCell(c.X, c.Y), board.Grid.PuzzleToKilnCell(c)!.DisplayedLetter));
    }

    [Fact]
    public void AnErasedLetterStaysUntilItsTweenEndsAndALetterTypedThereLaterShowsInFull()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var puzzle = board.Puzzle;
        var slot = puzzle.Words.First(w => w.Cells.All(c => c.IsEditable) && w.Length >= 3);
        puzzle.PlaceWordWithHistory(slot, slot.SolutionLetters);
        board.Grid.AnimatePlaceWord(slot);
        board.Host.StepSeconds(2);

        var changes = puzzle.EraseWordWithHistory(slot);
        // Puts one more change for the slot's first cell at the front of the list. The checks
        // below look at the second cell, which must still be animated.
        changes.Insert(0, new BVPuzzle.CellStateChange(slot.Cells[0], -1, 3));
        board.Grid.AnimateEraseCells(changes);
        var erased = board.Grid.PuzzleToKilnCell(slot.Cells[1])!;
        // The puzzle has already lost the letter here, but the scene cell goes on showing it until
        // the tween ends and only then turns to '\0'.
        Assert.Equal(slot.SolutionLetters[1], erased.DisplayedLetter);
        Assert.NotNull(erased.GetSlotTween(SceneBVCell.TweenId_Letter));
        board.Host.StepSeconds(2);
        Assert.Equal('\0', erased.DisplayedLetter);

        puzzle.PlaceLetterWithHistory(slot.Cells[1], 'Q');
        // The erase tween worked on this same text object, so the update has to bring back its
        // visibility, opacity and scale. Otherwise the new letter would be set but not seen
        // properly.
        board.Grid.UpdateCell(slot.Cells[1], false);
        Assert.Equal('Q', erased.DisplayedLetter);
        Assert.True(erased.letterText!.SceneObject.ActiveSelf);
        Assert.Equal(1, erased.letterText.Color.A, 3);
        Assert.Equal(Vector3.One, erased.letterText.Transform.LocalScale);
    }

    [Fact]
    public void RefusedCellsShakeAndComeBackStraight()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var cells = board.Puzzle.Words[0].Cells.Take(2).ToList();

        board.Grid.AnimateInvalidCells(cells);
        var scene = cells.Select(c => board.Grid.PuzzleToKilnCell(c)!).ToList();
        Assert.All(scene, c => Assert.NotNull(c.GetSlotTween(SceneBVCell.TweenId_InvalidCell)));
        // A moment into the shake the angle must differ from zero; a second later the tween must
        // be gone and the angle back at zero, or the cells would stay tilted.
        board.Host.StepSeconds(0.05);
        Assert.All(scene, c => Assert.NotEqual(0, c.Transform.LocalAngle));
        board.Host.StepSeconds(1);
        Assert.All(scene, c => Assert.Equal(0, c.Transform.LocalAngle, 3));
        Assert.All(scene, c => Assert.Null(c.GetSlotTween(SceneBVCell.TweenId_InvalidCell)));
    }

    [Fact]
    public void GameOverWaitsItsDelayPlaysThenUnblocksAfterTheSecondDelayAndCallsBack()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        // Input is switched off beforehand to show that the end of the sequence releases the
        // raycaster but doesn't turn the board's input on.
        board.Grid.InputEnabled = false;
        var called = 0;
        board.Grid.PlayGameOverAnimation(() => called++);

        Assert.Equal(1, board.Parts.Raycaster.disableCount);
        // Stops 0.05 seconds short of the first delay; the next 0.1 seconds carry the clock just
        // past it, which pins the start of the animation from both sides.
        board.Host.StepSeconds(board.Grid.triggerEndAnimDelay - 0.05);
        Assert.Null(board.Grid.WholeGridTween);
        board.Host.StepSeconds(0.1);
        Assert.NotNull(board.Grid.WholeGridTween);
        board.Host.StepUntil(() => board.Grid.WholeGridTween is null, 5000);
        // The end of the animation isn't the end of the sequence: callback and raycaster wait for
        // the second delay as well.
        Assert.Equal(0, called);
        Assert.Equal(1, board.Parts.Raycaster.disableCount);
        board.Host.StepSeconds(board.Grid.showGameOverPopupDelay + 0.05);
        Assert.Equal(1, called);
        Assert.Equal(0, board.Parts.Raycaster.disableCount);
        Assert.False(board.Grid.InputEnabled);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(1.5)]
    public void ANewPuzzleCancelsThePreviousBoardsPendingGameOverCallback(double secondsIntoGameOver)
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var gameOverCalls = 0;
        board.Grid.PlayGameOverAnimation(() => gameOverCalls++);
        board.Host.StepSeconds(secondsIntoGameOver);

        board.Show(Puzzles.Generate("level_1", 1));
        board.Settle();
        // Gives the cancelled callback ample time to fire if it were still pending. The displayed
        // count of 2 is one for each Show, and a raycaster count of 0 means the interrupted
        // sequence left no lock behind.
        board.Host.StepSeconds(5);

        Assert.Equal(0, gameOverCalls);
        Assert.Equal(2, board.DisplayedCount);
        Assert.Equal(0, board.Parts.Raycaster.disableCount);
        Assert.True(board.Grid.InputEnabled);
        Assert.All(board.Grid.AllCells, c => Assert.True(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void AResizedWindowRefitsTheBoardOneFrameLaterKeepingItsCells()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var cells = board.Grid.AllCells.ToList();
        var before = board.Grid.Dimensions!;

        board.Host.Engine.Screen.SetSize(400, 960);
        board.Host.Step();
        // After the first step the grid still holds the same dimensions object. The refit shows up
        // within the next two frames.
        Assert.Same(before, board.Grid.Dimensions);
        board.Host.Step(2);

        Assert.NotSame(before, board.Grid.Dimensions);
        Assert.True(board.Grid.Dimensions!.CellSize < before.CellSize);
        // A refit moves and scales the existing cells; making new ones would lose their letters,
        // selection and tweens.
        Assert.Equal(cells, board.Grid.AllCells);
    }

    /// <summary>
    /// Distance between neighbouring cell centres. Cells are square, but each axis adds its own
    /// spacing.
    /// </summary>
    private static Vector2 PitchOf(SceneBVGrid grid)
    {
        var d = grid.Dimensions!;
        return new Vector2(d.CellSize + d.XDimensions.Spacing, d.CellSize + d.YDimensions.Spacing);
    }

    /// <summary>
    /// Finds a fully editable vertical slot that crosses a fully editable horizontal one. It
    /// expects the horizontal slot first in the list for a cell.
    /// </summary>
    private static (RectWordPuzzle<BVCell>.Word Across, RectWordPuzzle<BVCell>.Word Down, BVCell Shared) FindCrossing(BVPuzzle puzzle)
    {
        foreach (var down in puzzle.Words.Where(w => !w.IsHorizontal && w.Cells.All(c => c.IsEditable)))
        {
            foreach (var cell in down.Cells)
            {
                var slots = puzzle.GetWordsAtCell(cell);
                if (slots.Count == 2 && slots[0].IsHorizontal && slots[0].Cells.All(c => c.IsEditable))
                {
                    var across = slots[0];
                    // Asks for another cell of the vertical slot that no second slot covers. That
                    // cell can't belong to a complete crossing word, so the test always has a
                    // letter that must animate.
                    if (down.Cells.Any(c => !ReferenceEquals(c, cell) && puzzle.GetWordsAtCell(c).Count == 1))
                    {
                        return (across, down, cell);
                    }
                }
            }
        }
        // Fails loudly when no such pair exists, so a change in puzzle generation can't turn the
        // test into one that checks nothing.
        throw new InvalidOperationException("No crossing slots in the puzzle");
    }
}
