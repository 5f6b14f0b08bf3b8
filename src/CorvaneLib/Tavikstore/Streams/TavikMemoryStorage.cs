namespace CorvaneLib.Tavikstore;

/// <summary>A store in memory: its bytes live as long as the storage object.</summary>
public sealed class TavikMemoryStorage : TavikStorage
{
    public TavikMemoryStorage(TavikSettings settings)
        : this(settings, settings?.byteContents)
    {
    }

    public TavikMemoryStorage(TavikSettings settings, byte[]? contents)
        : base(settings!)
    {
        Contents = contents;
    }

    /// <summary>The stored bytes, or none.</summary>
    public byte[]? Contents { get; private set; }

    protected override void DoSave(ReadOnlySpan<byte> bytes) => Contents = bytes.ToArray();

    protected override Stream DoCreateReadStream() => new MemoryStream(Contents ?? [], writable: false);
}
