using RL = Raylib_cs;

namespace Kiln.Raylib;

/// <summary>
/// The raylib side of the host loop: the window's size, minimised, focus and close reports, drawing begun
/// and ended around the engine's frame, screenshots read from the frame drawn so far, the master volume,
/// minimising and the frame-limit wait. A frame the renderer left as it was on screen is not swapped. raylib's own pacing is off: the <see cref="FrameDriver"/> decides.
/// </summary>
internal sealed class RaylibWindow : IHostWindow
{
    private readonly bool _audioReady;
    private readonly RaylibRenderer _renderer;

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
            var image = RL.Raylib.LoadImageFromScreen();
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

    public void EndFrame(AudioSettings audio)
    {
        if (_audioReady)
        {
            RL.Raylib.SetMasterVolume(audio.MasterVolume);
        }
        if (_renderer.DrewThisFrame)
        {
            RL.Raylib.EndDrawing();
        }
        else
        {
            // Nothing new was drawn: the window keeps its pixels, and only the input is read.
            RL.Raylib.PollInputEvents();
        }
    }

    public void Minimize() => RL.Raylib.MinimizeWindow();

    public void Wait(double seconds) => RL.Raylib.WaitTime(seconds);
}
