namespace CorvaneLib.Tavikstore;

/// <summary>The value header of a legacy stream: what kind of value follows, with its type codes.</summary>
public sealed class TavikHeader
{
    public TavikKey collectionType = TavikKey.Null;
    public int keyType;
    public int valueType;
    public TavikSettings settings = new();
}
