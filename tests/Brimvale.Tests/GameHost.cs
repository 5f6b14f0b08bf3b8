using Kiln;

namespace Brimvale.Tests;

/// <summary>
/// A headless engine over the shipped assets (or a given assets folder) and a data folder that can outlive
/// the host, so a test can quit and start the game again on the same saves.
/// </summary>
internal sealed class GameHost(string? dataFolder = null, string? assetsFolder = null, int randomSeed = 12345) : EngineHost(new HeadlessHostOptions
{
    AssetsFolder = assetsFolder ?? Repository.AssetsFolder,
    DataFolder = dataFolder,
    RandomSeed = randomSeed,
    Draw = false,
});
