namespace CorvaneLib.Utils;

public static class CollectionExtensions
{
    /// <summary>Adds the items in order; nothing when other is null.</summary>
    public static void AddRange<T>(this ICollection<T> collection, IEnumerable<T>? other)
    {
        if (other is null)
        {
            return;
        }
        foreach (var item in other)
        {
            collection.Add(item);
        }
    }

    /// <summary>Pushes the values in order, so the last ends on top.</summary>
    public static void PushRange<T>(this Stack<T> stack, IEnumerable<T> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (var value in values)
        {
            stack.Push(value);
        }
    }

    public static TSource MaxBy<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> selector) =>
        source.MaxBy(selector, Comparer<TKey>.Default);

    /// <summary>The item with the largest key; ties keep the earlier item; the selector runs once per item.</summary>
    public static TSource MaxBy<TSource, TKey>(this IEnumerable<TSource> source, Func<TSource, TKey> selector, IComparer<TKey> comparer)
    {
        using var items = source.GetEnumerator();
        if (!items.MoveNext())
        {
            throw new InvalidOperationException("Sequence was empty");
        }
        var best = items.Current;
        var bestKey = selector(best);
        while (items.MoveNext())
        {
            var key = selector(items.Current);
            if (comparer.Compare(key, bestKey) > 0)
            {
                best = items.Current;
                bestKey = key;
            }
        }
        return best;
    }
}

public static class ArrayExtensions
{
    /// <summary>A new array without the element at index.</summary>
    public static T[] RemoveAt<T>(this T[] source, int index)
    {
        var result = new T[source.Length - 1];
        Array.Copy(source, 0, result, 0, index);
        Array.Copy(source, index + 1, result, index, source.Length - index - 1);
        return result;
    }
}

/// <summary>Array comparisons with the element type's default equality and ordering; a null array counts as empty.</summary>
public static class ArrayUtils
{
    public static bool ArraysEqual<T>(T[]? a1, T[]? a2)
    {
        a1 ??= [];
        a2 ??= [];
        return a1.Length == a2.Length && a1.AsSpan().SequenceEqual(a2, EqualityComparer<T>.Default);
    }

    /// <summary>Lexicographic: the first unequal pair decides, else the difference of the lengths.</summary>
    public static int ArraysCompare<T>(T[]? a1, T[]? a2)
    {
        a1 ??= [];
        a2 ??= [];
        var comparer = Comparer<T>.Default;
        for (var i = 0; i < Math.Min(a1.Length, a2.Length); i++)
        {
            var order = comparer.Compare(a1[i], a2[i]);
            if (order != 0)
            {
                return order;
            }
        }
        return a1.Length - a2.Length;
    }

    public static bool ContainsSequence<T>(T[]? array, T[]? sequence)
    {
        array ??= [];
        sequence ??= [];
        if (sequence.Length == 0)
        {
            return true;
        }
        var comparer = EqualityComparer<T>.Default;
        for (var start = 0; start + sequence.Length <= array.Length; start++)
        {
            var match = true;
            for (var i = 0; i < sequence.Length && match; i++)
            {
                match = comparer.Equals(array[start + i], sequence[i]);
            }
            if (match)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether the reverse of sequence occurs in array; sequence is reversed during the call and restored.</summary>
    public static bool ContainsSequenceReversed<T>(T[]? array, T[]? sequence)
    {
        if (sequence is null)
        {
            return ContainsSequence(array, sequence);
        }
        Array.Reverse(sequence);
        try
        {
            return ContainsSequence(array, sequence);
        }
        finally
        {
            Array.Reverse(sequence);
        }
    }

    /// <summary>Moves the elements from startingAtIndex on one place left (0 behaves as 1) and empties the last.</summary>
    public static void ShiftLeft<T>(T[] array, int startingAtIndex)
    {
        if (startingAtIndex >= array.Length)
        {
            return;
        }
        for (var i = Math.Max(1, startingAtIndex); i < array.Length; i++)
        {
            array[i - 1] = array[i];
        }
        array[^1] = default!;
    }
}

public static class ExceptionExtensions
{
    private const int ErrorHandleDiskFull = unchecked((int)0x80070027);
    private const int ErrorDiskFull = unchecked((int)0x80070070);

    /// <summary>Whether an input/output error means that the storage is full.</summary>
    public static bool IsDiskFull(this Exception e) =>
        e.HResult is ErrorHandleDiskFull or ErrorDiskFull || e.Message.Contains("Disk full", StringComparison.Ordinal);
}
