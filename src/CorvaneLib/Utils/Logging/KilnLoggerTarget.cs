namespace CorvaneLib.Utils;

/// <summary>The engine console; exceptions go to the engine's exception log without the tag.</summary>
public class KilnLoggerTarget : ILoggerTarget
{
    public void Log(string tag, string message) => EngineConsole.Info(LogLineFormat.WithTag(tag, message));

    public void LogWarning(string tag, string message) => EngineConsole.Warning(LogLineFormat.WithTag(tag, message));

    public void LogError(string tag, string message) => EngineConsole.Error(LogLineFormat.WithTag(tag, message));

    public void LogException(string tag, Exception exception) => EngineConsole.Exception(exception);
}
