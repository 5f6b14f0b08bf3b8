using System.Numerics;

namespace Kiln;

/// <summary>A vertex as the renderer receives it: window pixels (origin top-left, y down), texture coordinates, colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color32 Color);

/// <summary>Measures text as it would be drawn, for layout and alignment.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line drawn at <paramref name="size"/> pixels.</summary>
    Vector2 MeasureText(string text, Font font, float size);
}

/// <summary>
/// What the draw pass calls, once per frame between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.
/// Coordinates are window pixels with the origin at the top-left corner, y down.
/// </summary>
public interface IRenderer : ITextMeasurer
{
    void BeginFrame(int width, int height, Color background);

    /// <summary>Triangles (three indices each), textured when a texture is given.</summary>
    void DrawMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices);

    void DrawRectangle(RectF rect, Color color);

    void DrawRoundedRectangle(RectF rect, float radius, Color color);

    /// <summary>One line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Font font, Vector2 position, float size, Color color);

    /// <summary>Limits the draws that follow to a rectangle of the window (scissor); null draws everywhere again.
    /// Each frame begins without a clip rectangle.</summary>
    void SetClipRect(RectF? rect);

    void EndFrame();
}

/// <summary>
/// A measurer for headless runs: every character is 0.6 of the size wide and a line is the size high.
/// Layout computed with it is stable, not typographic.
/// </summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public static FixedWidthTextMeasurer Instance { get; } = new();

    public Vector2 MeasureText(string text, Font font, float size) =>
        new(new System.Globalization.StringInfo(text).LengthInTextElements * size * 0.6f, size);
}
