namespace CorvaneLib.Tavikstore;

/// <summary>Stored data that is malformed: the owner of the store decides whether to discard, report or raise.</summary>
public sealed class TavikInvalidDataException : Exception
{
    public TavikInvalidDataException()
    {
    }

    public TavikInvalidDataException(string message)
        : base(message)
    {
    }

    public TavikInvalidDataException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
