/*
 * Draws items at random in proportion to their weight, from a list with float weights or one with
 * int weights. Both store with each entry the sum of the weights up to and including its own, so a
 * draw picks a number within the total and Find bisects those sums. Add extends the sums at the
 * end; removals and weight changes must shift the sums of the entries behind, so such edits take
 * linear time and draws logarithmic time. The bisection relies on sums that do not fall from entry
 * to entry, so callers must supply weights of zero or more. Find on an empty list throws.
 */
using System.Collections;

namespace CorvaneLib.Utils;

/// <summary>
/// Items with single-precision weights, drawn in proportion to their weight with one sample and a
/// bisection over the running (cumulative) weights. Weights can be changed in place.
/// </summary>
public sealed class WeightedList<T> : IEnumerable<T>
{
    private readonly List<Entry> _entries;
    /// <summary>
    /// Running total of the weights. Add hands it to the new entry as its cumulative weight, so
    /// each edit must change both.
    /// </summary>
    private float _weightSum;

    public WeightedList() => _entries = [];

    public WeightedList(int capacity) => _entries = new List<Entry>(capacity);

    public IReadOnlyList<Entry> Entries => _entries;

    public IEnumerable<T> Items => _entries.Select(entry => entry.Item);

    public int Count => _entries.Count;

    public float WeightSum => _weightSum;

    public T this[int index] => _entries[index].Item;

    public void Add(T item, float weight)
    {
        _weightSum += weight;
        _entries.Add(new Entry(item, weight, _weightSum));
    }

    public void RemoveAt(int index)
    {
        // Read before the removal, because afterwards the index names the next entry. Weights 2,
        // 3, 5 have sums 2, 5, 10; removing index 1 leaves sums 2, 7.
        var weight = _entries[index].Weight;
        _entries.RemoveAt(index);
        for (var i = index; i < _entries.Count; i++)
        {
            _entries[i].CumulativeWeight -= weight;
        }
        _weightSum -= weight;
    }

    public bool Remove(T item)
    {
        var index = IndexOf(item);
        if (index < 0)
        {
            return false;
        }
        RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        _entries.Clear();
        _weightSum = 0;
    }

    public int IndexOf(T item)
    {
        var comparer = EqualityComparer<T>.Default;
        return _entries.FindIndex(entry => comparer.Equals(entry.Item, item));
    }

    /// <summary>
    /// A missing item gives index -1, and the list's indexer then throws before anything has
    /// changed.
    /// </summary>
    public void UpdateWeight(T item, float weight) => UpdateWeightAt(IndexOf(item), weight);

    public void UpdateWeightAt(int index, float weight)
    {
        var entry = _entries[index];
        var change = weight - entry.Weight;
        entry.Weight = weight;
        // Starts at the entry itself, whose cumulative weight includes its own weight. Only the
        // entry objects change, not the list, so an enumeration in progress stays valid.
        for (var i = index; i < _entries.Count; i++)
        {
            _entries[i].CumulativeWeight += change;
        }
        _weightSum += change;
    }

    /// <summary>A drawn entry; the single-precision sample can be exactly 1, which picks the last entry of positive weight.</summary>
    public Entry GetRandomEntryWeighted(CVRandom random) => Find((double)(random.NextFloat() * _weightSum));

    public Entry GetRandomEntryWeighted(Random random) => Find(random.NextDouble() * _weightSum);

    public IEnumerator<T> GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The first entry whose cumulative weight is at least the target.</summary>
    internal Entry Find(double target)
    {
        // With sums 2, 5, 10 and target 5.5, mid 1 holds 5, which is too small, so lo becomes 2;
        // mid 2 holds 10, so hi becomes 2 and the third entry is returned.
        int lo = 0, hi = _entries.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_entries[mid].CumulativeWeight < target)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return _entries[lo];
    }

    public sealed class Entry
    {
        internal Entry(T item, float weight, float cumulativeWeight)
        {
            Item = item;
            Weight = weight;
            CumulativeWeight = cumulativeWeight;
        }

        public T Item { get; }

        public float Weight { get; internal set; }

        public float CumulativeWeight { get; internal set; }
    }
}

/// <summary>Items with integer weights; entry i is drawn for exactly its weight out of the weight sum.</summary>
public sealed class FastWeightedList<T> : IEnumerable<T>
{
    private readonly List<Entry> _entries;
    /// <summary>
    /// The weights together must fit in an int, since this total is the bound of the draw.
    /// </summary>
    private int _weightSum;

    public FastWeightedList() => _entries = [];

    public FastWeightedList(int capacity) => _entries = new List<Entry>(capacity);

    public IReadOnlyList<Entry> Entries => _entries;

    public IEnumerable<T> Items => _entries.Select(entry => entry.Item);

    public int Count => _entries.Count;

    public int WeightSum => _weightSum;

    public T this[int index] => _entries[index].Item;

    public void Add(T item, int weight)
    {
        _weightSum += weight;
        _entries.Add(new Entry(item, weight) { CumulativeWeight = _weightSum });
    }

    public void RemoveAt(int index)
    {
        var weight = _entries[index].Weight;
        _entries.RemoveAt(index);
        for (var i = index; i < _entries.Count; i++)
        {
            _entries[i].CumulativeWeight -= weight;
        }
        _weightSum -= weight;
    }

    public void Clear()
    {
        _entries.Clear();
        _weightSum = 0;
    }

    /// <summary>The position of this very object (identity); plain values are never found.</summary>
    public int IndexOfReference(T item) => _entries.FindIndex(entry => entry.Item is not ValueType && ReferenceEquals(entry.Item, item));

    public bool RemoveByReference(T item)
    {
        // Matches the same object only, so an equal but separate object stays in the list. A null
        // item matches a stored null.
        var index = IndexOfReference(item);
        if (index < 0)
        {
            return false;
        }
        RemoveAt(index);
        return true;
    }

    public T GetRandomEntryWeighted(CVRandom random) => Find(random.Next(_weightSum));

    /// <summary>
    /// Next excludes its bound, so the draw runs from 0 to the sum less one and matches the strict
    /// comparison in Find.
    /// </summary>
    public T GetRandomEntryWeighted(Random random) => Find(random.Next(_weightSum));

    public T GetRandomEntryWeighted(Xorshift64Plus random) => Find(random.NextInt(_weightSum));

    public IEnumerator<T> GetEnumerator() => Items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The item of the first entry whose cumulative weight is greater than the draw.</summary>
    internal T Find(int draw)
    {
        // With weights 2, 0, 3 the sums are 2, 2, 5: draws 0 and 1 give the first item, 2 to 4 the
        // third. A zero weight repeats the sum before it, so its entry is passed over.
        int lo = 0, hi = _entries.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_entries[mid].CumulativeWeight <= draw)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return _entries[lo].Item;
    }

    public sealed class Entry
    {
        internal Entry(T item, int weight)
        {
            Item = item;
            Weight = weight;
        }

        public T Item { get; }

        public int Weight { get; }

        public int CumulativeWeight;
    }
}
