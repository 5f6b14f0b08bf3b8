using System.Runtime.ExceptionServices;

namespace CorvaneLib.Utils;

/// <summary>
/// Reports failures that must not stop the app: each report is an exception written to the engine's
/// exception log, carrying the call stack of the point of report. The reporter never rethrows.
/// </summary>
public static class CrashReporter
{
    /// <summary>Reports a caught exception, wrapped in a <see cref="NonFatalException"/> that names its type.</summary>
    public static void ReportAsNonFatal(Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var report = new NonFatalException(e.GetType().FullName + ": " + e.Message, e);
        EngineConsole.Exception(ExceptionDispatchInfo.SetCurrentStackTrace(report));
    }

    /// <summary>Reports a message as if it were an exception.</summary>
    public static void ReportFakeException(string message) =>
        EngineConsole.Exception(ExceptionDispatchInfo.SetCurrentStackTrace(new FakeException(message)));

    public static void TryOrReport(Action action) => TryOrReport<Exception>(action);

    /// <summary>Runs the action; an exception of type E is reported and swallowed, any other passes.</summary>
    public static void TryOrReport<E>(Action action) where E : Exception
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            action();
        }
        catch (E e)
        {
            ReportAsNonFatal(e);
        }
    }

    public static V TryOrReportWithReturnValue<V>(Func<V> action, V valueOnError) =>
        TryOrReportWithReturnValue<V, Exception>(action, valueOnError);

    /// <summary>The action's result; on an exception of type E, the report and then valueOnError.</summary>
    public static V TryOrReportWithReturnValue<V, E>(Func<V> action, V valueOnError) where E : Exception
    {
        ArgumentNullException.ThrowIfNull(action);
        try
        {
            return action();
        }
        catch (E e)
        {
            ReportAsNonFatal(e);
            return valueOnError;
        }
    }

    public sealed class NonFatalException : Exception
    {
        public NonFatalException(string message, Exception innerException)
            : base(message, innerException)
        {
        }
    }

    public sealed class FakeException : Exception
    {
        public FakeException(string message)
            : base(message)
        {
        }
    }
}
