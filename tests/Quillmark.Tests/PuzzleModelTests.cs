/*
 * Checks the crossword model through its public operations: placing, erasing, revealing, resetting
 * and validating. A test builds its own puzzle with FromRows, picks slots by their solution with
 * Slot, acts, then compares the returned change list and the grid text from Shown, where rows are
 * joined by "/", "." is an empty cell and "#" a block. Capitals in the row strings are given
 * letters, lower case ones are to be found. Letters are indexed from A = 0, with -1 for an empty
 * cell, and coordinates are column first, then row.
 */
using Brimvale.Logic;
using static Quillmark.Tests.TestPuzzles;

namespace Quillmark.Tests;

/// <summary>
/// The fixture: three rows "cat#", "a#ox", "rope". Slots in order: cat, car, rope, top, ox, xe
/// (ox and xe have two cells and share the X).
/// </summary>
public class PuzzleModelTests
{
    /// <summary>
    /// Builds a fresh puzzle on each call, since the tests change cells and history. BadRequests
    /// also needs two separate puzzles with equal content.
    /// </summary>
    private static BVPuzzle Fixture() => FromRows("cat#", "a#ox", "rope");

    [Fact]
    public void InitializeOrdersSlotsByFirstCellAndMapsHorizontalFirst()
    {
        // Slots sort by the column of their first cell, then its row: ROPE at (0, 2) comes before
        // TOP at (2, 0). CAT and CAR both start at (0, 0), and there the horizontal one wins.
        var puzzle = Fixture();
        Assert.Equal(["CAT", "CAR", "ROPE", "TOP", "OX", "XE"], puzzle.Words.Select(w => w.SolutionLetters));
        Assert.Equal(["CAT", "CAR", "ROPE", "TOP", "OX", "XE"], puzzle.WordList.Words.Select(w => w.strWord));
        Assert.Equal(["CAT", "TOP"], puzzle.GetWordsAtCell(puzzle.GetCell(2, 0)).Select(w => w.SolutionLetters));
        // The order within a cell is horizontal first, not slot order: CAR precedes ROPE in Words
        // but follows it here.
        Assert.Equal(["ROPE", "CAR"], puzzle.GetWordsAtCell(puzzle.GetCell(0, 2)).Select(w => w.SolutionLetters));
        // The array is indexed by word length, so the longest word, ROPE with 4 letters, needs 5
        // entries. A length without words holds null, so callers must check before they enumerate.
        Assert.Equal(5, puzzle.WordList.WordsByLength.Length);
        // Words of one length are in alphabetical order, hence CAR before CAT although the slots
        // come the other way round.
        Assert.Equal(["CAR", "CAT", "TOP"], puzzle.WordList.WordsByLength[3]!.Select(w => w.strWord));
        Assert.Null(puzzle.WordList.WordsByLength[1]);
        Assert.Empty(puzzle.GetWordsAtCell(puzzle.GetCell(1, 1)));
    }

    [Fact]
    public void PlacingAWordShowsItMarksItPlacedAndSolvingNeedsEveryWord()
    {
        var puzzle = Fixture();
        var events = new List<string>();
        foreach (var word in puzzle.WordList.Words)
        {
            // Subscribed before the first placement, so an event from any listed word would be
            // caught, not just one from CAT.
            word.WordStatusChanged += w => events.Add(w.strWord);
        }

        var result = puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAT");
        Assert.True(result.IsValid);
        Assert.Equal(3, result.StateChanges!.Count);
        Assert.Equal(["CAT"], events);
        Assert.Single(puzzle.History);
        Assert.False(puzzle.IsSolved);

        // The remaining words cross letters already shown, such as the C of CAT. Matching letters
        // are no conflict, so the slots can be filled in turn.
        foreach (var word in new[] { "CAR", "ROPE", "TOP", "OX", "XE" })
        {
            Assert.True(puzzle.PlaceWordWithHistory(Slot(puzzle, word), word).IsValid);
        }

        Assert.True(puzzle.IsSolved);
        Assert.Equal(1f, puzzle.CurrentProgress);
    }

