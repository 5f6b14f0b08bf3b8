namespace Kiln;

/// <summary>Where the engine console writes its lines (standard error, a list in tests).</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}

/// <summary>Writes each message to standard error, prefixed with its kind.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object _lock = new();

    public void Write(LogEntry entry)
    {
        var prefix = entry.Type switch
        {
            LogType.Error => "error: ",
            LogType.Assert => "assert: ",
            LogType.Warning => "warning: ",
            LogType.Exception => "exception: ",
            _ => "",
        };
        lock (_lock)
        {
            Console.Error.WriteLine(prefix + entry.Message);
            if (entry.Type is LogType.Exception && entry.StackTrace.Length > 0)
            {
                Console.Error.WriteLine(entry.StackTrace);
            }
        }
    }
}

/// <summary>Keeps every message in memory; used by tests and the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];
    private readonly object _lock = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_lock)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Write(LogEntry entry)
    {
        lock (_lock)
        {
            _entries.Add(entry);
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _entries.Clear();
        }
    }
}
