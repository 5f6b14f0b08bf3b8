namespace CorvaneLib.Tavikstore;

/// <summary>
/// Stored data written by a newer version of the format than this program reads. It is not damaged: no
/// store deletes, overwrites or moves aside such a file, so that the newer version still finds it.
/// </summary>
public sealed class TavikVersionNotSupportedException : Exception
{
    public TavikVersionNotSupportedException()
        : this("Version not supported")
    {
    }

    public TavikVersionNotSupportedException(string message)
        : base(message)
    {
    }

    public TavikVersionNotSupportedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public TavikVersionNotSupportedException(int version, string? path = null)
        : base($"Version not supported: {version} (this program reads up to {TavikWriter.FileFormatVersion})" +
               (path is null ? "" : $"; {path} is kept for the newer version"))
    {
        Version = version;
        Path = path;
    }

    /// <summary>The format version the data claims.</summary>
    public int Version { get; }

    /// <summary>The file that holds it, when known.</summary>
    public string? Path { get; }
}