    [Fact]
    public void PlacingIntoTheSlotThatAlreadyShowsTheWordChangesNothing()
    {
        var puzzle = Fixture();
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAT");
        var again = puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAT");
        Assert.True(again.IsValid);
        // An accepted placement without effect gives an empty list, whereas a refused one gives
        // null. It adds no history entry either, so the single entry is that of the first
        // placement.
        Assert.Empty(again.StateChanges!);
        Assert.Single(puzzle.History);
    }

    [Fact]
    public void AWordShownElsewhereMovesAndStaysPlacedWithoutAnEvent()
    {
        var puzzle = Fixture();
        // CAR goes into the slot meant for CAT, filling the top row with C, A, R.
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAR");
        Assert.True(puzzle.WordList.FindWord("CAR")!.IsPlaced);
        var carEvents = 0;
        // Subscribed after the first placement, so the counter sees the move alone. CAR is erased
        // and shown again within one call, and its status must not flicker in between.
        puzzle.WordList.FindWord("CAR")!.WordStatusChanged += _ => carEvents++;

        var moved = puzzle.PlaceWordWithHistory(Slot(puzzle, "CAR"), "CAR");

        Assert.True(moved.IsValid);
        Assert.Equal("C..#/A#../R...", Shown(puzzle));
        Assert.True(puzzle.WordList.FindWord("CAR")!.IsPlaced);
        Assert.Equal(0, carEvents);
        // The erase of the old place opens the change list, then the three cells of the new place.
        Assert.Equal([-1, -1, -1, 2, 0, 17], moved.StateChanges!.Select(c => c.LetterIndexAfter));
    }

    [Fact]
    public void CompleteCrossingsFixSharedLettersWhateverTheirLength()
    {
        var puzzle = Fixture();
        puzzle.PlaceWordWithHistory(Slot(puzzle, "OX"), "OX");
        puzzle.PlaceWordWithHistory(Slot(puzzle, "XE"), "XE");

        // ROPS would put S on (3, 2), where the complete XE shows E. TOP shows just its O and CAR
        // nothing, so no other cell conflicts. XE has two cells, which is enough to protect a
        // letter when placing, unlike when erasing.
        var refused = puzzle.PlaceWordWithHistory(Slot(puzzle, "ROPE"), "ROPS");

        Assert.False(refused.IsValid);
        Assert.Null(refused.StateChanges);
        Assert.Equal([puzzle.GetCell(3, 2)], refused.ConflictingCells!);
        // A refusal leaves the grid as it was: R, O and P, which had no conflict, are not written.
        Assert.Equal("...#/.#OX/...E", Shown(puzzle));
    }

    [Fact]
    public void LettersOfIncompleteCrossingsAreOverwrittenWithoutConflict()
    {
        var puzzle = Fixture();
        // Q alone leaves XE incomplete, because its first cell (3, 1) is empty, so the E of ROPE
        // may replace it.
        puzzle.PlaceLetterWithHistory(puzzle.GetCell(3, 2), 'Q');
        Assert.True(puzzle.PlaceWordWithHistory(Slot(puzzle, "ROPE"), "ROPE").IsValid);
        Assert.Equal("...#/.#../ROPE", Shown(puzzle));
    }

    [Fact]
    public void ErasingSparesLettersOfCompleteCrossingsOfThreeCellsOrMoreOnly()
    {
        var puzzle = Fixture();
        puzzle.PlaceWordWithHistory(Slot(puzzle, "TOP"), "TOP");
        puzzle.PlaceWordWithHistory(Slot(puzzle, "XE"), "XE");
        puzzle.PlaceWordWithHistory(Slot(puzzle, "ROPE"), "ROPE");

        var erased = puzzle.EraseWordWithHistory(Slot(puzzle, "ROPE"));

        // P stays (TOP is complete, 3 cells); E goes although XE is complete (2 cells).
        Assert.Equal([(0, 2), (1, 2), (3, 2)], erased.Select(c => (c.Cell.X, c.Cell.Y)));
        Assert.Equal("..T#/.#OX/..P.", Shown(puzzle));
    }

