/*
 * Drives a PuzzleSession against a real puzzle model and three in-memory fakes, and checks moves,
 * taps, typing, hints, saves, solving and restarting. NewSession begins a game and empties the
 * logs, so that a test sees just what its own actions caused. Tests then set the selection on the
 * fake board, call the session, and read the outcome from three places: the puzzle's shown
 * letters, the board's selection and cursor, and the ordered log texts. The random draw and the
 * play time are fields which the session reads through delegates, so a test can change them while
 * a session is running.
 */
using Brimvale.Data;
using Brimvale.Logic;
using Quillmark.Tests;

namespace Brimvale.Tests;

/// <summary>
/// The puzzle session without an engine: a small board of five slots, a board, saves and hints that record what
/// they are told.
/// <code>
///   c A t # o      slots: CAT (given A), COW, WINGS (given S), TONE, ONS
///   o # o # n
///   w i n g S
///   # # e # #
/// </code>
/// </summary>
public sealed class PuzzleSessionTests
{
    private readonly FakeBoard _board = new();
    private readonly FakeSaves _saves = new();
    private readonly FakeHints _hints = new();
    private readonly BVPuzzle _puzzle = TestPuzzles.FromRows("cAt#o", "o#o#n", "wingS", "##e##");
    /// <summary>
    /// 125.9 seconds is expected in the saves as 125900 milliseconds, so the fraction shows that
    /// the time isn't cut to whole seconds.
    /// </summary>
    private TimeSpan _playTime = TimeSpan.FromSeconds(125.9);
    /// <summary>
    /// Returns 0 unless a test replaces it, so a hint takes the first candidate in the session's
    /// order.
    /// </summary>
    private Func<int, int> _randomBelow = _ => 0;

    private PuzzleSession NewSession(bool daily = false, string sku = "level_1", int seedIndex = 7)
    {
        // The lambdas read the fields at each call. Passing _randomBelow itself would bind the
        // delegate held now, and a test's later replacement would go unnoticed. The hints fake is
        // passed twice because it stands for both the balance and the cool-down.
        var session = new PuzzleSession(_board, _saves, _hints, _hints, n => _randomBelow(n), () => _playTime);
        session.Begin(new GameState { Puzzle = _puzzle, Language = "en", LevelSku = sku, SeedIndex = seedIndex }, daily);
        // Whatever Begin logs is dropped here, since many tests compare a whole log or expect
        // exactly one entry.
        _saves.Log.Clear();
        _board.Log.Clear();
        return session;
    }

    private RectWordPuzzle<BVCell>.Word Slot(string solution) => TestPuzzles.Slot(_puzzle, solution);

    private BVCell Cell(int x, int y) => _puzzle.GetCell(x, y);

    private void Select(string solution, int cursor)
    {
        // The slot goes first: a change of selection raises SelectedWordChanged, and the session
        // answers a new selection by moving the cursor to the first editable cell. The wanted
        // position must therefore be written last.
        _board.SelectedWord = Slot(solution);
        _board.CursorPosition = cursor;
    }

    private string Shown => TestPuzzles.Shown(_puzzle);

    /// <summary>Where the keys take the selection: (slot, cursor) before, the key, (slot, cursor) after, and whether it led anywhere.</summary>
    [Theory]
    [InlineData("", 0, "Right", "CAT", 0)]
    [InlineData("", 0, "Space", "CAT", 0)]
    [InlineData("CAT", 0, "Right", "CAT", 2)]
    [InlineData("CAT", 2, "Right", "ONS", 0)]
    [InlineData("CAT", 0, "Left", "CAT", 0, false)]
    [InlineData("CAT", 2, "Down", "TONE", 1)]
    [InlineData("CAT", 0, "Down", "COW", 1)]
    [InlineData("TONE", 3, "Up", "TONE", 2)]
    [InlineData("ONS", 0, "Left", "CAT", 2)]
    [InlineData("COW", 0, "Space", "CAT", 0)]
    [InlineData("ONS", 0, "Space", "ONS", 0, false)]
    [InlineData("WINGS", 1, "Up", "CAT", 0)]
    [InlineData("WINGS", 3, "Right", "WINGS", 3)]
    [InlineData("WINGS", 0, "Down", "WINGS", 0, false)]
    public void TheKeysMoveTheCursorOverTheLetterCellsAndShowIt(string slot, int cursor, string key, string expectedSlot, int expectedCursor, bool moves = true)
    {
        var session = NewSession();
        if (slot.Length > 0)
        {
            // With an empty slot name nothing is selected, and the first key is expected to choose
            // CAT at position 0 whatever its direction.
            Select(slot, cursor);
        }

        switch (key)
        {
            case "Space":
                session.SwitchToCrossingSlot();
                break;
            default:
                var (dx, dy) = key switch { "Left" => (-1, 0), "Right" => (1, 0), "Up" => (0, -1), _ => (0, 1) };
                session.MoveCursor(dx, dy);
                break;
        }

        Assert.Equal((expectedSlot, expectedCursor), (_board.SelectedWord?.SolutionLetters, _board.CursorPosition));
        // A key that leads somewhere shows the cursor; one that leads nowhere changes nothing.
        Assert.Equal(moves, _board.ShowCursor);
        // The fake marks a cell only if ShowCursor was already true when the position was written.
        // This line therefore also fixes the order in the session: show the cursor first, then set
        // its position, even if the position stays the same.
        Assert.Equal(moves ? BoardCursor.CursorCell(_board.SelectedWord!, expectedCursor) : null, _board.Marked);
    }

