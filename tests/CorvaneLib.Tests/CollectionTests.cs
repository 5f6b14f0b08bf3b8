/*
 * Pins down the collection, array, dictionary, JSON and weighted-list helpers by small worked
 * cases. The random ones are tested against a second generator built from the same seed: equal
 * results, and equal draws afterwards, show that both consumed their random numbers alike. Both
 * weighted lists keep a running sum in their entries and find an item by comparing a target with
 * those sums, so the tests check the sums after removals and updates as well as the items found.
 */
using CorvaneLib.Utils;
using Quillmark.Common;

namespace CorvaneLib.Tests;

public sealed class CollectionTests
{
    /// <summary>
    /// The pick after the shuffle uses the same two generators, so it also depends on both shuffles
    /// having left them in step. An additional draw inside Shuffle would change results for
    /// existing seeds.
    /// </summary>
    [Theory]
    [InlineData(3, 11)]
    [InlineData(7, -5)]
    [InlineData(12, 2024)]
    public void ShuffleAndPickDrawLikeTheWordEngine(int count, int seed)
    {
        var ours = Enumerable.Range(0, count).ToList();
        var engines = Enumerable.Range(0, count).ToList();
        var random = new CVRandom(seed);
        var reference = new QBVRandom(seed);

        ours.Shuffle(random);
        engines.Shuffle(reference);

        Assert.Equal(engines, ours);
        Assert.Equal(engines.GetRandomItem(reference), ours.GetRandomItem(random));
    }

    [Fact]
    public void ShuffleFromAStartIndexMovesOnlyTheTail()
    {
        var items = new[] { 0, 1, 2, 3, 4 };
        var random = new Xorshift64Plus(9, 4);
        var reference = new Xorshift64Plus(9, 4);

        items.Shuffle(2, random);

        Assert.Equal([0, 1], items[..2]);
        Assert.Equal([2, 3, 4], items[2..].Order());
        // Three movable items cost two draws, with the upper bound shrinking from 5 to 4; the last
        // item left needs none. Comparing the next raw value proves that the generator stands at
        // the same point.
        reference.NextInt(2, 5);
        reference.NextInt(2, 4);
        Assert.Equal(reference.Next(), random.Next());
    }

    [Fact]
    public void ShuffledLeavesTheSourceAlone()
    {
        var source = new List<int> { 1, 2, 3, 4, 5, 6 };
        var copy = source.Shuffled(new CVRandom(1));
        Assert.Equal([1, 2, 3, 4, 5, 6], source);
        // Only the content is compared, sorted, because the order for this seed is not part of the
        // rule.
        Assert.Equal(source, copy.Order());
    }

    [Fact]
    public void SmallListHelpers()
    {
        Assert.Equal(3, new[] { 3, 5, 3, 5 }.FirstDuplicateOrDefault(-1));
        Assert.Equal(-1, new[] { 1, 2, 3 }.FirstDuplicateOrDefault(-1));
        // The element returned is the repeat, "b", and not the earlier "B" it matches; the
        // expected "B" is merely the marker chosen by the conditional.
        Assert.Equal("B", new[] { "a", "B", "b" }.FirstDuplicateOrDefault(null, StringComparer.OrdinalIgnoreCase) is "b" ? "B" : "?");

        var keyed = new[] { ("a", 4), ("b", 7), ("c", 7), ("d", 2) };
        // Called through its class name because LINQ has a MaxBy of its own. On a tie, here b and
        // c at 7, the earlier item wins.
        Assert.Equal("b", CorvaneLib.Utils.CollectionExtensions.MaxBy(keyed, item => item.Item2).Item1);
        Assert.Equal("Sequence was empty", Assert.Throws<InvalidOperationException>(() => CorvaneLib.Utils.CollectionExtensions.MaxBy(Array.Empty<int>(), x => x)).Message);

        var stack = new Stack<int>();
        stack.PushRange([1, 2, 3]);
        Assert.Equal(3, stack.Peek());

        Assert.Equal([1, 3], new[] { 1, 2, 3 }.RemoveAt(1));
    }

