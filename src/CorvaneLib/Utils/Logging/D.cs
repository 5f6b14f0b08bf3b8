using CorvaneLib.Native;

namespace CorvaneLib.Utils;

/// <summary>Untagged logging shortcuts with two process-wide switches.</summary>
public static class D
{
    /// <summary>Silences <see cref="Log"/> (it does not redirect it to the system log).</summary>
    public static bool AlwaysUseNativeLog { get; set; }

    /// <summary>Silences everything but errors and <see cref="LogAlways"/>.</summary>
    public static bool DisableNonErrorLogs { get; set; }

    public static void Log(string message)
    {
        if (!DisableNonErrorLogs && !AlwaysUseNativeLog)
        {
            EngineConsole.Info(message);
        }
    }

    public static void LogWarning(string message)
    {
        if (!DisableNonErrorLogs)
        {
            EngineConsole.Warning(message);
        }
    }

    public static void LogError(string message) => EngineConsole.Error(message);

    public static void LogNative(string message)
    {
        if (!DisableNonErrorLogs)
        {
            NativeUtils.NativeLog(message);
        }
    }

    public static void LogAlways(string message) => EngineConsole.Info(message);
}
