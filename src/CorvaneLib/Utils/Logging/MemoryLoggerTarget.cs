/*
 * Buffers log messages in a bounded linked list. The four log methods hand a level and text to
 * Add, which trims the front, stamps the local time and appends, so the list order is the order of
 * calls. Entries exposes the live list, not a snapshot.
 */
namespace CorvaneLib.Utils;

/// <summary>
/// Keeps the latest messages in memory, oldest first. A full list drops its oldest entry to make room,
/// so it always holds the most recent <c>maxEntries</c> messages.
/// </summary>
public class MemoryLoggerTarget : ILoggerTarget
{
    private readonly int _maxEntries;

    public MemoryLoggerTarget(int maxEntries)
    {
        // A limit of 0 would make Add call RemoveFirst on an empty list, which throws.
        if (maxEntries <= 0)
        {
            throw new ArgumentException("maxEntries must be > 0", nameof(maxEntries));
        }
        _maxEntries = maxEntries;
    }

    public LinkedList<Entry> Entries { get; } = new();

    public void Log(string tag, string message) => Add(LogLevel.Info, tag, message);

    public void LogWarning(string tag, string message) => Add(LogLevel.Warning, tag, message);

    public void LogError(string tag, string message) => Add(LogLevel.Error, tag, message);

    public void LogException(string tag, Exception exception) => Add(LogLevel.Exception, tag, LogLineFormat.Describe(exception));

    private void Add(LogLevel level, string tag, string message)
    {
        // Trimming comes before the append: with a limit of 2 and entries A, B, adding C removes A
        // and leaves B, C. The loop also shrinks a list that a caller grew through Entries.
        while (Entries.Count >= _maxEntries)
        {
            Entries.RemoveFirst();
        }
        Entries.AddLast(new Entry(DateTime.Now, level, tag, message));
    }

    public sealed class Entry
    {
        public Entry(DateTime date, LogLevel logLevel, string tag, string message)
        {
            Date = date;
            LogLevel = logLevel;
            Tag = tag;
            Message = message;
        }

        public DateTime Date { get; }

        public LogLevel LogLevel { get; }

        public string Tag { get; }

        public string Message { get; }

        public override string ToString() => $"{Date:O} {LogLevel} {LogLineFormat.WithTag(Tag, Message)}";
    }
}
