namespace Brimvale.Logic;

/// <summary>
/// The board a puzzle session plays on: it keeps the selected slot and the typing cursor and shows what the
/// session changed. It never changes the puzzle itself.
/// </summary>
public interface IPuzzleBoard
{
    /// <summary>Raised when another slot (or none) is selected.</summary>
    event Action? SelectedWordChanged;

    RectWordPuzzle<BVCell>.Word? SelectedWord { get; set; }

    /// <summary>The cursor's index in the selected slot; setting it moves the cursor mark.</summary>
    int CursorPosition { get; set; }

    /// <summary>Whether the cursor cell is marked; a plain flag, read at the next cursor move.</summary>
    bool ShowCursor { get; set; }

    /// <summary>Shows the cell's state and letter at once.</summary>
    void UpdateCell(BVCell cell, bool animate);

    void AnimatePlaceWord(RectWordPuzzle<BVCell>.Word slot);

    void AnimateEraseCells(IReadOnlyList<BVPuzzle.CellStateChange> changes);

    /// <summary>Shakes the cells that refused a word.</summary>
    void AnimateInvalidCells(IEnumerable<BVCell> cells);

    void AnimateRevealHint(BVCell cell);
}
