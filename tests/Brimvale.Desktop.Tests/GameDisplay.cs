namespace Brimvale.Desktop.Tests;

/// <summary>
/// A virtual X screen of the journeys' own, large enough for the windows at scale 2 (1080x1920, 2560x1440; the
/// screen of the test run may be smaller); one window at a time, the collection is not parallel.
/// </summary>
public sealed class GameDisplay : IDisposable
{
    private readonly VirtualScreen? _screen;

    public GameDisplay()
    {
        if (SkipReason is null)
        {
            _screen = new VirtualScreen(2600, 2200, firstNumber: 120);
        }
    }

    public string? Display => _screen?.Display;

    /// <summary>Why the journeys cannot run here, or null.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() ? "window journeys run on Linux only" :
        VirtualScreen.FindOnPath("Xvfb") is null ? "Xvfb is not installed" :
        VirtualScreen.FindOnPath("xdotool") is null ? "xdotool is not installed" : null;

    public void Dispose() => _screen?.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameWindowCollection : ICollectionFixture<GameDisplay>
{
    public const string Name = "game window";
}

/// <summary>A journey in the game's window; skipped with the reason when no virtual screen or xdotool can be had.</summary>
public sealed class JourneyFactAttribute : FactAttribute
{
    public JourneyFactAttribute() => Skip = GameDisplay.SkipReason;
}
