namespace Kiln;

/// <summary>The current engine's console, for code that holds no engine reference.</summary>
public static class KilnLog
{
    public static void Info(string message) => Engine.Current.Log.Info(message);

    public static void Warning(string message) => Engine.Current.Log.Warning(message);

    public static void Error(string message) => Engine.Current.Log.Error(message);

    public static void Exception(Exception exception) => Engine.Current.Log.Exception(exception);
}