    [Fact]
    public void RevealingAWrongLetterErasesItsSlotsThenShowsTheSolution()
    {
        var puzzle = Fixture();
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAR"), "CAR");
        // CXT is no word of the puzzle, yet it is placed: the letters are checked against
        // crossings, not against the word list. Its C agrees with the complete CAR.
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CXT");

        // The X at (1, 0) is wrong, so the reveal first clears what it may of the slot. The hint
        // cell gets one change, 23 to 0 (X to A), not an erase followed by a write.
        var changes = puzzle.RevealCell(new Quillmark.Common.GridPoint(1, 0));

        // C is protected by the complete CAR; T is cleared; then the hint cell itself.
        Assert.Equal(
            [new BVPuzzle.CellStateChange(puzzle.GetCell(2, 0), 19, -1), new BVPuzzle.CellStateChange(puzzle.GetCell(1, 0), 23, 0)],
            changes);
        Assert.Equal("CA.#/A#../R...", Shown(puzzle));
        // A hint locks its cell like a given letter, but IsBaseRevealed stays false. Reset relies
        // on that difference to drop hints and keep givens.
        Assert.False(puzzle.GetCell(1, 0).Editable);
        Assert.False(puzzle.GetCell(1, 0).IsBaseRevealed);
    }

    [Fact]
    public void RevealingACorrectOrEmptyCell()
    {
        var puzzle = Fixture();
        puzzle.PlaceLetterWithHistory(puzzle.GetCell(0, 0), 'C');
        // The right letter is already shown, so there is no change to report, but the cell still
        // becomes locked.
        Assert.Empty(puzzle.RevealCell(puzzle.GetCell(0, 0)));
        Assert.False(puzzle.GetCell(0, 0).Editable);

        var empty = puzzle.RevealCell(puzzle.GetCell(3, 2));
        Assert.Equal([new BVPuzzle.CellStateChange(puzzle.GetCell(3, 2), -1, 4)], empty);
    }

    [Fact]
    public void GivenAndRevealedCellsCannotBeOverwrittenOrErased()
    {
        var puzzle = FromRows("cAt#", "a#ox", "rope");
        var given = puzzle.GetCell(1, 0);

        var typed = puzzle.PlaceLetterWithHistory(given, 'Z');
        Assert.False(typed.IsValid);
        Assert.Equal([given], typed.ConflictingCells!);
        Assert.Empty(puzzle.EraseLetterWithHistory(given));
        Assert.Equal('A', puzzle.GetDisplayedLetterAtCell(1, 0));
        // Neither the refused letter nor the erase without effect leaves a history entry.
        Assert.Empty(puzzle.History);

        // COT differs from the given A in the middle, so that cell is the conflict; CAT agrees
        // with it and is accepted.
        var placed = puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "COT");
        Assert.Equal([given], placed.ConflictingCells!);
        Assert.True(puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAT").IsValid);
        Assert.Equal("CAT#/.#../....", Shown(puzzle));
    }

    [Fact]
    public void AWordInTheWrongSlotStillCountsAsPlaced()
    {
        var puzzle = Fixture();
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAR"), "CAT");
        // IsPlaced follows the letters shown in some slot, not whether it is the right slot. CAR
        // stays unplaced although its own slot is full.
        Assert.True(puzzle.WordList.FindWord("CAT")!.IsPlaced);
        Assert.False(puzzle.WordList.FindWord("CAR")!.IsPlaced);
    }

    [Theory]
    [InlineData(false, "C..#/.#../....")]
    [InlineData(true, "C..#/.#../...E")]
    public void ResetRestoresGivenLettersAndOptionallyKeepsHints(bool keepRevealed, string expected)
    {
        var puzzle = FromRows("Cat#", "a#ox", "rope");
        // ROPA puts a wrong A on (3, 2), so the reveal clears R, O and P and locks E there. That
        // leaves one hint for Reset to keep or drop, beside the given C.
        puzzle.PlaceWordWithHistory(Slot(puzzle, "ROPE"), "ROPA");
        puzzle.RevealCell(puzzle.GetCell(3, 2));

        puzzle.Reset(keepRevealed);

        Assert.Equal(expected, Shown(puzzle));
        Assert.Equal(!keepRevealed, puzzle.GetCell(3, 2).Editable);
        Assert.Empty(puzzle.History);
        Assert.True(puzzle.GetCell(0, 0).IsBaseRevealed);
    }

