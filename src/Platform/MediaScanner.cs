namespace Platform;

/// <summary>The media scanner: files handed to it are recorded, as a gallery would index them.</summary>
public sealed class MediaScanner
{
    private readonly List<string> _scanned = [];
    private readonly SystemLog _log;

    internal MediaScanner(SystemLog log) => _log = log;

    public IReadOnlyList<string> Scanned
    {
        get
        {
            lock (_scanned)
            {
                return _scanned.ToArray();
            }
        }
    }

    public void ScanFile(string path)
    {
        lock (_scanned)
        {
            _scanned.Add(path);
        }
        _log.Write(LogPriority.Info, "MediaScanner", "scan " + path);
    }
}
