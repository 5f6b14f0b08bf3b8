namespace Kiln;

/// <summary>
/// Runs an engine without a window: a manual clock that advances a fixed step per frame, scripted
/// input, a recording renderer, an in-memory log and (unless given) a temporary data folder that is
/// deleted on dispose. Frames go through the same <see cref="FrameDriver"/> as the window host's, over a
/// <see cref="HeadlessWindow"/> that tests resize, minimise, focus and close. Tests build a scene, then step
/// frames and look at what happened.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _temporaryDataFolder;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        FrameStep = options.FrameStep;
        Clock = new ManualClock();
        Input = new ScriptedInput();
        Window = new HeadlessWindow(options.ScreenWidth, options.ScreenHeight);
        WindowInput = new SimulatedWindowInput(() => Window.Height);
        Log = new MemoryLogSink();
        var dataFolder = options.DataFolder;
        if (dataFolder is null)
        {
            _temporaryDataFolder = Path.Combine(Path.GetTempPath(), "kiln-headless-" + Guid.NewGuid().ToString("N"));
            dataFolder = _temporaryDataFolder;
        }
        Renderer = new RecordingRenderer();
        Engine = new Engine(new EngineOptions
        {
            AppName = options.AppName,
            Clock = Clock,
            LogSink = Log,
            InputSource = new BothInputs(Input, WindowInput),
            AssetsFolder = options.AssetsFolder,
            DataFolder = dataFolder,
            RandomSeed = options.RandomSeed,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            ScreenDpi = options.ScreenDpi,
        });
        Engine.Renderer = options.Draw ? Renderer : null;
        Driver = new FrameDriver(Engine, Window, new FrameDriverOptions { ScreenshotPath = options.ScreenshotPath, Frames = options.Frames });
    }

    public Engine Engine { get; }

    public ManualClock Clock { get; }

    /// <summary>Input in Kiln's terms (screen pixels, y up), delivered at the next frame.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Input as a window reports it (window pixels, origin top-left), through the window host's own translation.</summary>
    public SimulatedWindowInput WindowInput { get; }

    public MemoryLogSink Log { get; }

    public RecordingRenderer Renderer { get; }

    public HeadlessWindow Window { get; }

    /// <summary>The host loop the frames go through.</summary>
    public FrameDriver Driver { get; }

    /// <summary>Seconds the clock advances before each frame (after the first).</summary>
    public double FrameStep { get; set; }

    /// <summary>Exceptions written to the exception log so far.</summary>
    public IEnumerable<Exception> LoggedExceptions => Log.Entries.Where(e => e.Exception is not null).Select(e => e.Exception!);

    /// <summary>
    /// Runs frames; the clock advances by <see cref="FrameStep"/> before each one except the very first.
    /// Once the run has ended (window closed, quit asked for, frame budget used) no more frames run.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames && !Driver.IsFinished; i++)
        {
            if (Engine.Time.FrameCount > 0)
            {
                Clock.Advance(FrameStep);
            }
            Driver.RunFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Clock.Seconds + seconds;
        while (Clock.Seconds < end - 1e-9)
        {
            Step();
        }
    }

    /// <summary>Runs one step per frame, in order: each action first, then its frame.</summary>
    public void RunSteps(params Action[] steps)
    {
        foreach (var step in steps)
        {
            step();
            Step();
        }
    }

    /// <summary>Runs frames until the condition holds; throws after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        for (var frames = 0; frames < maxFrames; frames++)
        {
            if (condition())
            {
                return frames;
            }
            Step();
        }
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames");
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (_temporaryDataFolder is not null && Directory.Exists(_temporaryDataFolder))
        {
            try
            {
                Directory.Delete(_temporaryDataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temporary folder is harmless.
            }
        }
    }
}

/// <summary>Polls the scripted input, then the simulated window's.</summary>
internal sealed class BothInputs(IInputSource first, IInputSource second) : IInputSource
{
    public void Poll(InputState state)
    {
        first.Poll(state);
        second.Poll(state);
    }
}

public sealed class HeadlessHostOptions
{
    public string AppName { get; init; } = "KilnHeadless";

    public double FrameStep { get; init; } = 1.0 / 60;

    public string? AssetsFolder { get; init; }

    /// <summary>A data folder to use (and keep); by default a temporary one deleted on dispose.</summary>
    public string? DataFolder { get; init; }

    public int RandomSeed { get; init; } = 12345;

    public int ScreenWidth { get; init; } = 800;

    public int ScreenHeight { get; init; } = 600;

    public float ScreenDpi { get; init; } = 160;

    /// <summary>Whether frames end with the draw pass into <see cref="HeadlessHost.Renderer"/>.</summary>
    public bool Draw { get; init; } = true;

    /// <summary>As the window programs' <c>--screenshot PATH</c>: a screenshot asked for after the last frame of <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>As <c>--frames N</c>: the run ends after that many frames.</summary>
    public int? Frames { get; init; }
}
