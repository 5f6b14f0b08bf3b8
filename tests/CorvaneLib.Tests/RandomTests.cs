/*
 * Checks the random generators and the text, geometry and layout helpers against known values.
 * Generators are mostly tested in pairs: two with the same seed must stay in step, so one extra or
 * missing draw in either shows up as a later mismatch. The helper tests use small inputs whose
 * results can be worked out by hand, including edge cases such as empty text, parallel lines and
 * exact halves.
 */
using CorvaneLib.Utils;
using Kiln.UI;
using Quillmark.Common;

namespace CorvaneLib.Tests;

public sealed class RandomTests
{
    /// <summary>
    /// Includes both ends of the int range; -2147483648 has no positive counterpart in an int.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 0, 1, -1, 2147483647, -2147483648, 987654 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheSequenceMatchesTheWordEngineGeneratorInAnyOrderOfCalls(int seed)
    {
        var ours = new CVRandom(seed);
        var engine = new QBVRandom(seed);
        // Mixing five kinds of call on one pair also checks how many raw values each kind uses up,
        // because a difference would shift all later results.
        for (var i = 0; i < 300; i++)
        {
            switch (i % 5)
            {
                case 0:
                    Assert.Equal(engine.Next(100), ours.Next(100));
                    break;
                case 1:
                    Assert.Equal(engine.Next(3, 9), ours.Next(3, 9));
                    break;
                case 2:
                    Assert.Equal(engine.NextDouble(), ours.NextDouble());
                    break;
                case 3:
                    // This range spans 4294967295 values, more than an int can count.
                    Assert.Equal(engine.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue));
                    break;
                default:
                    Assert.Equal(engine.NextBoolean(), ours.NextBoolean());
                    break;
            }
        }
    }

    [Fact]
    public void RangeErrorsNameTheParameterAndDrawNothing()
    {
        var random = new CVRandom(5);
        var reference = new CVRandom(5);

        var max = Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1));
        var min = Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(4, 3));
        Assert.Throws<ArgumentNullException>(() => random.NextBytes(null!));

        Assert.Equal(("maxValue", "minValue"), (max.ParamName, min.ParamName));
        Assert.StartsWith("maxValue must be > 0 (was -1)", max.Message, StringComparison.Ordinal);
        Assert.StartsWith("minValue > maxValue (4 > 3)", min.Message, StringComparison.Ordinal);
        // Equal results show that the rejected calls used up no value of the sequence.
        Assert.Equal(reference.Next(), random.Next());
    }

    [Fact]
    public void TheSingleSampleRoundsTheRawValueSoTheTopValuesGiveOne()
    {
        // Raw values from 2147483584 up round to 2^31 in single precision; just below gives the largest float under 1.
        Assert.Equal(1.0f, (float)2147483584 * BitConverter.Int32BitsToSingle(0x30000000));
        // Singles just below 2^31 lie 128 apart, so 2147483583 rounds down to 2^31 - 128. The bit
        // pattern 0x30000000 is 2^-31 as a single, and the product is 1 - 2^-24.
        Assert.Equal(0.99999994f, (float)2147483583 * BitConverter.Int32BitsToSingle(0x30000000));

        var floats = new CVRandom(77);
        var raw = new CVRandom(77);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal((float)raw.Next() * BitConverter.Int32BitsToSingle(0x30000000), floats.NextFloat());
        }
    }

    [Fact]
    public void BytesAreTheLowBytesOfConsecutiveRawValues()
    {
        var bytes = new CVRandom(3);
        var raw = new CVRandom(3);
        var buffer = new byte[4];

        // An empty buffer must draw nothing, or the four bytes below would come from later values.
        bytes.NextBytes([]);
        bytes.NextBytes(buffer);

        Assert.Equal(Enumerable.Range(0, 4).Select(_ => (byte)(raw.Next() % 256)), buffer);
    }

    [Fact]
    public void Xorshift32StepsAsSpecifiedAndZeroStaysZero()
    {
        // With seed 1, shifting left by 13 gives 8193, shifting right by 17 changes nothing, and
        // shifting left by 5 gives 8193 ^ 262176 = 270369. Zero cannot leave zero, since shifts
        // and XORs of it stay zero.
        Assert.Equal(270369u, new Xorshift32(1).Next());
        var zero = new Xorshift32(0);
        Assert.All(Enumerable.Range(0, 5), _ => Assert.Equal(0u, zero.Next()));
    }

    /// <summary>
    /// The result is the upper 32 bits of draw times max: 0x80000000 * 10 is 5 * 2^32 and gives 5,
    /// while the largest draw gives 9, so max itself is not reached.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFFFu, 10, 9)]
    [InlineData(0x80000000u, 10, 5)]
    [InlineData(0u, 10, 0)]
    public void RangesMapTheDrawByMultiplyHigh(uint draw, int max, int expected)
    {
        Assert.Equal(expected, Xorshift.MultiplyHigh(draw, max));
        Assert.Equal((uint)expected, Xorshift.MultiplyHigh(draw, (uint)max));
    }

    [Fact]
    public void Xorshift64PlusFirstStep()
    {
        var random = new Xorshift64Plus(1, 2);

        // The result is the sum of the new state, 2 + 259, and the old second word has moved to
        // first place.
        Assert.Equal(261u, random.Next());
        Assert.Equal((2u, 259u), random.State);
    }

    [Fact]
    public void Xorshift128DerivesMissingSeedsAndStaysInRange()
    {
        var random = new Xorshift128(w: 1);
        // The missing seeds match a chain of shifts from w: 1 << 13 = 8192, 8192 << 6 = 524288 and
        // 524288 >> 7 = 4096.
        Assert.Equal([8192u, 524288u, 4096u, 1u], new[] { "x", "y", "z", "w" }.Select(key => random.seeds[key]));

        for (var i = 0; i < 2000; i++)
        {
            Assert.Equal(5, random.randInt(5, 5));
            Assert.InRange(random.randInt(-3, 3), -3, 3);
            Assert.InRange(random.randFloat(0, 1), 0f, 65534f / 65535f);
        }
        // Three calls in each of 2000 rounds make 6000 draws, so randInt(5, 5) uses one up even
        // though only one answer is possible.
        Assert.Equal(6000u, random.randCount);
    }

    [Fact]
    public void Xorshift128MatchesTheReferenceSequence()
    {
        // The reference seeds give the well-known first value of the four-word xorshift.
        var d = Xorshift128.defaults;
        // The constructor takes w first, so the seeds are passed by name from the table; another
        // order would start a different sequence.
        var random = new Xorshift128(d["w"], d["x"], d["y"], d["z"]);
        Assert.Equal(3701687786u, random.rand());
    }

    [Fact]
    public void RandomStringsUseTheAlphabet()
    {
        using var host = new TestHost();

        var text = StringUtils.RandomString(10);
        Assert.Equal(10, text.Length);
        Assert.All(text, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.Equal("", StringUtils.RandomString(0));
        Assert.Equal("xxxx", StringUtils.RandomString(4, ['x']));
    }
}

