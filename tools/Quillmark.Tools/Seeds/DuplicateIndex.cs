namespace Quillmark.Tools.Seeds;

/// <summary>
/// The words of the puzzles kept for one pack, to refuse a puzzle that shares more than the allowed
/// share of the words of the smaller of itself and any kept puzzle.
/// </summary>
public sealed class DuplicateIndex
{
    private readonly double _maxRatio;
    private readonly Dictionary<string, List<int>> _puzzlesByWord = new(StringComparer.Ordinal);
    private readonly List<int> _wordCounts = [];
    private readonly Dictionary<int, int> _shared = [];

    public DuplicateIndex(double maxRatio)
    {
        _maxRatio = maxRatio;
    }

    public int Count => _wordCounts.Count;

    /// <summary>The kept puzzle it shares too much with, or -1.</summary>
    public int FindDuplicate(IReadOnlyList<string> words) => FindDuplicate(words, _maxRatio);

    /// <summary>The kept puzzle it shares more than maxRatio of the smaller one's words with, or -1.</summary>
    public int FindDuplicate(IReadOnlyList<string> words, double maxRatio)
    {
        _shared.Clear();
        foreach (var word in words)
        {
            if (!_puzzlesByWord.TryGetValue(word, out var puzzles))
            {
                continue;
            }

            foreach (var puzzle in puzzles)
            {
                var shared = _shared.GetValueOrDefault(puzzle) + 1;
                _shared[puzzle] = shared;
                if (shared > maxRatio * Math.Min(words.Count, _wordCounts[puzzle]))
                {
                    return puzzle;
                }
            }
        }

        return -1;
    }

    public void Add(IReadOnlyList<string> words)
    {
        var id = _wordCounts.Count;
        _wordCounts.Add(words.Count);
        foreach (var word in words)
        {
            if (!_puzzlesByWord.TryGetValue(word, out var puzzles))
            {
                puzzles = [];
                _puzzlesByWord[word] = puzzles;
            }

            puzzles.Add(id);
        }
    }
}