    /// <summary>Taps, one cell each, and the slot selected after each.</summary>
    [Theory]
    [InlineData("0,0 0,0 0,0", "CAT COW CAT")]
    [InlineData("0,0 2,2", "CAT WINGS")]
    [InlineData("2,2 0,2", "WINGS COW")]
    [InlineData("0,0 3,0", "CAT CAT")]
    [InlineData("1,0", "CAT")]
    public void TapsSelectACellsFirstSlotThenCycleThroughTheSlotsCrossingInTheSelection(string taps, string selected)
    {
        var session = NewSession();
        var seen = new List<string>();
        foreach (var tap in taps.Split(' '))
        {
            var xy = tap.Split(',').Select(int.Parse).ToArray();
            // The first slot of a cell is taken unless the selected slot already runs through it.
            // After CAT, a tap on (2, 2) gives WINGS; after WINGS, a tap on (0, 2) gives COW, the
            // other slot there. A tap on the block at (3, 0) leaves CAT selected.
            session.TapCell(Cell(xy[0], xy[1]));
            seen.Add(_board.SelectedWord!.SolutionLetters);
            // A new selection hides the cursor on the slot's first editable cell.
            Assert.False(_board.ShowCursor);
            Assert.Equal(_board.SelectedWord.GetFirstEditableCellPosition(0), _board.CursorPosition);
        }

        Assert.Equal(selected, string.Join(' ', seen));
        session.TapOutside();
        Assert.Null(_board.SelectedWord);
    }

    /// <summary>
    /// The expected order comes from GetWordsAtCell, so the test holds for either order of the two
    /// slots; the third tap shows the wrap back to the first.
    /// </summary>
    [Fact]
    public void TappingACrossingCellCyclesThroughItsSlots()
    {
        var session = NewSession();
        var crossing = Cell(2, 2);
        var slots = _puzzle.GetWordsAtCell(crossing);

        session.TapCell(crossing);
        Assert.Same(slots[0], _board.SelectedWord);
        session.TapCell(crossing);
        Assert.Same(slots[1], _board.SelectedWord);
        session.TapCell(crossing);
        Assert.Same(slots[0], _board.SelectedWord);
    }

    /// <summary>
    /// The next slot must follow from the selection on the board, not from a count of taps. A
    /// session that remembered its last tap as slot 0 would go on to slot 1, which the key has
    /// already selected, and the tap would seem to do nothing.
    /// </summary>
    [Fact]
    public void AfterTheKeysChoseASlotATapOnItsCrossingCellMovesOnToTheOtherSlot()
    {
        var session = NewSession();
        var crossing = Cell(0, 0);
        var slots = _puzzle.GetWordsAtCell(crossing);
        session.TapCell(crossing);
        Assert.Same(slots[0], _board.SelectedWord);
        session.SwitchToCrossingSlot();
        Assert.Same(slots[1], _board.SelectedWord);

        session.TapCell(crossing);
        Assert.Same(slots[0], _board.SelectedWord);
    }