public sealed class TextAndGeometryTests
{
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("ab\0cd", null)]
    public void StableHashOfKnownTexts(string text, int? expected)
    {
        if (expected is { } value)
        {
            Assert.Equal(value, text.GetStableHashCode());
        }
        else
        {
            // A null expectation marks text with an embedded NUL: hashing stops there, so "ab\0cd"
            // hashes like "ab".
            Assert.Equal(text[..text.IndexOf('\0')].GetStableHashCode(), text.GetStableHashCode());
        }
    }

    [Fact]
    public void StableHashUsesBothLanes()
    {
        Assert.NotEqual("ab".GetStableHashCode(), "ba".GetStableHashCode());
        Assert.NotEqual("a".GetStableHashCode(), "a\u0001".GetStableHashCode());
        // Each lane starts at 5381 and takes alternate characters, here one each, and the second
        // is multiplied before the lanes are added. The overflow is intended, and unchecked is
        // needed for it in a constant expression.
        Assert.Equal(unchecked(((5381 * 33) ^ 'a') + ((5381 * 33) ^ 'b') * 1566083941), "ab".GetStableHashCode());
    }

    /// <summary>
    /// Unlike string.StartsWith, only the shorter length is compared, so "ab" also matches "abc"
    /// and an empty text matches anything.
    /// </summary>
    [Theory]
    [InlineData("ab", "abc", true)]
    [InlineData("abc", "ab", true)]
    [InlineData("", "x", true)]
    [InlineData("ab", "ac", false)]
    public void StartsWithFastMatchesEitherPrefix(string a, string b, bool expected) => Assert.Equal(expected, a.StartsWith_Fast(b));

    [Theory]
    [InlineData("", "x", true)]
    [InlineData("abc", "bc", true)]
    [InlineData("bc", "abc", true)]
    [InlineData("abc", "bd", false)]
    public void EndsWithFastMatchesEitherSuffix(string a, string b, bool expected) => Assert.Equal(expected, a.EndsWith_Fast(b));

    [Fact]
    public void RemoveAllOccurrencesReturnsTheSameTextWhenNothingIsRemoved()
    {
        const string text = "plain";
        // Checks for the same instance, not just equal text, so no new string is made when the
        // character is absent.
        Assert.Same(text, text.RemoveAllOccurrencesOf('|'));
        Assert.Equal("AB", "A|B|".RemoveAllOccurrencesOf('|'));
    }

    [Fact]
    public void RectanglesContractAndExpandFromTheMinimumCorner()
    {
        var rect = new Kiln.RectF(0, 0, 10, 10);
        var insets = new EdgeInsets(1, 2, 3, 4);

        // The insets are left, top, right, bottom, and y grows from the bottom: the corner moves
        // to (1, 4), the width is 10 - 1 - 3 = 6 and the height 10 - 2 - 4 = 4.
        Assert.Equal(new Kiln.RectF(1, 4, 6, 4), rect.Contract(insets));
        Assert.Equal(rect, rect.Contract(insets).Expand(insets));
        Assert.Equal(new Kiln.RectF(1, 2, 8, 6), rect.Contract(1, 2));
        Assert.Equal(new Kiln.RectF(1, 4, 6, 4), rect.ContractByRatio(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.True(new Kiln.RectF(1, 4, 6, 4).Approximately(new Kiln.RectF(1.0000001f, 4, 6, 4)));
        Assert.False(new Kiln.RectF(1, 4, 6, 4).Approximately(new Kiln.RectF(1.01f, 4, 6, 4)));
    }

    /// <summary>
    /// The first pair only touches at an end point, which counts. In the last, the extended lines
    /// would meet at (1, 1), but that lies before the start of the second segment. A miss gives the
    /// zero vector.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 0, 2, 0, 2, 2, true, 2, 0)]
    [InlineData(0, 0, 2, 2, 0, 2, 2, 0, true, 1, 1)]
    [InlineData(0, 0, 1, 0, 0, 1, 1, 1, false, 0, 0)]
    [InlineData(0, 0, 1, 1, 2, 0, 3, -1, false, 0, 0)]
    public void SegmentsIntersectIncludingEndPoints(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy,
        bool expected, float px, float py)
    {
        var hit = VectorUtils.SegmentsIntersect(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), out var point);
        Assert.Equal((expected, new System.Numerics.Vector2(px, py)), (hit, point));
    }

    [Fact]
    public void LinesIntersectUnlessParallel()
    {
        Assert.True(VectorUtils.Intersect(new(0, 0), new(1, 1), new(0, 2), new(1, 1), out var point));
        Assert.Equal(new System.Numerics.Vector2(1, 1), point);
        // Reuses the variable that still holds (1, 1), so the next check proves a miss resets it.
        Assert.False(VectorUtils.Intersect(new(0, 0), new(1, 0), new(0, 1), new(1, 1), out point));
        Assert.Equal(System.Numerics.Vector2.Zero, point);
    }

    [Fact]
    public void RoundingTakesHalvesToEvenAndFittingNeverEnlarges()
    {
        Assert.Equal(new System.Numerics.Vector2(2, -4), new System.Numerics.Vector2(2.5f, -3.5f).RoundXY());
        // The tighter side decides: 50 / 200 = 0.25 against 50 / 100 = 0.5, giving 50 by 25. The
        // scale is capped at 1, so the smaller size below stays as it is.
        Assert.Equal(new System.Numerics.Vector2(50, 25), new System.Numerics.Vector2(200, 100).FitToSizeAndKeepAspectRatio(new(50, 50)));
        Assert.Equal(new System.Numerics.Vector2(10, 5), new System.Numerics.Vector2(10, 5).FitToSizeAndKeepAspectRatio(new(50, 50)));
    }
}

public sealed class RectTransformExtensionTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    public void TheScaleFactorIsWorldWidthOverLocalWidth(float parentScale, float childScale)
    {
        using var host = new TestHost();
        var parent = Kiln.UI.UiObject.Create("parent");
        parent.Transform.LocalScale = new System.Numerics.Vector3(parentScale, parentScale, 1);
        var child = parent.AddUiChild("child").RectTransform();
        child.SizeDelta = new System.Numerics.Vector2(120, 40);
        // The y scale of 3 differs on purpose from x, as the factor must come from the width
        // alone. In the second case 2 * 0.5 gives 1, so the parent's scale has to count too.
        child.SceneObject.Transform.LocalScale = new System.Numerics.Vector3(childScale, 3, 1);

        Assert.Equal(parentScale * childScale, child.GetLocalToWorldScaleFactor(), 4);
    }
}
