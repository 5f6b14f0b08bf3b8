namespace Kiln.Grids;

/// <summary>
/// A rectangular grid of cells over integer points (0 &lt;= x &lt; Width, 0 &lt;= y &lt; Height), optionally
/// narrowed to a shape: a grid may contain only some points of its rectangle. Each contained point holds
/// one cell value (default until set). Points are enumerated row by row: y from 0, x from 0 within a row.
/// </summary>
public sealed class RectGrid<TCell>
{
    /// <summary>The four main neighbour directions, in this order.</summary>
    public static IReadOnlyList<GridCoord> Directions { get; } = [new(1, 0), new(0, 1), new(-1, 0), new(0, -1)];

    private readonly TCell?[] _cells;
    private readonly bool[] _contained;

    /// <summary>A grid of the whole rectangle, or of the points for which <paramref name="contains"/> holds.</summary>
    public RectGrid(int width, int height, Func<GridCoord, bool>? contains = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        _cells = new TCell?[width * height];
        _contained = new bool[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                _contained[y * width + x] = contains?.Invoke(new GridCoord(x, y)) ?? true;
            }
        }
    }

    public int Width { get; }

    public int Height { get; }

    public bool InBounds(GridCoord point) => point.X >= 0 && point.X < Width && point.Y >= 0 && point.Y < Height;

    /// <summary>Whether the point is a cell of this grid.</summary>
    public bool Contains(GridCoord point) => InBounds(point) && _contained[point.Y * Width + point.X];

    /// <summary>The cell at a contained point; reading or writing any other point throws.</summary>
    public TCell? this[GridCoord point]
    {
        get => _cells[IndexOf(point)];
        set => _cells[IndexOf(point)] = value;
    }

    public TCell? this[int x, int y]
    {
        get => this[new GridCoord(x, y)];
        set => this[new GridCoord(x, y)] = value;
    }

    public bool TryGet(GridCoord point, out TCell? cell)
    {
        if (Contains(point))
        {
            cell = _cells[point.Y * Width + point.X];
            return true;
        }
        cell = default;
        return false;
    }

    /// <summary>Every contained point, row by row.</summary>
    public IEnumerable<GridCoord> Points
    {
        get
        {
            for (var y = 0; y < Height; y++)
            {
                for (var x = 0; x < Width; x++)
                {
                    if (_contained[y * Width + x])
                    {
                        yield return new GridCoord(x, y);
                    }
                }
            }
        }
    }

    /// <summary>The contained neighbours of a point, in the order of <see cref="Directions"/>.</summary>
    public IEnumerable<GridCoord> Neighbours(GridCoord point)
    {
        foreach (var direction in Directions)
        {
            var neighbour = point + direction;
            if (Contains(neighbour))
            {
                yield return neighbour;
            }
        }
    }

    private int IndexOf(GridCoord point) =>
        Contains(point) ? point.Y * Width + point.X : throw new ArgumentOutOfRangeException(nameof(point), point, $"Not a point of this {Width}x{Height} grid");
}