    [Fact]
    public void TypingOnlyUpperCasesPlainLettersAndNeverStandsOnALockedCell()
    {
        var session = NewSession();
        Select("TONE", 0);
        var first = Cell(2, 0);

        // A digit, the block sign and an accented letter are all ignored and leave the cursor at
        // 0, which is why the q that follows still lands in the first cell.
        session.TypeLetter('7');
        session.TypeLetter('#');
        session.TypeLetter('é');
        Assert.False(first.HasDisplayedLetter);
        session.TypeLetter('q');
        Assert.Equal('Q', _puzzle.GetDisplayedLetterAtCell(first.X, first.Y));
        Assert.Equal(1, _board.CursorPosition);
        Assert.True(_board.ShowCursor);

        // Across the given A of CAT; at the last editable cell the cursor stays.
        Select("CAT", 0);
        session.TypeLetter('c');
        Assert.Equal(2, _board.CursorPosition);
        // This overwrites the Q typed through TONE, because CAT and TONE share the cell (2, 0).
        session.TypeLetter('t');
        Assert.Equal(2, _board.CursorPosition);
        // Delete clears the T under the cursor, then steps back over the given A from 2 to 0. The
        // C there remains, as the shown rows confirm.
        session.DeleteLetter();
        Assert.Equal(0, _board.CursorPosition);
        Assert.Equal("CA.#./.#.#./....S/##.##", Shown);
    }

    /// <summary>Every change of the board saves the game once; what changes nothing saves nothing.</summary>
    [Theory]
    [InlineData("type", "save en/level_1 exact=False 125900")]
    [InlineData("type a given cell", "")]
    [InlineData("type a digit", "")]
    [InlineData("delete", "save en/level_1 exact=False 125900")]
    [InlineData("place", "save en/level_1 exact=False 125900")]
    [InlineData("refused word", "")]
    [InlineData("erase", "save en/level_1 exact=False 125900")]
    [InlineData("hint", "save en/level_1 exact=False 125900")]
    [InlineData("arrow", "")]
    [InlineData("tap", "")]
    public void EachChangeSavesTheGameOnceWithItsPlayTime(string action, string saves)
    {
        var session = NewSession();
        var changes = 0;
        IReadOnlyList<BVCell>? refused = null;
        // Counting GridChanged beside the saves ties the two together: one change, one save, and
        // neither without the other.
        session.GridChanged += () => changes++;
        session.WordRefused += cells => refused = cells;
        // TONE is still empty here, so the delete and erase cases clear cells without letters and
        // are nevertheless expected to save once.
        Select("TONE", 0);
        _board.Log.Clear();

        switch (action)
        {
            case "type":
                session.TypeLetter('x');
                break;
            case "type a given cell":
                Select("CAT", 1);
                session.TypeLetter('x');
                break;
            case "type a digit":
                session.TypeLetter('4');
                break;
            case "delete":
                session.DeleteLetter();
                break;
            case "place":
                Assert.True(session.PlaceWord("TONE"));
                // Placing also passes its changes to the erase animation. The count is 0 because
                // no cell of the empty slot ends up without a letter.
                Assert.Equal(["place TONE", "erase 0"], _board.Log);
                break;
            case "refused word":
                Select("CAT", 0);
                Assert.False(session.PlaceWord("COT"));
                // COT clashes with CAT's given A at position 1, so that one cell is reported and
                // shaken. The C and T aren't written either: a word is placed whole or not at all.
                Assert.Equal([Cell(1, 0)], refused);
                Assert.Equal(["shake 1,0"], _board.Log);
                Assert.Equal(".A.#./.#.#./....S/##.##", Shown);
                break;
            case "erase":
                session.EraseSelectedWord();
                break;
            case "hint":
                Assert.True(session.RevealHint(10));
                break;
            case "arrow":
                session.MoveCursor(0, 1);
                break;
            default:
                session.TapCell(Cell(4, 1));
                break;
        }

        // The joined text catches a doubled save as well as a missing one, since a second entry
        // would add a separator and another text.
        Assert.Equal(saves, string.Join(" | ", _saves.Log));
        Assert.Equal(saves.Length > 0 ? 1 : 0, changes);
    }

    /// <summary>The save at each change: kept with its play time, or deleted once complete, and for a daily puzzle while empty.</summary>
    [Theory]
    [InlineData(false, 0, "save en/level_1 exact=False 125900")]
    [InlineData(false, 2, "save en/level_1 exact=False 125900")]
    [InlineData(false, 5, "delete en/level_1/-1")]
    [InlineData(true, 0, "delete en/daily_lv1/7")]
    [InlineData(true, 2, "save en/daily_lv1 exact=True 125900")]
    [InlineData(true, 5, "delete en/daily_lv1/7")]
    public void TheGameIsSavedUnderItsPackOrSeedEntryAndItsSaveDeletedWhenCompleteOrADailyIsEmpty(bool daily, int words, string expected)
    {
        // The two skus lead to different keys. A daily game is saved with an exact seed match and
        // deleted under its seed index 7; a pack game is deleted under index -1.
        var session = NewSession(daily, daily ? "daily_lv1" : "level_1");
        foreach (var slot in _puzzle.Words.Take(words))
        {
            // Letters are written straight into the cells, past the session, so that no save
            // happens before the call under test. Given cells are skipped as they already show
            // their letter. Five words fill the board, two leave it partly filled.
            slot.Cells.Where(c => c.IsEditable).ToList().ForEach(c => c.DisplayedLetterIndex = c.SolutionLetterIndex);
        }

        session.Save();

        Assert.Equal(expected, Assert.Single(_saves.Log));
        if (expected.StartsWith("save", StringComparison.Ordinal))
        {
            Assert.Equal(125_900, session.Game!.ElapsedTimeMillis);
        }
    }

