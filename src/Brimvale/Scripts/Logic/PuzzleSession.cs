using Brimvale.Data;
using CorvaneLib.Utils;

namespace Brimvale.Logic;

/// <summary>
/// One game in play on a board: turns the player's taps, keys, list words, erases and hints into the puzzle's
/// operations and the board's animations, keeps the selection and the typing cursor by the board's rules,
/// saves the game after every change (or deletes the save once it is complete, and for a daily puzzle while it
/// is empty), and tells once when the puzzle is solved. It holds no engine object: the board, the saves, the
/// hint balance and cool-down, the random draw and the play time are handed to it.
/// </summary>
public sealed class PuzzleSession
{
    /// <summary>The letters a key may type (typed characters are folded to these first).</summary>
    public const string AllowedLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private readonly IPuzzleBoard _board;
    private readonly IGameSaves _saves;
    private readonly IHintBalance _hints;
    private readonly IHintCooldown _hintCooldown;
    private readonly Func<int, int> _randomBelow;
    private readonly Func<TimeSpan> _playTime;
    private int _selectedCount;

    /// <param name="randomBelow">A uniform draw in [0, n) for the hint's cell.</param>
    /// <param name="playTime">The game's play time so far, stored with every save.</param>
    public PuzzleSession(IPuzzleBoard board, IGameSaves saves, IHintBalance hints, IHintCooldown hintCooldown, Func<int, int> randomBelow,
        Func<TimeSpan> playTime)
    {
        _board = board ?? throw new ArgumentNullException(nameof(board));
        _saves = saves ?? throw new ArgumentNullException(nameof(saves));
        _hints = hints ?? throw new ArgumentNullException(nameof(hints));
        _hintCooldown = hintCooldown ?? throw new ArgumentNullException(nameof(hintCooldown));
        _randomBelow = randomBelow ?? throw new ArgumentNullException(nameof(randomBelow));
        _playTime = playTime ?? throw new ArgumentNullException(nameof(playTime));
        _board.SelectedWordChanged += OnSelectedWordChanged;
    }

    /// <summary>The game in play; none before the first.</summary>
    public GameState? Game { get; private set; }

    public BVPuzzle? Puzzle => Game?.Puzzle;

    public bool IsDailyPuzzle { get; private set; }

    /// <summary>Set when the solve has been told; cleared by the next game or a restart.</summary>
    public bool IsCompleted { get; private set; }

    public int HintsLeft => _hints.HintsLeft;

    public bool IsHintCoolingDown => _hintCooldown.IsRunning;

    /// <summary>After every placed word or letter, erased word or letter and revealed hint, once the game is saved.</summary>
    public event Action? GridChanged;

    /// <summary>The puzzle was solved (raised once per game); the save is deleted by then.</summary>
    public event Action? Solved;

    /// <summary>A list word was refused for these conflicting cells (they shake).</summary>
    public event Action<IReadOnlyList<BVCell>>? WordRefused;

