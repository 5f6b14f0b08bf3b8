using CorvaneLib.Utils;

namespace Brimvale.UI;

/// <summary>Opens the game screen on a pack or on a daily puzzle.</summary>
public static class GameScreenLauncher
{
    /// <summary>A pack's next puzzle (or its saved game).</summary>
    public static void OpenPack(string sku) => Open(sku, -1, 0);

    /// <summary>The daily puzzle of a day.</summary>
    public static void OpenDaily(int dayID, string sku, int seedIndex) => Open(sku, seedIndex, dayID);

    private static void Open(string sku, int seedIndex, int dailyPuzzleDayID) =>
        CrashReporter.ReportFakeException($"No game screen to open {sku} #{seedIndex} (day {dailyPuzzleDayID})");
}
