namespace Kiln;

/// <summary>One message of the engine console or its exception log.</summary>
public sealed record LogEntry(LogType Type, string Message, string StackTrace, Exception? Exception = null);
