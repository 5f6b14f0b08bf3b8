/*
 * Fills a layout in place and converts it. Generate walks the slots by index; each placed word
 * pushes the cells it changed onto a history stack, and a failed slot pops the latest entry to
 * undo the word before it. Only a complete fill is converted to a playable puzzle and compared
 * with the dictionary. The random source, used words and history are fields reset at the start of
 * a run, so one instance can serve only one run at a time.
 */
using System.Diagnostics;
using Brimvale.Logic;
using Quillmark.Common;

namespace Quillmark.Generator;

/// <summary>
/// The second generation step: fills the slots of a layout with dictionary words, in placement
/// order, backtracking when a slot has no usable word, then turns the filled layout into a playable
/// puzzle with a few letters given.
///
/// Draws, in order: one per attempt that found matching words (the pick); after a complete fill,
/// one for the number of given letters and, when it is above 0, (letter cells - 1) for the shuffle.
/// A word chosen once is never used again in the run, also after backtracking took it out.
/// </summary>
public sealed class PuzzleFromPatternGenerator
{
    private const char UnknownLetter = BitmaskWordDictionary.UnknownLetter;

    /// <summary>
    /// A letter's position here becomes the cell's SolutionLetterIndex, so reordering the table
    /// changes the puzzles' data.
    /// </summary>
    private readonly char[] _charTable = "ABCDEFGHIJKLMNOPQRSTUVWXYZ".ToCharArray();
    private readonly BitmaskWordDictionary _wordDict;
    private readonly GeneratorSettings _settings;
    private readonly HashSet<ulong> _placedWords = [];
    private readonly Stack<List<PuzzlePattern.Cell>> _cellsChangedHistory = new();
    private readonly Stack<List<PuzzlePattern.Cell>> _spareCellLists = new();
    private readonly List<ulong> _validWords = new(16);
    private PuzzlePattern _puzzle = new(0, 0);
    private QBVRandom _random = new(0);

    public PuzzleFromPatternGenerator(BitmaskWordDictionary wordDict, GeneratorSettings settings)
    {
        _wordDict = wordDict ?? throw new ArgumentNullException(nameof(wordDict));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public sealed class Result
    {
        public int RNGSeedUsed { get; init; }

        public int WordPlacementTries { get; init; }

        public BVPuzzle? Puzzle { get; init; }

        public long TimeInMilliseconds { get; init; }

        public bool Success => Puzzle != null;
    }

    /// <summary>
    /// Writes letters into the caller's layout. Known letters already there constrain the fill and
    /// are not undone by backtracking. A null seed takes the tick count, which the result reports
    /// so that the run can be repeated.
    /// </summary>
    public Result Generate(int? RNGSeed, PuzzlePattern puzzle)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        DebugTrace.Assert(_settings.MaxWordPlacementTries > 0, "MaxWordPlacementTries <= 0");
        DebugTrace.Assert(
            _settings.MaxInitialRevealedLetters >= _settings.MinInitialRevealedLetters,
            "MinInitialRevealedLetters > MaxInitialRevealedLetters");

        var stopwatch = Stopwatch.StartNew();
        _puzzle = puzzle;
        _placedWords.Clear();
        // A finished run leaves its history behind. The lists are only recycled, so the earlier
        // layout keeps its letters.
        while (_cellsChangedHistory.Count > 0)
        {
            RecycleCellList(_cellsChangedHistory.Pop());
        }

        var seed = RNGSeed ?? Environment.TickCount;
        _random = new QBVRandom(seed);

        var slots = puzzle.WordStartPoints;
        var index = 0;
        var tries = 0;
        var complete = false;
        // At the top of each pass the history holds exactly index entries, one for each filled
        // slot. A layout without slots skips the loop and gives a null puzzle.
        while (slots.Count > 0)
        {
            if (tries >= _settings.MaxWordPlacementTries)
            {
                // One extra count marks a run stopped by the limit: with a limit of 1000 it
                // reports 1001, while a run that ends at the first slot reports at most 1000.
                tries++;
                break;
            }

            tries++;
            if (PlaceRandomValidWord(slots[index]))
            {
                if (index == slots.Count - 1)
                {
                    complete = true;
                    break;
                }

                index++;
            }
            else
            {
                // An empty history means the first slot failed, so there is no earlier word to
                // take back and the run ends without a puzzle.
                if (_cellsChangedHistory.Count == 0)
                {
                    break;
                }

                var changed = _cellsChangedHistory.Pop();
                foreach (var cell in changed)
                {
                    // Only cells this word filled are in the list, so letters it shares with
                    // earlier words survive.
                    cell.Letter = '\0';
                }

                RecycleCellList(changed);
                index--;
            }
        }

        var result = complete ? ConvertToBVPuzzle(puzzle, _charTable) : null;
        if (result != null)
        {
            CheckWordsAreInDictionary(result);
        }

        return new Result
        {
            RNGSeedUsed = seed,
            WordPlacementTries = tries,
            Puzzle = result,
            TimeInMilliseconds = stopwatch.ElapsedMilliseconds,
        };
    }

