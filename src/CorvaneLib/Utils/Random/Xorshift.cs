namespace CorvaneLib.Utils;

/// <summary>The 64-bit xorshift step.</summary>
public static class Xorshift
{
    public static ulong Xorshift64(ulong state)
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        return x;
    }

    /// <summary>floor(draw x maxValue / 2^32) with maxValue sign-extended: the upper half of the signed product.</summary>
    internal static int MultiplyHigh(uint draw, int maxValue) => (int)(((long)draw * maxValue) >> 32);

    internal static uint MultiplyHigh(uint draw, uint maxValue) => (uint)(((ulong)draw * maxValue) >> 32);
}

/// <summary>A 32-bit xorshift generator; every call makes exactly one step. A zero state stays zero.</summary>
public sealed class Xorshift32
{
    private uint _state;

    public Xorshift32()
        : this(unchecked((uint)SystemTicks.Now))
    {
    }

    public Xorshift32(uint seed) => _state = seed;

    public uint Next()
    {
        var s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        return s;
    }

    public int Next(int maxValue) => Xorshift.MultiplyHigh(Next(), maxValue);

    public uint Next(uint maxValue) => Xorshift.MultiplyHigh(Next(), maxValue);

    public int Next(int minValue, int maxValue) => minValue + Xorshift.MultiplyHigh(Next(), unchecked(maxValue - minValue));

    public uint Next(uint minValue, uint maxValue) => minValue + Xorshift.MultiplyHigh(Next(), unchecked(maxValue - minValue));

    public bool NextBoolean() => (Next() & 0x80000000u) == 0;
}

/// <summary>A xorshift-plus generator over two 32-bit state words; the range operations step with <see cref="NextAlternate"/>.</summary>
public sealed class Xorshift64Plus
{
    private uint _state1;
    private uint _state2;

    public Xorshift64Plus(uint seed1, uint seed2)
    {
        _state1 = seed1;
        _state2 = seed2;
    }

    internal (uint State1, uint State2) State => (_state1, _state2);

    public uint Next()
    {
        var s1 = _state1;
        var s0 = _state2;
        _state1 = s0;
        s1 ^= s1 << 8;
        _state2 = s1 ^ s0 ^ (s0 >> 23) ^ (s1 >> 9);
        return unchecked(_state2 + s0);
    }

    public uint NextAlternate()
    {
        var s1 = _state1;
        var s0 = _state2;
        _state1 = s0;
        s1 ^= s1 << 17;
        _state2 = s1 ^ s0 ^ (s0 >> 16) ^ (s1 >> 7);
        return unchecked(_state2 + s0);
    }

    public uint NextUInt(uint maxValue) => Xorshift.MultiplyHigh(NextAlternate(), maxValue);

    public uint NextUInt(uint minValue, uint maxValue) => minValue + Xorshift.MultiplyHigh(NextAlternate(), unchecked(maxValue - minValue));

    public int NextInt(int maxValue) => Xorshift.MultiplyHigh(NextAlternate(), maxValue);

    public int NextInt(int minValue, int maxValue) => minValue + Xorshift.MultiplyHigh(NextAlternate(), unchecked(maxValue - minValue));
}

/// <summary>The four-word xorshift generator with an endless sequence of draws.</summary>
public sealed class Xorshift128
{
    public static readonly IReadOnlyDictionary<string, uint> defaults = new Dictionary<string, uint>
    {
        ["x"] = 123456789,
        ["y"] = 362436069,
        ["z"] = 521288629,
        ["w"] = 88675123,
    };

    public readonly Dictionary<string, uint> seeds = new();
    public uint randCount;

    private readonly IEnumerator<uint> r;

    /// <summary>Missing seeds derive from the given ones: w from the tick count, x from w, y from x and w, z from y.</summary>
    public Xorshift128(uint? w = null, uint? x = null, uint? y = null, uint? z = null)
    {
        var ww = w ?? unchecked((uint)SystemTicks.Now);
        var xx = x ?? ww << 13;
        var yy = y ?? (xx << 6) ^ (ww >> 9);
        var zz = z ?? yy >> 7;
        seeds["x"] = xx;
        seeds["y"] = yy;
        seeds["z"] = zz;
        seeds["w"] = ww;
        r = new Sequence(randGen(ww, xx, yy, zz));
    }

    public static IEnumerable<uint> randGen(uint w, uint x, uint y, uint z)
    {
        while (true)
        {
            var t = x ^ (x << 11);
            x = y;
            y = z;
            z = w;
            w = w ^ (w >> 19) ^ t ^ (t >> 8);
            yield return w;
        }
    }

    public uint rand()
    {
        randCount++;
        r.MoveNext();
        return r.Current;
    }

    /// <summary>An integer in [min, max], both included.</summary>
    public int randInt(int min, int max)
    {
        var n = unchecked(max - min + 1);
        return unchecked((int)(min + (long)rand() % n));
    }

    /// <summary>min + (max - min) x v with v = (draw mod 65535) / 65535, so 1 is never reached.</summary>
    public float randFloat(float min, float max)
    {
        var v = (float)(rand() % 65535) / 65535.0f;
        return min + (max - min) * v;
    }

    /// <summary>The draws never restart.</summary>
    private sealed class Sequence(IEnumerable<uint> source) : IEnumerator<uint>
    {
        private readonly IEnumerator<uint> _inner = source.GetEnumerator();

        public uint Current => _inner.Current;

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext() => _inner.MoveNext();

        public void Reset() => throw new NotSupportedException("The sequence cannot restart");

        public void Dispose() => _inner.Dispose();
    }
}

/// <summary>The system's millisecond tick count: the engine clock's when an engine is current.</summary>
internal static class SystemTicks
{
    public static int Now => Kiln.Engine.CurrentOrNull?.Time.TickCount ?? Environment.TickCount;
}

public static class StringUtils
{
    /// <summary>A-Z, a-z, 0-9.</summary>
    public static readonly char[] DefaultRandomStringChars =
        "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789".ToCharArray();

    /// <summary>length characters drawn from the alphabet (the default one when none) with the engine's shared random.</summary>
    public static string RandomString(int length, char[]? possibleChars = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var alphabet = possibleChars ?? DefaultRandomStringChars;
        if (alphabet.Length == 0)
        {
            throw new ArgumentException("The alphabet is empty", nameof(possibleChars));
        }
        var chars = new char[length];
        for (var i = 0; i < length; i++)
        {
            chars[i] = alphabet[Kiln.KilnRandom.Range(0, alphabet.Length)];
        }
        return new string(chars);
    }
}
