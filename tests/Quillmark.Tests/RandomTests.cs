/*
 * Pins the number sequence of QBVRandom, since the same seed must keep giving the same results.
 * Expected values come from recorded numbers, from System.Random with the same seed, or from a
 * second QBVRandom that is advanced by hand. Both generators of a pair must draw equally often,
 * because one extra or missing draw shifts all later values; several tests use this to detect a
 * wrong draw count.
 */
using Quillmark.Common;

namespace Quillmark.Tests;

public class RandomTests
{
    /// <summary>
    /// Seeds 1 and -1 expect the same numbers: the sign of a seed is ignored.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 72, 81, 76, 55, 20 })]
    [InlineData(1, new[] { 24, 11, 46, 77, 65 })]
    [InlineData(-1, new[] { 24, 11, 46, 77, 65 })]
    [InlineData(42, new[] { 66, 14, 12, 52, 16 })]
    public void KnownSequencesOfNext100(int seed, int[] expected)
    {
        var random = new QBVRandom(seed);
        Assert.Equal(expected, Enumerable.Range(0, 5).Select(_ => random.Next(100)).ToArray());
    }

    [Fact]
    public void FirstRawValueOfSeed0()
    {
        // Next scales this raw value: 1559595546 / 2147483647 is about 0.726, which gives the 72
        // that starts the sequence of seed 0 above.
        Assert.Equal(1559595546, new QBVRandom(0).InternalSample());
    }

    [Fact]
    public void ExtremeSeedsShareOneSequence()
    {
        var a = new QBVRandom(int.MaxValue);
        // int.MinValue has no positive counterpart in an int, so it can't simply be negated and
        // shares the sequence of int.MaxValue.
        var b = new QBVRandom(int.MinValue);
        for (var i = 0; i < 200; i++)
        {
            Assert.Equal(a.InternalSample(), b.InternalSample());
        }
    }

    /// <summary>.NET's seeded System.Random runs the same subtractive algorithm: an independent oracle.</summary>
    [Fact]
    public void MatchesTheSeededFrameworkGeneratorOverManySeedsAndBounds()
    {
        int[] seeds = [0, 1, 2, 7, 42, 1000, 123456789, int.MaxValue, -5, -987654321, 161803398, 161803399];
        int[] bounds = [0, 1, 2, 3, 12, 100, 1000, 65535, int.MaxValue];
        foreach (var seed in seeds)
        {
            var ours = new QBVRandom(seed);
            var oracle = new Random(seed);
            for (var i = 0; i < 500; i++)
            {
                // Nine bounds and five operations have no common factor, so 45 rounds pair each
                // bound with each operation, and 500 rounds repeat that eleven times. The
                // generators are kept throughout a seed, so a draw too many shows up in later
                // rounds.
                var bound = bounds[i % bounds.Length];
                switch (i % 5)
                {
                    case 0:
                        Assert.Equal(oracle.Next(bound), ours.Next(bound));
                        break;
                    case 1:
                        Assert.Equal(oracle.NextDouble(), ours.NextDouble());
                        break;
                    case 2:
                        // Bound 0 gives equal limits, while int.MaxValue gives a range of
                        // 4294967294, too wide for an int.
                        Assert.Equal(oracle.Next(-bound, bound), ours.Next(-bound, bound));
                        break;
                    case 3:
                        Assert.Equal(oracle.Next(int.MinValue, int.MaxValue), ours.Next(int.MinValue, int.MaxValue));
                        break;
                    default:
                        // Halving keeps the upper limit within an int: at most 7 + 1073741823.
                        // Bounds 0 and 1 give the empty range from 7 to 7.
                        Assert.Equal(oracle.Next(7, 7 + bound / 2), ours.Next(7, 7 + bound / 2));
                        break;
                }
            }
        }
    }

    [Theory]
    [InlineData("bound 0", 1)]
    [InlineData("equal bounds", 1)]
    [InlineData("large range", 2)]
    [InlineData("shuffle of one", 0)]
    [InlineData("shuffle of two", 1)]
    [InlineData("shuffle of five", 4)]
    public void OperationsDrawAsManyRawValuesAsStated(string operation, int draws)
    {
        var random = new QBVRandom(99);
        // Same seed as the tested generator; it is moved on by the stated number of draws and then
        // has to be at the same point.
        var reference = new QBVRandom(99);
        switch (operation)
        {
            // The result is fixed at 0, yet a value is consumed. Skipping that draw as an
            // optimisation would change everything generated afterwards.
            case "bound 0": Assert.Equal(0, random.Next(0)); break;
            case "equal bounds": Assert.Equal(5, random.Next(5, 5)); break;
            case "large range": random.Next(int.MinValue, int.MaxValue); break;
            case "shuffle of one": new List<int> { 1 }.Shuffle(random); break;
            case "shuffle of two": new List<int> { 1, 2 }.Shuffle(random); break;
            // Five items take four draws: the last remaining item has nothing to swap with.
            default: new List<int> { 1, 2, 3, 4, 5 }.Shuffle(random); break;
        }

        for (var i = 0; i < draws; i++)
        {
            reference.InternalSample();
        }

        Assert.Equal(reference.InternalSample(), random.InternalSample());
    }

    [Fact]
    public void ShuffleAndPickFollowTheFrameworkOracle()
    {
        var ours = new QBVRandom(2024);
        var oracle = new Random(2024);
        var list = Enumerable.Range(0, 30).ToList();
        var expected = Enumerable.Range(0, 30).ToArray();
        list.Shuffle(ours);
        // Swaps from the end: for n = 30 down to 2, a random k below n trades places with n - 1.
        // That takes 29 draws, and the order of bounds matters as much as the swaps.
        for (var n = expected.Length; n >= 2; n--)
        {
            var k = oracle.Next(n);
            (expected[k], expected[n - 1]) = (expected[n - 1], expected[k]);
        }

        Assert.Equal(expected, list);
        // The pick continues on the same generators, so it matches only if the shuffle drew
        // exactly 29 values, and takes one more below the item count.
        Assert.Equal(expected[oracle.Next(expected.Length)], list.GetRandomItem(ours));
    }

    [Fact]
    public void BadBoundsThrowWithoutDrawing()
    {
        var random = new QBVRandom(3);
        var reference = new QBVRandom(3);
        var e1 = Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1));
        Assert.Equal("maxValue", e1.ParamName);
        Assert.StartsWith("maxValue must be > 0 (was -1)", e1.Message);
        var e2 = Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(5, 4));
        Assert.Equal("minValue", e2.ParamName);
        Assert.StartsWith("minValue > maxValue (5 > 4)", e2.Message);
        // Arguments must be checked before drawing: after two failed calls the generator still
        // gives its first value.
        Assert.Equal(reference.Next(100), random.Next(100));
    }
}
