using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// A back-end that keeps one whole stream. A writer builds the stream in memory and hands it over
/// complete with <see cref="Save"/>; a reader gets the whole stored stream back in memory. A storage is
/// made for one read or one write and holds at most one open stream.
/// </summary>
public abstract class TavikStorage : IDisposable
{
    private MemoryStream? _stream;
    private bool _writing;

    protected TavikStorage(TavikSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public TavikSettings Settings { get; }

    /// <summary>The open stream, if any.</summary>
    public Stream? Stream => _stream;

    /// <summary>The back-end for the settings' location; none for an unknown location.</summary>
    public static TavikStorage? Create(TavikSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.saveLocation switch
        {
            TavikSettings.SaveLocation.HostPrefs => new TavikHostPrefsStorage(settings),
            TavikSettings.SaveLocation.Memory => new TavikMemoryStorage(settings),
            TavikSettings.SaveLocation.File => new TavikFileStorage(settings),
            _ => null,
        };
    }

    public static bool Exists(TavikSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.saveLocation switch
        {
            TavikSettings.SaveLocation.File => TavikFileStorage.Exists(settings),
            TavikSettings.SaveLocation.HostPrefs => TavikHostPrefsStorage.Exists(settings),
            TavikSettings.SaveLocation.Memory => false,
            _ => throw new UnhandledEnumValueException(settings.saveLocation),
        };
    }

    public static void Delete(TavikSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        switch (settings.saveLocation)
        {
            case TavikSettings.SaveLocation.File:
                TavikFileStorage.Delete(settings);
                break;
            case TavikSettings.SaveLocation.HostPrefs:
                TavikHostPrefsStorage.Delete(settings);
                break;
            case TavikSettings.SaveLocation.Memory:
                break;
            default:
                throw new UnhandledEnumValueException(settings.saveLocation);
        }
    }

    public static void Rename(TavikSettings settings, TavikSettings newSettings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(newSettings);
        switch (settings.saveLocation)
        {
            case TavikSettings.SaveLocation.File:
                TavikFileStorage.Rename(settings, newSettings);
                break;
            case TavikSettings.SaveLocation.HostPrefs:
                TavikHostPrefsStorage.Rename(settings, newSettings);
                break;
            case TavikSettings.SaveLocation.Memory:
                break;
            default:
                throw new UnhandledEnumValueException(settings.saveLocation);
        }
    }

    /// <summary>Opens a new empty in-memory stream to write into.</summary>
    public Stream OpenForWriting()
    {
        EnsureNoOpenStream();
        _stream = new MemoryStream();
        _writing = true;
        return _stream;
    }

    /// <summary>Opens the stored bytes for reading, unscrambled when the settings ask for it.</summary>
    public Stream OpenForReading()
    {
        EnsureNoOpenStream();
        var stored = DoCreateReadStream();
        var bytes = stored is MemoryStream memory ? memory.ToArray() : ReadAll(stored);
        stored.Dispose();
        if (Settings.IsObfuscated && TavikReader.GetFileFormatVersion(bytes) > 2)
        {
            OCTools.LCG(bytes, TavikWriter.FileHeaderSize, Settings.globalOCSeed);
        }
        _stream = new MemoryStream(bytes, 0, bytes.Length, writable: false, publiclyVisible: true);
        _writing = false;
        return _stream;
    }

    /// <summary>Scrambles the written bytes when asked, hands them to the back-end and closes the stream.</summary>
    public void Save()
    {
        var stream = _stream ?? throw new InvalidOperationException("No stream to save");
        if (!_writing)
        {
            throw new InvalidOperationException("Not a writing stream");
        }
        try
        {
            var bytes = stream.GetBuffer().AsSpan(0, (int)stream.Length);
            if (Settings.IsObfuscated)
            {
                OCTools.LCGInPlace(bytes, TavikWriter.FileHeaderSize, Settings.globalOCSeed);
            }
            DoSave(bytes);
        }
        finally
        {
            CloseStream();
        }
    }

    /// <summary>Closes the open stream, if any, without saving.</summary>
    public virtual void Dispose()
    {
        CloseStream();
        GC.SuppressFinalize(this);
    }

    /// <summary>Keeps the complete stream in the back-end.</summary>
    protected abstract void DoSave(ReadOnlySpan<byte> bytes);

    /// <summary>A readable stream of the stored bytes.</summary>
    protected abstract Stream DoCreateReadStream();

    private void EnsureNoOpenStream()
    {
        if (_stream is not null)
        {
            throw new InvalidOperationException("A stream is already opened");
        }
    }

    private void CloseStream()
    {
        _stream?.Dispose();
        _stream = null;
        _writing = false;
    }

    private static byte[] ReadAll(Stream stream)
    {
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
