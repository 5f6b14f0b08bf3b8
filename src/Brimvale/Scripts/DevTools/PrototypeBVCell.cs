using System.Numerics;
using Brimvale.Game;
using Kiln;

namespace Brimvale.DevTools;

/// <summary>
/// A board cell whose tile is a shape, so that each of its corners can be rounded on its own; the cell
/// template of <see cref="PrototypeBVGridBuilder"/>.
/// </summary>
public sealed class PrototypeBVCell : SceneBVCell
{
    private ShapeRenderer? _tile;

    /// <summary>The tile's shape on the cell's own object.</summary>
    public ShapeRenderer Tile => _tile ??= GetComponent<ShapeRenderer>() ??
        throw new InvalidOperationException($"{Name}: a prototype cell needs a shape renderer");

    public override Color Color
    {
        get => Tile.Color;
        set => Tile.Color = value;
    }

    /// <summary>The size of the tile's shape.</summary>
    public override Vector2 Dimensions => Tile.Size;
}
