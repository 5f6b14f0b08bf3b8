namespace CorvaneLib.Tavikstore;

/// <summary>How a type is stored: one object, an array, a list-like collection or a dictionary.</summary>
public enum TavikTypeCategory
{
    Object = 0,
    Array = 1,
    Collection = 2,
    Dictionary = 3,
}