    [Fact]
    public void AFailingSaveIsReportedAndPlayGoesOn()
    {
        var session = NewSession();
        _saves.Fails = true;
        Select("TONE", 0);

        session.TypeLetter('t');
        session.TypeLetter('o');

        // Both letters stay on the board although each save threw, and the second letter tries to
        // save again: one failure doesn't turn saving off.
        Assert.Equal(".AT#./.#O#./....S/##.##", Shown);
        Assert.Equal(2, _saves.Attempts);
    }

    /// <summary>
    /// Covers the order at the end of a game, delete the save and then raise Solved, and the locked
    /// state that follows.
    /// </summary>
    [Fact]
    public void ASolveIsToldOnceAfterItsSaveIsDeletedAndThenNothingChangesTheBoard()
    {
        var session = NewSession();
        var solved = 0;
        session.Solved += () =>
        {
            solved++;
            // Checked inside the handler because only there is the order visible. After the loop,
            // the log would look the same if the event had come before the delete.
            Assert.Equal("delete en/level_1/-1", _saves.Log[^1]);
        };

        foreach (var slot in _puzzle.Words)
        {
            _board.SelectedWord = slot;
            session.PlaceWord(slot.SolutionLetters);
        }

        Assert.Equal(1, solved);
        Assert.True(session.IsCompleted);
        // The board is still complete, but the solve has been told already, so asking again gives
        // false and raises nothing.
        Assert.False(session.CheckPuzzleSolved());
        Select("TONE", 0);
        var shown = Shown;
        session.DeleteLetter();
        session.EraseSelectedWord();
        session.TypeLetter('x');
        session.MoveCursor(1, 0);
        Assert.Equal(shown, Shown);
        Assert.Equal(1, solved);
    }

    [Fact]
    public void ARestartEmptiesTheBoardRevealedHintsIncludedClearsTheSelectionAndSavesTheEmptyGameAtOnce()
    {
        var session = NewSession();
        var solved = 0;
        session.Solved += () => solved++;
        Select("TONE", 0);
        session.TypeLetter('t');
        // The draw of 0 picks the first candidate, column by column, which is C at (0, 0). The
        // hint locks that cell, and the check after the restart relies on it.
        Assert.True(session.RevealHint(10));
        foreach (var slot in _puzzle.Words)
        {
            _board.SelectedWord = slot;
            session.PlaceWord(slot.SolutionLetters);
        }
        Assert.True(session.IsCompleted);
        _saves.Log.Clear();
        // Stands for a play clock set back to zero; the restart's save must carry this time rather
        // than the 125900 from before.
        _playTime = TimeSpan.Zero;

        session.Restart();

        Assert.Equal(".A.#./.#.#./....S/##.##", Shown);
        // Emptying the letters alone would leave the hinted cell locked and the player unable to
        // type there. The given A and S do stay, as the shown rows say.
        Assert.True(Cell(0, 0).IsEditable);
        Assert.Null(_board.SelectedWord);
        Assert.False(session.IsCompleted);
        Assert.Equal(0, session.Game!.ElapsedTimeMillis);
        Assert.Equal(["save en/level_1 exact=False 0"], _saves.Log);

        // Played again to its end, it is a solve like any other.
        foreach (var slot in _puzzle.Words)
        {
            _board.SelectedWord = slot;
            session.PlaceWord(slot.SolutionLetters);
        }
        Assert.Equal(2, solved);
    }

