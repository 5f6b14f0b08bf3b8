using Brimvale.Logic;
using Kiln;

namespace Brimvale.Desktop.Tests;

/// <summary>
/// Plays the board by keyboard alone: the arrow keys move the cursor over letter cells, Space switches to the
/// crossing slot, typed letters fill the slot. The way to a slot is planned with the game's own cursor rules
/// (<see cref="BoardCursor"/>, over the board the game reports) and followed key by key from the cursor the game
/// reports after each one.
/// </summary>
public sealed class KeyboardPlayer(GameProcess game)
{
    private readonly Player _player = new(game);

    private static readonly (Key Key, int Dx, int Dy)[] s_keys = [(Key.Left, -1, 0), (Key.Right, 1, 0), (Key.Up, 0, -1), (Key.Down, 0, 1), (Key.Space, 0, 0)];

    /// <summary>Types every slot the board does not show solved yet, until the game reports the solve.</summary>
    public void SolveAll(BoardLayout layout)
    {
        for (var round = 0; round < 3 && !game.Report.Look(r => r.Solved); round++)
        {
            foreach (var slot in layout.Slots)
            {
                if (game.Report.Look(r => r.Solved))
                {
                    break;
                }
                var board = game.Report.Look(r => r.Board);
                if (slot.Solution.Select((letter, i) => Player.LetterAt(board, slot.Cells.ElementAt(i)) == letter).All(x => x))
                {
                    continue;
                }
                GoTo(layout, slot);
                board = game.Report.Look(r => r.Board);
                _player.TypeLetters(new string([.. slot.Cells.Where(c => Player.IsEditable(board, c)).Select(c => char.ToLowerInvariant(layout.Cells[c].Letter))]));
                _player.WaitForSolution(slot);
            }
        }
        game.WaitUntil(r => r.Solved, "the solve");
    }

    /// <summary>Moves the cursor onto the slot's first editable cell with the slot selected.</summary>
    public void GoTo(BoardLayout layout, BoardSlot target)
    {
        for (var keys = 0; keys < 80; keys++)
        {
            game.Sync();
            var (cursor, board) = game.Report.Look(r => (r.Cursor, r.Board));
            var state = Parse(layout, cursor);
            var goal = (layout.Slots.ToList().IndexOf(target), FirstEditable(target, board));
            if (state == goal)
            {
                return;
            }
            var plan = Plan(layout, board, state, goal);
            Assert.True(plan is not null, $"no way by the arrow keys from {cursor} to {target.Solution}");
            _player.PressKey(plan.Value);
        }
        Assert.Fail($"the cursor never reached {target.Solution}");
    }

    private static (int Slot, int Index)? Parse(BoardLayout layout, string cursor)
    {
        if (cursor.Length == 0)
        {
            return null;
        }
        var p = cursor.Split(' ').Select(int.Parse).Take(4).ToArray();
        var horizontal = cursor.EndsWith('H');
        var slot = layout.Slots.ToList().FindIndex(s => s.X == p[2] && s.Y == p[3] && s.Horizontal == horizontal);
        return (slot, layout.Slots[slot].Cells.ToList().IndexOf((p[0], p[1])));
    }

    private static int FirstEditable(BoardSlot slot, string board) =>
        Math.Max(0, slot.Cells.ToList().FindIndex(c => Player.IsEditable(board, c)));

    /// <summary>The first key of a shortest way from the state to the goal, breadth first over the game's cursor rules.</summary>
    private static Key? Plan(BoardLayout layout, string board, (int Slot, int Index)? start, (int Slot, int Index) goal)
    {
        if (start is null)
        {
            return Key.Right;
        }
        var model = Model(layout, board);
        var firstKey = new Dictionary<(int, int), Key> { [start.Value] = Key.None };
        var queue = new Queue<(int Slot, int Index)>([start.Value]);
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            foreach (var (key, dx, dy) in s_keys)
            {
                var next = Step(layout, model, state, key, dx, dy);
                if (next is not { } n || firstKey.ContainsKey(n))
                {
                    continue;
                }
                firstKey[n] = firstKey[state] == Key.None ? key : firstKey[state];
                if (n == goal)
                {
                    return firstKey[n];
                }
                queue.Enqueue(n);
            }
        }
        return null;
    }

    /// <summary>Where a key takes the cursor by the game's rules, as the game reports it (the cell at the cursor, the slot's first when it stands nowhere).</summary>
    private static (int Slot, int Index)? Step(BoardLayout layout, BVPuzzle model, (int Slot, int Index) state, Key key, int dx, int dy)
    {
        var slot = ModelSlot(model, layout.Slots[state.Slot]);
        var next = key == Key.Space ? BoardCursor.SwitchToCrossingSlot(model, slot, state.Index) : BoardCursor.Move(model, slot, state.Index, dx, dy);
        if (next is not { } selection)
        {
            return null;
        }
        var first = selection.Slot.Cells[0];
        var index = layout.Slots.ToList().FindIndex(s => s.X == first.X && s.Y == first.Y && s.Horizontal == selection.Slot.IsHorizontal);
        return (index, Math.Max(0, selection.CursorPosition));
    }

    /// <summary>The game's puzzle model of the reported board: its letter cells and which of them the player may still change.</summary>
    private static BVPuzzle Model(BoardLayout layout, string board)
    {
        var size = (int)Math.Sqrt(board.Length);
        var letters = layout.Cells.Values.Select(c => c.Letter).Distinct().Order().ToArray();
        var model = new BVPuzzle(size, size, letters);
        foreach (var cell in layout.Cells.Values)
        {
            var modelCell = model.GetCell(cell.X, cell.Y);
            modelCell.SolutionLetterIndex = Array.IndexOf(letters, cell.Letter);
            modelCell.Editable = Player.IsEditable(board, (cell.X, cell.Y));
        }
        model.Initialize();
        return model;
    }

    private static RectWordPuzzle<BVCell>.Word ModelSlot(BVPuzzle model, BoardSlot slot) =>
        model.Words.Single(w => w.Cells[0].X == slot.X && w.Cells[0].Y == slot.Y && w.IsHorizontal == slot.Horizontal);
}
