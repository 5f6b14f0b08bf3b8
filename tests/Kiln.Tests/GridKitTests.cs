/*
 * Tests the grid kit: a map that converts between cell coordinates and positions, and a
 * rectangular grid that may leave cells out. A map is made from a pitch and an optional vertical
 * flip, then centred for a given grid size, and positions refer to cell middles. The grid decides
 * which points exist, and enumeration, neighbours and access all follow that.
 */
using System.Numerics;
using Kiln.Grids;

namespace Kiln.Tests;

public class GridKitTests
{
    [Theory]
    [InlineData(0, 0, -5.5f, 5.5f)]
    [InlineData(11, 0, 5.5f, 5.5f)]
    [InlineData(0, 11, -5.5f, -5.5f)]
    [InlineData(6, 3, 0.5f, 2.5f)]
    public void TheFlippedCentredMapPutsRowZeroOnTopAroundTheOrigin(int x, int y, float px, float py)
    {
        // Cell (x, y) of a W x H grid lies at ((x - (W - 1) / 2) * pitch, -(y - (H - 1) / 2) * pitch).
        var map = new GridMap(new Vector2(1, 1), flipVertical: true).CenterOnOrigin(12, 12);
        // For (6, 3) in 12 x 12 this is 6 - 5.5 = 0.5 across and -(3 - 5.5) = 2.5 up.
        Assert.Equal(new Vector2(px, py), map.PointToPosition(new GridCoord(x, y)));
    }

    [Fact]
    public void PitchAndWindowCentringApplyOnEachAxis()
    {
        var map = new GridMap(new Vector2(2, 3)).CenterIn(new RectF(10, 20, 100, 50), 3, 2);
        // The 6 x 6 grid is centred on (60, 45): its cell (0, 0) middle is at (58, 43.5).
        Assert.Equal(new Vector2(58, 43.5f), map.PointToPosition(new GridCoord(0, 0)));
        // Without the flip, y grows with the row: 45 + 1.5 = 46.5, and x is 60 + 2 = 62.
        Assert.Equal(new Vector2(62, 46.5f), map.PointToPosition(new GridCoord(2, 1)));
    }

    [Theory]
    [InlineData(0f, 0f, 6, 6)]
    [InlineData(-0.01f, 0.01f, 5, 5)]
    [InlineData(-5.99f, 5.99f, 0, 0)]
    [InlineData(-6.01f, 0f, -1, 6)]
    [InlineData(5.99f, -5.99f, 11, 11)]
    public void TheInverseFindsTheCellAreaHoldingAPosition(float px, float py, int x, int y)
    {
        var map = new GridMap(new Vector2(1, 1), flipVertical: true).CenterOnOrigin(12, 12);
        // A position on the line between two cells goes to the higher index, so (0, 0) gives (6,
        // 6). Positions outside are not clamped: x -6.01 gives -1, and the caller has to check it
        // against the grid.
        Assert.Equal(new GridCoord(x, y), map.PositionToPoint(new Vector2(px, py)));
    }

    [Fact]
    public void EveryCellMiddleMapsBackToItsPoint()
    {
        // Uneven pitches with an odd and an even cell count put middles both on and beside the
        // origin, and check that rounding does not push one into the next cell.
        var map = new GridMap(new Vector2(0.7f, 1.3f), flipVertical: true).CenterOnOrigin(5, 4);
        var grid = new RectGrid<int>(5, 4);
        Assert.All(grid.Points, point => Assert.Equal(point, map.PositionToPoint(map.PointToPosition(point))));
    }

    [Fact]
    public void AShapedGridContainsEnumeratesAndNeighboursOnlyItsPoints()
    {
        // The predicate leaves out (1, 0), a hole inside the bounds.
        var grid = new RectGrid<string>(3, 2, point => point != new GridCoord(1, 0));
        // Points come row by row with x running fastest, skipping the hole.
        Assert.Equal([new(0, 0), new(2, 0), new(0, 1), new(1, 1), new(2, 1)], grid.Points);
        Assert.False(grid.Contains(new GridCoord(1, 0)));
        Assert.False(grid.Contains(new GridCoord(3, 0)));
        // Neighbours follow the order of Directions: right, then left. (1, 2) is out of bounds and
        // (1, 0) is the hole, so both are skipped.
        Assert.Equal([new(2, 1), new(0, 1)], grid.Neighbours(new GridCoord(1, 1)));
        Assert.Equal([new(1, 0), new(0, 1), new(-1, 0), new(0, -1)], RectGrid<string>.Directions);

        grid[2, 1] = "cell";
        Assert.Equal("cell", grid[new GridCoord(2, 1)]);
        // The hole is refused like a point out of bounds; TryGet reports a missing point by
        // returning false instead of throwing.
        Assert.Throws<ArgumentOutOfRangeException>(() => grid[1, 0] = "block");
        Assert.False(grid.TryGet(new GridCoord(-1, 0), out _));
    }
}
