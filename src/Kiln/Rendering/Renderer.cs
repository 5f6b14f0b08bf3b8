namespace Kiln;

/// <summary>
/// Base of components that draw. Within one camera, renderers draw in increasing
/// <see cref="SortingOrder"/>; within one sorting order, draws are grouped by texture (untextured shapes and
/// meshes first, then each texture, then text), and in scene-tree order inside a group. Give overlapping
/// things different sorting orders.
/// </summary>
public abstract class Renderer : Component
{
    [Setting] private int _sortingOrder;
    [Setting] private Color _color = Color.White;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Tint multiplied into everything the renderer draws.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Adds this renderer's draws for one camera.</summary>
    internal abstract void Emit(DrawList list, in CameraView view);
}
