using Brimvale.Data;

namespace Brimvale.Game;

/// <summary>The board configuration and animations the board cannot work without; a missing one is a clear error.</summary>
internal static class BoardAssets
{
    public static AppConfig Config => AppResources.AppConfig ??
        throw new InvalidOperationException($"The board configuration resource '{AppResources.AppConfigPath}' is missing or damaged");

    public static GridAnimations Animations => AppResources.GridAnimations ??
        throw new InvalidOperationException($"The board animations resource '{AppResources.GridAnimationsPath}' is missing or damaged");
}
