/*
 * Checks the in-memory table of tagged values, TavikData, and the rule for texts that may become
 * part of a store identifier, TavikIdentifier. The table tests fix the order of tags, the
 * conversions a typed read allows, and the difference between a tag that is absent and one that
 * holds null.
 */
using CorvaneLib.Tavikstore;

namespace CorvaneLib.Tests.Tavikstore;

public sealed class TavikDataTests
{
    [Fact]
    public void AddReplacesInPlace()
    {
        var data = new TavikData();
        data.Add("a", 1);
        data.Add("b", 2);

        data.Add("a", 3);

        Assert.Equal(["a", "b"], data.Tags);
        Assert.Equal(3, data["a"]);
        Assert.Equal(2, data.EntryCount);
        // The indexer throws for an absent tag, while Load gives the default value of its type.
        Assert.Throws<KeyNotFoundException>(() => data["c"]);
    }

    [Fact]
    public void NumbersAndEnumerationsStandForEachOtherButOtherValueTypesMustMatch()
    {
        var data = new TavikData();
        data["number"] = 7;
        data["suit"] = Suit.Hearts;
        data["long"] = 7L;
        data["missing"] = null;

        Assert.Equal(Suit.Hearts, data.Load<Suit>("number"));
        Assert.Equal(7, data.Load<int>("suit"));
        // The 7 would fit, but no conversion between number widths takes place in either
        // direction.
        Assert.Throws<InvalidCastException>(() => data.Load<int>("long"));
        Assert.Throws<InvalidCastException>(() => data.Load<long>("number"));
        // A stored null cannot become an int and throws, whereas the absent tag in the next line
        // gives 0.
        Assert.Throws<InvalidCastException>(() => data.Load<int>("missing"));
        Assert.Equal(0, data.Load<int>("absent"));
        Assert.Null(data.Load<int?>("missing"));
        Assert.Equal(7, data.Load<int?>("number"));
    }

    [Fact]
    public void ReferenceTypesAcceptDerivedValuesAndReadAMissingValueAsMissing()
    {
        var data = new TavikData();
        data["list"] = new List<int> { 1 };
        data["missing"] = null;

        Assert.Equal([1], data.Load<IEnumerable<int>>("list")!);
        Assert.Null(data.Load<string>("missing"));
        Assert.Throws<InvalidCastException>(() => data.Load<string>("list"));
        Assert.False(data.TryGetValue<string>("absent", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void TheDefaultFunctionRunsOnlyForAMissingTag()
    {
        var data = new TavikData();
        data["a"] = 1;
        var calls = 0;

        Assert.Equal(1, data.GetOrDefault("a", () => ++calls));
        // Both calls return 1, so only the counter shows that the function was skipped for "a" and
        // ran for "b".
        Assert.Equal(1, data.GetOrDefault("b", () => ++calls));
        Assert.Equal(1, calls);
        // The default from the earlier call was not stored under "b", or this would return 1.
        Assert.Equal(9, data.GetOrDefault("b", 9));
    }
}

public sealed class TavikIdentifierTests
{
    /// <summary>
    /// Only ASCII letters pass, so é is refused, as are the empty text and a text with a null
    /// character.
    /// </summary>
    [Theory]
    [InlineData("fr", true)]
    [InlineData("pt-BR", true)]
    [InlineData("daily_1", true)]
    [InlineData("", false)]
    [InlineData("../x", false)]
    [InlineData("en/x", false)]
    [InlineData("a b", false)]
    [InlineData("é", false)]
    [InlineData("x_tmp\0", false)]
    public void StoredTextsInIdentifiersAreLettersDigitsUnderscoresAndHyphens(string text, bool safe)
    {
        Assert.Equal(safe, TavikIdentifier.IsSafePart(text));
        if (safe)
        {
            // An accepted text comes back as the same instance, with no trimming or change of
            // case.
            Assert.Same(text, TavikIdentifier.Part(text));
        }
        else
        {
            Assert.Throws<ArgumentException>(() => TavikIdentifier.Part(text));
        }
    }
}
