using System.Diagnostics;
using System.Numerics;

namespace Kiln.Raylib;

/// <summary>
/// The window's renderer. A frame's draw calls are recorded first; at the end of the frame they are drawn with
/// raylib only when they differ from the frame on screen, and otherwise the window keeps showing that frame and
/// the host skips the buffer swap. Under software GL drawing the window is most of a frame's cost, so a still
/// screen (a menu, a board between two letters) then costs little. A frame is drawn anyway when a screenshot
/// needs it, when the window asks for it (<see cref="RequestRedraw"/>: resized, restored, focused again) and at
/// least every <see cref="RefreshSeconds"/>, for a window uncovered by another without any of those. Must be
/// used on the window thread.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>The longest a window goes without being drawn again while its frames stay the same.</summary>
    public const double RefreshSeconds = 5;

    private readonly RaylibDrawing _drawing;
    private DrawRecording _recording;
    private DrawRecording _shown;
    private long _shownAt;
    private bool _redrawRequested;

    public RaylibRenderer(string defaultFontPath)
    {
        _drawing = new RaylibDrawing(defaultFontPath);
        _recording = new DrawRecording(_drawing);
        _shown = new DrawRecording(_drawing);
    }

    /// <summary>Whether the window was drawn in the current host frame (else it shows the previous frame).</summary>
    public bool DrewThisFrame { get; private set; }

    /// <summary>Frames drawn and frames left as they were on screen, since the start.</summary>
    public (long Drawn, long Kept) FrameCounts => (_drawn, _kept);

    private long _drawn;
    private long _kept;

    /// <summary>The next frame is drawn even when it is the same as the one on screen (the window may have lost its pixels).</summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>Called by the host when its frame begins, before the engine draws.</summary>
    internal void BeginHostFrame() => DrewThisFrame = false;

    public void BeginFrame(int width, int height, Color background) => _recording.BeginFrame(width, height, background);

    public void DrawMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) =>
        _recording.DrawMesh(texture, vertices, indices);

    public void DrawRectangle(RectF rect, Color color) => _recording.DrawRectangle(rect, color);

    public void DrawRoundedRectangle(RectF rect, float radius, Color color) => _recording.DrawRoundedRectangle(rect, radius, color);

    public void DrawText(string text, Font font, Vector2 position, float size, Color color) =>
        _recording.DrawText(text, font, position, size, color);

    public Vector2 MeasureText(string text, Font font, float size) => _drawing.MeasureText(text, font, size);

    public void SetClipRect(RectF? rect) => _recording.SetClipRect(rect);

    public void EndFrame()
    {
        _recording.EndFrame();
        if (!_redrawRequested && _recording.DrawsTheSameAs(_shown) && Stopwatch.GetElapsedTime(_shownAt).TotalSeconds < RefreshSeconds)
        {
            _kept++;
            return;
        }
        Present();
    }

    /// <summary>Draws the frame recorded last if it was not drawn, so a screenshot reads this frame's pixels.</summary>
    internal void DrawNow()
    {
        if (!DrewThisFrame && _shown.HasFrame)
        {
            // The frame kept on screen is the one recorded last: draw it again into the back buffer.
            _shown.ReplayInto(_drawing);
            _shownAt = Stopwatch.GetTimestamp();
            DrewThisFrame = true;
        }
    }

    private void Present()
    {
        _redrawRequested = false;
        _recording.ReplayInto(_drawing);
        (_shown, _recording) = (_recording, _shown);
        _shownAt = Stopwatch.GetTimestamp();
        DrewThisFrame = true;
        _drawn++;
    }

    public void Dispose() => _drawing.Dispose();
}
