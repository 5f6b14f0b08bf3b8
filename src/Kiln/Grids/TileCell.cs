using System.Numerics;

namespace Kiln.Grids;

/// <summary>
/// Base of a component that shows one grid cell as a tile. Its virtual operations, in order: colour
/// (get), colour (set), <see cref="Dimensions"/> (the tile's size in local units) and <see cref="SetAngle"/>
/// (by default a rotation of the object about z, in degrees).
/// </summary>
public abstract class TileCell : Component
{
    public abstract Color Color { get; set; }

    public abstract Vector2 Dimensions { get; }

    public virtual void SetAngle(float angle) => Transform.LocalAngle = angle;
}
