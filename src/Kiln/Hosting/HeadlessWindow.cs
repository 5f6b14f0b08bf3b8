namespace Kiln;

/// <summary>
/// The window of the <see cref="HeadlessHost"/>: tests resize, minimise, focus and close it, and read back
/// the screenshots and minimises asked of it and the frame-limit waits (which do not move the manual clock).
/// </summary>
public sealed class HeadlessWindow : IHostWindow
{
    private readonly List<string> _screenshots = [];

    internal HeadlessWindow(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool IsMinimized { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool CloseRequested { get; private set; }

    /// <summary>Full paths of the screenshots asked for, in order (nothing is written without pixels).</summary>
    public IReadOnlyList<string> Screenshots => _screenshots;

    public int MinimizeCount { get; private set; }

    /// <summary>Seconds the frame limit asked to wait, summed over the run.</summary>
    public double WaitedSeconds { get; private set; }

    /// <summary>The size the window takes now; the engine hears of it at the next frame.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        (Width, Height) = (width, height);
    }

    public void Minimize()
    {
        MinimizeCount++;
        IsMinimized = true;
    }

    public void Restore() => IsMinimized = false;

    public void SetFocus(bool focused) => IsFocused = focused;

    /// <summary>As the user closing the window: the run ends before the next frame.</summary>
    public void Close() => CloseRequested = true;

    void IHostWindow.BeginFrame()
    {
    }

    void IHostWindow.WriteScreenshot(string fullPath, EngineLog log) => _screenshots.Add(fullPath);

    void IHostWindow.EndFrame(AudioSettings audio)
    {
    }

    void IHostWindow.Wait(double seconds) => WaitedSeconds += seconds;
}
