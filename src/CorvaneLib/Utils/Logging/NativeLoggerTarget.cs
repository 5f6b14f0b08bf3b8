/*
 * Sends log messages to NativeUtils.NativeLog, with the level written into the text because that
 * call receives only a string.
 */
using CorvaneLib.Native;

namespace CorvaneLib.Utils;

/// <summary>The Android system log, each line prefixed with its level.</summary>
public class NativeLoggerTarget : ILoggerTarget
{
    public void Log(string tag, string message) => NativeUtils.NativeLog("[Info] " + LogLineFormat.WithTag(tag, message));

    public void LogWarning(string tag, string message) => NativeUtils.NativeLog("[Warning] " + LogLineFormat.WithTag(tag, message));

    public void LogError(string tag, string message) => NativeUtils.NativeLog("[Error] " + LogLineFormat.WithTag(tag, message));

    /// <summary>
    /// Describe receives only the exception, so the tag does not appear in this line.
    /// </summary>
    public void LogException(string tag, Exception exception) => NativeUtils.NativeLog("[Exception] " + LogLineFormat.Describe(exception));
}
