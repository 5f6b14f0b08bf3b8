using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Where graphics send their draws while one canvas is drawn: converts screen points (y up) to window pixels
/// (y down), keeps the clip rectangle and merges consecutive meshes of one texture and clip into one call.
/// </summary>
internal sealed class UiDrawContext
{
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];
    private int _vertexCount;
    private int _indexCount;
    private Texture? _batchTexture;
    private IRenderer? _renderer;
    private RectF? _appliedClip;
    private float _windowHeight;

    public int Calls { get; private set; }

    /// <summary>The clip rectangle in window pixels for what is drawn next, or none.</summary>
    public RectF? Clip { get; set; }

    public void Begin(IRenderer renderer, float windowHeight)
    {
        _renderer = renderer;
        _windowHeight = windowHeight;
        _appliedClip = null;
        Clip = null;
        Calls = 0;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void End()
    {
        Flush();
        if (_appliedClip is not null)
        {
            _renderer!.SetClipRect(null);
            _appliedClip = null;
            Calls++;
        }
        _renderer = null;
    }

    public Vector2 ToWindow(Vector3 screen) => new(screen.X, _windowHeight - screen.Y);

    /// <summary>Converts a clip rectangle from screen pixels (y up) to window pixels.</summary>
    public RectF ToWindow(RectF screenRect) => new(screenRect.X, _windowHeight - screenRect.YMax, screenRect.Width, screenRect.Height);

    /// <summary>Whether window-pixel bounds overlap the clip rectangle (always without one).</summary>
    public bool IsVisible(RectF bounds) =>
        Clip is not { } clip || (bounds.X < clip.XMax && bounds.XMax > clip.X && bounds.Y < clip.YMax && bounds.YMax > clip.Y);

    public void AddMesh(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (_vertexCount > 0 && (!ReferenceEquals(texture, _batchTexture) || Clip != _appliedClip))
        {
            Flush();
        }
        ApplyClip();
        _batchTexture = texture;
        Ensure(ref _vertices, _vertexCount + vertices.Length);
        Ensure(ref _indices, _indexCount + indices.Length);
        vertices.CopyTo(_vertices.AsSpan(_vertexCount));
        for (var i = 0; i < indices.Length; i++)
        {
            _indices[_indexCount + i] = indices[i] + _vertexCount;
        }
        _vertexCount += vertices.Length;
        _indexCount += indices.Length;
    }

    public void DrawText(string text, Font font, Vector2 topLeft, float size, Color color)
    {
        Flush();
        ApplyClip();
        _renderer!.DrawText(text, font, topLeft, size, color);
        Calls++;
    }

    public void DrawRectangle(RectF rect, Color color)
    {
        Flush();
        ApplyClip();
        _renderer!.DrawRectangle(rect, color);
        Calls++;
    }

    private void ApplyClip()
    {
        if (Clip == _appliedClip)
        {
            return;
        }
        _renderer!.SetClipRect(Clip);
        _appliedClip = Clip;
        Calls++;
    }

    private void Flush()
    {
        if (_vertexCount == 0)
        {
            return;
        }
        _renderer!.DrawMesh(_batchTexture, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
        Calls++;
        _vertexCount = 0;
        _indexCount = 0;
        _batchTexture = null;
    }

    private static void Ensure<T>(ref T[] buffer, int needed)
    {
        if (needed > buffer.Length)
        {
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
        }
    }
}
