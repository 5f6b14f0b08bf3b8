namespace CorvaneLib.Utils;

/// <summary>Where a <see cref="CVLogger"/> sends its messages.</summary>
public interface ILoggerTarget
{
    void Log(string tag, string message);

    void LogWarning(string tag, string message);

    void LogError(string tag, string message);

    void LogException(string tag, Exception exception);
}
