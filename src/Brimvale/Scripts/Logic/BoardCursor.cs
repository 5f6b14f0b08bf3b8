namespace Brimvale.Logic;

/// <summary>
/// Where the keys take the board's selection, as a plain function of the puzzle and the selection, so that a
/// test player plans its keys with the game's own rules. An arrow moves the cursor to the next editable cell of
/// the selected slot that way when the slot runs that way; otherwise (or past the slot's last editable cell) to
/// the next letter cell that way, across blocks, selecting its slot in the arrow's direction (its only slot when
/// none runs that way). Space switches to the slot crossing the selected one at the cursor. Without a
/// selection, both select the first slot. A slot chosen at a cell puts the cursor there when the cell is
/// editable; otherwise a new slot puts it on its first editable cell and the same slot keeps it where it was.
/// </summary>
public static class BoardCursor
{
    /// <summary>
    /// A selection the keys lead to: the slot, the cursor's index in it (-1 when the slot has no editable cell)
    /// and the cell it was chosen at (none when the first slot was taken for want of a selection).
    /// </summary>
    public readonly record struct Selection(RectWordPuzzle<BVCell>.Word Slot, int CursorPosition, BVCell? ChosenAt);

    /// <summary>The cell the keys move from: the slot's cell at the cursor, its first cell when the cursor stands nowhere.</summary>
    public static BVCell CursorCell(RectWordPuzzle<BVCell>.Word slot, int cursorPosition)
    {
        ArgumentNullException.ThrowIfNull(slot);
        return slot.Cells[cursorPosition >= 0 && cursorPosition < slot.Length ? cursorPosition : 0];
    }

    /// <summary>Where an arrow of (dx, dy) (rows counted from the top) leads; none when there is nothing that way.</summary>
    public static Selection? Move(BVPuzzle puzzle, RectWordPuzzle<BVCell>.Word? slot, int cursorPosition, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        if (slot is null)
        {
            return FirstSlot(puzzle);
        }
        var from = CursorCell(slot, cursorPosition);
        var horizontal = dx != 0;
        var step = dx + dy;
        if (slot.IsHorizontal == horizontal)
        {
            for (var i = IndexIn(slot, from) + step; i >= 0 && i < slot.Length; i += step)
            {
                if (slot.Cells[i].IsEditable)
                {
                    return new Selection(slot, i, null);
                }
            }
        }
        for (int x = from.X + dx, y = from.Y + dy; puzzle.IsInside(x, y); x += dx, y += dy)
        {
            var cell = puzzle.GetCell(x, y);
            if (cell.IsBlock)
            {
                continue;
            }
            var slots = puzzle.GetWordsAtCell(cell);
            if (slots.Count == 0)
            {
                continue;
            }
            var next = slots.FirstOrDefault(s => s.IsHorizontal == horizontal) ?? slots[0];
            return ChooseAt(next, cell, slot, cursorPosition);
        }
        return null;
    }

    /// <summary>Where Space leads: the other slot through the cursor's cell; none when only one slot runs through it.</summary>
    public static Selection? SwitchToCrossingSlot(BVPuzzle puzzle, RectWordPuzzle<BVCell>.Word? slot, int cursorPosition)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        if (slot is null)
        {
            return FirstSlot(puzzle);
        }
        var cell = CursorCell(slot, cursorPosition);
        return puzzle.GetWordsAtCell(cell).FirstOrDefault(s => !ReferenceEquals(s, slot)) is { } other
            ? ChooseAt(other, cell, slot, cursorPosition)
            : null;
    }

    private static Selection? FirstSlot(BVPuzzle puzzle) =>
        puzzle.Words.Count > 0 ? new Selection(puzzle.Words[0], puzzle.Words[0].GetFirstEditableCellPosition(0), null) : null;

    private static Selection ChooseAt(RectWordPuzzle<BVCell>.Word next, BVCell cell, RectWordPuzzle<BVCell>.Word current, int cursorPosition)
    {
        var position = cell.IsEditable ? IndexIn(next, cell)
            : ReferenceEquals(next, current) ? cursorPosition
            : next.GetFirstEditableCellPosition(0);
        return new Selection(next, position, cell);
    }

    private static int IndexIn(RectWordPuzzle<BVCell>.Word slot, BVCell cell)
    {
        for (var i = 0; i < slot.Length; i++)
        {
            if (ReferenceEquals(slot.Cells[i], cell))
            {
                return i;
            }
        }
        return -1;
    }
}
