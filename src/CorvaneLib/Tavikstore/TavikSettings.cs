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

    /// <summary>
    /// The identifier of a file store is a full path of this system instead of a name in the data folder;
    /// set through <see cref="AtPath"/>. Names are refused when they hold separators or a drive or root.
    /// </summary>
    public bool identifierIsFullPath;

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

    /// <summary>
    /// For files, the name of the store in the persistent data folder (no separators, drive or root), or a
    /// full path when <see cref="identifierIsFullPath"/> is set.
    /// </summary>
    public string Identifier { get; }

    /// <summary>Settings of a file store at a full path of this system, outside the data folder.</summary>
    public static TavikSettings AtPath(string fullPath) => new(fullPath) { identifierIsFullPath = true };

    internal bool IsObfuscated => encryptionType == EncryptionType.Obfuscation;

    /// <summary>
    /// New settings with the defaults, the given identifier (this one's when none is given) and this one's
    /// location, backup flag, encryption, legacy flag and full-path flag; the seed is the default and there are no contents.
    /// </summary>
    public TavikSettings Clone(string? identifier = null) => new(identifier ?? Identifier)
    {
        saveLocation = saveLocation,
        useBackupFile = useBackupFile,
        encryptionType = encryptionType,
        LegacyCompatMode = LegacyCompatMode,
        identifierIsFullPath = identifierIsFullPath,
    };
}
