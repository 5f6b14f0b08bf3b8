namespace Quillmark.Common;

/// <summary>
/// The word engine's seedable subtractive random generator. Every stored puzzle seed relies on
/// this exact sequence, so the arithmetic is fixed bit for bit: signed 32-bit wrap-around, the
/// sample formed by multiplying with the constant (never by dividing), and the large-range path
/// with two raw draws.
/// </summary>
public sealed class QBVRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    /// <summary>The double nearest to 1/2147483647 (bit pattern 0x3E00000000200000).</summary>
    private static readonly double SampleScale = BitConverter.Int64BitsToDouble(0x3E00000000200000);

    private readonly int[] _seedArray = new int[56];
    private int _inext;
    private int _inextp;

    public QBVRandom(int seed)
    {
        unchecked
        {
            var subtraction = seed == int.MinValue ? MBIG : Math.Abs(seed);
            var mj = MSEED - subtraction;
            _seedArray[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                _seedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0)
                {
                    mk += MBIG;
                }

                mj = _seedArray[ii];
            }

            for (var pass = 0; pass < 4; pass++)
            {
                for (var i = 1; i < 56; i++)
                {
                    var value = _seedArray[i] - _seedArray[1 + ((i + 30) % 55)];
                    if (value < 0)
                    {
                        value += MBIG;
                    }

                    _seedArray[i] = value;
                }
            }

            _inext = 0;
            _inextp = 21;
        }
    }

    /// <summary>The raw step, the only place where the state changes; a value in [0, 2147483646].</summary>
    internal int InternalSample()
    {
        unchecked
        {
            var locINext = _inext + 1;
            if (locINext >= 56)
            {
                locINext = 1;
            }

            var locINextp = _inextp + 1;
            if (locINextp >= 56)
            {
                locINextp = 1;
            }

            var r = _seedArray[locINext] - _seedArray[locINextp];
            if (r == MBIG)
            {
                r--;
            }

            if (r < 0)
            {
                r += MBIG;
            }

            _seedArray[locINext] = r;
            _inext = locINext;
            _inextp = locINextp;
            return r;
        }
    }

    private double Sample() => InternalSample() * SampleScale;

    public double NextDouble() => Sample();

    public bool NextBoolean() => Sample() >= 0.5;

    /// <summary>An integer in [0, maxValue); 0 when maxValue is 0 (one draw either way).</summary>
    public int Next(int maxValue)
    {
        if (maxValue < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxValue), $"maxValue must be > 0 (was {maxValue})");
        }

        return (int)(Sample() * maxValue);
    }

    /// <summary>An integer in [minValue, maxValue); minValue when they are equal.</summary>
    public int Next(int minValue, int maxValue)
    {
        if (minValue > maxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(minValue), $"minValue > maxValue ({minValue} > {maxValue})");
        }

        var range = (long)maxValue - minValue;
        if (range <= int.MaxValue)
        {
            return unchecked((int)(Sample() * range) + minValue);
        }

        return unchecked((int)((long)(GetSampleForLargeRange() * range) + minValue));
    }

    private double GetSampleForLargeRange()
    {
        var result = InternalSample();
        var negate = InternalSample() % 2 == 0;
        if (negate)
        {
            result = -result;
        }

        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }
}
