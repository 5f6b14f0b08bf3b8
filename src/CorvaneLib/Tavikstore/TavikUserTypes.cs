namespace CorvaneLib.Tavikstore;

/// <summary>
/// The library's own registration hook for user types. The library stores no records of its own, so it
/// registers nothing; the game's serializers are registered by
/// <c>CorvaneLib.Tavikstore.UserTypes.TavikUserTypes.RegisterTypes</c> through its user-type loader.
/// </summary>
public static class TavikUserTypes
{
    /// <summary>Registers nothing.</summary>
    public static void RegisterTypes()
    {
    }
}
