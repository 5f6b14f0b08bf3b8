using System.Numerics;

namespace Kiln.Grids;

/// <summary>
/// The map between grid points and local positions. Cells are <see cref="CellPitch"/> apart, positioned by
/// their middle. With <see cref="FlipVertical"/> row 0 is at the top and rows grow downward (y of the
/// position decreases). <see cref="CenterIn"/> shifts the grid so that its whole rectangle is centred in a
/// window; without it cell (0, 0)'s corner is at the origin. <see cref="PositionToPoint"/> is the inverse for
/// hit tests: the point whose cell area (pitch by pitch around its middle) holds the position.
/// </summary>
public sealed class GridMap
{
    private Vector2 _offset;

    public GridMap(Vector2 cellPitch, bool flipVertical = false)
    {
        if (cellPitch.X <= 0 || cellPitch.Y <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(cellPitch), cellPitch, "The cell pitch must be above 0 on both axes");
        }
        CellPitch = cellPitch;
        FlipVertical = flipVertical;
    }

    public Vector2 CellPitch { get; }

    public bool FlipVertical { get; }

    /// <summary>Centres a grid of the given size in a window (a rectangle in local space, origin at its minimum corner).</summary>
    public GridMap CenterIn(RectF window, int gridWidth, int gridHeight)
    {
        var gridSize = new Vector2(gridWidth * CellPitch.X, gridHeight * CellPitch.Y);
        var windowCentre = window.Center;
        // Unshifted, the grid spans [0, w] horizontally and [0, h] (or [-h, 0] when flipped) vertically.
        var gridCentre = new Vector2(gridSize.X / 2, FlipVertical ? -gridSize.Y / 2 : gridSize.Y / 2);
        _offset = windowCentre - gridCentre;
        return this;
    }

    /// <summary>Centres a grid of the given size on the local origin.</summary>
    public GridMap CenterOnOrigin(int gridWidth, int gridHeight) => CenterIn(new RectF(0, 0, 0, 0), gridWidth, gridHeight);

    /// <summary>The middle of a point's cell.</summary>
    public Vector2 PointToPosition(GridCoord point)
    {
        var x = (point.X + 0.5f) * CellPitch.X;
        var y = (point.Y + 0.5f) * CellPitch.Y;
        return new Vector2(x, FlipVertical ? -y : y) + _offset;
    }

    /// <summary>The point whose cell area contains a position (any integer point; test it against the grid).</summary>
    public GridCoord PositionToPoint(Vector2 position)
    {
        var local = position - _offset;
        var y = FlipVertical ? -local.Y : local.Y;
        return new GridCoord((int)MathF.Floor(local.X / CellPitch.X), (int)MathF.Floor(y / CellPitch.Y));
    }
}
