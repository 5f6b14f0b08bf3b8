namespace Brimvale.Logic;

/// <summary>
/// The puzzle in play: cells, word slots, the word list and the letters shown so far, with the
/// operations of play. Built in three steps: construct, set every cell, <see cref="Initialize"/>.
/// After that slots, map and word list never change.
/// </summary>
public sealed class BVPuzzle : RectWordPuzzle<BVCell>
{
    private readonly BVCell[][] _cells;
    private readonly List<Word> _words = [];
    private readonly List<Word>?[] _wordsByCellMap;
    private readonly Stack<HistoryEntry> _history = new();
    private readonly Stack<HistoryEntry> _redoHistory = new();

    public BVPuzzle(int width, int height, char[] charTable)
        : base(width, height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        CharTable = charTable ?? throw new ArgumentNullException(nameof(charTable));
        _cells = new BVCell[width][];
        for (var x = 0; x < width; x++)
        {
            _cells[x] = new BVCell[height];
            for (var y = 0; y < height; y++)
            {
                _cells[x][y] = new BVCell(x, y);
            }
        }

        _wordsByCellMap = new List<Word>?[width * height];
        WordList = new BVWordList.Builder().Build();
    }

    public char[] CharTable { get; }

    /// <summary>Every word slot, ordered by the column of its first cell, then its row, horizontal first.</summary>
    public IReadOnlyList<Word> Words => _words;

    public BVWordList WordList { get; private set; }

    /// <summary>The pushed change lists, most recent first.</summary>
    public IReadOnlyCollection<HistoryEntry> History => _history;

    public IReadOnlyCollection<HistoryEntry> RedoHistory => _redoHistory;

    public override BVCell GetCell(int x, int y) => _cells[x][y];

    public override char GetDisplayedLetterAtCell(int x, int y) => LetterAt(_cells[x][y].DisplayedLetterIndex);

    public override char GetSolutionLetterAtCell(int x, int y) => LetterAt(_cells[x][y].SolutionLetterIndex);

    /// <summary>Over every cell that is neither a block nor given, the share that shows a letter; 1 when there is none.</summary>
    public override float CurrentProgress
    {
        get
        {
            var counted = 0;
            var filled = 0;
            foreach (var column in _cells)
            {
                foreach (var cell in column)
                {
                    if (cell.IsBlock || cell.IsBaseRevealed)
                    {
                        continue;
                    }

                    counted++;
                    if (cell.HasDisplayedLetter)
                    {
                        filled++;
                    }
                }
            }

            return counted == 0 ? 1f : (float)filled / counted;
        }
    }

    public override bool IsSolved => WordList.Words.All(word => word.IsPlaced);

