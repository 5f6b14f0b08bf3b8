using System.Numerics;
using Brimvale.Game;
using Brimvale.Logic;
using Kiln;
using Kiln.Testing;
using Kiln.UI;

namespace Brimvale.Tests.UI;

/// <summary>
/// A player of the game's real scene on a headless host, by the step names the window player uses too
/// (<see cref="IGamePlayer{TSlot, TBoard}"/>): taps and keys through the window's own input translation, one frame
/// for each part of a gesture, waits bounded by a frame budget.
/// </summary>
internal sealed class ScenePlayer(SceneFixture fixture) : IGamePlayer<RectWordPuzzle<BVCell>.Word, BVPuzzle>
{
    /// <summary>Frames a wait may take: far more than any settle or load with the generator inline needs.</summary>
    public const int FrameBudget = 900;

    private static readonly (Key Key, int Dx, int Dy)[] s_arrows = [(Key.Left, -1, 0), (Key.Right, 1, 0), (Key.Up, 0, -1), (Key.Down, 0, 1)];

    private HeadlessHost Host => fixture.Game.Host;

    private SceneBVGrid Grid => fixture.Scene.Ui.Board.Grid;

    private BVPuzzle Puzzle => fixture.Scene.Ui.Game.Puzzle ?? throw new InvalidOperationException("No puzzle is shown");

    /// <summary>Taps the pack's button and waits until the game screen reports its puzzle displayed (the generator inline: a frame budget bounds no worker thread).</summary>
    public BVPuzzle OpenPack(string caption)
    {
        var button = fixture.Screens.Navigator.Candidates().FirstOrDefault(c => SceneFixture.CaptionOf(c) == caption)
            ?? throw new InvalidOperationException($"The screen has no control '{caption}'");
        var displayed = false;
        void OnDisplayed() => displayed = true;
        fixture.Scene.Ui.Game.PuzzleDisplayed += OnDisplayed;
        try
        {
            TapControl((RectTransform)button.Transform);
            WaitUntil("the board of " + caption, () => displayed);
        }
        finally
        {
            fixture.Scene.Ui.Game.PuzzleDisplayed -= OnDisplayed;
        }
        return Puzzle;
    }

    /// <summary>Presses and releases the pointer over a cell of the board, a frame apart.</summary>
    public void TapCell(BVCell cell)
    {
        var scene = Grid.PuzzleToKilnCell(cell)!;
        var screen = Grid.gameCamera!.WorldToScreenPoint(scene.Transform.Position);
        Host.ClickWindow(Host.WindowPointOf(new Vector2(screen.X, screen.Y)));
    }

    /// <summary>Taps one of the slot's cells, again when the crossing slot came first.</summary>
    public void SelectSlot(RectWordPuzzle<BVCell>.Word slot)
    {
        var cell = slot.Cells.FirstOrDefault(c => Puzzle.GetWordsAtCell(c).Count == 1) ?? slot.Cells[0];
        for (var taps = 0; taps < 3 && !ReferenceEquals(Grid.SelectedWord, slot); taps++)
        {
            TapCell(cell);
        }
        Assert.Same(slot, Grid.SelectedWord);
    }

    public void TypeLetters(string letters) => Host.TypeText(letters);

    public void TapWord(string word)
    {
        var item = fixture.Scene.Ui.Board.WordList.Items.FirstOrDefault(i => i.displayedWord?.strWord == word)
            ?? throw new InvalidOperationException($"The word list shows no '{word}'");
        TapControl((RectTransform)item.Transform);
    }

    public void PressKey(Key key) => Host.PressKey(key);

    /// <summary>A tap on the middle of a control of the canvas (its world bounds are screen pixels).</summary>
    private void TapControl(RectTransform control) => Host.ClickWindow(Host.WindowPointOf(control.GetWorldBounds().Center));

    public void GoBack() => PressKey(Key.Escape);

    public void WaitUntil(string what, Func<bool> condition)
    {
        for (var frames = 0; !condition(); frames++)
        {
            Assert.True(frames < FrameBudget, $"{what} did not come within {FrameBudget} frames");
            Host.Step();
        }
    }

    /// <summary>Selects the slot and types its solution into its editable cells, a letter a frame.</summary>
    public void TypeSolution(RectWordPuzzle<BVCell>.Word slot)
    {
        SelectSlot(slot);
        foreach (var cell in slot.Cells.Where(c => c.IsEditable))
        {
            TypeLetters(Puzzle.GetSolutionLetterAtCell(cell.X, cell.Y).ToString().ToLowerInvariant());
        }
    }

    /// <summary>
    /// Reaches the slot with the arrow keys and Space alone, steering by what the board shows (the selected slot
    /// and its cursor), then brings the cursor to the slot's first editable cell.
    /// </summary>
    public void SelectSlotByKeyboard(RectWordPuzzle<BVCell>.Word slot)
    {
        var trail = new List<string>();
        for (var presses = 0; presses < 400 && !ReferenceEquals(Grid.SelectedWord, slot); presses++)
        {
            trail.Add($"{Grid.SelectedWord}@{Grid.CursorPosition}");
            if (Grid.SelectedWord is not { } selected)
            {
                PressKey(Key.Right);
                continue;
            }
            var at = selected.Cells[Math.Max(0, Grid.CursorPosition)];
            if (slot.Cells.Contains(at))
            {
                PressKey(Key.Space);
                continue;
            }
            PressKey(FirstKeyTowards(at, slot));
        }
        Assert.True(ReferenceEquals(slot, Grid.SelectedWord), $"{slot} ({slot.Cells[0].X},{slot.Cells[0].Y} {(slot.IsHorizontal ? "across" : "down")}) not reached: " + string.Join(" ", trail.TakeLast(12)));
        var back = slot.IsHorizontal ? Key.Left : Key.Up;
        var editableBefore = slot.Cells.Take(Grid.CursorPosition).Count(c => c.IsEditable);
        for (var i = 0; i < editableBefore; i++)
        {
            PressKey(back);
        }
        Assert.Same(slot, Grid.SelectedWord);
        Assert.Equal(slot.GetFirstEditableCellPosition(0), Grid.CursorPosition);
    }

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
}
