using System.Buffers.Binary;
using System.Text;

namespace CorvaneLib.Tavikstore;

/// <summary>The two scramblers of stored bytes. Both work in place and are their own inverse.</summary>
public static class OCTools
{
    /// <summary>XORs every byte with the key's UTF-16LE bytes, repeated (legacy version-1 blocks).</summary>
    public static byte[] Basic(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentException.ThrowIfNullOrEmpty(key);
        var keyBytes = Encoding.Unicode.GetBytes(key);
        for (var i = 0; i < data.Length; i++)
        {
            data[i] ^= keyBytes[i % keyBytes.Length];
        }
        return data;
    }

    /// <summary>
    /// The whole-stream scrambler: from startAtOffset on, each 4-byte word (little-endian) is XORed with the
    /// next value of a linear congruential generator seeded with seed, and a last partial word with the
    /// lowest bytes of one more value. Bytes before startAtOffset stay as they are.
    /// </summary>
    public static byte[] LCG(byte[] data, int startAtOffset, int seed)
    {
        ArgumentNullException.ThrowIfNull(data);
        LCGInPlace(data, startAtOffset, seed);
        return data;
    }

    internal static void LCGInPlace(Span<byte> data, int startAtOffset, int seed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startAtOffset);
        if (data.Length <= startAtOffset)
        {
            return;
        }
        var state = seed;
        var rest = data[startAtOffset..];
        var wholeWords = rest.Length / 4;
        for (var word = 0; word < wholeWords; word++)
        {
            state = Step(state);
            var slice = rest.Slice(word * 4, 4);
            BinaryPrimitives.WriteInt32LittleEndian(slice, BinaryPrimitives.ReadInt32LittleEndian(slice) ^ state);
        }
        var tail = rest[(wholeWords * 4)..];
        if (tail.Length > 0)
        {
            state = Step(state);
            for (var i = 0; i < tail.Length; i++)
            {
                tail[i] ^= (byte)(state >> (8 * i));
            }
        }
    }

    // Signed 32-bit arithmetic: the product and the sum wrap, the remainder truncates toward zero.
    private static int Step(int state) =>
        unchecked(state * TavikBuiltinKeys.ScramblerMultiplier + TavikBuiltinKeys.ScramblerIncrement) % TavikBuiltinKeys.ScramblerModulus;
}
