/*
 * Finds how many ways a word list fits the slots of a puzzle by working on bit masks, where bit w
 * stands for word w of the list. The constructor turns the puzzle into lookup tables that are only
 * read afterwards; what changes while solving lives in a State. Solve builds the first State,
 * narrows it with Propagate and hands it to Search, which copies it for each guess and runs Assign
 * and then Propagate on the copy. Slots influence each other through the shared cell letters in
 * the State. A false from Assign or Propagate can leave a State half changed, so it must then be
 * dropped.
 */
using System.Numerics;
using Brimvale.Logic;

namespace Quillmark.Solver;

/// <summary>
/// Decides how a puzzle can be solved: in how many ways the listed words can be placed one to a
/// slot so that crossing cells agree and given letters hold (counting stops at two), and whether
/// deductions alone get there. The deductions are: a slot with one candidate word left takes it; a
/// word with one candidate slot left goes there; a cell whose letter every candidate of one of its
/// slots agrees on gets that letter. When they stall, the search tries the candidates of the slot
/// with the fewest.
/// </summary>
public sealed class FillInSolver
{
    /// <summary>Words a puzzle may hold: candidate sets are 64-bit masks.</summary>
    public const int MaxWords = 64;

    /// <summary>
    /// Cell numbers of each slot in reading order, counted row by row as y * Width + x. Two
    /// crossing slots hold the same number, which is how a letter set by one reaches the other.
    /// </summary>
    private readonly int[][] _slotCells;
    /// <summary>
    /// [word][position] gives a letter index; words keep their word list order, so the first
    /// subscript is also the bit number in the masks.
    /// </summary>
    private readonly int[][] _wordLetters;
    /// <summary>
    /// Starting candidates of each slot, chosen by length alone; given letters are applied later by
    /// Filter.
    /// </summary>
    private readonly ulong[] _wordsOfSlotLength;

    /// <summary>[slot][position][letter]: the words of the slot's length with that letter at that position.</summary>
    private readonly ulong[][][] _wordsWithLetterAt;
    /// <summary>
    /// Letter index per cell, -1 where nothing is given. InitialState clones it, so solving leaves
    /// it unchanged.
    /// </summary>
    private readonly int[] _givenLetters;

    public FillInSolver(BVPuzzle puzzle)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        var words = puzzle.WordList.Words;
        // A shift of a 64-bit value uses only the low six bits of its count, so word 64 would
        // share bit 0 with word 0.
        if (words.Count > MaxWords)
        {
            throw new ArgumentException($"The solver handles puzzles of at most {MaxWords} words, not {words.Count}", nameof(puzzle));
        }

        // Letter indexes serve directly as subscripts into arrays of this size, so each must lie
        // from 0 to letterCount - 1.
        var letterCount = puzzle.CharTable.Length;
        _wordLetters = [.. words.Select(w => puzzle.StringToLetterIndexes(w.strWord))];
        _slotCells = [.. puzzle.Words.Select(slot => slot.Cells.Select(c => (c.Y * puzzle.Width) + c.X).ToArray())];
        _wordsOfSlotLength = new ulong[_slotCells.Length];
        _wordsWithLetterAt = new ulong[_slotCells.Length][][];
        for (var s = 0; s < _slotCells.Length; s++)
        {
            var length = _slotCells[s].Length;
            _wordsWithLetterAt[s] = new ulong[length][];
            for (var p = 0; p < length; p++)
            {
                _wordsWithLetterAt[s][p] = new ulong[letterCount];
            }

            for (var w = 0; w < _wordLetters.Length; w++)
            {
                // A slot whose length no word has keeps an empty mask, which Propagate reports as
                // a contradiction.
                if (_wordLetters[w].Length != length)
                {
                    continue;
                }

                _wordsOfSlotLength[s] |= 1UL << w;
                for (var p = 0; p < length; p++)
                {
                    _wordsWithLetterAt[s][p][_wordLetters[w][p]] |= 1UL << w;
                }
            }
        }

