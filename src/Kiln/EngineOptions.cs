namespace Kiln;

/// <summary>How an engine is put together; hosts and tests choose the parts.</summary>
public sealed class EngineOptions
{
    /// <summary>Names the persistent data folder (<c>$XDG_DATA_HOME/&lt;AppName&gt;</c>).</summary>
    public string AppName { get; init; } = "Kiln";

    public IClock Clock { get; init; } = new SystemClock();

    public ILogSink LogSink { get; init; } = new ConsoleLogSink();

    /// <summary>Fills each frame's input state; none means no input at all.</summary>
    public IInputSource? InputSource { get; init; }

    /// <summary>Root of the built-in resources; by default the <c>assets</c> folder beside the executable.</summary>
    public string? AssetsFolder { get; init; }

    /// <summary>The persistent data folder; by default <see cref="DataFolder.DefaultPath"/>.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Seed of the shared random source; by default the clock's tick count.</summary>
    public int? RandomSeed { get; init; }

    public int ScreenWidth { get; init; } = 800;

    public int ScreenHeight { get; init; } = 600;

    /// <summary>Dots per inch the screen reports; 0 when unknown.</summary>
    public float ScreenDpi { get; init; }
}
