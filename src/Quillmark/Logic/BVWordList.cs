namespace Brimvale.Logic;

/// <summary>The puzzle's words to place, by length (each length sorted by ordinal text) and in slot order.</summary>
public sealed class BVWordList
{
    private readonly Dictionary<string, Word> _wordsIndex;

    private BVWordList(Word[]?[] wordsByLength, List<Word> words, Dictionary<string, Word> wordsIndex)
    {
        WordsByLength = wordsByLength;
        Words = words;
        _wordsIndex = wordsIndex;
    }

    /// <summary>Indexed by word length, of size longest + 1 (1 when empty); an entry is null when no word has that length.</summary>
    public Word[]?[] WordsByLength { get; }

    /// <summary>All words in the order they were added.</summary>
    public IReadOnlyList<Word> Words { get; }

    public Word? FindWord(string strWord) => _wordsIndex.GetValueOrDefault(strWord);

    /// <summary>One word of the list and whether some complete slot shows it.</summary>
    public sealed class Word : IComparable<Word>
    {
        private bool _isPlaced;

        public Word(string strWord)
        {
            this.strWord = strWord;
        }

        // Named as stored in the list; the text of the word.
#pragma warning disable IDE1006
        public string strWord { get; }
#pragma warning restore IDE1006

        public int Length => strWord.Length;

        public bool IsPlaced
        {
            get => _isPlaced;
            set
            {
                if (_isPlaced == value)
                {
                    return;
                }

                _isPlaced = value;
                WordStatusChanged?.Invoke(this);
            }
        }

        public event Action<Word>? WordStatusChanged;

        public int CompareTo(Word? other) => other is null ? 1 : string.CompareOrdinal(strWord, other.strWord);

        public override string ToString() => strWord;
    }

    public sealed class Builder
    {
        private readonly Dictionary<int, List<Word>> _wordLengthMap = [];
        private readonly Dictionary<string, Word> _wordsIndex = [];
        private readonly List<Word> _insertionOrder = [];

        /// <summary>Adds a word; texts of one character or fewer are ignored, a repeated text is an error.</summary>
        public void AddWord(string strWord)
        {
            if (strWord.Length <= 1)
            {
                return;
            }

            if (_wordsIndex.ContainsKey(strWord))
            {
                throw new ArgumentException($"The word \"{strWord}\" is already in the list", nameof(strWord));
            }

            var word = new Word(strWord);
            if (!_wordLengthMap.TryGetValue(strWord.Length, out var sameLength))
            {
                sameLength = [];
                _wordLengthMap[strWord.Length] = sameLength;
            }

            sameLength.Add(word);
            _wordsIndex.Add(strWord, word);
            _insertionOrder.Add(word);
        }

        public BVWordList Build()
        {
            var longest = _wordLengthMap.Count == 0 ? 0 : _wordLengthMap.Keys.Max();
            var byLength = new Word[]?[longest + 1];
            foreach ((var length, var words) in _wordLengthMap)
            {
                Word[] sorted = [.. words];
                Array.Sort(sorted, static (a, b) => string.CompareOrdinal(a.strWord, b.strWord));
                byLength[length] = sorted;
            }

            return new BVWordList(byLength, [.. _insertionOrder], new Dictionary<string, Word>(_wordsIndex));
        }
    }
}
