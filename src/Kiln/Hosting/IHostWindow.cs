namespace Kiln;

/// <summary>
/// What a host's window reports and does for the <see cref="FrameDriver"/>: only what needs the window
/// system itself. The driver reads the reports once per frame and decides everything else.
/// </summary>
public interface IHostWindow
{
    /// <summary>The window's size in pixels now.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Minimised (the app counts as paused).</summary>
    bool IsMinimized { get; }

    bool IsFocused { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Reads what the window system delivered since the last frame (input, size, focus, close), at the start of
    /// each frame, after the frame limit's wait, so a frame acts on what came during that wait.
    /// </summary>
    void PollEvents()
    {
    }

    /// <summary>Before the engine's frame (a window begins its drawing here).</summary>
    void BeginFrame();

    /// <summary>Writes what the frame drew so far as a PNG to a full path; failures go to the log.</summary>
    void WriteScreenshot(string fullPath, EngineLog log);

    /// <summary>After the engine's frame and any screenshot: applies the audio settings and shows the frame.</summary>
    void EndFrame(AudioSettings audio);

    void Minimize();

    /// <summary>Waits that long before the next frame (the frame limit).</summary>
    void Wait(double seconds);
}
