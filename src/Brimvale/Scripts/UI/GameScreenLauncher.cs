using CorvaneLib.ScreenSystem;

namespace Brimvale.UI;

/// <summary>Opens the game screen on a pack or on a daily puzzle.</summary>
public static class GameScreenLauncher
{
    /// <summary>A pack's next puzzle (or its saved game).</summary>
    public static void OpenPack(string sku) =>
        ScreenManager.current?.GoToScreen<ScreenGame, ScreenGame.Params>(new ScreenGame.Params { LevelSku = sku, SeedIndex = -1, DailyPuzzleDayID = 0 });

    /// <summary>The daily puzzle of a day.</summary>
    public static void OpenDaily(int dayID, string sku, int seedIndex) =>
        ScreenManager.current?.GoToScreen<ScreenGame, ScreenGame.Params>(new ScreenGame.Params { LevelSku = sku, SeedIndex = seedIndex, DailyPuzzleDayID = dayID });
}