    private bool PlaceRandomValidWord(PuzzlePattern.WordInfo slot)
    {
        // The query's mask and filter straight from the cells: unknown letters have the code 0.
        ulong pattern = 0;
        ulong filter = 0;
        var cells = slot.Cells;
        for (var i = 0; i < cells.Length; i++)
        {
            var letter = cells[i].Letter;
            if (letter != '\0' && letter != UnknownLetter)
            {
                // Each letter takes five bits, A as 1 to Z as 26, with the first cell lowest. A
                // known C (67) in the third cell adds 3 << 10 to the pattern and 31 << 10 to the
                // filter. Twelve cells use 60 of the 64 bits.
                pattern |= (ulong)((letter - 64) & 31) << (5 * i);
                filter |= 31UL << (5 * i);
            }
        }

        _validWords.Clear();
        _wordDict.FindMatchingMasks(slot.Length, pattern, filter, _validWords);
        if (_validWords.Count == 0)
        {
            return false;
        }

        var mask = _validWords.GetRandomItem(_random);
        // A used word is not redrawn: the attempt fails even if other matches are left, and the
        // caller steps back one slot. Nothing has been written to the cells yet, so there is
        // nothing to undo here.
        if (_placedWords.Contains(mask))
        {
            return false;
        }

        var changed = _spareCellLists.Count > 0 ? _spareCellLists.Pop() : new List<PuzzlePattern.Cell>(12);
        for (var i = 0; i < cells.Length; i++)
        {
            // Reverses the packing: mask 20515 holds 3, 1 and 20, and setting bit 0x40 turns them
            // into C, A and T.
            var letter = (char)(((mask >> (5 * i)) & 31) | 0x40);
            if (cells[i].Letter != letter)
            {
                cells[i].Letter = letter;
                changed.Add(cells[i]);
            }
        }

        _cellsChangedHistory.Push(changed);
        _placedWords.Add(mask);
        return true;
    }

    private void RecycleCellList(List<PuzzlePattern.Cell> list)
    {
        // Must be emptied before reuse, or a later undo would also blank cells of an older word.
        list.Clear();
        _spareCellLists.Push(list);
    }

    /// <summary>Builds the playable puzzle: solutions from the letters, then n given letters chosen by a shuffle of the letter cells column by column.</summary>
    private BVPuzzle ConvertToBVPuzzle(PuzzlePattern pattern, char[] charTable)
    {
        var puzzle = new BVPuzzle(pattern.Width, pattern.Height, charTable);
        foreach (var cell in pattern.AllCells)
        {
            if (cell.IsBlock)
            {
                continue;
            }

            var index = Array.IndexOf(charTable, cell.Letter);
            DebugTrace.Assert(index >= 0, $"Char '{cell.Letter}' not found in char table");
            puzzle.GetCell(cell.X, cell.Y).SolutionLetterIndex = index;
        }

        // The upper bound is exclusive, so the + 1 lets the maximum be drawn: settings 2 and 4
        // give 2, 3 or 4.
        var n = _random.Next(_settings.MinInitialRevealedLetters, _settings.MaxInitialRevealedLetters + 1);
        if (n > 0)
        {
            var letterCells = new List<GridPoint>();
            // The shuffle starts from this order. Walking AllCells instead, which runs row by row,
            // would reveal other cells for the same seed.
            for (var x = 0; x < pattern.Width; x++)
            {
                for (var y = 0; y < pattern.Height; y++)
                {
                    if (!pattern.CellGrid[x][y].IsBlock)
                    {
                        letterCells.Add(new GridPoint(x, y));
                    }
                }
            }

            letterCells.Shuffle(_random);
            // A count above the number of letter cells reveals them all.
            for (var i = 0; i < n && i < letterCells.Count; i++)
            {
                puzzle.GetCell(letterCells[i]).SetAsBaseRevealed();
            }
        }

        puzzle.Initialize();
        return puzzle;
    }

    private void CheckWordsAreInDictionary(BVPuzzle puzzle)
    {
        // Reads the words back from the finished puzzle. A mismatch is only traced and the puzzle
        // is still returned. The length test comes first, so the dictionary is asked only about
        // lengths within its limits.
        foreach (var word in puzzle.WordList.Words)
        {
            if (word.Length < BitmaskWordDictionary.MinWordLength || word.Length > BitmaskWordDictionary.MaxWordLength
                || _wordDict.FindFirstMatchingWord(word.strWord) == null)
            {
                DebugTrace.WriteLine("Word in grid does not exist in dictionary: " + word.strWord);
            }
        }
    }
}
