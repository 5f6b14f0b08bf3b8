using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// Random picks and shuffles. A pick draws one index bounded by the count; a shuffle runs Fisher-Yates
/// from the end with one draw bounded by n for each n from the count down to 2, the same draw order as
/// the word engine's list operations.
/// </summary>
public static class ListExtensions
{
    public static T GetRandomItem<T>(this IList<T> list) => list[KilnRandom.Range(0, list.Count)];

    public static T GetRandomItem<T>(this IList<T> list, CVRandom random) => list[random.Next(list.Count)];

    public static T GetRandomItem<T>(this IList<T> list, Random random) => list[random.Next(list.Count)];

    public static T GetRandomItem<T>(this IList<T> list, Xorshift32 random) => list[random.Next(list.Count)];

    public static T GetRandomItem<T>(this IList<T> list, Xorshift64Plus random) => list[random.NextInt(list.Count)];

    public static T GetRandomItem<T>(this T[] arr, CVRandom random) => arr[random.Next(arr.Length)];

    public static T GetRandomItem<T>(this T[] arr, Xorshift64Plus random) => arr[random.NextInt(arr.Length)];

    public static void Shuffle<T>(this IList<T> list) => ShuffleFromEnd(list, static n => KilnRandom.Range(0, n));

    public static void Shuffle<T>(this IList<T> list, CVRandom random) => ShuffleFromEnd(list, random.Next);

    public static void Shuffle<T>(this IList<T> list, Random random) => ShuffleFromEnd(list, random.Next);

    public static void Shuffle<T>(this IList<T> list, Xorshift64Plus random) => ShuffleFromEnd(list, random.NextInt);

    public static void Shuffle<T>(this T[] arr, Xorshift64Plus random) => ShuffleFromEnd(arr, random.NextInt);

    /// <summary>Shuffles only the items from startIndex on.</summary>
    public static void Shuffle<T>(this IList<T> list, int startIndex, Xorshift64Plus random)
    {
        var n = list.Count;
        while (n > startIndex + 1)
        {
            var k = random.NextInt(startIndex, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    public static void Shuffle<T>(this T[] arr, int startIndex, Xorshift64Plus random) => Shuffle((IList<T>)arr, startIndex, random);

    /// <summary>A shuffled copy; the source is unchanged.</summary>
    public static List<T> Shuffled<T>(this IList<T> list)
    {
        var copy = new List<T>(list);
        copy.Shuffle();
        return copy;
    }

    public static List<T> Shuffled<T>(this IList<T> list, CVRandom random)
    {
        var copy = new List<T>(list);
        copy.Shuffle(random);
        return copy;
    }

    public static void Switch<T>(this IList<T> list, int index1, int index2)
    {
        var first = list[index1];
        var second = list[index2];
        list[index1] = second;
        list[index2] = first;
    }

    /// <summary>The first item equal to an earlier one, else defaultValue.</summary>
    public static T? FirstDuplicateOrDefault<T>(this IEnumerable<T> items, T? defaultValue = default, IEqualityComparer<T>? equalityComparer = null)
    {
        var seen = new HashSet<T>(equalityComparer ?? EqualityComparer<T>.Default);
        foreach (var item in items)
        {
            if (!seen.Add(item))
            {
                return item;
            }
        }
        return defaultValue;
    }

    private static void ShuffleFromEnd<T>(IList<T> list, Func<int, int> next)
    {
        for (var n = list.Count; n >= 2; n--)
        {
            var k = next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }
}
