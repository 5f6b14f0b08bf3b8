namespace Platform;

/// <summary>Priorities of the system log, as the Android log uses them.</summary>
public enum LogPriority
{
    Verbose = 2,
    Debug = 3,
    Info = 4,
    Warn = 5,
    Error = 6,
}

public sealed record SystemLogLine(LogPriority Priority, string Tag, string Text);

/// <summary>
/// The device's system log: every line goes to standard error in the form "I/tag: text" and is kept
/// (the latest <see cref="Capacity"/> lines) so that tests and tools can read it back.
/// </summary>
public sealed class SystemLog
{
    public const int Capacity = 2000;

    private readonly Queue<SystemLogLine> _lines = new();
    private readonly object _lock = new();

    /// <summary>Where lines are printed; standard error unless replaced (null prints nothing).</summary>
    public TextWriter? Output { get; set; } = Console.Error;

    public IReadOnlyList<SystemLogLine> Lines
    {
        get
        {
            lock (_lock)
            {
                return _lines.ToArray();
            }
        }
    }

    public void Write(LogPriority priority, string tag, string? text)
    {
        ArgumentNullException.ThrowIfNull(tag);
        var line = new SystemLogLine(priority, tag, text ?? "null");
        lock (_lock)
        {
            if (_lines.Count == Capacity)
            {
                _lines.Dequeue();
            }
            _lines.Enqueue(line);
            Output?.WriteLine($"{PriorityLetter(priority)}/{tag}: {line.Text}");
        }
    }

    public void Clear()
    {
        lock (_lock)
        {
            _lines.Clear();
        }
    }

    private static char PriorityLetter(LogPriority priority) => priority switch
    {
        LogPriority.Verbose => 'V',
        LogPriority.Debug => 'D',
        LogPriority.Info => 'I',
        LogPriority.Warn => 'W',
        LogPriority.Error => 'E',
        _ => '?',
    };
}
