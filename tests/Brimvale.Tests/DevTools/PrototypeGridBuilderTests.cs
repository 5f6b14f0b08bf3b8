/*
 * Covers the prototype grid builder: the rules for rounding corners and colouring cells, and the
 * boards it lays out. The rule tests call IsCornerRounded and GetCellColor directly on tiny
 * puzzles parsed from text. The layout tests take a builder from NewBuilder, call BuildGrid and
 * compare the resulting cells with the builder's Puzzle and Grid. BuildGrid has to come before
 * RebuildCells, which reuses the puzzle that BuildGrid made.
 */
using System.Numerics;
using Brimvale.DevTools;
using Brimvale.Game;
using Kiln;
using Kiln.Grids;
using static Brimvale.DevTools.PrototypeBVGridBuilder;

namespace Brimvale.Tests.DevTools;

public sealed class PrototypeGridBuilderTests
{
    // Row 0 on top. Upper case a given letter, lower case a letter to find, '#' a block; (3, 2) is a block corner.
    private const string Small = "4x3\nab#c\nd#ef\nghi#";

    /// <summary>
    /// The four colours must differ from one another, because the colour test uses them as
    /// dictionary keys to turn a cell's colour back into a letter.
    /// </summary>
    private static readonly Color Normal = new(0.1f, 0, 0);
    private static readonly Color Odd = new(0.2f, 0, 0);
    private static readonly Color Empty = new(0.3f, 0, 0);
    private static readonly Color Block = new(0.4f, 0, 0);

    /// <summary>
    /// Asks the rule about one corner at a time, passing the two neighbour directions that
    /// CornerDirections pairs with it, and joins the yes answers into one set of flags.
    /// </summary>
    private static ShapeCorners RoundedCorners(RoundMode mode, Brimvale.Logic.BVPuzzle puzzle, GridCoord point)
    {
        var corners = ShapeCorners.None;
        foreach (var (corner, first, second) in CornerDirections)
        {
            if (IsCornerRounded(mode, puzzle, point, first, second))
            {
                corners |= corner;
            }
        }
        return corners;
    }

    /// <summary>
    /// Traced for (1, 0), the letter b: above is outside and both right and below are blocks, so
    /// its two right corners are rounded, while the a on its left keeps the left ones square. The
    /// block at (2, 0) has letters on both sides, so each of its corners touches one and none is
    /// rounded.
    /// </summary>
    [Theory]
    // Directional: a corner is rounded when neither of its two neighbours is a letter (outside is open); the
    // diagonal does not count ((1, 0)'s bottom right has the letter (2, 1) diagonally).
    [InlineData(RoundMode.Directional, 0, 0, ShapeCorners.TopLeft)]
    [InlineData(RoundMode.Directional, 1, 0, ShapeCorners.TopRight | ShapeCorners.BottomRight)]
    [InlineData(RoundMode.Directional, 3, 0, ShapeCorners.TopLeft | ShapeCorners.TopRight)]
    [InlineData(RoundMode.Directional, 2, 2, ShapeCorners.BottomRight)]
    [InlineData(RoundMode.Directional, 1, 2, ShapeCorners.None)]
    [InlineData(RoundMode.Directional, 2, 0, ShapeCorners.None)]
    // AllSquares: every corner of a letter cell, none of a block.
    [InlineData(RoundMode.AllSquares, 1, 2, ShapeCorners.All)]
    [InlineData(RoundMode.AllSquares, 1, 1, ShapeCorners.None)]
    // WholeGridCorners: the grid's own corners only, block or not.
    [InlineData(RoundMode.WholeGridCorners, 0, 0, ShapeCorners.TopLeft)]
    [InlineData(RoundMode.WholeGridCorners, 3, 0, ShapeCorners.TopRight)]
    [InlineData(RoundMode.WholeGridCorners, 0, 2, ShapeCorners.BottomLeft)]
    [InlineData(RoundMode.WholeGridCorners, 3, 2, ShapeCorners.BottomRight)]
    [InlineData(RoundMode.WholeGridCorners, 1, 0, ShapeCorners.None)]
    [InlineData(RoundMode.None, 0, 0, ShapeCorners.None)]
    public void RoundModesRoundTheCornersOfTheirRule(RoundMode mode, int x, int y, ShapeCorners expected)
    {
        var puzzle = ScreenshotPuzzles.ParsePuzzle(Small);
        Assert.Equal(expected, RoundedCorners(mode, puzzle, new GridCoord(x, y)));
    }

    [Fact]
    public void AnUnhandledRoundModeThrowsNamingIt()
    {
        var puzzle = ScreenshotPuzzles.ParsePuzzle(Small);
        // 7 is no member of the enum, so it prints as a number in the message. The two directions,
        // left and up, are those of a top left corner.
        var error = Assert.Throws<InvalidOperationException>(() =>
            IsCornerRounded((RoundMode)7, puzzle, new GridCoord(0, 0), new GridCoord(-1, 0), new GridCoord(0, -1)));
        Assert.Equal("Unhandled round mode: 7", error.Message);
    }

