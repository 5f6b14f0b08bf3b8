using Kiln;

namespace Platform;

/// <summary>
/// Writes one file of the device's own services (preferences, scheduled notifications) whole, the way a phone's
/// services do: a write that fails (a full disk, a read-only data folder) never reaches the caller, whose values
/// stay in memory for the next write. It is reported once, to the system log and the engine's exception log as the
/// game's stores report theirs, until a write succeeds again, which is logged.
/// </summary>
internal sealed class DeviceFileWriter(string path, string tag, SystemLog log, EngineLog? engineLog)
{
    private int _failedWrites;

    public string Path => path;

    public void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failedWrites++ == 0)
            {
                Report(new IOException($"{path} could not be written ({e.Message}); the values are kept and written with the next change", e));
            }
            return;
        }
        if (_failedWrites > 0)
        {
            log.Write(LogPriority.Info, tag, $"{path} is written again, after {_failedWrites} failed writes");
            _failedWrites = 0;
        }
    }

    /// <summary>A failure of the file (damaged, or not written) to the system log and the engine's exception log.</summary>
    public void Report(Exception failure)
    {
        log.Write(LogPriority.Error, tag, failure.Message);
        engineLog?.Exception(failure);
    }
}
