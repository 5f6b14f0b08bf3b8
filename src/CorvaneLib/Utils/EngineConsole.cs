using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// The engine console and exception log of the current engine. Library code can run where no engine is
/// current (a worker thread started outside the engine, a tool); it then writes to standard error instead,
/// so logging never becomes a failure of its own.
/// </summary>
internal static class EngineConsole
{
    public static void Info(string message)
    {
        if (Engine.CurrentOrNull is { } engine)
        {
            engine.Log.Info(message);
        }
        else
        {
            Console.Error.WriteLine(message);
        }
    }

    public static void Warning(string message)
    {
        if (Engine.CurrentOrNull is { } engine)
        {
            engine.Log.Warning(message);
        }
        else
        {
            Console.Error.WriteLine("warning: " + message);
        }
    }

    public static void Error(string message)
    {
        if (Engine.CurrentOrNull is { } engine)
        {
            engine.Log.Error(message);
        }
        else
        {
            Console.Error.WriteLine("error: " + message);
        }
    }

    public static void Exception(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (Engine.CurrentOrNull is { } engine)
        {
            engine.Log.Exception(exception);
        }
        else
        {
            Console.Error.WriteLine("exception: " + exception);
        }
    }
}
