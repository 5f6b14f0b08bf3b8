using CorvaneLib.Utils;

namespace CorvaneLib.Tavikstore;

/// <summary>
/// The failed writes of one store, reported once per run of failures: the first is reported as non-fatal,
/// the next ones only counted, until a write succeeds again, which is logged and ends the run. A full disk or
/// a read-only data folder so costs one report per store, not one per change, and the log tells when saving
/// works again.
/// </summary>
public sealed class TavikWriteFailures
{
    private readonly string _identifier;
    private readonly CVLogger _logger;
    private int _failedWrites;

    public TavikWriteFailures(string identifier, CVLogger logger)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        ArgumentNullException.ThrowIfNull(logger);
        _identifier = identifier;
        _logger = logger;
    }

    /// <summary>The last write failed.</summary>
    public bool IsFailing => _failedWrites > 0;

    /// <summary>A write failed: reported when it is the first of a run.</summary>
    public void Failed(Exception failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        if (_failedWrites++ == 0)
        {
            CrashReporter.ReportAsNonFatal(failure);
        }
    }

    /// <summary>A write succeeded: after failed ones, the log says so.</summary>
    public void Succeeded()
    {
        if (_failedWrites > 0)
        {
            _logger.Log($"\"{_identifier}\" is saved again, after {_failedWrites} failed writes");
            _failedWrites = 0;
        }
    }
}
