/*
 * Collects one camera's draws in the order they are added, as items that carry a sorting order and
 * a batch key for a later sort. Mesh items point into shared vertex and index buffers by start and
 * count, while shapes and text keep their data in the item itself. Clear resets the counts but
 * keeps the arrays, so they grow only when a frame needs more than any before it.
 */
using System.Numerics;

namespace Kiln;

internal enum DrawKind : byte
{
    Mesh,
    Rectangle,
    RoundedRectangle,
    Text,
}

internal struct DrawItem
{
    public DrawKind Kind;
    public int SortingOrder;
    public int BatchKey;
    public int VertexStart;
    public int VertexCount;
    public int IndexStart;
    public int IndexCount;
    public RectF Rect;
    /// <summary>
    /// The corner radius for shapes, but the font size for text items.
    /// </summary>
    public float Radius;
    public Color Color;
    public Texture? Texture;
    public Font? Font;
    public string? Text;
}

/// <summary>
/// The draws of one camera before sorting: items plus shared vertex and index buffers. Reused from frame
/// to frame so that a steady scene allocates nothing.
/// </summary>
internal sealed class DrawList
{
    /// <summary>
    /// Lifts font keys to 1073741824 and above, apart from texture ids below that; shapes and
    /// untextured meshes have key 0.
    /// </summary>
    private const int TextBatchBase = 1 << 30;

    private DrawItem[] _items = new DrawItem[256];
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int[] _indices = new int[1536];

    public DrawList(ITextMeasurer measurer) => Measurer = measurer;

    public ITextMeasurer Measurer { get; set; }

    public int ItemCount { get; private set; }

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, ItemCount);

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, IndexCount);

    public void Clear()
    {
        // Zeroing the used items releases their texture, font and text references, and the Add
        // methods rely on it: they set only their own fields, so a rectangle's BatchKey is 0
        // because the slot was cleared.
        Array.Clear(_items, 0, ItemCount);
        ItemCount = 0;
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Room for a mesh; fill the returned spans (indices relative to the mesh's first vertex).</summary>
    public void AddMesh(int sortingOrder, Texture? texture, int vertexCount, int indexCount,
        out Span<DrawVertex> vertices, out Span<int> indices)
    {
        EnsureCapacity(ref _vertices, VertexCount + vertexCount);
        EnsureCapacity(ref _indices, IndexCount + indexCount);
        ref var item = ref NextItem();
        item.Kind = DrawKind.Mesh;
        item.SortingOrder = sortingOrder;
        item.BatchKey = texture?.Id ?? 0;
        item.Texture = texture;
        item.VertexStart = VertexCount;
        item.VertexCount = vertexCount;
        item.IndexStart = IndexCount;
        item.IndexCount = indexCount;
        // The spans may hold data from earlier frames, so the caller must write every element.
        // Fill them before the next AddMesh, since growth moves the buffers and later writes would
        // go to the old array.
        vertices = _vertices.AsSpan(VertexCount, vertexCount);
        indices = _indices.AsSpan(IndexCount, indexCount);
        VertexCount += vertexCount;
        IndexCount += indexCount;
    }

    public void AddRectangle(int sortingOrder, RectF rect, float radius, Color color)
    {
        ref var item = ref NextItem();
        item.Kind = radius > 0 ? DrawKind.RoundedRectangle : DrawKind.Rectangle;
        item.SortingOrder = sortingOrder;
        item.Rect = rect;
        item.Radius = radius;
        item.Color = color;
    }

    public void AddText(int sortingOrder, string text, Font font, Vector2 topLeft, float size, Color color)
    {
        ref var item = ref NextItem();
        item.Kind = DrawKind.Text;
        item.SortingOrder = sortingOrder;
        item.BatchKey = TextBatchBase + font.Id;
        item.Font = font;
        item.Text = text;
        // Only the position is stored; width and height stay 0.
        item.Rect = new RectF(topLeft.X, topLeft.Y, 0, 0);
        item.Radius = size;
        item.Color = color;
    }

    private ref DrawItem NextItem()
    {
        EnsureCapacity(ref _items, ItemCount + 1);
        return ref _items[ItemCount++];
    }

    private static void EnsureCapacity<T>(ref T[] buffer, int needed)
    {
        if (needed > buffer.Length)
        {
            // At least doubles the array, so repeated small adds rarely copy: from 1024, a need of
            // 1030 gives 2048 and a need of 5000 gives 5000.
            Array.Resize(ref buffer, Math.Max(needed, buffer.Length * 2));
        }
    }
}
