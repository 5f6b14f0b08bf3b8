namespace CorvaneLib.Tavikstore;

/// <summary>A value type that no registered serializer handles.</summary>
public sealed class TavikTypeNotSupportedException : Exception
{
    public TavikTypeNotSupportedException()
    {
    }

    public TavikTypeNotSupportedException(Type type)
        : base($"Type {type} not supported")
    {
    }

    public TavikTypeNotSupportedException(string message)
        : base(message)
    {
    }
}
