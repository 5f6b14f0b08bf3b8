namespace CorvaneLib.Tavikstore;

/// <summary>
/// The library's built-in keys, in one place. Stored data scrambled by this library can be read back only
/// with these same values: changing one makes every scrambled store of every player unreadable.
/// </summary>
public static class TavikBuiltinKeys
{
    /// <summary>Default seed of the whole-stream scrambler (<see cref="TavikSettings.globalOCSeed"/>).</summary>
    public const int ScramblerSeed = 0x3A6F19C5;

    /// <summary>Multiplier of the scrambler's generator.</summary>
    public const int ScramblerMultiplier = 1103515245;

    /// <summary>Increment of the scrambler's generator.</summary>
    public const int ScramblerIncrement = 12345;

    /// <summary>Modulus of the scrambler's generator (positive).</summary>
    public const int ScramblerModulus = 2147483629;

    /// <summary>Key of the obfuscated blocks of legacy version-1 files: 7 characters, used as their UTF-16LE bytes.</summary>
    public const string LegacyBlockKey = "Qv7#Lm2";
}