    /// <summary>Finds the slots, maps each letter cell to its slots (horizontal first) and builds the word list.</summary>
    public void Initialize()
    {
        _words.Clear();
        Array.Clear(_wordsByCellMap);
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++)
            {
                AddSlot(FindWord(x, y, 1, 0));
                AddSlot(FindWord(x, y, 0, 1));
            }
        }

        var builder = new BVWordList.Builder();
        foreach (var slot in _words)
        {
            builder.AddWord(slot.SolutionLetters);
            foreach (var cell in slot.Cells)
            {
                ref var slots = ref _wordsByCellMap[CellKey(cell)];
                slots ??= new List<Word>(2);
                if (slots.Count == 1 && slots[0].IsHorizontal)
                {
                    slots.Insert(1, slot);
                }
                else
                {
                    slots.Insert(0, slot);
                }
            }
        }

        WordList = builder.Build();
    }

    /// <summary>The slots through a letter cell, the horizontal one first; none for a block, a cell of no slot or one outside the grid.</summary>
    public IReadOnlyList<Word> GetWordsAtCell(BVCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var slots = IsInside(cell.X, cell.Y) ? _wordsByCellMap[CellKey(cell)] : null;
        return (IReadOnlyList<Word>?)slots ?? [];
    }

    /// <summary>The first letter cell that belongs to no slot (row by row), or null when every letter cell has one.</summary>
    public BVCell? FindLetterCellInNoSlot()
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var cell = _cells[x][y];
                if (!cell.IsBlock && _wordsByCellMap[CellKey(cell)] is null)
                {
                    return cell;
                }
            }
        }

        return null;
    }

    public int GetLetterIndex(char letter) => Array.IndexOf(CharTable, letter);

    /// <summary>The index of each character in the letter table (-1 for a character that is not there).</summary>
    public int[] StringToLetterIndexes(string text)
    {
        var indexes = new int[text.Length];
        for (var i = 0; i < text.Length; i++)
        {
            indexes[i] = GetLetterIndex(text[i]);
        }

        return indexes;
    }

    /// <summary>The first slot, in slot order, of the same length whose every cell shows exactly these letters.</summary>
    public Word? FindWord(int[] letterIndexes)
    {
        foreach (var slot in _words)
        {
            if (slot.Length == letterIndexes.Length && ShowsExactly(slot, letterIndexes))
            {
                return slot;
            }
        }

        return null;
    }

    public PlacementResult PlaceWordWithHistory(Word slot, string letters)
    {
        var indexes = StringToLetterIndexes(letters);
        if (indexes.Contains(-1))
        {
            throw new ArgumentException("The new word contains invalid letters", nameof(letters));
        }

        return PlaceWordWithHistory(slot, indexes);
    }

    /// <summary>
    /// Places letters into a slot. Cells that are given, revealed or shared with a complete crossing
    /// slot are fixed: a different letter there refuses the placement and reports those cells. A word
    /// that another slot shows moves: that slot is erased first.
    /// </summary>
    public PlacementResult PlaceWordWithHistory(Word slot, int[] letters)
    {
        ArgumentNullException.ThrowIfNull(slot);
        if (slot.Length != letters.Length)
        {
            return PlacementResult.Invalid(null);
        }

        foreach (var letter in letters)
        {
            if (letter < 0 || letter >= CharTable.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(letters), $"Letter index {letter} is outside the letter table");
            }
        }

        var shownElsewhere = FindWord(letters);
        if (ReferenceEquals(shownElsewhere, slot))
        {
            return PlacementResult.Valid([]);
        }

        List<BVCell>? conflicts = null;
        for (var i = 0; i < slot.Length; i++)
        {
            var cell = slot.Cells[i];
            var fixedCell = !cell.Editable || IsInOtherCompleteSlot(cell, slot, minLength: 0);
            if (fixedCell && cell.HasDisplayedLetter && cell.DisplayedLetterIndex != letters[i])
            {
                (conflicts ??= []).Add(cell);
            }
        }

        if (conflicts != null)
        {
            return PlacementResult.Invalid(conflicts);
        }

        var changes = shownElsewhere != null ? EraseWord(shownElsewhere) : [];
        for (var i = 0; i < slot.Length; i++)
        {
            var cell = slot.Cells[i];
            if (!cell.Editable)
            {
                continue;
            }

            changes.Add(new CellStateChange(cell, cell.DisplayedLetterIndex, letters[i]));
            cell.DisplayedLetterIndex = letters[i];
        }

        PushHistoryEntry(changes);
        UpdateWords();
        return PlacementResult.Valid(changes);
    }

    /// <summary>Shows a typed letter. A character outside the table, or a cell that is not editable, changes nothing and is refused.</summary>
    public PlacementResult PlaceLetterWithHistory(BVCell cell, char letter)
    {
        var index = GetLetterIndex(letter);
        if (index == -1)
        {
            return PlacementResult.Invalid(null);
        }

        if (!cell.Editable)
        {
            return PlacementResult.Invalid([cell]);
        }

        var changes = new List<CellStateChange> { new(cell, cell.DisplayedLetterIndex, index) };
        cell.DisplayedLetterIndex = index;
        PushHistoryEntry(changes);
        UpdateWords();
        return PlacementResult.Valid(changes);
    }

    public List<CellStateChange> EraseWordWithHistory(Word slot)
    {
        var changes = EraseWord(slot);
        PushHistoryEntry(changes);
        UpdateWords();
        return changes;
    }

    /// <summary>Clears one editable cell (one change even when it was empty); a given or revealed cell is left alone and nothing changes.</summary>
    public List<CellStateChange> EraseLetterWithHistory(BVCell cell)
    {
        if (!cell.Editable)
        {
            return [];
        }

        var changes = new List<CellStateChange> { new(cell, cell.DisplayedLetterIndex, -1) };
        cell.DisplayedLetterIndex = -1;
        PushHistoryEntry(changes);
        UpdateWords();
        return changes;
    }

    public List<CellStateChange> RevealCell(Quillmark.Common.GridPoint point) => RevealCell(GetCell(point));

    /// <summary>
    /// A hint: the cell is locked and shows its solution. A wrong letter there first erases the
    /// editable letters of its slots. A cell that already shows its solution is only locked.
    /// </summary>
    public List<CellStateChange> RevealCell(BVCell cell)
    {
        cell.Editable = false;
        if (cell.DisplayedLetterIndex == cell.SolutionLetterIndex)
        {
            return [];
        }

        var changes = new List<CellStateChange>();
        if (cell.HasDisplayedLetter)
        {
            foreach (var slot in GetWordsAtCell(cell))
            {
                foreach (var change in EraseWord(slot))
                {
                    if (!ReferenceEquals(change.Cell, cell))
                    {
                        changes.Add(change);
                    }
                }
            }
        }

        changes.Add(new CellStateChange(cell, cell.DisplayedLetterIndex, cell.SolutionLetterIndex));
        cell.DisplayedLetterIndex = cell.SolutionLetterIndex;
        _redoHistory.Clear();
        UpdateWords();
        return changes;
    }

    public void ClearHistory()
    {
        _history.Clear();
        _redoHistory.Clear();
    }

    /// <summary>Marks each listed word placed exactly when some complete slot shows it, raising its event on a change.</summary>
    public void UpdateWords()
    {
        var shown = new HashSet<BVWordList.Word>();
        foreach (var slot in _words)
        {
            if (slot.HasAllDisplayedLettersSet && WordList.FindWord(slot.DisplayedLetters) is { } word)
            {
                shown.Add(word);
            }
        }

        foreach (var word in WordList.Words)
        {
            word.IsPlaced = shown.Contains(word);
        }
    }

    /// <summary>
    /// False when a given or hint-revealed letter shows anything but its solution (a damaged restored game):
    /// play never changes such a locked cell, so the puzzle could not be solved.
    /// </summary>
    public bool Validate()
    {
        foreach (var slot in _words)
        {
            foreach (var cell in slot.Cells)
            {
                if ((cell.IsBaseRevealed || !cell.Editable) && cell.DisplayedLetterIndex != cell.SolutionLetterIndex)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Back to the start: given letters shown, every other letter cell editable and empty (hint-revealed cells kept on request).</summary>
    public void Reset(bool keepRevealedCells)
    {
        foreach (var column in _cells)
        {
            foreach (var cell in column)
            {
                if (cell.IsBaseRevealed)
                {
                    cell.DisplayedLetterIndex = cell.SolutionLetterIndex;
                }
                else if (cell.IsBlock)
                {
                    continue;
                }
                else if (keepRevealedCells && !cell.Editable)
                {
                    continue;
                }
                else
                {
                    cell.Editable = true;
                    cell.DisplayedLetterIndex = -1;
                }
            }
        }

        ClearHistory();
        UpdateWords();
    }

    /// <summary>
    /// Clears the editable letters of a slot, sparing letters shared with a complete crossing slot of
    /// three cells or more. Pushes no history.
    /// </summary>
    private List<CellStateChange> EraseWord(Word slot)
    {
        if (!_words.Contains(slot))
        {
            throw new ArgumentException("The given word doesn't belong to this puzzle", nameof(slot));
        }

        var changes = new List<CellStateChange>();
        foreach (var cell in slot.Cells)
        {
            if (!cell.Editable || !cell.HasDisplayedLetter || IsInOtherCompleteSlot(cell, slot, minLength: 3))
            {
                continue;
            }

            changes.Add(new CellStateChange(cell, cell.DisplayedLetterIndex, -1));
            cell.DisplayedLetterIndex = -1;
        }

        return changes;
    }

    private bool IsInOtherCompleteSlot(BVCell cell, Word slot, int minLength)
    {
        foreach (var other in GetWordsAtCell(cell))
        {
            if (!ReferenceEquals(other, slot) && other.Length >= minLength && other.HasAllDisplayedLettersSet)
            {
                return true;
            }
        }

        return false;
    }

    private void PushHistoryEntry(List<CellStateChange> changes)
    {
        if (changes.Count > 0)
        {
            _history.Push(new HistoryEntry(changes));
        }

        _redoHistory.Clear();
    }

    private bool ShowsExactly(Word slot, int[] letterIndexes)
    {
        for (var i = 0; i < letterIndexes.Length; i++)
        {
            if (slot.Cells[i].DisplayedLetterIndex != letterIndexes[i])
            {
                return false;
            }
        }

        return true;
    }

    private void AddSlot(Word? slot)
    {
        if (slot != null && slot.Length > 1)
        {
            _words.Add(slot);
        }
    }

    private int CellKey(BVCell cell) => (cell.X * Height) + cell.Y;

    private char LetterAt(int index) => index >= 0 && index < CharTable.Length ? CharTable[index] : '\0';

    /// <summary>One cell written by an operation: its letter index before and after (-1 = empty).</summary>
    public readonly record struct CellStateChange(BVCell Cell, int LetterIndexBefore, int LetterIndexAfter);

    /// <summary>The changes of one operation.</summary>
    public sealed class HistoryEntry
    {
        public HistoryEntry(List<CellStateChange> cellsChanged)
        {
            CellsChanged = cellsChanged;
        }

        public List<CellStateChange> CellsChanged { get; }
    }

    public sealed class PlacementResult
    {
        private PlacementResult(bool isValid, List<BVCell>? conflictingCells, List<CellStateChange>? stateChanges)
        {
            IsValid = isValid;
            ConflictingCells = conflictingCells;
            StateChanges = stateChanges;
        }

        public bool IsValid { get; }

        public List<BVCell>? ConflictingCells { get; }

        public List<CellStateChange>? StateChanges { get; }

        public static PlacementResult Valid(List<CellStateChange> stateChanges) => new(true, null, stateChanges);

        public static PlacementResult Invalid(List<BVCell>? conflictingCells) => new(false, conflictingCells, null);
    }
}
