using Kiln;

namespace CorvaneLib.KilnComponents;

/// <summary>Tints the mesh of the object's mesh filter by setting every vertex colour to <see cref="vertexColor"/>.</summary>
public sealed class VertexColoredMesh : Component
{
    [Setting] private Color _vertexColor = Color.Black;
    private MeshFilter? _meshFilter;

    public Color vertexColor
    {
        get => _vertexColor;
        set
        {
            _vertexColor = value;
            UpdateVertexColor();
        }
    }

    public override void OnCreate() => _meshFilter = GetComponent<MeshFilter>();

    public override void OnFirstFrame() => UpdateVertexColor();

    public void UpdateVertexColor() => _meshFilter?.SharedMesh?.SetAllColors(_vertexColor);
}
