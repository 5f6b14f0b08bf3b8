using System.Numerics;
using Kiln;

namespace Brimvale.Game;

/// <summary>A board cell whose tile is a mesh: its colour is written into all four vertices.</summary>
public sealed class SceneBVCell_Mesh : SceneBVCell
{
    private readonly Color32[] _vertexColors = new Color32[4];
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;
    private Color _color = Color.White;

    public MeshRenderer? MeshRenderer => _meshRenderer ??= GetComponent<MeshRenderer>();

    public override Color Color
    {
        get => _color;
        set
        {
            _color = value;
            // The filter's own mesh instance, so a colour change stays on this cell.
            _mesh ??= GetComponent<MeshFilter>()?.Mesh;
            if (_mesh is null)
            {
                return;
            }
            Color32 colour = value;
            if (_mesh.VertexCount == _vertexColors.Length)
            {
                Array.Fill(_vertexColors, colour);
                _mesh.SetColors(_vertexColors);
            }
            else
            {
                _mesh.SetAllColors(colour);
            }
        }
    }

    public override Vector2 Dimensions => Vector2.One;
}
