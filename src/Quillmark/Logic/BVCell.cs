namespace Brimvale.Logic;

/// <summary>
/// One cell of the puzzle. Letters are indexes into the puzzle's letter table; -1 is no letter
/// (and, as the solution, marks a block). A hint-revealed cell is not editable and not base-revealed.
/// </summary>
public sealed class BVCell : RectPuzzleCell
{
    public BVCell(int x, int y)
        : base(x, y)
    {
    }

    public int SolutionLetterIndex { get; set; } = -1;

    public int DisplayedLetterIndex { get; set; } = -1;

    public bool Editable { get; set; } = true;

    /// <summary>The letter was given with the puzzle.</summary>
    public bool IsBaseRevealed { get; set; }

    public override bool IsBlock => SolutionLetterIndex < 0;

    public override bool IsEditable => Editable;

    public bool HasDisplayedLetter => DisplayedLetterIndex >= 0;

    public void SetAsBaseRevealed()
    {
        Editable = false;
        IsBaseRevealed = true;
        DisplayedLetterIndex = SolutionLetterIndex;
    }
}