    /// <summary>
    /// The start index is the first element to move, not the one to drop. With 2, c overwrites b, d
    /// overwrites c, and the freed last slot becomes null. With 0, the first element is dropped, as
    /// there is no slot to its left; with 4, the array length, nothing moves and nothing is
    /// cleared.
    /// </summary>
    [Theory]
    [InlineData(2, "a c d -")]
    [InlineData(0, "b c d -")]
    [InlineData(4, "a b c d")]
    public void ShiftLeftDropsOneElement(int start, string expected)
    {
        var items = new[] { "a", "b", "c", "d" };
        ArrayUtils.ShiftLeft(items, start);
        Assert.Equal(expected, string.Join(' ', items.Select(item => item ?? "-")));
    }

    [Fact]
    public void ArrayComparisons()
    {
        // A null array counts as equal to an empty one.
        Assert.True(ArrayUtils.ArraysEqual<int>(null, []));
        Assert.True(ArrayUtils.ArraysCompare([1, 2], [1, 3]) < 0);
        // When one array is the beginning of the other, the longer one is the greater.
        Assert.True(ArrayUtils.ArraysCompare([1, 2, 0], [1, 2]) > 0);
        Assert.True(ArrayUtils.ContainsSequence([1, 2, 3, 4], [2, 3]));
        Assert.False(ArrayUtils.ContainsSequence([1, 2, 3, 4], [3, 2]));
        var sequence = new[] { 3, 2 };
        Assert.True(ArrayUtils.ContainsSequenceReversed([1, 2, 3, 4], sequence));
        // The search must leave the caller's sequence in its own order.
        Assert.Equal([3, 2], sequence);
    }

    /// <summary>
    /// Whole JSON numbers are stored as long, and those with a fraction or exponent as double.
    /// Asking for 5 as an int or a double therefore yields the default, just as if the key were
    /// missing.
    /// </summary>
    [Fact]
    public void TypedReadsNeverConvertNumbers()
    {
        var json = JsonObjectReader.ParseObject("""{"count": 5, "ratio": 0.5, "big": 1e3, "name": "x", "list": [1, "a", null], "none": null}""");

        Assert.Equal(5L, json.GetTypedValueOrDefault("count", 0L));
        Assert.Equal(-1.0, json.GetTypedValueOrDefault("count", -1.0));
        Assert.Equal(-1, json.GetTypedValueOrDefault("count", -1));
        Assert.Equal(0.5, json.GetTypedValue<string, double>("ratio"));
        Assert.Equal(1000.0, json.GetTypedValue<string, double>("big"));
        Assert.True(json.TryGetTypedValue("list", out List<object?>? list));
        Assert.Equal([1L, "a", null], list!);
        // A key holding null is present in Keys but does not satisfy a typed read.
        Assert.False(json.TryGetTypedValue("none", out string? none));
        Assert.Null(none);
        var error = Assert.Throws<Exception>(() => json.GetTypedValue<string, string>("count"));
        Assert.Equal("Key count not found in dictionary or not of requested type", error.Message);
        Assert.Equal(["count", "ratio", "big", "name", "list", "none"], json.Keys);
    }

    [Theory]
    [InlineData("{\"a\": }")]
    [InlineData("[1, 2")]
    [InlineData("{} {}")]
    [InlineData("")]
    public void MalformedJsonIsAClearError(string text)
    {
        // ThrowsAny is needed because System.Text.Json throws a type derived from JsonException,
        // which an exact-type check would reject.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonObjectReader.Parse(text));
    }