    /// <summary>Plays <paramref name="game"/> from now on; the board still shows the previous puzzle, so nothing stays selected.</summary>
    public void Begin(GameState game, bool isDailyPuzzle)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (game.Puzzle is null)
        {
            throw new ArgumentException("A game is played with its puzzle", nameof(game));
        }
        Game = game;
        IsDailyPuzzle = isDailyPuzzle;
        IsCompleted = false;
        _selectedCount = 0;
        _board.SelectedWord = null;
    }

    /// <summary>
    /// A tap on a letter cell selects its first slot; taps again inside the selection cycle through the slots that
    /// cross there, and a tap outside it starts again at the first.
    /// </summary>
    public void TapCell(BVCell cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        if (Puzzle is not { } puzzle)
        {
            return;
        }
        var slots = puzzle.GetWordsAtCell(cell);
        if (slots.Count == 0)
        {
            // A letter cell in no slot has nothing to select.
            return;
        }
        var k = _board.SelectedWord is { } selected && selected.Cells.Contains(cell) ? _selectedCount : 0;
        _selectedCount = k + 1;
        _board.SelectedWord = slots[k % slots.Count];
    }

    public void TapOutside() => _board.SelectedWord = null;

    /// <summary>Types a letter at the cursor ('a' to 'z' count as capitals; anything else is ignored) and moves on to the next editable cell.</summary>
    public void TypeLetter(char typed)
    {
        var letter = typed is >= 'a' and <= 'z' ? char.ToUpperInvariant(typed) : typed;
        if (!AllowedLetters.Contains(letter, StringComparison.Ordinal) || IsCompleted || Puzzle is not { } puzzle ||
            _board.SelectedWord is not { } slot || _board.CursorPosition < 0)
        {
            return;
        }
        var cell = slot.Cells[_board.CursorPosition];
        if (!cell.IsEditable)
        {
            return;
        }
        _board.ShowCursor = true;
        if (!puzzle.PlaceLetterWithHistory(cell, letter).IsValid)
        {
            return;
        }
        var next = slot.GetFirstEditableCellPosition(_board.CursorPosition + 1);
        if (next >= 0)
        {
            _board.CursorPosition = next;
        }
        _board.UpdateCell(cell, animate: false);
        OnGridChanged();
    }

    /// <summary>Erases the letter at the cursor and moves back to the editable cell before it.</summary>
    public void DeleteLetter()
    {
        if (IsCompleted || Puzzle is not { } puzzle || _board.SelectedWord is not { } slot || _board.CursorPosition < 0)
        {
            return;
        }
        var cell = slot.Cells[_board.CursorPosition];
        if (!cell.IsEditable)
        {
            return;
        }
        _board.ShowCursor = true;
        puzzle.EraseLetterWithHistory(cell);
        _board.UpdateCell(cell, animate: false);
        var previous = slot.GetFirstEditableCellPositionBefore(_board.CursorPosition);
        if (previous >= 0)
        {
            _board.CursorPosition = previous;
        }
        OnGridChanged();
    }

    /// <summary>An arrow key (rows counted from the top): see <see cref="BoardCursor.Move"/>. The cursor shows where it went.</summary>
    public void MoveCursor(int dx, int dy)
    {
        if (Puzzle is { } puzzle)
        {
            Select(BoardCursor.Move(puzzle, _board.SelectedWord, _board.CursorPosition, dx, dy));
        }
    }

    /// <summary>Space: the slot crossing the selected one at the cursor (see <see cref="BoardCursor.SwitchToCrossingSlot"/>).</summary>
    public void SwitchToCrossingSlot()
    {
        if (Puzzle is { } puzzle)
        {
            Select(BoardCursor.SwitchToCrossingSlot(puzzle, _board.SelectedWord, _board.CursorPosition));
        }
    }

    /// <summary>
    /// Places a list word into the selected slot. A word that contradicts letters already there is refused: the
    /// conflicting cells shake (<see cref="WordRefused"/>) and nothing changes. True when the word was placed.
    /// </summary>
    public bool PlaceWord(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        if (IsCompleted || Puzzle is not { } puzzle || _board.SelectedWord is not { } slot)
        {
            return false;
        }
        var result = puzzle.PlaceWordWithHistory(slot, word);
        if (result.IsValid)
        {
            _board.AnimatePlaceWord(slot);
            _board.AnimateEraseCells(result.StateChanges ?? []);
            _board.CursorPosition = 0;
            MoveCursorToEditableCell();
            OnGridChanged();
            return true;
        }
        if (result.ConflictingCells is { Count: > 0 } conflicts)
        {
            WordRefused?.Invoke(conflicts);
            _board.AnimateInvalidCells(conflicts);
        }
        return false;
    }

    /// <summary>Empties the selected slot's editable letters.</summary>
    public void EraseSelectedWord()
    {
        if (IsCompleted || Puzzle is not { } puzzle || _board.SelectedWord is not { } slot)
        {
            return;
        }
        var changes = puzzle.EraseWordWithHistory(slot);
        _board.CursorPosition = 0;
        MoveCursorToEditableCell();
        _board.AnimateEraseCells(changes);
        OnGridChanged();
    }

    /// <summary>
    /// Reveals one editable cell whose letter is missing or wrong, drawn at random, for one hint of the balance,
    /// and starts the cool-down of <paramref name="cooldownSeconds"/>. False, changing nothing, without a hint
    /// left, during the cool-down, or when no cell is left to reveal.
    /// </summary>
    public bool RevealHint(float cooldownSeconds)
    {
        if (Puzzle is not { } puzzle || _hints.HintsLeft <= 0 || _hintCooldown.IsRunning)
        {
            return false;
        }
        var candidates = new List<BVCell>();
        for (var x = 0; x < puzzle.Width; x++)
        {
            for (var y = 0; y < puzzle.Height; y++)
            {
                var cell = puzzle.GetCell(x, y);
                if (!cell.IsBlock && cell.IsEditable && cell.DisplayedLetterIndex != cell.SolutionLetterIndex)
                {
                    candidates.Add(cell);
                }
            }
        }
        if (candidates.Count == 0)
        {
            return false;
        }
        var chosen = candidates[_randomBelow(candidates.Count)];
        var changes = puzzle.RevealCell(chosen);
        _board.AnimateEraseCells(changes);
        _board.AnimateRevealHint(chosen);
        _hints.DebitHints(1);
        _hintCooldown.StartTimer(cooldownSeconds);
        MoveCursorToEditableCell();
        OnGridChanged();
        return true;
    }

    /// <summary>
    /// Empties the board, revealed hints included, with the play time at zero (the caller has set its clock back)
    /// and nothing selected, and saves it at once: a player who leaves before the board is shown again must not
    /// get the old game back.
    /// </summary>
    public void Restart()
    {
        if (Game is not { Puzzle: { } puzzle } game)
        {
            return;
        }
        puzzle.Reset(keepRevealedCells: false);
        game.ElapsedTimeMillis = 0;
        IsCompleted = false;
        _board.SelectedWord = null;
        Save();
    }

    /// <summary>
    /// Saves the game with its play time, or deletes its save when the puzzle is complete or, for a daily puzzle,
    /// empty. A failing save or delete is reported and play goes on.
    /// </summary>
    public void Save()
    {
        if (Game is not { Puzzle: { } puzzle } game)
        {
            return;
        }
        var progress = puzzle.CurrentProgress;
        if (progress >= 0.99999 || (IsDailyPuzzle && progress <= 0.00001))
        {
            DeleteSave();
            return;
        }
        game.ElapsedTimeMillis = (int)Math.Min(int.MaxValue, (long)_playTime().TotalMilliseconds);
        CrashReporter.TryOrReport(() => _saves.Save(game, exactSeedMatchOnly: IsDailyPuzzle));
    }

    /// <summary>Tells the solve once (<see cref="Solved"/>) after deleting the save; true when it did so now.</summary>
    public bool CheckPuzzleSolved()
    {
        if (Puzzle is not { IsSolved: true } || IsCompleted)
        {
            return false;
        }
        IsCompleted = true;
        DeleteSave();
        Solved?.Invoke();
        return true;
    }

    private void DeleteSave()
    {
        if (Game is { } game)
        {
            CrashReporter.TryOrReport(() => _saves.Delete(game.Language, game.LevelSku, IsDailyPuzzle ? game.SeedIndex : -1));
        }
    }

    /// <summary>A newly selected slot hides the cursor and puts it on its first editable cell.</summary>
    private void OnSelectedWordChanged()
    {
        _board.ShowCursor = false;
        if (_board.SelectedWord is { } slot)
        {
            _board.CursorPosition = slot.GetFirstEditableCellPosition(0);
        }
    }

    private void Select(BoardCursor.Selection? target)
    {
        if (IsCompleted || target is not { } selection)
        {
            return;
        }
        if (selection.ChosenAt is { } cell)
        {
            // As if the cell had been tapped into this slot: a tap there next moves on to the crossing slot.
            _selectedCount = IndexOf(Puzzle!.GetWordsAtCell(cell), selection.Slot) + 1;
        }
        _board.SelectedWord = selection.Slot;
        _board.ShowCursor = true;
        _board.CursorPosition = selection.CursorPosition;
    }

    /// <summary>The typing cursor stands on an editable cell of the slot, or nowhere when the slot has none.</summary>
    private void MoveCursorToEditableCell()
    {
        if (_board.SelectedWord is not { } slot)
        {
            return;
        }
        var position = _board.CursorPosition;
        if (position >= 0 && position < slot.Length && slot.Cells[position].IsEditable)
        {
            return;
        }
        _board.CursorPosition = slot.GetFirstEditableCellPosition(0);
    }

    private void OnGridChanged()
    {
        Save();
        GridChanged?.Invoke();
        CheckPuzzleSolved();
    }

    private static int IndexOf(IReadOnlyList<RectWordPuzzle<BVCell>.Word> slots, RectWordPuzzle<BVCell>.Word slot)
    {
        for (var i = 0; i < slots.Count; i++)
        {
            if (ReferenceEquals(slots[i], slot))
            {
                return i;
            }
        }
        return -1;
    }
}
