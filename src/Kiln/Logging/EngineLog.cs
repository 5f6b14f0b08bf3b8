namespace Kiln;

/// <summary>
/// The engine console and its exception log. Every message goes to the sink; messages written on the
/// engine's main thread are also raised as <see cref="MessageLogged"/> (messages from other threads are not).
/// </summary>
public sealed class EngineLog
{
    private readonly ILogSink _sink;

    internal EngineLog(ILogSink sink, int mainThreadId)
    {
        _sink = sink;
        MainThreadId = mainThreadId;
    }

    /// <summary>The engine's main thread, followed when the engine moves to another one.</summary>
    internal int MainThreadId { get; set; }

    /// <summary>Raised for each message written on the main thread, after the sink has it.</summary>
    public event Action<LogEntry>? MessageLogged;

    public void Info(string message) => Write(new LogEntry(LogType.Log, message, ""));

    public void Warning(string message) => Write(new LogEntry(LogType.Warning, message, ""));

    public void Error(string message) => Write(new LogEntry(LogType.Error, message, ""));

    /// <summary>Writes an exception to the exception log: its type, message and stack.</summary>
    public void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(new LogEntry(LogType.Exception, exception.GetType().FullName + ": " + exception.Message,
            exception.ToString(), exception));
    }

    private void Write(LogEntry entry)
    {
        _sink.Write(entry);
        if (Environment.CurrentManagedThreadId != MainThreadId)
        {
            return;
        }
        try
        {
            MessageLogged?.Invoke(entry);
        }
        catch (Exception handlerFailure)
        {
            // A failing listener must not take logging down; it is reported to the sink only, so a
            // listener that fails on every message cannot recurse.
            _sink.Write(new LogEntry(LogType.Exception, "log listener failed: " + handlerFailure.Message,
                handlerFailure.ToString(), handlerFailure));
        }
    }
}