    [Fact]
    public void AHintRevealsTheDrawnCandidateForOneHintStartsTheCoolDownAndTakesTheCursorOffTheLockedCell()
    {
        var session = NewSession();
        // ONS position 1 is the cell (4, 1), the one the hint is about to lock, so the cursor has
        // to leave it.
        Select("ONS", 1);
        var draws = new List<int>();
        _randomBelow = n =>
        {
            draws.Add(n);
            // The highest index allowed, 10 of 11, picks the last candidate and would expose a
            // bound that is one too large.
            return n - 1;
        };

        Assert.True(session.RevealHint(10));

        // The candidates, column by column: every editable cell that does not show its solution; the last is (4, 1).
        Assert.Equal([11], draws);
        Assert.Equal('N', _puzzle.GetDisplayedLetterAtCell(4, 1));
        Assert.False(Cell(4, 1).IsEditable);
        Assert.Equal((2, 10f), (_hints.HintsLeft, _hints.Started));
        // N is locked now and S was given, which leaves position 0 as the only editable cell of
        // ONS.
        Assert.Equal(0, _board.CursorPosition);
        Assert.Contains("hint 4,1", _board.Log);

        // Refused by the cool-down alone, as two hints are left. The next refusal has the timer
        // stopped and the balance at zero, so each condition is tested by itself. The unchanged
        // draws show that both are checked before a candidate is drawn.
        Assert.False(session.RevealHint(10));
        _hints.Running = false;
        _hints.HintsLeft = 0;
        Assert.False(session.RevealHint(10));
        Assert.Equal([11], draws);
    }

    private sealed class FakeBoard : IPuzzleBoard
    {
        private RectWordPuzzle<BVCell>.Word? _selected;
        private int _cursor;

        public List<string> Log { get; } = [];

        public event Action? SelectedWordChanged;

        public RectWordPuzzle<BVCell>.Word? SelectedWord
        {
            get => _selected;
            set
            {
                // The event is raised only for a different slot object. Setting the same slot
                // again is silent, so it can't reset the cursor through the session.
                if (!ReferenceEquals(_selected, value))
                {
                    _selected = value;
                    SelectedWordChanged?.Invoke();
                }
            }
        }

        /// <summary>Setting it moves the cursor mark, shown only when <see cref="ShowCursor"/> was set before (as on the real board).</summary>
        public int CursorPosition
        {
            get => _cursor;
            set
            {
                _cursor = value;
                // Worked out at the moment of writing and not refreshed when ShowCursor or the
                // selection changes later. A position outside the slot clears the mark instead of
                // throwing.
                Marked = ShowCursor && _selected is { } slot && value >= 0 && value < slot.Length ? slot.Cells[value] : null;
            }
        }

        public bool ShowCursor { get; set; }

        /// <summary>The cell the cursor mark stands on, or none.</summary>
        public BVCell? Marked { get; private set; }

        public void UpdateCell(BVCell cell, bool animate) => Log.Add($"update {cell.X},{cell.Y}");

        public void AnimatePlaceWord(RectWordPuzzle<BVCell>.Word slot) => Log.Add("place " + slot.SolutionLetters);

        /// <summary>
        /// Counts only the changes that end without a letter, index below 0; cells that gain or
        /// swap a letter are left out.
        /// </summary>
        public void AnimateEraseCells(IReadOnlyList<BVPuzzle.CellStateChange> changes) => Log.Add($"erase {changes.Count(c => c.LetterIndexAfter < 0)}");

        public void AnimateInvalidCells(IEnumerable<BVCell> cells) => Log.Add("shake " + string.Join(" ", cells.Select(c => $"{c.X},{c.Y}")));

        public void AnimateRevealHint(BVCell cell) => Log.Add($"hint {cell.X},{cell.Y}");
    }

    private sealed class FakeSaves : IGameSaves
    {
        public List<string> Log { get; } = [];

        public bool Fails { get; set; }

        public int Attempts { get; private set; }

        public bool Save(GameState gameState, bool exactSeedMatchOnly)
        {
            // Counted before the throw, so that Attempts includes failed saves while Log holds
            // only those that succeeded.
            Attempts++;
            if (Fails)
            {
                throw new IOException("No space left on device");
            }
            Log.Add($"save {gameState.Language}/{gameState.LevelSku} exact={exactSeedMatchOnly} {gameState.ElapsedTimeMillis}");
            return true;
        }

        public void Delete(string language, string levelSku, int seedIndex) => Log.Add($"delete {language}/{levelSku}/{seedIndex}");
    }

    /// <summary>
    /// One object plays balance and cool-down. The timer doesn't run out by itself; a test ends it
    /// by setting Running to false.
    /// </summary>
    private sealed class FakeHints : IHintBalance, IHintCooldown
    {
        public int HintsLeft { get; set; } = 3;

        public bool Running { get; set; }

        public float? Started { get; private set; }

        public bool IsRunning => Running;

        /// <summary>
        /// Doesn't check the balance and reports success even at zero, so a refusal for lack of
        /// hints must come from the session.
        /// </summary>
        public bool DebitHints(int amount)
        {
            HintsLeft -= amount;
            return true;
        }

        public void StartTimer(float duration)
        {
            Started = duration;
            Running = true;
        }
    }
}
