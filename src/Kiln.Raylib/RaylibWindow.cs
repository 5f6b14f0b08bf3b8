using RL = Raylib_cs;

namespace Kiln.Raylib;

/// <summary>
/// The raylib side of the host loop: the window's events read at the start of each frame, its size, minimised,
/// focus and close reports, drawing begun and ended around the engine's frame, screenshots read from the frame
/// drawn so far, the master volume, minimising and the frame-limit wait. raylib's own frame end (which reads the
/// events before the wait, so input waited a frame longer, and paces by spinning) is not used: a drawn frame is
/// swapped, one the renderer left as it was on screen is not, and the wait sleeps (<see cref="FrameSleep"/>).
/// The window asks the renderer for a fresh frame when it was resized, restored or focused again, which may
/// have cost it its pixels.
/// </summary>
internal sealed class RaylibWindow : IHostWindow
{
    private readonly bool _audioReady;
    private readonly RaylibRenderer _renderer;
    private bool _wasFocused = true;
    private bool _wasMinimized;

    public RaylibWindow(bool audioReady, RaylibRenderer renderer)
    {
        _audioReady = audioReady;
        _renderer = renderer;
        RL.Raylib.SetTargetFPS(0);
    }

    public int Width => RL.Raylib.GetScreenWidth();

    public int Height => RL.Raylib.GetScreenHeight();

    public bool IsMinimized => RL.Raylib.IsWindowMinimized();

    public bool IsFocused => RL.Raylib.IsWindowFocused();

    public bool CloseRequested => RL.Raylib.WindowShouldClose();

    /// <summary>Optional measurements of the frame-limit sleeps.</summary>
    public FrameSleep.Lateness? SleepLateness { get; init; }

    /// <summary>Called once, right after the first frame reached the window.</summary>
    public Action? FirstFrameShown { get; set; }

    public void PollEvents()
    {
        RL.Raylib.PollInputEvents();
        var focused = RL.Raylib.IsWindowFocused();
        var minimized = RL.Raylib.IsWindowMinimized();
        if (RL.Raylib.IsWindowResized() || (focused && !_wasFocused) || (!minimized && _wasMinimized))
        {
            _renderer.RequestRedraw();
        }
        _wasFocused = focused;
        _wasMinimized = minimized;
    }

    public void BeginFrame()
    {
        _renderer.BeginHostFrame();
        RL.Raylib.BeginDrawing();
    }

    /// <summary>Reads the frame drawn so far and writes it as a PNG to a full path (the folder is created).</summary>
    public void WriteScreenshot(string fullPath, EngineLog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
            _renderer.DrawNow();
            RL.Rlgl.DrawRenderBatchActive();
            var image = ReadFramebuffer();
            try
            {
                if (!RL.Raylib.ExportImage(image, fullPath))
                {
                    log.Error("Screenshot could not be written to " + fullPath);
                }
            }
            finally
            {
                RL.Raylib.UnloadImage(image);
            }
        }
        catch (IOException e)
        {
            log.Error($"Screenshot could not be written to {fullPath}: {e.Message}");
        }
    }

    /// <summary>
    /// The window's pixels as drawn, one image pixel per window pixel. raylib's own screen read multiplies the
    /// size by the display's content scale, which this window does not draw at (the engine's density carries
    /// it), so on a scaled display it would read past the frame.
    /// </summary>
    private static unsafe RL.Image ReadFramebuffer()
    {
        var width = RL.Raylib.GetRenderWidth();
        var height = RL.Raylib.GetRenderHeight();
        return new RL.Image
        {
            Data = RL.Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = RL.PixelFormat.UncompressedR8G8B8A8,
        };
    }

    public void EndFrame(AudioSettings audio)
    {
        if (_audioReady)
        {
            RL.Raylib.SetMasterVolume(audio.MasterVolume);
        }
        if (_renderer.DrewThisFrame)
        {
            RL.Rlgl.DrawRenderBatchActive();
            RL.Raylib.SwapScreenBuffer();
            if (FirstFrameShown is { } shown)
            {
                FirstFrameShown = null;
                shown();
            }
        }
        // Otherwise nothing new was drawn: the window keeps its pixels.
    }

    public void Minimize() => RL.Raylib.MinimizeWindow();

    public void Wait(double seconds) => FrameSleep.For(seconds, SleepLateness);
}
