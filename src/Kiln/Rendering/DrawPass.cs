namespace Kiln;

/// <summary>What the last frame's draw pass sent to the renderer.</summary>
public readonly record struct DrawStatistics(int Cameras, int Items, int DrawCalls, int Vertices);

/// <summary>
/// Turns the active scene tree into draw calls. For each live camera in increasing depth: every live
/// renderer of the tree (depth first, in child order) adds its draws; they are sorted by sorting order,
/// then texture group, then tree order; consecutive meshes of one texture are merged into one call.
/// Then the UI's overlay canvases draw on top (see <see cref="Kiln.UI.UiSystem"/>), and over them the cameras
/// marked <see cref="Camera.DrawsOverUI"/>.
/// </summary>
internal sealed class DrawPass
{
    private readonly Engine _engine;
    private readonly DrawList _list;
    private readonly List<Camera> _cameras = [];
    private SortEntry[] _order = new SortEntry[256];
    private DrawVertex[] _batchVertices = new DrawVertex[1024];
    private int[] _batchIndices = new int[1536];

    public DrawPass(Engine engine)
    {
        _engine = engine;
        _list = new DrawList(FixedWidthTextMeasurer.Instance);
    }

    public DrawStatistics Statistics { get; private set; }

    public void Draw(IRenderer renderer)
    {
        _list.Measurer = renderer;
        _engine.Cameras.SortedByDepth(_cameras);
        var screen = _engine.Screen;
        var background = _cameras.Find(camera => camera.ClearsBackground)?.BackgroundColor ?? Color.Black;
        var items = 0;
        var calls = 0;
        var vertices = 0;
        renderer.BeginFrame(screen.Width, screen.Height, background);
        try
        {
            // The UI's overlay canvases draw over every camera but those that draw over the UI.
            for (var pass = 0; pass < 2; pass++)
            {
                if (pass == 1)
                {
                    calls += _engine.UI.Draw(renderer);
                }
                foreach (var camera in _cameras)
                {
                    if (camera.DrawsOverUI != (pass == 1))
                    {
                        continue;
                    }
                    _list.Clear();
                    var view = CameraView.Of(camera, screen);
                    foreach (var root in _engine.Scene.Roots)
                    {
                        Collect(root, view);
                    }
                    items += _list.ItemCount;
                    vertices += _list.VertexCount;
                    calls += Flush(renderer);
                }
            }
        }
        finally
        {
            renderer.EndFrame();
            _list.Clear();
        }
        Statistics = new DrawStatistics(_cameras.Count, items, calls, vertices);
    }

    /// <summary>The draws one camera would make this frame, sorted, without a renderer (for tests).</summary>
    internal DrawList CollectForTest(Camera camera, ITextMeasurer measurer)
    {
        _list.Measurer = measurer;
        _list.Clear();
        var view = CameraView.Of(camera, _engine.Screen);
        foreach (var root in _engine.Scene.Roots)
        {
            Collect(root, view);
        }
        return _list;
    }

    private void Collect(SceneObject node, in CameraView view)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }
        var components = node.ComponentList;
        for (var i = 1; i < components.Count; i++)
        {
            if (components[i] is Renderer { IsLive: true } renderer)
            {
                try
                {
                    renderer.Emit(_list, view);
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e);
                }
            }
        }
        var children = node.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], view);
        }
    }

    private int Flush(IRenderer renderer)
    {
        var items = _list.Items;
        if (_order.Length < items.Length)
        {
            _order = new SortEntry[Math.Max(items.Length, _order.Length * 2)];
        }
        for (var i = 0; i < items.Length; i++)
        {
            _order[i] = new SortEntry(((long)items[i].SortingOrder << 32) | (uint)items[i].BatchKey, i);
        }
        Array.Sort(_order, 0, items.Length);

        var calls = 0;
        var index = 0;
        while (index < items.Length)
        {
            ref readonly var item = ref items[_order[index].Item];
            switch (item.Kind)
            {
                case DrawKind.Mesh:
                    index = FlushMeshRun(renderer, index, items);
                    calls++;
                    continue;
                case DrawKind.Rectangle:
                    renderer.DrawRectangle(item.Rect, item.Color);
                    break;
                case DrawKind.RoundedRectangle:
                    renderer.DrawRoundedRectangle(item.Rect, item.Radius, item.Color);
                    break;
                case DrawKind.Text:
                    renderer.DrawText(item.Text!, item.Font!, new System.Numerics.Vector2(item.Rect.X, item.Rect.Y), item.Radius, item.Color);
                    break;
            }
            calls++;
            index++;
        }
        return calls;
    }

    /// <summary>Merges the meshes of one texture that follow each other in draw order into one call.</summary>
    private int FlushMeshRun(IRenderer renderer, int start, ReadOnlySpan<DrawItem> items)
    {
        ref readonly var first = ref items[_order[start].Item];
        var end = start;
        var vertexTotal = 0;
        var indexTotal = 0;
        while (end < items.Length)
        {
            ref readonly var next = ref items[_order[end].Item];
            if (next.Kind != DrawKind.Mesh || next.BatchKey != first.BatchKey || next.SortingOrder != first.SortingOrder)
            {
                break;
            }
            vertexTotal += next.VertexCount;
            indexTotal += next.IndexCount;
            end++;
        }
        if (_batchVertices.Length < vertexTotal)
        {
            _batchVertices = new DrawVertex[Math.Max(vertexTotal, _batchVertices.Length * 2)];
        }
        if (_batchIndices.Length < indexTotal)
        {
            _batchIndices = new int[Math.Max(indexTotal, _batchIndices.Length * 2)];
        }
        var vertexAt = 0;
        var indexAt = 0;
        var allVertices = _list.Vertices;
        var allIndices = _list.Indices;
        for (var i = start; i < end; i++)
        {
            ref readonly var mesh = ref items[_order[i].Item];
            allVertices.Slice(mesh.VertexStart, mesh.VertexCount).CopyTo(_batchVertices.AsSpan(vertexAt));
            var source = allIndices.Slice(mesh.IndexStart, mesh.IndexCount);
            for (var k = 0; k < source.Length; k++)
            {
                _batchIndices[indexAt + k] = source[k] + vertexAt;
            }
            vertexAt += mesh.VertexCount;
            indexAt += mesh.IndexCount;
        }
        renderer.DrawMesh(first.Texture, _batchVertices.AsSpan(0, vertexAt), _batchIndices.AsSpan(0, indexAt));
        return end;
    }

    private readonly record struct SortEntry(long Key, int Item) : IComparable<SortEntry>
    {
        // Ties keep tree order: the item index is the order in which renderers added their draws.
        public int CompareTo(SortEntry other) => Key != other.Key ? Key.CompareTo(other.Key) : Item.CompareTo(other.Item);
    }
}
