namespace CorvaneLib.Utils;

/// <summary>
/// The app library's seedable subtractive generator. Its core is bit for bit the word engine's generator
/// (same seeding, raw step, double sample and ranges), so a seed gives the same sequence in both; the
/// additions are the raw value, single-precision samples, ranged samples and byte buffers.
/// </summary>
public sealed class CVRandom
{
    private const int MBIG = int.MaxValue;
    private const int MSEED = 161803398;

    /// <summary>The double nearest to 1/2147483647.</summary>
    private static readonly double SampleScale = BitConverter.Int64BitsToDouble(0x3E00000000200000);

    /// <summary>2^-31 in single precision (bit pattern 0x30000000).</summary>
    private static readonly float FloatSampleScale = BitConverter.Int32BitsToSingle(0x30000000);

    private static CVRandom? s_default;

    private readonly int[] SeedArray = new int[56];
    private int inext;
    private int inextp;

    /// <summary>Seeded with the system's millisecond tick count.</summary>
    public CVRandom()
        : this(SystemTicks.Now)
    {
    }

    public CVRandom(int Seed)
    {
        unchecked
        {
            var subtraction = Seed == int.MinValue ? MBIG : Math.Abs(Seed);
            var mj = MSEED - subtraction;
            SeedArray[55] = mj;
            var mk = 1;
            for (var i = 1; i < 55; i++)
            {
                var ii = 21 * i % 55;
                SeedArray[ii] = mk;
                mk = mj - mk;
                if (mk < 0)
                {
                    mk += MBIG;
                }
                mj = SeedArray[ii];
            }
            for (var pass = 0; pass < 4; pass++)
            {
                for (var i = 1; i < 56; i++)
                {
                    var value = SeedArray[i] - SeedArray[1 + (i + 30) % 55];
                    if (value < 0)
                    {
                        value += MBIG;
                    }
                    SeedArray[i] = value;
                }
            }
            inext = 0;
            inextp = 21;
        }
    }

    /// <summary>The shared instance, seeded with the tick count on first use.</summary>
    public static CVRandom Default => s_default ??= new CVRandom();

    /// <summary>The raw value, in [0, 2147483646].</summary>
    public int Next() => InternalSample();

    /// <summary>An integer in [0, maxValue); 0 when maxValue is 0.</summary>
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

    public bool NextBoolean() => Sample() >= 0.5;

    public double NextDouble() => Sample();

    /// <summary>minValue + (maxValue - minValue) x sample; the bounds are not checked.</summary>
    public double NextDouble(double minValue, double maxValue) => minValue + (maxValue - minValue) * Sample();

    /// <summary>A single-precision sample in [0, 1]: raw values from 2147483584 up round to exactly 1.</summary>
    public float NextFloat() => FloatSample();

    public float NextFloat(float minValue, float maxValue)
    {
        var difference = maxValue - minValue;
        var scaled = difference * FloatSample();
        return minValue + scaled;
    }

    /// <summary>Each byte is the low 8 bits of one raw value, in index order.</summary>
    public void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = (byte)InternalSample();
        }
    }

    private double Sample() => InternalSample() * SampleScale;

    private float FloatSample() => (float)InternalSample() * FloatSampleScale;

    private int InternalSample()
    {
        unchecked
        {
            var locINext = inext + 1;
            if (locINext >= 56)
            {
                locINext = 1;
            }
            var locINextp = inextp + 1;
            if (locINextp >= 56)
            {
                locINextp = 1;
            }
            var r = SeedArray[locINext] - SeedArray[locINextp];
            if (r == MBIG)
            {
                r--;
            }
            if (r < 0)
            {
                r += MBIG;
            }
            SeedArray[locINext] = r;
            inext = locINext;
            inextp = locINextp;
            return r;
        }
    }

    private double GetSampleForLargeRange()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0)
        {
            result = -result;
        }
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }
}