    [Fact]
    public void DefaultFunctionsRunOnlyOnAMiss()
    {
        var calls = 0;
        var dictionary = new Dictionary<string, int> { ["a"] = 1 };

        Assert.Equal(1, dictionary.GetOrDefault("a", () => ++calls));
        Assert.Equal(1, dictionary.GetOrDefault("b", () => ++calls));
        // The key is still missing here, so the value computed one line earlier was returned
        // without being stored. With no function, the type's default comes back.
        Assert.Equal(0, dictionary.GetOrDefault("b", (Func<int>?)null));
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Either a known result code or the message is enough, and the message is matched with regard
    /// to case.
    /// </summary>
    [Theory]
    [InlineData(unchecked((int)0x80070070), "x", true)]
    [InlineData(unchecked((int)0x80070027), "x", true)]
    [InlineData(5, "Disk full", true)]
    [InlineData(5, "disk full", false)]
    public void DiskFullDetection(int hresult, string message, bool expected)
    {
        Assert.Equal(expected, new IOException(message, hresult).IsDiskFull());
    }
}

public sealed class WeightedListTests
{
    /// <summary>
    /// The running sums are 3, 3 and 5, and a draw selects the first entry whose sum is greater
    /// than it. Draws 0 to 2 hit the first entry, 3 and 4 the third; the zero-weight entry adds no
    /// share and cannot be hit.
    /// </summary>
    [Theory]
    [InlineData(0, "first")]
    [InlineData(2, "first")]
    [InlineData(3, "third")]
    [InlineData(4, "third")]
    public void IntegerDrawsHitEntriesByTheirShare(int draw, string expected)
    {
        var list = new FastWeightedList<string>();
        list.Add("first", 3);
        list.Add("second", 0);
        list.Add("third", 2);

        Assert.Equal(expected, list.Find(draw));
    }

    [Fact]
    public void RemovalAndUpdatesKeepCumulativeWeights()
    {
        var fast = new FastWeightedList<string>();
        fast.Add("a", 2);
        fast.Add("b", 5);
        fast.Add("c", 1);
        fast.RemoveAt(0);
        // Sums were 2, 7 and 8; removing the first entry takes its weight of 2 off those behind
        // it.
        Assert.Equal([5, 6], fast.Entries.Select(e => e.CumulativeWeight));
        Assert.Equal(6, fast.WeightSum);

        var list = new WeightedList<string>();
        list.Add("a", 1);
        list.Add("b", 2);
        list.Add("c", 3);
        list.UpdateWeightAt(1, 4);
        // Raising b from 2 to 4 shifts its own sum and the later one, turning 1, 3, 6 into 1, 5,
        // 8.
        Assert.Equal([1f, 5f, 8f], list.Entries.Select(e => e.CumulativeWeight));
        Assert.Equal(8f, list.WeightSum);
        Assert.True(list.Remove("a"));
        Assert.Equal([4f, 7f], list.Entries.Select(e => e.CumulativeWeight));
    }

    /// <summary>
    /// Here a sum equal to the target is a hit, unlike the integer draws: the sums are 1, 3 and 3,
    /// so 1.0 still gives a and 3.0 gives b ahead of the zero-weight entry.
    /// </summary>
    [Theory]
    [InlineData(0.0, "a")]
    [InlineData(1.0, "a")]
    [InlineData(1.01, "b")]
    [InlineData(3.0, "b")]
    public void FloatTargetsChooseTheFirstEntryReachingThem(double target, string expected)
    {
        // A target of the whole sum is what a single-precision sample of exactly 1 gives: the last entry of positive weight.
        var list = new WeightedList<string>();
        list.Add("a", 1);
        list.Add("b", 2);
        list.Add("zero", 0);

        Assert.Equal(expected, list.Find(target).Item);
    }

    [Fact]
    public void DrawsFollowTheWeights()
    {
        var list = new FastWeightedList<string>();
        list.Add("rare", 1);
        list.Add("common", 9);
        var random = new CVRandom(42);
        var common = Enumerable.Range(0, 10_000).Count(_ => list.GetRandomEntryWeighted(random) == "common");
        // About 9,000 hits are expected with a standard deviation of 30, so the range is wide; the
        // fixed seed makes the count repeatable.
        Assert.InRange(common, 8700, 9300);
    }

    [Fact]
    public void ReferenceLookupIgnoresEqualCopies()
    {
        var list = new FastWeightedList<string>();
        // Building the string at run time gives a separate object; two equal literals would be the
        // same interned instance.
        var item = new string('x', 3);
        list.Add(item, 1);

        Assert.Equal(-1, list.IndexOfReference(new string('x', 3)));
        Assert.Equal(0, list.IndexOfReference(item));
        Assert.True(list.RemoveByReference(item));
        Assert.Equal(0, list.Count);
    }
}
