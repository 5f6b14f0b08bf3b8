using System.Diagnostics;

namespace Brimvale.Desktop.Tests;

/// <summary>
/// A virtual X screen of the journeys' own, large enough for the windows at scale 2 (1080x1920, 2560x1440; the
/// screen of the test run may be smaller); one window at a time, the collection is not parallel.
/// </summary>
public sealed class GameDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public GameDisplay()
    {
        if (SkipReason is not null)
        {
            return;
        }
        var number = Enumerable.Range(120, 200).First(n => !File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists($"/tmp/.X{n}-lock"));
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[] { ":" + number, "-screen", "0", "2600x2200x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }
        _xvfb = Process.Start(start);
        var socket = "/tmp/.X11-unix/X" + number;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!File.Exists(socket) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }
        Display = ":" + number;
    }

    public string? Display { get; }

    /// <summary>Why the journeys cannot run here, or null.</summary>
    public static string? SkipReason =>
        !OperatingSystem.IsLinux() ? "window journeys run on Linux only" :
        FindOnPath("Xvfb") is null ? "Xvfb is not installed" :
        FindOnPath("xdotool") is null ? "xdotool is not installed" : null;

    private static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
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
