/*
 * Checks where ColumnLayoutGroup and FlowLayoutGroup put their children and which sizes they
 * report for themselves. A layout test builds a group with Group, sets its options, fills it
 * through Children and steps the fixture; only then does it read world rectangles, the column
 * count or preferred sizes. World y grows upwards, so a child at the top of the default group has
 * its upper edge at y 300. xUnit makes a new instance of the class per test case, so cases share
 * no canvas, and Dispose ends the engine.
 */
using System.Numerics;
using CorvaneLib.KilnComponents;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.KilnComponents;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A group spanning x 100..400 and y 100..300 on the canvas.</summary>
    private T Group<T>(float width = 300, float height = 200) where T : LayoutGroup, new() =>
        UiFixture.Box(_ui.CanvasObject, "group", new Vector2(100, 100), new Vector2(width, height)).AddComponent<T>();

    /// <summary>
    /// Adds the children in argument order, which decides their column or row. ToList runs the lazy
    /// Select at once; without it, callers that drop the result would add no children.
    /// </summary>
    private static List<RectTransform> Children(LayoutGroup group, params (float W, float H)[] sizes) =>
        sizes.Select(s => UiFixture.SizedChild(group.SceneObject, new Vector2(s.W, s.H))).ToList();

    /// <summary>
    /// The widest child of a column depends on the number of columns, because children are dealt
    /// out in turn. Three columns hold {100, 90}, {80, 70} and {60}, two hold {100, 60, 70} and
    /// {80, 90}, so the width needed before gaps is 240 or 190.
    /// </summary>
    [Theory]
    [InlineData(300, 3)] // three columns: 100 + 80 + 60 = 240 <= 300 - 20
    [InlineData(230, 2)] // three need 240 > 210; two need 100 + 90 = 190 <= 220
    [InlineData(150, 1)] // two need 190 > 140: the minimum
    public void TheFixedWidthBestFitTakesTheMostColumnsWhoseWidestChildrenFit(float width, int expected)
    {
        var group = Group<ColumnLayoutGroup>(width);
        group.BestFit = true;
        group.BestFitMinColumns = 1;
        group.BestFitMaxColumns = 3;
        group.Spacing = new Vector2(10, 0);
        Children(group, (100, 10), (80, 10), (60, 10), (90, 10), (70, 10));
        _ui.Step();

        Assert.Equal(expected, group.ColumnCount);
    }

    /// <summary>
    /// The group is 100 high and the children 40, so a column takes two (80) and a third (120)
    /// opens the next one.
    /// </summary>
    [Theory]
    [InlineData(1, 6, 3)] // columns open at the first, third and fifth child
    [InlineData(4, 6, 4)] // never below the minimum
    [InlineData(1, 1, 1)]
    public void TheFixedHeightBestFitCountsTheColumnsTheChildrenNeed(int minColumns, int children, int expected)
    {
        var group = Group<ColumnLayoutGroup>(300, 100);
        group.FixedSize = ColumnLayoutGroup.FixedSizes.Height;
        group.BestFit = true;
        group.BestFitMinColumns = minColumns;
        Children(group, Enumerable.Repeat((10f, 40f), children).ToArray());
        _ui.Step();

        Assert.Equal(expected, group.ColumnCount);
    }

    [Fact]
    public void ALaterLayoutWithFewerChildrenFitsTheCurrentChildrenOnly()
    {
        var group = Group<ColumnLayoutGroup>(300, 100);
        group.FixedSize = ColumnLayoutGroup.FixedSizes.Height;
        group.BestFit = true;
        var children = Children(group, Enumerable.Repeat((10f, 40f), 30).ToArray());
        _ui.Step();
        Assert.Equal(15, group.ColumnCount);

        // Twenty active children at two per column need 10 columns; a count kept from the 30
        // children would still give 15.
        foreach (var child in children.Skip(20))
        {
            child.SceneObject.SetActive(false);
        }
        _ui.Step();
        Assert.Equal(10, group.ColumnCount);
    }

    [Fact]
    public void ChildrenGoRoundRobinIntoColumnsStackedFromTheTopWithGapsAroundTheColumns()
    {
        var group = Group<ColumnLayoutGroup>();
        group.Spacing = new Vector2(10, 5);
        var c = Children(group, (50, 20), (40, 30), (30, 20));
        _ui.Step();

        // Columns: {50, 30} and {40}; the block is 10 + 50 + 10 + 40 + 10 = 120 wide, placed from the left.
        Assert.Equal(new RectF(110, 280, 50, 20), c[0].GetWorldBounds());
        // Child 1 opens the second column, so it hangs from the top again: 300 - 30 = 270. Child 2
        // goes below child 0: 300 - 20 - 5 - 20 = 255.
        Assert.Equal(new RectF(170, 270, 40, 30), c[1].GetWorldBounds());
        Assert.Equal(new RectF(110, 255, 30, 20), c[2].GetWorldBounds());
        Assert.Equal(120 + 0, LayoutUtility.GetPreferredWidth(group.RectTransform));
        // The preferred height counts a gap for the last child too: 2 * (20 + 5) = 50 for column
        // 0, against 30 + 5 = 35 for column 1.
        Assert.Equal(50, LayoutUtility.GetPreferredHeight(group.RectTransform));
    }

    [Fact]
    public void CentringInColumnsAndUsingAllSpaceSpreadTheColumnsEvenly()
    {
        var group = Group<ColumnLayoutGroup>();
        group.UseAllAvailableSpace = true;
        group.CenterInColumns = true;
        var c = Children(group, (100, 20), (50, 20), (60, 20));
        _ui.Step();

        // Widths 100 and 50 leave 150 for three equal gaps of 50; the narrower child of column 0 is centred.
        Assert.Equal(150, c[0].GetWorldBounds().X, 3);
        Assert.Equal(300, c[1].GetWorldBounds().X, 3);
        Assert.Equal(170, c[2].GetWorldBounds().X, 3);
        Assert.Equal(300, LayoutUtility.GetPreferredWidth(group.RectTransform));
    }

    [Fact]
    public void StickingToTheBottomMovesShorterColumnsDownToTheCommonBottomLine()
    {
        var group = Group<ColumnLayoutGroup>();
        group.Spacing = new Vector2(0, 5);
        group.StickToBottom = true;
        var c = Children(group, (10, 20), (10, 20), (10, 20), (10, 20), (10, 20));
        _ui.Step();

        // Column 0 holds three children (75 high with gaps), column 1 two (50): it moves down by 25.
        Assert.Equal(280, c[0].GetWorldBounds().Y, 3);
        Assert.Equal(255, c[1].GetWorldBounds().Y, 3);
        Assert.Equal(230, c[3].GetWorldBounds().Y, 3);
        Assert.Equal(230, c[4].GetWorldBounds().Y, 3);
    }

    [Fact]
    public void ColumnCountsBelowOneAreRefused()
    {
        var group = Group<ColumnLayoutGroup>();
        Assert.Throws<ArgumentOutOfRangeException>(() => group.BaseColumnCount = 0);
        Assert.Throws<ArgumentOutOfRangeException>(() => group.BestFitMinColumns = 0);
        // The refused value is not stored. Two is the default count, on which the tests without
        // best fit rely.
        Assert.Equal(2, group.BaseColumnCount);
    }

    [Fact]
    public void AFlowWrapsToANewRowWhenTheNextChildDoesNotFit()
    {
        var group = Group<FlowLayoutGroup>(120, 200);
        group.Padding = new RectPadding(10, 10, 5, 5);
        group.Spacing = new Vector2(10, 4);
        var c = Children(group, (40, 20), (40, 30), (40, 20), (200, 10), (40, 20));
        _ui.Step();

        // Working width 100: two per row (40 + 10 + 40); the wide child shrinks to 100 and takes a row of its own.
        Assert.Equal(new RectF(110, 275, 40, 20), c[0].GetWorldBounds());
        Assert.Equal(new RectF(160, 265, 40, 30), c[1].GetWorldBounds());
        // A row is as high as its tallest child: the first starts at 295, below the padding, and
        // takes 30, so the second starts at 295 - 30 - 4 = 261 and its child lies at 241.
        Assert.Equal(new RectF(110, 241, 40, 20), c[2].GetWorldBounds());
        Assert.Equal(new RectF(110, 227, 100, 10), c[3].GetWorldBounds());
        Assert.Equal(new RectF(110, 203, 40, 20), c[4].GetWorldBounds());
        // Rows 30 + 20 + 10 + 20 with three gaps of 4 and the paddings.
        Assert.Equal(5 + 30 + 4 + 20 + 4 + 10 + 4 + 20 + 5, LayoutUtility.GetPreferredHeight(group.RectTransform));
        // The minimum width uses the full 200 of the widest child plus the paddings, not the 100
        // it was shrunk to.
        Assert.Equal(200 + 20, LayoutUtility.GetMinWidth(group.RectTransform));
    }

    /// <summary>
    /// The row is 40 + 10 + 40 = 90 wide in a group of 300. Centred, it starts (300 - 90) / 2 = 105
    /// in; spread, the gap becomes 300 - 80 = 220.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperRight, false, 400 - 90, 400 - 40)] // the row ends at the right edge
    [InlineData(TextAnchor.UpperCenter, false, 100 + 105, 100 + 155)]
    [InlineData(TextAnchor.UpperLeft, true, 100, 400 - 40)] // the gap grows until the row fills the width
    public void RowsFollowTheAlignmentOrSpreadTheirSpacingOverTheWidth(TextAnchor alignment, bool spread, float firstX, float secondX)
    {
        var group = Group<FlowLayoutGroup>();
        group.ChildAlignment = alignment;
        group.expandHorizontalSpacing = spread;
        group.Spacing = new Vector2(10, 0);
        var c = Children(group, (40, 20), (40, 20));
        _ui.Step();

        Assert.Equal(firstX, c[0].GetWorldBounds().X, 3);
        Assert.Equal(secondX, c[1].GetWorldBounds().X, 3);
    }

    [Fact]
    public void LowerAlignmentStacksRowsFromTheBottomAndColumnsFillTopDown()
    {
        // At a width of 100 two children of 60 cannot share a row, so this gives two rows; the
        // first child's row is the lowest.
        var rows = Group<FlowLayoutGroup>(100, 200);
        rows.ChildAlignment = TextAnchor.LowerLeft;
        var r = Children(rows, (60, 20), (60, 30));
        _ui.Step();
        Assert.Equal(new RectF(100, 100, 60, 20), r[0].GetWorldBounds());
        Assert.Equal(new RectF(100, 120, 60, 30), r[1].GetWorldBounds());

        rows.SceneObject.DestroyImmediate();
        var columns = Group<FlowLayoutGroup>(300, 50);
        columns.startAxis = FlowLayoutGroup.Axis.Vertical;
        columns.Spacing = new Vector2(5, 0);
        var c = Children(columns, (20, 30), (30, 30), (20, 10));
        _ui.Step();
        // Height 50 holds one child of 30 and then the 10: columns {20x30} then {30x30, 20x10}.
        Assert.Equal(new RectF(100, 120, 20, 30), c[0].GetWorldBounds());
        // 30 + 30 exceeds the height of 50, so child 1 opens a column at x 100 + 20 + 5 = 125.
        // Child 2 still fits below it, at y 150 - 30 - 10 = 110.
        Assert.Equal(new RectF(125, 120, 30, 30), c[1].GetWorldBounds());
        Assert.Equal(new RectF(125, 110, 20, 10), c[2].GetWorldBounds());
        Assert.Equal(20 + 5 + 30, LayoutUtility.GetPreferredWidth(columns.RectTransform));
    }
}
