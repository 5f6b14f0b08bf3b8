namespace CorvaneLib.Tavikstore;

/// <summary>Marker bytes of the stream. Format 3 writes only the first three; the others occur in legacy files.</summary>
public enum TavikKey : byte
{
    Collection = 81,
    Dictionary = 82,
    Object = 101,
    Obfuscate = 121,
    Terminator = 123,
    Null = 124,
    Tag = 126,
}
