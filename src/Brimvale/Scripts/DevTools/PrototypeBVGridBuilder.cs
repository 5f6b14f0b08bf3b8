using System.Numerics;
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.Logic;
using Kiln;
using Kiln.Grids;
using Quillmark.Generator;

namespace Brimvale.DevTools;

/// <summary>
/// Generates a random English puzzle of the first pack and lays it out under this object as coloured board
/// cells, with corners rounded by <see cref="roundMode"/>: a tool for trying the board's look, not part of any
/// screen. The cell template's tile must be a shape (<see cref="PrototypeBVCell"/> or any cell with a
/// <see cref="ShapeRenderer"/>): its rounded corners are the shape's.
/// </summary>
public sealed class PrototypeBVGridBuilder : Component
{
    public enum RoundMode
    {
        Directional = 0,
        AllSquares = 1,
        WholeGridCorners = 2,
        None = 3,
    }

    public const string Language = "en";
    public const string DictionarySku = "easy";

    /// <summary>Each tile corner with the two neighbour directions that decide it (y grows downward).</summary>
    public static IReadOnlyList<(ShapeCorners Corner, GridCoord First, GridCoord Second)> CornerDirections { get; } =
    [
        (ShapeCorners.TopLeft, new GridCoord(-1, 0), new GridCoord(0, -1)),
        (ShapeCorners.TopRight, new GridCoord(1, 0), new GridCoord(0, -1)),
        (ShapeCorners.BottomLeft, new GridCoord(-1, 0), new GridCoord(0, 1)),
        (ShapeCorners.BottomRight, new GridCoord(1, 0), new GridCoord(0, 1)),
    ];

    public SceneBVCell? cellTemplate;
    public Vector2 cellSpacingFactor = Vector2.One;
    public bool showAllSolutions;
    public RoundMode roundMode = RoundMode.None;

    public Color normalColor = Color.White;
    public bool useOddColor;
    public Color oddColor = Color.White;
    public bool useEmptyColor;
    public Color emptyColor = Color.White;
    public bool useBlockColor;
    public Color blockColor = Color.Black;

    private BVPuzzle? _puzzle;
    private RectGrid<SceneBVCell>? _grid;
    private GridMap? _map;

    /// <summary>The puzzle of the last build.</summary>
    public BVPuzzle? Puzzle => _puzzle;

    /// <summary>The cells of the last build by grid point.</summary>
    public RectGrid<SceneBVCell>? Grid => _grid;

    /// <summary>The seed of the last build and the seed-file entry it came from.</summary>
    public (int Seed, int Entry)? LastSeed { get; private set; }

    /// <summary>
    /// Generates a new puzzle from a random entry of the pack's English seed file and replaces the children with
    /// its cells. A template without a shape, or a seed that generates nothing, is an error that leaves the
    /// previous board as it was.
    /// </summary>
    public void BuildGrid()
    {
        RequireTemplate();
        var dictionary = AppResources.LoadBitmaskWordDictionary(Language, DictionarySku);
        var pack = AppResources.PackData.Packs[0];
        var settings = pack.Parts[0].GeneratorSettings;
        var seedFile = AppResources.LoadSeedFile(Language, pack.Sku);
        var entry = KilnRandom.Range(0, seedFile.SeedCount);
        var seed = seedFile.GetSeedAtIndex(entry).Seed;
        _puzzle = new TwoStepGridGenerator(dictionary, settings).Generate(seed).Puzzle ??
            throw new InvalidOperationException($"Seed {seed} (entry {entry} of {pack.Sku}) generated no puzzle");
        LastSeed = (seed, entry);
        RebuildCells();
    }

