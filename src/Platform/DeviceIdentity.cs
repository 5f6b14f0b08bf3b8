namespace Platform;

/// <summary>
/// The device's unique identifier: made once and kept in a file of the data folder, so that it stays
/// the same across runs on one machine. Without a data folder, or one that cannot be written (logged), it
/// lives for the process only.
/// </summary>
public sealed class DeviceIdentity
{
    private readonly string? _filePath;
    private string? _id;

    private readonly SystemLog? _log;

    internal DeviceIdentity(string? filePath, SystemLog? log = null)
    {
        _filePath = filePath;
        _log = log;
    }

    public string UniqueId => _id ??= LoadOrCreate();

    private string LoadOrCreate()
    {
        if (_filePath is not null && File.Exists(_filePath))
        {
            var stored = File.ReadAllText(_filePath).Trim();
            if (stored.Length == 32 && stored.All(Uri.IsHexDigit))
            {
                return stored;
            }
        }
        var id = Guid.NewGuid().ToString("N");
        if (_filePath is not null)
        {
            try
            {
                Kiln.AtomicFile.WriteAllBytes(_filePath, System.Text.Encoding.ASCII.GetBytes(id));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log?.Write(LogPriority.Error, "DeviceIdentity", $"{_filePath} could not be written ({e.Message}); the identifier lasts for this run");
            }
        }
        return id;
    }
}
