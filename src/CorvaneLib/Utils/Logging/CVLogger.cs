namespace CorvaneLib.Utils;

/// <summary>
/// A small tagged logger. Each logger has its own target; <see cref="OverrideLoggerTarget"/>, when set,
/// redirects every logger at once. Loggers catch nothing: a failing target fails the logging call.
/// </summary>
public sealed class CVLogger
{
    private readonly ILoggerTarget _target;

    private CVLogger(string tag, ILoggerTarget target)
    {
        Tag = tag;
        _target = target;
    }

    /// <summary>When set, used by every logger instead of its own target.</summary>
    public static ILoggerTarget? OverrideLoggerTarget { get; set; }

    /// <summary>Whether exceptions also reach the engine's exception log when the target is not the engine console.</summary>
    public bool AlwaysLogExceptionsToKiln { get; set; } = true;

    public string Tag { get; }

    private ILoggerTarget CurrentTarget => OverrideLoggerTarget ?? _target;

    /// <summary>A logger with that tag; a null target means the engine console.</summary>
    public static CVLogger Create(string tag, ILoggerTarget? loggerTarget) =>
        new(tag ?? "", loggerTarget ?? new KilnLoggerTarget());

    /// <summary>A logger tagged with the simple name of T.</summary>
    public static CVLogger Create<T>(ILoggerTarget? loggerTarget) => Create(typeof(T).Name, loggerTarget);

    public void Log(string message) => CurrentTarget.Log(Tag, message);

    public void LogWarning(string message) => CurrentTarget.LogWarning(Tag, message);

    public void LogError(string message) => CurrentTarget.LogError(Tag, message);

    /// <summary>
    /// Hands the exception to the target. With <see cref="AlwaysLogExceptionsToKiln"/> set and a target
    /// other than the engine console, it is written to the engine's exception log first, so every
    /// exception is seen there exactly once.
    /// </summary>
    public void LogException(Exception exception)
    {
        var target = CurrentTarget;
        if (AlwaysLogExceptionsToKiln && target is not KilnLoggerTarget)
        {
            EngineConsole.Exception(exception);
        }
        target.LogException(Tag, exception);
    }
}
