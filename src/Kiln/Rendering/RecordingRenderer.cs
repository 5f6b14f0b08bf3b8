using System.Numerics;

namespace Kiln;

/// <summary>One call the draw pass made, as the recording renderer keeps it.</summary>
public abstract record DrawCall;

public sealed record MeshCall(Texture? Texture, DrawVertex[] Vertices, int[] Indices) : DrawCall;

public sealed record RectangleCall(RectF Rect, Color Color) : DrawCall;

public sealed record RoundedRectangleCall(RectF Rect, float Radius, Color Color) : DrawCall;

public sealed record TextCall(string Text, Font Font, Vector2 Position, float Size, Color Color) : DrawCall;

/// <summary>A change of the clip rectangle; null ends clipping.</summary>
public sealed record ClipCall(RectF? Rect) : DrawCall;

/// <summary>
/// A renderer for tests: keeps the calls of the last frame (and the frame's size and background) and
/// measures text with the fixed-width estimate, or with a given measurer.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly ITextMeasurer _measurer;
    private readonly List<DrawCall> _calls = [];

    public RecordingRenderer(ITextMeasurer? measurer = null) => _measurer = measurer ?? FixedWidthTextMeasurer.Instance;

    public IReadOnlyList<DrawCall> Calls => _calls;

    public int FramesDrawn { get; private set; }

    public Color Background { get; private set; }

    public Vector2 Size { get; private set; }

    public void BeginFrame(int width, int height, Color background)
    {
        _calls.Clear();
        Size = new Vector2(width, height);
        Background = background;
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) =>
        _calls.Add(new MeshCall(texture, vertices.ToArray(), indices.ToArray()));

    public void DrawRectangle(RectF rect, Color color) => _calls.Add(new RectangleCall(rect, color));

    public void DrawRoundedRectangle(RectF rect, float radius, Color color) => _calls.Add(new RoundedRectangleCall(rect, radius, color));

    public void DrawText(string text, Font font, Vector2 position, float size, Color color) =>
        _calls.Add(new TextCall(text, font, position, size, color));

    public void SetClipRect(RectF? rect) => _calls.Add(new ClipCall(rect));

    public void EndFrame() => FramesDrawn++;

    public Vector2 MeasureText(string text, Font font, float size) => _measurer.MeasureText(text, font, size);
}

/// <summary>A renderer that draws nothing; for measuring the cost of the draw pass itself.</summary>
public sealed class NullRenderer : IRenderer
{
    public int Calls { get; private set; }

    public void BeginFrame(int width, int height, Color background) => Calls = 0;

    public void DrawMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) => Calls++;

    public void DrawRectangle(RectF rect, Color color) => Calls++;

    public void DrawRoundedRectangle(RectF rect, float radius, Color color) => Calls++;

    public void DrawText(string text, Font font, Vector2 position, float size, Color color) => Calls++;

    public void SetClipRect(RectF? rect)
    {
    }

    public void EndFrame()
    {
    }

    public Vector2 MeasureText(string text, Font font, float size) => FixedWidthTextMeasurer.Instance.MeasureText(text, font, size);
}
