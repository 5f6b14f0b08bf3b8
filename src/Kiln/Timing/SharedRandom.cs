namespace Kiln;

/// <summary>
/// The engine's shared random source (xorshift128), seeded from the clock's tick count unless seeded
/// explicitly. Integer ranges exclude their maximum; float ranges include both ends.
/// </summary>
public sealed class SharedRandom
{
    private uint _x, _y, _z, _w;

    public SharedRandom(int seed) => Seed(seed);

    /// <summary>Restarts the sequence from a seed; the same seed gives the same draws.</summary>
    public void Seed(int seed)
    {
        // Spread the seed over the four words with splitmix steps so that close seeds differ at once.
        var s = unchecked((ulong)seed + 0x9E3779B97F4A7C15UL);
        _x = Mix(ref s);
        _y = Mix(ref s);
        _z = Mix(ref s);
        _w = Mix(ref s);
        if ((_x | _y | _z | _w) == 0)
        {
            _w = 1;
        }
    }

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }
        var span = (uint)((long)maxExclusive - minInclusive);
        // Multiply-high maps a 32-bit draw onto the span without modulo bias worth noting for games.
        var scaled = (uint)(((ulong)NextUInt() * span) >> 32);
        return (int)(minInclusive + (long)scaled);
    }

    /// <summary>A float in [minInclusive, maxInclusive] (both ends reachable).</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    public uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    private static uint Mix(ref ulong state)
    {
        state = unchecked(state + 0x9E3779B97F4A7C15UL);
        var z = state;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return (uint)(z ^ (z >> 31));
    }
}

/// <summary>The current engine's shared random source.</summary>
public static class KilnRandom
{
    /// <summary>An integer in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => Engine.Current.Random.Range(minInclusive, maxExclusive);

    /// <summary>A float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive) => Engine.Current.Random.Range(minInclusive, maxInclusive);

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Engine.Current.Random.Value;

    public static void Seed(int seed) => Engine.Current.Random.Seed(seed);
}