    /// <summary>Lays the last puzzle out again with the current settings (colours, round mode), without generating.</summary>
    public void RebuildCells()
    {
        var template = RequireTemplate();
        var puzzle = _puzzle ?? throw new InvalidOperationException($"{Name}: no puzzle yet; build the grid first");
        _grid = new RectGrid<SceneBVCell>(puzzle.Width, puzzle.Height, useBlockColor ? null : p => IsLetterCell(puzzle, p));
        _map = new GridMap(template.Dimensions * cellSpacingFactor, flipVertical: true).CenterOnOrigin(puzzle.Width, puzzle.Height);

        DestroyChildrenExcept(template.SceneObject);
        foreach (var point in _grid.Points)
        {
            var cell = SceneObject.Instantiate(template, SceneObject);
            cell.Transform.LocalScale = Vector3.One;
            cell.Transform.LocalPosition = new Vector3(_map.PointToPosition(point), 0);
            cell.SceneObject.Name = point.ToString();
            cell.SceneObject.SetActive(true);
            _grid[point] = cell;
        }

        foreach (var point in _grid.Points)
        {
            var cell = _grid[point]!;
            var corners = ShapeCorners.None;
            foreach (var (corner, first, second) in CornerDirections)
            {
                if (IsCornerRounded(roundMode, puzzle, point, first, second))
                {
                    corners |= corner;
                }
            }
            // Each cell's own shape carries its corners, as a per-cell copy of a material would.
            cell.GetComponent<ShapeRenderer>()!.RoundedCorners = corners;
            cell.Color = GetCellColor(puzzle, point);
            var letter = showAllSolutions
                ? puzzle.GetSolutionLetterAtCell(point.X, point.Y)
                : puzzle.GetDisplayedLetterAtCell(point.X, point.Y);
            cell.SetDisplayedLetter(letter, false, null);
        }
    }

    /// <summary>
    /// The colour of a cell: the block colour for a block; else the normal colour, replaced by the empty colour on
    /// a cell without a given letter (every letter cell counts as given when all solutions show), else by the odd
    /// colour where x + y is odd.
    /// </summary>
    public Color GetCellColor(BVPuzzle puzzle, GridCoord point)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        var cell = puzzle.GetCell(point.X, point.Y);
        if (cell.IsBlock)
        {
            return blockColor;
        }
        if (useEmptyColor && !(showAllSolutions || cell.IsBaseRevealed))
        {
            return emptyColor;
        }
        if (useOddColor && (point.X + point.Y) % 2 != 0)
        {
            return oddColor;
        }
        return normalColor;
    }

    /// <summary>Whether the corner of a cell between the neighbour directions <paramref name="first"/> and <paramref name="second"/> is rounded.</summary>
    public static bool IsCornerRounded(RoundMode mode, BVPuzzle puzzle, GridCoord point, GridCoord first, GridCoord second)
    {
        ArgumentNullException.ThrowIfNull(puzzle);
        switch (mode)
        {
            case RoundMode.Directional:
                return IsLetterCell(puzzle, point) && !IsLetterCell(puzzle, point + first) && !IsLetterCell(puzzle, point + second);
            case RoundMode.AllSquares:
                return IsLetterCell(puzzle, point);
            case RoundMode.WholeGridCorners:
                var cornerX = first.X < 0 ? 0 : puzzle.Width - 1;
                var cornerY = second.Y < 0 ? 0 : puzzle.Height - 1;
                return point.X == cornerX && point.Y == cornerY;
            case RoundMode.None:
                return false;
            default:
                throw new InvalidOperationException("Unhandled round mode: " + mode);
        }
    }

    private SceneBVCell RequireTemplate()
    {
        var template = cellTemplate ?? throw new InvalidOperationException($"{Name}: no cell template");
        return template.GetComponent<ShapeRenderer>() is null
            ? throw new InvalidOperationException($"{Name}: the cell template's tile must be a shape renderer, whose corners the round mode sets")
            : template;
    }

    /// <summary>A letter cell of the puzzle; points outside it are open.</summary>
    private static bool IsLetterCell(BVPuzzle puzzle, GridCoord point) =>
        puzzle.IsInside(point.X, point.Y) && !puzzle.GetCell(point.X, point.Y).IsBlock;

    // A template placed under the builder is kept: it is what the next build clones.
    private void DestroyChildrenExcept(SceneObject template)
    {
        foreach (var child in SceneObject.Children.ToArray())
        {
            if (child != template)
            {
                child.DestroyImmediate();
            }
        }
    }
}