        _givenLetters = new int[puzzle.Width * puzzle.Height];
        // Index 0 is a real letter, so unknown cells need a negative mark.
        Array.Fill(_givenLetters, -1);
        for (var y = 0; y < puzzle.Height; y++)
        {
            for (var x = 0; x < puzzle.Width; x++)
            {
                var cell = puzzle.GetCell(x, y);
                if (cell.IsBaseRevealed)
                {
                    _givenLetters[(y * puzzle.Width) + x] = cell.SolutionLetterIndex;
                }
            }
        }
    }

    public sealed class Result
    {
        /// <summary>0, 1, or 2 meaning two or more.</summary>
        public int SolutionCount { get; init; }

        /// <summary>Deductions alone placed every word (which makes the solution unique).</summary>
        public bool SolvedByDeduction { get; init; }

        /// <summary>For each slot of the first solution found, the index of its word in the word list; null without a solution.</summary>
        public int[]? FirstSolution { get; init; }

        public bool IsUnique => SolutionCount == 1;
    }

    public Result Solve()
    {
        var start = InitialState();
        var consistent = Propagate(start);
        var byDeduction = consistent && start.IsComplete;
        int[]? first = null;
        // When deductions already filled each slot, Search only records that assignment and
        // returns 1.
        var count = consistent ? Search(start, ref first, limit: 2) : 0;
        return new Result { SolutionCount = count, SolvedByDeduction = byDeduction, FirstSolution = first };
    }

    private State InitialState()
    {
        var state = new State(_slotCells.Length, (int[])_givenLetters.Clone());
        for (var s = 0; s < _slotCells.Length; s++)
        {
            state.Candidates[s] = _wordsOfSlotLength[s];
        }

        return state;
    }

    /// <summary>Counts solutions below the state up to the limit.</summary>
    private int Search(State state, ref int[]? first, int limit)
    {
        // Propagate fails while a word has no slot, so a complete state that passed it has used
        // the whole list as well.
        if (state.IsComplete)
        {
            first ??= (int[])state.Assigned.Clone();
            return 1;
        }

        var slot = -1;
        var fewest = int.MaxValue;
        for (var s = 0; s < state.Assigned.Length; s++)
        {
            var count = BitOperations.PopCount(state.Candidates[s]);
            // An assigned slot keeps exactly one candidate bit and would win as the fewest, hence
            // the check on Assigned.
            if (state.Assigned[s] < 0 && count < fewest)
            {
                fewest = count;
                slot = s;
            }
        }

        var found = 0;
        // Clearing the lowest set bit moves to the next word: binary 10110 becomes 10100, then
        // 10000, then 0. Branches put different words in the same slot, so no solution is counted
        // twice.
        for (var candidates = state.Candidates[slot]; candidates != 0 && found < limit; candidates &= candidates - 1)
        {
            var word = BitOperations.TrailingZeroCount(candidates);
            var trial = state.Copy();
            if (Assign(trial, slot, word) && Propagate(trial))
            {
                // Only the remaining allowance is passed down: with a limit of 2 and one solution
                // found, the deeper search stops at its first.
                found += Search(trial, ref first, limit - found);
            }
        }

        return found;
    }

    /// <summary>Applies the deductions until none applies; false on a contradiction.</summary>
    private bool Propagate(State state)
    {
        var changed = true;
        // A letter or word set late in a pass can narrow a slot visited earlier, so passes repeat
        // until one changes nothing. This ends because each change places a word, removes
        // candidates or fills a cell.
        while (changed)
        {
            changed = false;
            for (var s = 0; s < _slotCells.Length; s++)
            {
                if (state.Assigned[s] >= 0)
                {
                    continue;
                }

                var candidates = Filter(state, s);
                if (candidates == 0)
                {
                    return false;
                }

                if (BitOperations.PopCount(candidates) == 1)
                {
                    if (!Assign(state, s, BitOperations.TrailingZeroCount(candidates)))
                    {
                        return false;
                    }

                    changed = true;
                    continue;
                }

                if (candidates != state.Candidates[s])
                {
                    // Stored before DeduceCellLetters runs, because that method reads the
                    // candidates from the state.
                    state.Candidates[s] = candidates;
                    changed = true;
                }

                if (!DeduceCellLetters(state, s, ref changed))
                {
                    return false;
                }
            }

            // Each word must be used, so one without a slot is a contradiction. Masks may still
            // include words ruled out during this pass, which can only make the slot count too
            // high; Assign rechecks the letters.
            for (var w = 0; w < _wordLetters.Length; w++)
            {
                var bit = 1UL << w;
                if ((state.AssignedWords & bit) != 0)
                {
                    continue;
                }

                var onlySlot = -1;
                var slots = 0;
                for (var s = 0; s < _slotCells.Length && slots < 2; s++)
                {
                    if (state.Assigned[s] < 0 && (state.Candidates[s] & bit) != 0)
                    {
                        onlySlot = s;
                        slots++;
                    }
                }

                if (slots == 0)
                {
                    return false;
                }

                if (slots == 1)
                {
                    if (!Assign(state, onlySlot, w))
                    {
                        return false;
                    }

                    changed = true;
                }
            }
        }

        return true;
    }

    /// <summary>The slot's candidates that agree with its known letters and are not placed elsewhere.</summary>
    private ulong Filter(State state, int slot)
    {
        var candidates = state.Candidates[slot] & ~state.AssignedWords;
        var cells = _slotCells[slot];
        for (var p = 0; p < cells.Length && candidates != 0; p++)
        {
            var letter = state.Letters[cells[p]];
            if (letter >= 0)
            {
                candidates &= _wordsWithLetterAt[slot][p][letter];
            }
        }

        return candidates;
    }

    /// <summary>
    /// For each unknown cell, agreed ends as -1 for no letter, -2 for several, or the one letter
    /// shared by all candidates. With CAT and COT left, the first and last cells are filled and the
    /// middle stays unknown.
    /// </summary>
    private bool DeduceCellLetters(State state, int slot, ref bool changed)
    {
        var cells = _slotCells[slot];
        var candidates = state.Candidates[slot];
        for (var p = 0; p < cells.Length; p++)
        {
            if (state.Letters[cells[p]] >= 0)
            {
                continue;
            }

            var agreed = -1;
            var byLetter = _wordsWithLetterAt[slot][p];
            for (var letter = 0; letter < byLetter.Length; letter++)
            {
                if ((candidates & byLetter[letter]) == 0)
                {
                    continue;
                }

                if (agreed >= 0)
                {
                    agreed = -2;
                    break;
                }

                agreed = letter;
            }

            if (agreed == -1)
            {
                return false;
            }

            if (agreed >= 0)
            {
                state.Letters[cells[p]] = agreed;
                changed = true;
            }
        }

        return true;
    }

    /// <summary>
    /// Callers pass an unassigned slot and one of its candidates, so the lengths match. Letters
    /// written before a clash are not undone.
    /// </summary>
    private bool Assign(State state, int slot, int word)
    {
        var bit = 1UL << word;
        if ((state.AssignedWords & bit) != 0)
        {
            return false;
        }

        var cells = _slotCells[slot];
        var letters = _wordLetters[word];
        for (var p = 0; p < cells.Length; p++)
        {
            var known = state.Letters[cells[p]];
            if (known >= 0 && known != letters[p])
            {
                return false;
            }

            state.Letters[cells[p]] = letters[p];
        }

        state.Assigned[slot] = word;
        state.Candidates[slot] = bit;
        state.AssignedWords |= bit;
        state.AssignedCount++;
        return true;
    }

    private sealed class State
    {
        /// <summary>
        /// Keeps the given letters array itself, so the caller must hand over one it does not
        /// share.
        /// </summary>
        public State(int slotCount, int[] letters)
        {
            Candidates = new ulong[slotCount];
            Assigned = new int[slotCount];
            Array.Fill(Assigned, -1);
            Letters = letters;
        }

        /// <summary>
        /// Clones the arrays so that a failed guess cannot alter the state it branched from.
        /// </summary>
        private State(State other)
        {
            Candidates = (ulong[])other.Candidates.Clone();
            Assigned = (int[])other.Assigned.Clone();
            Letters = (int[])other.Letters.Clone();
            AssignedWords = other.AssignedWords;
            AssignedCount = other.AssignedCount;
        }

        public ulong[] Candidates { get; }

        public int[] Assigned { get; }

        /// <summary>Known letter index per cell (row by row), -1 when unknown.</summary>
        public int[] Letters { get; }

        public ulong AssignedWords { get; set; }

        public int AssignedCount { get; set; }

        /// <summary>
        /// Holds only while each slot is assigned at most once, since Assign raises the count on
        /// each success.
        /// </summary>
        public bool IsComplete => AssignedCount == Assigned.Length;

        public State Copy() => new(this);
    }
}