    [Fact]
    public void ProgressCountsCellsToFindAndIsWholeWhenNoneAre()
    {
        var puzzle = FromRows("Cat#", "a#ox", "rope");
        Assert.Equal(0f, puzzle.CurrentProgress);
        puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CAT");
        // The grid has 10 letter cells and C is given, which leaves 9 to find. CAT adds A and T,
        // so progress is 2 / 9; the given C counts on neither side.
        Assert.Equal(2f / 9f, puzzle.CurrentProgress, 5);
        // With all letters given there is nothing to find, and progress is 1 instead of the
        // undefined 0 / 0.
        Assert.Equal(1f, FromRows("AB", "C#").CurrentProgress);
    }

    [Fact]
    public void BadRequests()
    {
        var puzzle = Fixture();
        // A character that is no letter throws, while a word of the wrong length, or a single é,
        // is refused through IsValid. Callers have to handle both ways.
        var e = Assert.Throws<ArgumentException>(() => puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "C4T"));
        Assert.Equal("letters", e.ParamName);
        Assert.StartsWith("The new word contains invalid letters", e.Message);
        Assert.False(puzzle.PlaceWordWithHistory(Slot(puzzle, "CAT"), "CATS").IsValid);
        Assert.False(puzzle.PlaceLetterWithHistory(puzzle.GetCell(0, 0), 'é').IsValid);

        var other = Fixture();
        // The slot has the same position and letters as one in this puzzle but belongs to another
        // instance, so equal content is not enough.
        var foreign = Assert.Throws<ArgumentException>(() => puzzle.EraseWordWithHistory(Slot(other, "CAT")));
        Assert.StartsWith("The given word doesn't belong to this puzzle", foreign.Message);
        // A slot obtained from FindWord is refused too: erasing needs one that the puzzle itself
        // lists.
        var unlisted = puzzle.FindWord(0, 0, 1, 0)!;
        Assert.Throws<ArgumentException>(() => puzzle.EraseWordWithHistory(unlisted));
    }

    [Fact]
    public void ValidateFailsWhenAGivenOrHintedLetterWasChanged()
    {
        var puzzle = FromRows("Cat#", "a#ox", "rope");
        Assert.True(puzzle.Validate());
        // Set directly on the cell, past the checks of the placing methods: 3 is D, where the
        // given letter is C (2).
        puzzle.GetCell(0, 0).DisplayedLetterIndex = 3;
        Assert.False(puzzle.Validate());

        // A hinted cell is locked: showing another letter, or none, it could never be put right.
        var hinted = FromRows("Cat#", "a#ox", "rope");
        hinted.RevealCell(hinted.GetCell(2, 2));
        Assert.True(hinted.Validate());
        hinted.GetCell(2, 2).DisplayedLetterIndex = 0;
        Assert.False(hinted.Validate());
        hinted.GetCell(2, 2).DisplayedLetterIndex = -1;
        Assert.False(hinted.Validate());
    }

    [Fact]
    public void SlotHelpers()
    {
        var puzzle = FromRows("cAt#", "a#ox", "rope");
        var cat = Slot(puzzle, "CAT");
        Assert.True(cat.IsHorizontal);
        Assert.False(Slot(puzzle, "CAR").IsHorizontal);
        // The given A at position 1 is skipped in both directions: searching from 1 finds 2, and
        // searching before 2 finds 0. The result is -1 when nothing editable lies before the
        // position.
        Assert.Equal(2, cat.GetFirstEditableCellPosition(1));
        Assert.Equal(0, cat.GetFirstEditableCellPositionBefore(2));
        Assert.Equal(-1, cat.GetFirstEditableCellPositionBefore(0));
        // Empty cells appear as null characters, so the text keeps the length of the slot.
        Assert.Equal("\0A\0", cat.DisplayedLetters);
        Assert.Equal("(2, 0)", cat.LastCell!.ToString());
        // At the block (3, 0) the result depends on the direction: 0, 1 gives a slot without
        // cells, 1, 0 gives null. Null also comes back for (1, 0), inside CAT. Callers must expect
        // both.
        Assert.Empty(puzzle.FindWord(3, 0, 0, 1)!.Cells);
        Assert.Null(puzzle.FindWord(3, 0, 1, 0));
        Assert.Null(puzzle.FindWord(1, 0, 1, 0));
    }
}
