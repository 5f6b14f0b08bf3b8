namespace CorvaneLib.Utils;

/// <summary>A logger that may be compiled out; every member of this family is inert.</summary>
public abstract class CVConditionalLogger : IDisposable
{
    public abstract void Log(string message);

    public void Log(object message)
    {
    }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

public sealed class CVConditionalDummyLogger : CVConditionalLogger
{
    public override void Log(string message)
    {
    }
}

/// <summary>Takes a file path for interface compatibility; it never writes a file.</summary>
public sealed class CVConditionalFileLogger : CVConditionalLogger
{
    public CVConditionalFileLogger(string filePath)
    {
    }

    public override void Log(string message)
    {
    }

    public override void Dispose() => GC.SuppressFinalize(this);
}
