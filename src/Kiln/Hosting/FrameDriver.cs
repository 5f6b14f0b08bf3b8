namespace Kiln;

/// <summary>What a run is asked for on its command line: a screenshot after its last frame, a frame budget.</summary>
public sealed record FrameDriverOptions
{
    /// <summary>A PNG of the window is written here after the last frame (with <see cref="Frames"/>) or at the end of the run.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The run ends by itself after this many frames.</summary>
    public int? Frames { get; init; }
}

/// <summary>
/// The host loop, the same for every host. Each frame (<see cref="RunFrame"/>):
/// <list type="number">
/// <item>The window's events are read (after the previous frame's wait, so nothing that came during it waits another frame).</item>
/// <item>A window closed or a quit asked for ends the run before the frame.</item>
/// <item>A change of the window's size goes to <see cref="Engine.Screen"/>; a change of minimised or focus is
///   reported to the engine (pause, focus).</item>
/// <item>The window begins its frame, the engine runs its frame, a requested screenshot is written (or the
///   command line's, after the last frame of the budget), the window ends its frame with the audio settings
///   and the engine hears that the frame is shown (<see cref="Engine.FrameShown"/>).</item>
/// <item>A minimise the engine asked for is carried out.</item>
/// <item>The frame limit: with a target frame rate above 0 the driver waits until the next frame is due,
///   one period after the previous one (a late frame is not caught up with a burst); 0 or less runs
///   unpaced. The target is read every frame, so a frame-rate manager's change takes effect at once.</item>
/// </list>
/// The frame that ends the run (closed, quit asked for, budget used up) tells the engine so: live components
/// hear OnQuit once. Each host runs its own frames through <see cref="RunFrame"/>: the window host until it
/// returns false, the headless host one step at a time.
/// </summary>
public sealed class FrameDriver
{
    private readonly Engine _engine;
    private readonly IHostWindow _window;
    private readonly FrameDriverOptions _options;
    private int _width;
    private int _height;
    private bool _paused;
    private bool _focused;
    private double? _nextFrameAt;
    private int _pacedRate;
    private int _minimizesDone;

    public FrameDriver(Engine engine, IHostWindow window, FrameDriverOptions? options = null)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _window = window ?? throw new ArgumentNullException(nameof(window));
        _options = options ?? new FrameDriverOptions();
        _width = engine.Screen.Width;
        _height = engine.Screen.Height;
        _paused = engine.IsPaused;
        _focused = engine.HasFocus;
        _minimizesDone = engine.MinimizeRequestCount;
    }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The window was closed, a quit was asked for or the frame budget is used up.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Seconds waited after the last frame for the frame limit.</summary>
    public double LastWaitSeconds { get; private set; }

    /// <summary>
    /// Runs one frame unless the run has ended; returns whether another frame may follow. When it returns false
    /// the run has ended and the engine has been told (<see cref="Engine.NotifyQuit"/>).
    /// </summary>
    public bool RunFrame()
    {
        if (IsFinished)
        {
            return false;
        }
        _window.PollEvents();
        if (_window.CloseRequested || _engine.IsQuitRequested)
        {
            return Finish();
        }
        var frameStart = _engine.Time.Clock.Seconds;
        ReportWindowChanges();
        _window.BeginFrame();
        _engine.RunFrame();
        FramesRun++;
        var lastFrame = FramesRun == _options.Frames;
        var screenshot = _engine.TakeScreenshotRequest() ?? (lastFrame ? _options.ScreenshotPath : null);
        if (screenshot is not null)
        {
            _window.WriteScreenshot(screenshot, _engine.Log);
        }
        _window.EndFrame(_engine.Audio);
        _engine.NotifyFrameShown();
        // Counted rather than taken, so the request stays readable for whoever else looks at it.
        if (_engine.MinimizeRequestCount != _minimizesDone)
        {
            _minimizesDone = _engine.MinimizeRequestCount;
            _window.Minimize();
        }
        if (lastFrame || _window.CloseRequested || _engine.IsQuitRequested)
        {
            return Finish();
        }
        LimitFrameRate(frameStart);
        return true;
    }

    private bool Finish()
    {
        IsFinished = true;
        _engine.NotifyQuit();
        return false;
    }

    private void ReportWindowChanges()
    {
        var (width, height) = (_window.Width, _window.Height);
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            _engine.Screen.SetSize(width, height);
        }
        var paused = _window.IsMinimized;
        if (paused != _paused)
        {
            _paused = paused;
            _engine.NotifyPauseChanged(paused);
        }
        var focused = _window.IsFocused;
        if (focused != _focused)
        {
            _focused = focused;
            _engine.NotifyFocusChanged(focused);
        }
    }

    private void LimitFrameRate(double frameStart)
    {
        LastWaitSeconds = 0;
        var rate = _engine.Time.TargetFrameRate;
        if (rate <= 0)
        {
            _nextFrameAt = null;
            return;
        }
        var period = 1.0 / rate;
        var now = _engine.Time.Clock.Seconds;
        // A new rate starts its rhythm from this frame; a steady one keeps its own beat.
        var due = _nextFrameAt is { } next && rate == _pacedRate ? next + period : frameStart + period;
        _pacedRate = rate;
        if (due < now)
        {
            due = now;
        }
        _nextFrameAt = due;
        LastWaitSeconds = due - now;
        if (LastWaitSeconds > 0)
        {
            _window.Wait(LastWaitSeconds);
        }
    }
}
