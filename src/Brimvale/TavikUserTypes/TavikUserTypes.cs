namespace CorvaneLib.Tavikstore.UserTypes;

/// <summary>Registers the game's record serializers with the save system's type registry.</summary>
public static class TavikUserTypes
{
    /// <summary>Adds the five record serializers, in their fixed order.</summary>
    public static void RegisterTypes()
    {
        TavikTypeManager.AddType(new TavikUserType_GameState());
        TavikTypeManager.AddType(new TavikUserType_BrimvaleDataAppProgressEntry());
        TavikTypeManager.AddType(new TavikUserType_BrimvaleDataPlayStatsData());
        TavikTypeManager.AddType(new TavikUserType_BrimvaleDataPlayStatsData_LevelEntry());
        TavikTypeManager.AddType(new TavikUserType_BrimvaleDataDailyPuzzleStatus());
    }
}

/// <summary>
/// The game's user-type loader: the registry runs it once before its first lookup. The game sets it at
/// start-up with <see cref="Install"/>; the game's own stores call <see cref="Install"/> too, so whichever
/// comes first sets it and the rest find it in place.
/// </summary>
public sealed class TavikUserTypesLoader : TavikTypeManager.ILoader
{
    public static TavikUserTypesLoader Instance { get; } = new();

    private TavikUserTypesLoader()
    {
    }

    public static void Install() => TavikTypeManager.SetUserTypesLoader(Instance);

    public void LoadUserTypes() => TavikUserTypes.RegisterTypes();
}

/// <summary>For callers that register the game's serializers without the loader.</summary>
public static class Loader
{
    public static void CallRegisterUserTypes() => TavikUserTypes.RegisterTypes();
}
