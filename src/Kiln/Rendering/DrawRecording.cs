using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln;

/// <summary>
/// One frame's draw calls, kept so that the next frame's can be compared with them and, when nothing changed,
/// the window need not be drawn again. Recording copies vertices and indices (the caller's spans are reused) and
/// keeps references to textures (with the version of their pixels), fonts and strings. Buffers keep their
/// capacity from frame to frame, so a steady frame records without allocating.
/// </summary>
public sealed class DrawRecording : IRenderer
{
    private readonly ITextMeasurer _measurer;
    private readonly List<Command> _commands = [];
    private readonly List<DrawVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public DrawRecording(ITextMeasurer measurer)
    {
        _measurer = measurer ?? throw new ArgumentNullException(nameof(measurer));
    }

    /// <summary>Whether a frame has been recorded since this recording was made or cleared.</summary>
    public bool HasFrame { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public int CommandCount => _commands.Count;

    public void BeginFrame(int width, int height, Color background)
    {
        _commands.Clear();
        _vertices.Clear();
        _indices.Clear();
        Width = width;
        Height = height;
        _commands.Add(new Command(CommandKind.Begin, Color: background));
        HasFrame = true;
    }

    public void DrawMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        _commands.Add(new Command(CommandKind.Mesh, texture, texture?.Version ?? 0, Start: _vertices.Count, Count: vertices.Length,
            IndexStart: _indices.Count, IndexCount: indices.Length));
        _vertices.AddRange(vertices);
        _indices.AddRange(indices);
    }

    public void DrawRectangle(RectF rect, Color color) =>
        _commands.Add(new Command(CommandKind.Rectangle, Rect: rect, Color: color));

    public void DrawRoundedRectangle(RectF rect, float radius, Color color) =>
        _commands.Add(new Command(CommandKind.RoundedRectangle, Rect: rect, Value: radius, Color: color));

    public void DrawText(string text, Font font, Vector2 position, float size, Color color) =>
        _commands.Add(new Command(CommandKind.Text, font, Text: text, Position: position, Value: size, Color: color));

    public void SetClipRect(RectF? rect) =>
        _commands.Add(rect is { } clip ? new Command(CommandKind.Clip, Rect: clip) : new Command(CommandKind.NoClip));

    public void EndFrame()
    {
    }

    public Vector2 MeasureText(string text, Font font, float size) => _measurer.MeasureText(text, font, size);

    /// <summary>Forgets the frame, so the next comparison finds a change.</summary>
    public void Clear()
    {
        _commands.Clear();
        _vertices.Clear();
        _indices.Clear();
        HasFrame = false;
    }

    /// <summary>Whether both recordings would draw the same pixels: the same calls with the same values, in order.</summary>
    public bool DrawsTheSameAs(DrawRecording other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!HasFrame || !other.HasFrame || Width != other.Width || Height != other.Height
            || !CollectionsMarshal.AsSpan(_commands).SequenceEqual(CollectionsMarshal.AsSpan(other._commands)))
        {
            return false;
        }
        // Bytes rather than values: any difference at all is a change (a -0 for a 0 costs one redraw, no more).
        return MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(_vertices)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(other._vertices)))
            && CollectionsMarshal.AsSpan(_indices).SequenceEqual(CollectionsMarshal.AsSpan(other._indices));
    }

    /// <summary>Draws the recorded frame with another renderer, call for call.</summary>
    public void ReplayInto(IRenderer target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!HasFrame)
        {
            throw new InvalidOperationException("No frame was recorded");
        }
        var vertices = CollectionsMarshal.AsSpan(_vertices);
        var indices = CollectionsMarshal.AsSpan(_indices);
        foreach (ref readonly var command in CollectionsMarshal.AsSpan(_commands))
        {
            switch (command.Kind)
            {
                case CommandKind.Begin:
                    target.BeginFrame(Width, Height, command.Color);
                    break;
                case CommandKind.Mesh:
                    target.DrawMesh((Texture?)command.Resource, vertices.Slice(command.Start, command.Count),
                        indices.Slice(command.IndexStart, command.IndexCount));
                    break;
                case CommandKind.Rectangle:
                    target.DrawRectangle(command.Rect, command.Color);
                    break;
                case CommandKind.RoundedRectangle:
                    target.DrawRoundedRectangle(command.Rect, command.Value, command.Color);
                    break;
                case CommandKind.Text:
                    target.DrawText(command.Text!, (Font)command.Resource!, command.Position, command.Value, command.Color);
                    break;
                case CommandKind.Clip:
                    target.SetClipRect(command.Rect);
                    break;
                case CommandKind.NoClip:
                    target.SetClipRect(null);
                    break;
                default:
                    throw new SwitchExpressionException(command.Kind);
            }
        }
        target.EndFrame();
    }

    private enum CommandKind : byte
    {
        Begin,
        Mesh,
        Rectangle,
        RoundedRectangle,
        Text,
        Clip,
        NoClip,
    }

    /// <summary>One call. Textures and fonts compare by identity, strings by their characters.</summary>
    private readonly record struct Command(
        CommandKind Kind,
        object? Resource = null,
        int Version = 0,
        int Start = 0,
        int Count = 0,
        int IndexStart = 0,
        int IndexCount = 0,
        RectF Rect = default,
        float Value = 0,
        Color Color = default,
        Vector2 Position = default,
        string? Text = null);
}
