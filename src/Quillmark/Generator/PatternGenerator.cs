using System.Diagnostics;
using Quillmark.Common;

namespace Quillmark.Generator;

/// <summary>
/// The first generation step: lays out word slots of drawn lengths on a grid of blocks, each new
/// slot crossing an earlier one, and returns the layout without letters.
///
/// Every random draw comes from one <see cref="QBVRandom"/> made from the seed, and stored seeds
/// rebuild stored puzzles only if each draw happens at the same point with the same bound. The order
/// of draws is therefore a contract: grid size; the length list; the first slot (length index, x, y,
/// direction); then per attempt the crossing point, the length index, the crossing draws of the left
/// (or upper) scan, those of the right (or lower) scan, and the start point. List removals keep order.
/// </summary>
public sealed class PatternGenerator
{
    private readonly GeneratorSettings _settings;
    private readonly List<int> _remainingWordLengths = [];
    private readonly List<GridPointWithDirection> _validCrossingPoints = [];
    private readonly List<GridPointWithDirection> _possibleStartPoints = new(12);
    private QBVRandom _random = new(0);
    private PuzzlePattern _puzzle = new(0, 0);
    private string? _parsedSizesText;
    private List<GridSize> _parsedSizes = [];

    public PatternGenerator(GeneratorSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    /// <summary>Turns on the self-check of the drawn length list (a failure throws).</summary>
    public bool TestWordListLengths { get; set; }

    public sealed class Result
    {
        public int RNGSeedUsed { get; init; }

        public int PlacementTries { get; init; }

        public PuzzlePattern? Puzzle { get; init; }

        public long TimeInMilliseconds { get; init; }

        public bool Success => Puzzle != null;
    }

    public Result Generate(int? RNGSeed = null)
    {
        CheckSettings();
        var stopwatch = Stopwatch.StartNew();
        var seed = RNGSeed ?? Environment.TickCount;
        _random = new QBVRandom(seed);
        _validCrossingPoints.Clear();

        var size = ParsedSizes().GetRandomItem(_random);
        _puzzle = new PuzzlePattern(size.Width, size.Height);

        var tries = 0;
        var success = MakeWordLengthList(_remainingWordLengths) && PlaceFirstWord() && PlaceRemainingWords(out tries);

        return new Result
        {
            RNGSeedUsed = seed,
            PlacementTries = tries,
            Puzzle = success ? _puzzle : null,
            TimeInMilliseconds = stopwatch.ElapsedMilliseconds,
        };
    }

    private List<GridSize> ParsedSizes()
    {
        if (!ReferenceEquals(_parsedSizesText, _settings.GridSizes))
        {
            _parsedSizes = GeneratorUtils.ParseGridSizes(_settings.GridSizes);
            _parsedSizesText = _settings.GridSizes;
        }

        if (_parsedSizes.Count == 0)
        {
            throw new ArgumentException($"GridSizes \"{_settings.GridSizes}\" names no grid size");
        }

        return _parsedSizes;
    }

    private void CheckSettings()
    {
        var s = _settings;
        DebugTrace.Assert(s.MaxPatternPlacementTries > 0, "MaxPatternPlacementTries <= 0");
        DebugTrace.Assert(s.MaxWordLength >= s.MinWordLength, "MinWordLength > MaxWordLength");
        DebugTrace.Assert(s.MinWordLength >= 0, "MinWordLength < 0");
        DebugTrace.Assert(s.MaxWordLength > 0, "MaxWordLength <= 0");
        DebugTrace.Assert(s.MinWordCount >= 0, "MinWordCount < 0");
        DebugTrace.Assert(s.MaxWordCount > 0, "MaxWordCount <= 0");
        DebugTrace.Assert(s.MaxWordCount >= s.MinWordCount, "MinWordCount > MaxWordCount");
        DebugTrace.Assert(s.CrossingChancePercent >= 0 && s.CrossingChancePercent <= 100, "CrossingChancePercent outside range [0..100]");
        DebugTrace.Assert(s.MaxWordLengthGroupSize > 0, "MaxWordLengthGroupSize <= 0");
        DebugTrace.Assert(s.MaxWordLengthGroupSize >= s.MinWordLengthGroupSize, "MinWordLengthGroupSize > MaxWordLengthGroupSize");
        DebugTrace.Assert(
            (long)s.MaxWordLengthGroupSize * ((long)s.MaxWordLength - s.MinWordLength + 1) >= s.MinWordCount,
            "MaxWordLengthGroupSize will always lead to word count < MinWordCount");

        // The word count is drawn below MaxWordCount + 1 in 32 bits: the largest value cannot be drawn.
        if (s.MaxWordCount == int.MaxValue)
        {
            throw new ArgumentException(
                "MaxWordCount must be below 2147483647: the word count is drawn in [MinWordCount, MaxWordCount + 1)");
        }
    }

    /// <summary>Draws the slot lengths; false when the settings leave no length to draw.</summary>
    private bool MakeWordLengthList(List<int> result)
    {
        var s = _settings;
        result.Clear();
        var count = _random.Next(s.MinWordCount, s.MaxWordCount + 1);
        if (s.MinWordLength == s.MaxWordLength)
        {
            for (var i = 0; i < count; i++)
            {
                result.Add(s.MinWordLength);
            }

            return CheckLengthList(result);
        }

        var minGroup = Math.Max(1, s.MinWordLengthGroupSize);
        var lengths = new List<int>();
        for (var length = s.MinWordLength; length <= s.MaxWordLength; length++)
        {
            lengths.Add(length);
        }

        while (s.MaxDifferentLengths < lengths.Count)
        {
            DebugTrace.Assert(lengths.Count > 1, "Cannot find valid word lengths according to given settings");
            var spare = lengths.Count >= 2 && lengths[^2] < s.RequiresWordsOfLengthAboveOrEqualTo ? 1 : 0;
            lengths.RemoveAt(_random.Next(0, lengths.Count - spare));
        }

        // Group counts per remaining length, ascending; a length leaves 'lengths' when its group is full.
        int[] groupLengths = [.. lengths];
        var groupCounts = new int[groupLengths.Length];
        var candidates = new List<int>();
        while (result.Count < count)
        {
            var missing = 0;
            foreach (var groupCount in groupCounts)
            {
                missing += Math.Max(0, minGroup - groupCount);
            }

            var f = (count - result.Count - missing) / minGroup;
            candidates.Clear();
            if (f == 1)
            {
                if (!result.Exists(length => length >= s.RequiresWordsOfLengthAboveOrEqualTo))
                {
                    candidates.AddRange(lengths.Where(length => length >= s.RequiresWordsOfLengthAboveOrEqualTo));
                    DebugTrace.Assert(
                        candidates.Count > 0,
                        $"RequiresWordsOfLengthAboveOrEqualTo={s.RequiresWordsOfLengthAboveOrEqualTo} constraint impossible to satisfy");
                }
                else
                {
                    candidates.AddRange(lengths);
                }
            }
            else if (f <= 0)
            {
                for (var g = 0; g < groupLengths.Length; g++)
                {
                    if (groupCounts[g] < minGroup)
                    {
                        candidates.Add(groupLengths[g]);
                    }
                }
            }
            else
            {
                candidates.AddRange(lengths);
            }

            if (candidates.Count == 0)
            {
                for (var g = 0; g < groupLengths.Length; g++)
                {
                    if (groupCounts[g] < s.MaxWordLengthGroupSize)
                    {
                        candidates.Add(groupLengths[g]);
                    }
                }

                DebugTrace.Assert(candidates.Count > 0, "Cannot satisfy all constraints (ran out of possible lengths)");
                if (candidates.Count == 0)
                {
                    return false;
                }
            }

            var pick = candidates.GetRandomItem(_random);
            result.Add(pick);
            var group = Array.IndexOf(groupLengths, pick);
            groupCounts[group]++;
            if (groupCounts[group] == s.MaxWordLengthGroupSize)
            {
                lengths.Remove(pick);
            }
        }

        return CheckLengthList(result);
    }

    private bool CheckLengthList(List<int> result)
    {
        if (TestWordListLengths)
        {
            WordLengthListCheck.Verify(result, _settings);
        }

        return result.Count > 0;
    }

    /// <summary>The first slot: x and y are both drawn below width - len and height - len, whatever the direction.</summary>
    private bool PlaceFirstWord()
    {
        var index = _random.Next(_remainingWordLengths.Count);
        var len = _remainingWordLengths[index];
        _remainingWordLengths.RemoveAt(index);
        if (len > _puzzle.Width || len > _puzzle.Height || len < 1)
        {
            return false;
        }

        var x = _random.Next(_puzzle.Width - len);
        var y = _random.Next(_puzzle.Height - len);
        var direction = _random.NextBoolean() ? GridDirection.Horizontal : GridDirection.Vertical;
        PlaceWord(new GridPointWithDirection(x, y, direction), len);
        return true;
    }

    private bool PlaceRemainingWords(out int tries)
    {
        tries = 0;
        if (_remainingWordLengths.Count == 0)
        {
            return true;
        }

        while (tries < _settings.MaxPatternPlacementTries)
        {
            tries++;
            if (_validCrossingPoints.Count == 0)
            {
                // Every letter cell is crossed already: no further slot can be placed.
                break;
            }

            if (PlaceRandomWord() && _remainingWordLengths.Count == 0)
            {
                return true;
            }
        }

        tries = _settings.MaxPatternPlacementTries + 1;
        return false;
    }

    private void PlaceWord(GridPointWithDirection start, int len)
    {
        var step = start.Direction.AsGridPoint();
        var opposite = start.Direction.GetOpposite();
        var cells = new PuzzlePattern.Cell[len];
        for (var k = 0; k < len; k++)
        {
            var x = start.X + (step.X * k);
            var y = start.Y + (step.Y * k);
            var cell = _puzzle.CellGrid[x][y];
            cell.IsBlock = false;
            cell.WordDirections |= start.Direction;
            if (cell.WordDirections == GridDirection.Both)
            {
                var crossed = _validCrossingPoints.IndexOf(new GridPointWithDirection(x, y, start.Direction));
                if (crossed >= 0)
                {
                    _validCrossingPoints.RemoveAt(crossed);
                }
            }
            else
            {
                _validCrossingPoints.Add(new GridPointWithDirection(x, y, opposite));
            }

            cells[k] = cell;
        }

        _puzzle.WordStartPoints.Add(new PuzzlePattern.WordInfo(start, len, cells));
    }

    private bool PlaceRandomWord()
    {
        var crossing = _validCrossingPoints[_random.Next(_validCrossingPoints.Count)];
        var index = _random.Next(_remainingWordLengths.Count);
        var len = _remainingWordLengths[index];
        UpdatePossibleStartPointsFromCrossingPoint(crossing, len);
        if (_possibleStartPoints.Count == 0)
        {
            return false;
        }

        var start = _possibleStartPoints.GetRandomItem(_random);
        PlaceWord(start, len);
        _remainingWordLengths.RemoveAt(index);
        return true;
    }

    /// <summary>
    /// Lists the start points of a slot of length len through the crossing point. A horizontal slot
    /// is scanned along its row, left of the crossing first, then right. A vertical slot is the same
    /// scan with rows and columns exchanged: upwards (towards smaller y) first, then downwards, with
    /// the side neighbours to the left and right. The first scan's crossing draws are made before the
    /// second's; a crossing draw is made only at a crossable cell, also at 100 percent.
    /// </summary>
    private void UpdatePossibleStartPointsFromCrossingPoint(GridPointWithDirection crossing, int len)
    {
        _possibleStartPoints.Clear();
        var horizontal = crossing.Direction == GridDirection.Horizontal;
        var line = new Line(_puzzle, horizontal, horizontal ? crossing.Y : crossing.X);
        var c = horizontal ? crossing.X : crossing.Y;
        var a = len - 1;
        var lo = Math.Max(0, c - a);
        var hi = Math.Min(line.Length - 1, c + a);

        var first = c;
        for (var i = c - 1; i >= lo;)
        {
            if (line.HasSideLetter(i))
            {
                break;
            }

            if (i == 0)
            {
                first = i;
                break;
            }

            if (line.IsCrossable(i - 1))
            {
                if (!CrossingDrawPasses())
                {
                    break;
                }

                first = i - 1;
                i -= 2;
            }
            else if (line.IsLetter(i - 1))
            {
                break;
            }
            else
            {
                first = i;
                i -= 1;
            }
        }

        var last = c;
        for (var i = c + 1; i <= hi;)
        {
            if (line.HasSideLetter(i))
            {
                break;
            }

            if (i == line.Length - 1)
            {
                last = i;
                break;
            }

            if (line.IsCrossable(i + 1))
            {
                if (!CrossingDrawPasses())
                {
                    break;
                }

                last = i + 1;
                i += 2;
            }
            else if (line.IsLetter(i + 1))
            {
                break;
            }
            else
            {
                last = i;
                i += 1;
            }
        }

        for (var p = first; p <= last - a; p++)
        {
            var openBefore = p == 0 || !line.IsLetter(p - 1);
            var openAfter = p + len == line.Length || !line.IsLetter(p + len);
            if (openBefore && openAfter)
            {
                _possibleStartPoints.Add(horizontal
                    ? new GridPointWithDirection(p, crossing.Y, GridDirection.Horizontal)
                    : new GridPointWithDirection(crossing.X, p, GridDirection.Vertical));
            }
        }
    }

    /// <summary>One draw with the arithmetic of Next(100); passes below the crossing chance.</summary>
    private bool CrossingDrawPasses() => _random.Next(100) < _settings.CrossingChancePercent;

    /// <summary>A row (for a horizontal slot) or a column (for a vertical one) of the layout, addressed along its length.</summary>
    private readonly struct Line
    {
        private readonly PuzzlePattern _puzzle;
        private readonly bool _horizontal;
        private readonly int _index;

        public Line(PuzzlePattern puzzle, bool horizontal, int index)
        {
            _puzzle = puzzle;
            _horizontal = horizontal;
            _index = index;
            Length = horizontal ? puzzle.Width : puzzle.Height;
        }

        public int Length { get; }

        private int SideCount => _horizontal ? _puzzle.Height : _puzzle.Width;

        public bool IsLetter(int i) => !Cell(i, 0).IsBlock;

        /// <summary>A letter cell of one crossing slot only, which the new slot may pass through.</summary>
        public bool IsCrossable(int i) =>
            Cell(i, 0).WordDirections == (_horizontal ? GridDirection.Vertical : GridDirection.Horizontal);

        /// <summary>A letter beside the cell (above or below for a row, left or right for a column).</summary>
        public bool HasSideLetter(int i) =>
            (_index > 0 && !Cell(i, -1).IsBlock) || (_index < SideCount - 1 && !Cell(i, 1).IsBlock);

        private PuzzlePattern.Cell Cell(int along, int side) =>
            _horizontal ? _puzzle.CellGrid[along][_index + side] : _puzzle.CellGrid[_index + side][along];
    }
}
