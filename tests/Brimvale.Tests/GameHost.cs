using Kiln;

namespace Brimvale.Tests;

/// <summary>
/// A headless engine over the shipped assets (or a given assets folder) and a data folder that can outlive
/// the host, so a test can quit and start the game again on the same saves; 800x600 at 160 dpi unless a
/// screen is given.
/// </summary>
internal sealed class GameHost(string? dataFolder = null, string? assetsFolder = null, int randomSeed = 12345,
    (int Width, int Height, float Dpi)? screen = null) : EngineHost(new HeadlessHostOptions
{
    AssetsFolder = assetsFolder ?? Repository.AssetsFolder,
    DataFolder = dataFolder,
    RandomSeed = randomSeed,
    Draw = false,
    ScreenWidth = screen?.Width ?? 800,
    ScreenHeight = screen?.Height ?? 600,
    ScreenDpi = screen?.Dpi ?? 160,
});
