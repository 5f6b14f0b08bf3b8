/*
 * Pins the text forms, ordering, hashes and conversions of the small grid value types, which need
 * no shared setup.
 */
using Quillmark.Common;

namespace Quillmark.Tests;

public class GridTypesTests
{
    [Fact]
    public void Texts()
    {
        Assert.Equal("(3,7)", new GridPoint(3, 7).ToString());
        Assert.Equal("12x12", new GridSize(12, 12).ToString());
        Assert.Equal("(4,0 Horizontal)", new GridPointWithDirection(4, 0, GridDirection.Horizontal).ToString());
    }

    [Fact]
    public void SizesOrderByWidthThenHeight()
    {
        Assert.True(new GridSize(12, 10).CompareTo(new GridSize(12, 11)) < 0);
        // Width decides first: 12 beats 11 although the height 10 is below 30.
        Assert.True(new GridSize(12, 10).CompareTo(new GridSize(11, 30)) > 0);
    }

    [Fact]
    public void HashesAndEquality()
    {
        Assert.Equal((3 * 397) ^ 7, new GridPoint(3, 7).GetHashCode());
        // The point's hash is multiplied and mixed again with the direction's 1: 1588 * 397 =
        // 630436, and ^ 1 gives 630437.
        Assert.Equal((((4 * 397) ^ 0) * 397) ^ 1, new GridPointWithDirection(4, 0, GridDirection.Horizontal).GetHashCode());
        // The cast picks the object overload, where a different type is unequal even with the same
        // numbers.
        Assert.False(new GridPoint(1, 2).Equals((object)new GridSize(1, 2)));
        // The implicit conversion keeps the position and loses the direction.
        GridPoint dropped = new GridPointWithDirection(5, 6, GridDirection.Vertical);
        Assert.Equal(new GridPoint(5, 6), dropped);
        Assert.Equal(new GridPoint(4, 6), new GridPoint(1, 2) + new GridPoint(3, 4));
    }

    /// <summary>
    /// None and Both name no single direction, so they give no step and no opposite.
    /// </summary>
    [Theory]
    [InlineData(GridDirection.Horizontal, 1, 0, GridDirection.Vertical)]
    [InlineData(GridDirection.Vertical, 0, 1, GridDirection.Horizontal)]
    [InlineData(GridDirection.None, 0, 0, GridDirection.None)]
    [InlineData(GridDirection.Both, 0, 0, GridDirection.None)]
    public void DirectionStepsAndOpposites(GridDirection direction, int x, int y, GridDirection opposite)
    {
        Assert.Equal(new GridPoint(x, y), direction.AsGridPoint());
        Assert.Equal(opposite, direction.GetOpposite());
    }
}
