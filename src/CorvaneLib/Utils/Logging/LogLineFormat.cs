namespace CorvaneLib.Utils;

/// <summary>The text forms shared by the logger targets.</summary>
internal static class LogLineFormat
{
    /// <summary>"[tag] message", or the bare message when the tag is empty.</summary>
    public static string WithTag(string? tag, string? message) =>
        string.IsNullOrEmpty(tag) ? message ?? "" : "[" + tag + "] " + message;

    /// <summary>The exception's full text form, ": ", its message, a line break and its stack trace.</summary>
    public static string Describe(Exception exception) =>
        exception + ": " + exception.Message + "\n" + exception.StackTrace;
}