    /// <summary>
    /// The first rule that applies wins: block, then empty, then odd. With both switches on, (1, 0)
    /// is odd and still to find, and comes out E. Showing all solutions leaves no cell empty, so
    /// the same cell falls through to O. Odd means that x + y is odd.
    /// </summary>
    [Theory]
    // Cells in row order: (0,0) given, even; (1,0) to find, odd; (2,0) block; (0,1) given, odd; (1,1) to find, even; (2,1) block.
    [InlineData(false, false, false, "N N B N N B")]
    [InlineData(false, true, false, "N O B O N B")]
    [InlineData(true, false, false, "N E B N E B")]
    [InlineData(true, true, false, "N E B O E B")]
    [InlineData(true, false, true, "N N B N N B")]
    [InlineData(true, true, true, "N O B O N B")]
    public void CellColoursFollowBlockThenEmptyThenOdd(bool useEmpty, bool useOdd, bool showAll, string expected)
    {
        using var host = new EngineHost();
        var builder = host.Add<PrototypeBVGridBuilder>();
        builder.normalColor = Normal;
        builder.useOddColor = useOdd;
        builder.oddColor = Odd;
        builder.useEmptyColor = useEmpty;
        builder.emptyColor = Empty;
        builder.blockColor = Block;
        builder.showAllSolutions = showAll;
        var puzzle = ScreenshotPuzzles.ParsePuzzle("3x2\nAb#\nCd#");

        // Colours are read row by row, the order in which the expected strings are written.
        var names = new Dictionary<Color, string> { [Normal] = "N", [Odd] = "O", [Empty] = "E", [Block] = "B" };
        var colours = from y in Enumerable.Range(0, 2) from x in Enumerable.Range(0, 3) select names[builder.GetCellColor(puzzle, new GridCoord(x, y))];
        Assert.Equal(expected, string.Join(' ', colours));
    }

    /// <summary>
    /// Blocks get no cell here, since useBlockColor is left off; the grid's points must therefore
    /// be exactly the letter cells of the generated puzzle.
    /// </summary>
    [Fact]
    public void BuildGridLaysTheGeneratedPuzzleOutAsCellsCentredOnTheBuilderWithRowZeroOnTop()
    {
        using var host = new GameHost();
        var (builder, template) = NewBuilder();
        builder.roundMode = RoundMode.AllSquares;
        builder.useEmptyColor = true;
        builder.emptyColor = Empty;

        builder.BuildGrid();

        var puzzle = builder.Puzzle!;
        var grid = builder.Grid!;
        var letterCells = grid.Points.ToList();
        Assert.All(letterCells, p => Assert.False(puzzle.GetCell(p.X, p.Y).IsBlock));
        Assert.Equal(Enumerable.Range(0, puzzle.Width * puzzle.Height).Count(i => !puzzle.GetCell(i % puzzle.Width, i / puzzle.Width).IsBlock), letterCells.Count);
        // The template under the builder is kept; every other child is a cell named after its point.
        Assert.Equal(letterCells.Count + 1, builder.SceneObject.Children.Count);
        Assert.Same(template.SceneObject.Parent, builder.SceneObject);
        foreach (var point in letterCells)
        {
            var cell = grid[point]!;
            Assert.Equal(point.ToString(), cell.Name);
            Assert.Same(builder.SceneObject, cell.SceneObject.Parent);
            // The template is inactive, so a copy has to be switched on by the build.
            Assert.True(cell.SceneObject.ActiveInHierarchy);
            Assert.Equal(ShapeCorners.All, cell.GetComponent<ShapeRenderer>()!.RoundedCorners);
            Assert.Equal(builder.GetCellColor(puzzle, point), cell.Color);
            Assert.Equal(puzzle.GetDisplayedLetterAtCell(point.X, point.Y), cell.DisplayedLetter);
            // Pitch: the tile's 0.8 x 1 times the spacing factor (1.25, 1.5); row 0 on top; the 12 x 12 grid centred.
            var position = cell.Transform.LocalPosition;
            // Half of the 11 steps between 12 cells is 5.5, so point (0, 0) sits at (-5.5, 8.25).
            // The position is local, which keeps the builder's own offset out of it.
            Assert.Equal((point.X - 5.5f) * 1.0f, position.X, 4);
            Assert.Equal((5.5f - point.Y) * 1.5f, position.Y, 4);
        }
        // These two checks make sure the generated puzzle has both given letters and letters to
        // find; without them the loop could pass with one kind missing. A cell without a shown
        // letter holds '\0'.
        Assert.Contains(letterCells, p => puzzle.GetCell(p.X, p.Y).IsBaseRevealed && grid[p]!.DisplayedLetter != '\0');
        Assert.Contains(letterCells, p => grid[p]!.DisplayedLetter == '\0' && grid[p]!.Color == Empty);
    }

