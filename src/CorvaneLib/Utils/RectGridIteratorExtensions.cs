using Kiln.Grids;

namespace CorvaneLib.Utils;

/// <summary>
/// Orders in which a rectangular grid's points can be visited: by rows, by columns, in breadth-first rings
/// around a point, in a square spiral around a point, and in random order. Each reads only the grid's size
/// and which points it contains.
/// </summary>
public static class RectGridIteratorExtensions
{
    /// <summary>The spiral's four steps, in walking order.</summary>
    public static IReadOnlyList<GridCoord> SpiralIteratorDirections { get; } = [new(1, 0), new(0, -1), new(-1, 0), new(0, 1)];

    /// <summary>One layer per row, from row 0 down (or from the last row up); each row from left to right.</summary>
    public static IEnumerable<List<GridCoord>> GetHorizontalLayerIterator<T>(this RectGrid<T> grid, bool bottomToTop)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return Rows(grid.Width, grid.Height, bottomToTop);
    }

    /// <summary>One layer per column, from column 0 rightwards (or from the last column leftwards); each column from the top.</summary>
    public static IEnumerable<List<GridCoord>> GetVerticalLayerIterator<T>(this RectGrid<T> grid, bool rightToLeft)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return Columns(grid.Width, grid.Height, rightToLeft);
    }

    /// <summary>
    /// Breadth-first rings around an origin over the four neighbour directions: layer k holds the contained
    /// points k steps away, in the order the search reached them. Reversed: outermost ring first.
    /// </summary>
    public static List<List<GridCoord>> GetRingIterator<T>(this RectGrid<T> grid, GridCoord origin, bool reversed)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var visited = new bool[grid.Width * grid.Height];
        var layers = new List<List<GridCoord>>();
        var frontier = new List<GridCoord> { origin };
        while (frontier.Count > 0)
        {
            var layer = new List<GridCoord>();
            var next = new List<GridCoord>();
            foreach (var point in frontier)
            {
                if (!grid.Contains(point) || visited[point.Y * grid.Width + point.X])
                {
                    continue;
                }
                layer.Add(point);
                visited[point.Y * grid.Width + point.X] = true;
                foreach (var direction in RectGrid<T>.Directions)
                {
                    next.Add(point + direction);
                }
            }
            if (layer.Count == 0)
            {
                break;
            }
            layers.Add(layer);
            frontier = next;
        }
        if (reversed)
        {
            layers.Reverse();
        }
        return layers;
    }

    /// <summary>
    /// A square spiral: the origin first (unchecked), then ring after ring, each walked from its corner at
    /// (ox - k, oy + k) along the four spiral steps, yielding the contained points. The ring count is the larger
    /// of |ox - W| and |oy - H|, so an origin nearer the right or lower edge does not reach the far left or top.
    /// </summary>
    public static IEnumerable<GridCoord> GetSpiralIterator<T>(this RectGrid<T> grid, GridCoord origin)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return Spiral(grid, origin);
    }

    /// <summary>Every point of the grid, in the grid's own order, shuffled with the engine's random source.</summary>
    public static List<GridCoord> GetRandomPointsIterator<T>(this RectGrid<T> grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        var points = new List<GridCoord>(grid.Points);
        points.Shuffle();
        return points;
    }

    private static IEnumerable<List<GridCoord>> Rows(int width, int height, bool bottomToTop)
    {
        for (var i = 0; i < height; i++)
        {
            var y = bottomToTop ? height - 1 - i : i;
            var row = new List<GridCoord>(width);
            for (var x = 0; x < width; x++)
            {
                row.Add(new GridCoord(x, y));
            }
            yield return row;
        }
    }

    private static IEnumerable<List<GridCoord>> Columns(int width, int height, bool rightToLeft)
    {
        for (var i = 0; i < width; i++)
        {
            var x = rightToLeft ? width - 1 - i : i;
            var column = new List<GridCoord>(height);
            for (var y = 0; y < height; y++)
            {
                column.Add(new GridCoord(x, y));
            }
            yield return column;
        }
    }

    private static IEnumerable<GridCoord> Spiral<T>(RectGrid<T> grid, GridCoord origin)
    {
        yield return origin;
        var ringCount = Math.Max(Math.Abs(origin.X - grid.Width), Math.Abs(origin.Y - grid.Height));
        var walker = origin;
        for (var k = 1; k < ringCount; k++)
        {
            walker += new GridCoord(-1, 1);
            foreach (var step in SpiralIteratorDirections)
            {
                for (var s = 0; s < 2 * k; s++)
                {
                    walker += step;
                    if (grid.Contains(walker))
                    {
                        yield return walker;
                    }
                }
            }
        }
    }
}
