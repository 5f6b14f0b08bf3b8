namespace Brimvale.Desktop.Tests;

/// <summary>
/// Plays the board by keyboard alone: the arrow keys move the cursor over letter cells (along the selected slot,
/// else onto the next letter cell that way and its slot in that direction), Space switches to the crossing slot,
/// typed letters fill the slot. The way to a slot is planned over those rules and checked against the cursor the
/// game reports after every key (a surprise plans again from where the cursor is).
/// </summary>
public sealed class KeyboardPlayer(GameProcess game)
{
    /// <summary>What a key did where the game's answer differed from the plan's rules: planned with from then on.</summary>
    private readonly Dictionary<((int, int), string), (int, int)?> _seen = [];

    private static readonly (string Key, int Dx, int Dy)[] s_keys = [("Left", -1, 0), ("Right", 1, 0), ("Up", 0, -1), ("Down", 0, 1), ("space", 0, 0)];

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
                game.Type(new string([.. slot.Cells.Where(c => Player.IsEditable(board, c)).Select(c => char.ToLowerInvariant(layout.Cells[c].Letter))]));
                new Player(game).WaitForSolution(slot);
            }
        }
        game.WaitUntil(r => r.Solved, "the solve");
    }

    /// <summary>Moves the cursor onto the slot's first editable cell with the slot selected.</summary>
    public void GoTo(BoardLayout layout, BoardSlot target)
    {
        // Learnt answers hold for the board as it is now; letters placed since may change what a key does.
        _seen.Clear();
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
            game.Key(plan);
            if (state is { } from)
            {
                game.Sync();
                _seen[(from, plan)] = Parse(layout, game.Report.Look(r => r.Cursor));
            }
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

    /// <summary>The first key of a shortest way from the state to the goal, breadth first over the board's key rules.</summary>
    private string? Plan(BoardLayout layout, string board, (int Slot, int Index)? start, (int Slot, int Index) goal)
    {
        if (start is null)
        {
            return "Right";
        }
        var firstKey = new Dictionary<(int, int), string> { [start.Value] = "" };
        var queue = new Queue<(int Slot, int Index)>([start.Value]);
        while (queue.Count > 0)
        {
            var state = queue.Dequeue();
            foreach (var (key, dx, dy) in s_keys)
            {
                var next = _seen.TryGetValue((state, key), out var seen) ? seen : Step(layout, board, state, dx, dy);
                if (next is not { } n || firstKey.ContainsKey(n))
                {
                    continue;
                }
                firstKey[n] = firstKey[state] == "" ? key : firstKey[state];
                if (n == goal)
                {
                    return firstKey[n];
                }
                queue.Enqueue(n);
            }
        }
        return null;
    }

    private static (int Slot, int Index)? Step(BoardLayout layout, string board, (int Slot, int Index) state, int dx, int dy)
    {
        var slots = layout.Slots;
        var slot = slots[state.Slot];
        var cells = slot.Cells.ToList();
        var from = cells[state.Index];
        if (dx == 0 && dy == 0)
        {
            var other = slots.Select((s, i) => (s, i)).FirstOrDefault(p => p.i != state.Slot && p.s.Cells.Contains(from));
            return other.s is null ? null : SelectAt(board, other.s, other.i, from);
        }
        var horizontal = dx != 0;
        if (slot.Horizontal == horizontal)
        {
            for (var i = state.Index + dx + dy; i >= 0 && i < cells.Count; i += dx + dy)
            {
                if (Player.IsEditable(board, cells[i]))
                {
                    return (state.Slot, i);
                }
            }
        }
        for (var (x, y) = (from.X + dx, from.Y + dy); layout.Cells.Count > 0 && x is >= 0 and < 32 && y is >= 0 and < 32; x += dx, y += dy)
        {
            if (!layout.Cells.ContainsKey((x, y)))
            {
                continue;
            }
            var at = slots.Select((s, i) => (s, i)).Where(p => p.s.Cells.Contains((x, y))).ToList();
            if (at.Count == 0)
            {
                continue;
            }
            var chosen = at.FirstOrDefault(p => p.s.Horizontal == horizontal);
            if (chosen.s is null)
            {
                chosen = at[0];
            }
            return SelectAt(board, chosen.s, chosen.i, (x, y));
        }
        return null;
    }

    private static (int Slot, int Index) SelectAt(string board, BoardSlot slot, int slotIndex, (int X, int Y) cell)
    {
        var index = slot.Cells.ToList().IndexOf(cell);
        return (slotIndex, Player.IsEditable(board, cell) ? index : FirstEditable(slot, board));
    }
}