    [Fact]
    public void WholeGridCornersOnTheFullGridRoundExactlyOneCornerOfEachOuterCellAndARebuildReplacesTheCells()
    {
        using var host = new GameHost();
        var (builder, _) = NewBuilder();
        // This first board is there to be replaced: if its cells stayed, the child count after the
        // second build would be above 145.
        builder.BuildGrid();

        // Turning the block colour on gives blocks cells of their own, so the points grow to the
        // full 12 * 12 = 144; the template makes 145 children.
        builder.useBlockColor = true;
        builder.blockColor = Block;
        builder.showAllSolutions = true;
        builder.roundMode = RoundMode.WholeGridCorners;
        builder.BuildGrid();

        var puzzle = builder.Puzzle!;
        Assert.Equal((12, 12), (puzzle.Width, puzzle.Height));
        var grid = builder.Grid!;
        Assert.Equal(144, grid.Points.Count());
        Assert.Equal(145, builder.SceneObject.Children.Count);
        var rounded = grid.Points.Select(p => (Point: p, Corners: grid[p]!.GetComponent<ShapeRenderer>()!.RoundedCorners))
            .Where(c => c.Corners != ShapeCorners.None).ToList();
        // The comparison is ordered, so it also relies on Points running row by row: (11, 0) comes
        // before (0, 11).
        Assert.Equal(
            [(new GridCoord(0, 0), ShapeCorners.TopLeft), (new GridCoord(11, 0), ShapeCorners.TopRight),
             (new GridCoord(0, 11), ShapeCorners.BottomLeft), (new GridCoord(11, 11), ShapeCorners.BottomRight)],
            rounded);
        foreach (var point in grid.Points)
        {
            var cell = grid[point]!;
            // The solution letters are expected because showAllSolutions is on; the test above
            // compares with the displayed letters instead.
            Assert.Equal(puzzle.GetSolutionLetterAtCell(point.X, point.Y), cell.DisplayedLetter);
            Assert.Equal(puzzle.GetCell(point.X, point.Y).IsBlock, cell.Color == Block);
        }
    }

    [Fact]
    public void RebuildCellsKeepsThePuzzleAndAppliesTheNewRoundMode()
    {
        using var host = new GameHost();
        var (builder, _) = NewBuilder();
        // There is no puzzle to lay out before the first BuildGrid, and the call must say so by
        // throwing.
        Assert.Throws<InvalidOperationException>(builder.RebuildCells);
        builder.BuildGrid();
        var puzzle = builder.Puzzle;

        builder.roundMode = RoundMode.AllSquares;
        builder.RebuildCells();

        Assert.Same(puzzle, builder.Puzzle);
        Assert.All(builder.Grid!.Points, p => Assert.Equal(ShapeCorners.All, builder.Grid[p]!.GetComponent<ShapeRenderer>()!.RoundedCorners));
    }

    [Fact]
    public void ATemplateWithoutAShapeIsRefusedAndTheBoardStays()
    {
        using var host = new GameHost();
        var (builder, _) = NewBuilder();
        builder.BuildGrid();
        // Copied into a list so that the expected cells stay fixed whatever the refused build does
        // to the children.
        var cells = builder.SceneObject.Children.ToList();

        var sprite = new SceneObject("SpriteCell");
        sprite.AddComponent<SpriteRenderer>();
        builder.cellTemplate = sprite.AddComponent<SceneBVCell_Sprite>();
        // The template has to be checked before the old cells are removed; a later check would
        // throw with the board already gone.
        var error = Assert.Throws<InvalidOperationException>(builder.BuildGrid);

        Assert.Contains("shape renderer", error.Message);
        Assert.Equal(cells, builder.SceneObject.Children);
        Assert.All(cells, c => Assert.False(c.IsDestroyed));
    }

    /// <summary>A builder with a prototype cell template of 0.8 x 1 under it (inactive) and the spacing factor (1.25, 1.5).</summary>
    private static (PrototypeBVGridBuilder Builder, PrototypeBVCell Template) NewBuilder()
    {
        var builder = new SceneObject("Builder").AddComponent<PrototypeBVGridBuilder>();
        // Off the origin on purpose in effect: cells placed in world instead of local coordinates
        // would miss their expected positions.
        builder.Transform.LocalPosition = new Vector3(3, 2, 0);
        var cell = new SceneObject("Cell");
        cell.SetParent(builder.SceneObject, worldPositionStays: false);
        cell.SetActive(false);
        // Multiplied by the spacing factor below, this size gives a pitch of 0.8 * 1.25 = 1.0
        // across and 1 * 1.5 = 1.5 down.
        cell.AddComponent<ShapeRenderer>().Size = new Vector2(0.8f, 1);
        var template = cell.AddComponent<PrototypeBVCell>();
        var letter = new SceneObject("Letter");
        letter.SetParent(cell, worldPositionStays: false);
        template.letterText = letter.AddComponent<TextRenderer>();
        builder.cellTemplate = template;
        builder.cellSpacingFactor = new Vector2(1.25f, 1.5f);
        return (builder, template);
    }
}
