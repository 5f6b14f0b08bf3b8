namespace CorvaneLib.Tavikstore;

/// <summary>Names and places one store: identifier, location, backup file, scrambling and the legacy flag.</summary>
public sealed class TavikSettings
{
    /// <summary>Where the stream is kept.</summary>
    public SaveLocation saveLocation = SaveLocation.File;

    /// <summary>Keep the previous main file as a backup companion (identifier + "_bak").</summary>
    public bool useBackupFile;

    /// <summary>Seed of the whole-stream scrambler.</summary>
    public int globalOCSeed = TavikBuiltinKeys.ScramblerSeed;

    public EncryptionType encryptionType = EncryptionType.None;

    /// <summary>A headerless version-1 stream starts with one legacy value header, which the reader drops.</summary>
    public bool LegacyCompatMode;

    /// <summary>Initial contents of a memory store.</summary>
    public byte[]? byteContents;

    public TavikSettings()
        : this("")
    {
    }

    public TavikSettings(string identifier)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        Identifier = identifier;
    }

    public enum SaveLocation
    {
        HostPrefs = 0,
        File = 1,
        Memory = 2,
    }

    public enum EncryptionType
    {
        None = 0,
        Obfuscation = 1,
    }

    /// <summary>For files, a path relative to the persistent data folder, or an absolute path.</summary>
    public string Identifier { get; }

    internal bool IsObfuscated => encryptionType == EncryptionType.Obfuscation;

    /// <summary>
    /// New settings with the defaults, the given identifier (this one's when none is given) and this one's
    /// location, backup flag, encryption and legacy flag; the seed is the default and there are no contents.
    /// </summary>
    public TavikSettings Clone(string? identifier = null) => new(identifier ?? Identifier)
    {
        saveLocation = saveLocation,
        useBackupFile = useBackupFile,
        encryptionType = encryptionType,
        LegacyCompatMode = LegacyCompatMode,
    };
}
