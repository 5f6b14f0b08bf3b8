/*
 * Checks how the board is fitted into the room it gets: the padding share comes from the window's
 * length, and what remains after padding and spacing is divided among twelve cells per axis. The
 * first three tests call BoardFitting directly, two of them with a bare camera on a headless host.
 * The last one drives a whole board through BoardFixture to show that a degenerate fit still gives
 * usable cells.
 */
using System.Numerics;
using Brimvale.Game;
using Kiln;

namespace Brimvale.Tests.Board;

public sealed class BoardFittingTests
{
    [Theory]
    [InlineData(100, 300, 700, 0)]
    [InlineData(300, 300, 700, 0)]
    [InlineData(400, 300, 700, 0.25)]
    [InlineData(700, 300, 700, 1)]
    [InlineData(2000, 300, 700, 1)]
    [InlineData(499.9, 500, 500, 0)]
    [InlineData(500, 500, 500, 1)]
    public void ThePaddingBlendIsLinearBetweenTheThresholdsAndAStepWhenTheyAreEqual(float lengthDip, float min, float max, float expected)
    {
        // The blend is the share of the way from min to max: 400 between 300 and 700 gives 100 /
        // 400 = 0.25. With equal thresholds that division has no value, so 499.9 must give 0 and
        // 500 itself 1.
        Assert.Equal(expected, BoardFitting.PaddingBlend(lengthDip, min, max), 5);
    }

    [Fact]
    public void WithoutAnchorsTheRoomIsTheCameraViewAndTheCellIsTheSmallerAxisSize()
    {
        // A 500 x 800 window at 160 dpi under a camera of half height 8: a world of 10 x 16 at 50 pixels (DIPs) a unit.
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 500, ScreenHeight = 800, Draw = false });
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 8;
        var bounds = new RectF(-5, -8, 10, 16);

        var fit = BoardFitting.Fit(new BoardFitting.Settings(camera, bounds, 12, 12, new Vector2(0.02f, 0.01f), new Vector2(0.06f, 0.04f),
            300, 700, new Vector2(3, 3), 0.0001f));

        // x: 500 DIPs, halfway: padding 0.04; y: 800 DIPs, above the upper threshold: padding 0.04. Spacing 3 DIPs = 0.06.
        Assert.Equal(0.06f, fit.XDimensions.Spacing, 5);
        // Twelve cells have eleven gaps: (10 - 0.8 - 0.66) / 12 is about 0.712, while the taller
        // axis gives about 1.172, so the cell takes the x size.
        Assert.Equal((10 - 2 * 0.04f * 10 - 0.06f * 11) / 12, fit.XDimensions.Size, 5);
        Assert.Equal((16 - 2 * 0.04f * 16 - 0.06f * 11) / 12, fit.YDimensions.Size, 5);
        Assert.Equal(fit.XDimensions.Size, fit.CellSize);
        Assert.Equal(fit.CellSize, fit.FontSize);
        Assert.Equal(bounds, fit.AvailableBounds);
        Assert.Equal(Vector2.Zero, fit.OffsetToCenter);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.7f)]
    [InlineData(3f)]
    public void PaddingsOfHalfTheRoomOrMoreLeaveTheSmallestPositiveCellInsteadOfANegativeOne(float padding)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 500, ScreenHeight = 800, Draw = false });
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = 8;

        var fit = BoardFitting.Fit(new BoardFitting.Settings(camera, new RectF(-5, -8, 10, 16), 12, 12, new Vector2(padding, padding),
            new Vector2(padding, padding), 400, 400, new Vector2(3, 3), 0.0001f));

        // Padding of 0.5 on both sides uses up all 10 units and the gaps push the rest below zero,
        // so the last setting, 0.0001, becomes the cell size.
        Assert.Equal(0.0001f, fit.CellSize);
        Assert.True(float.IsFinite(fit.XDimensions.Size) && float.IsFinite(fit.YDimensions.Size));
    }

    [Fact]
    public void ABoardSqueezedToNothingStillMapsAndHitTests()
    {
        using var board = new BoardFixture();
        board.Grid.minPaddingRatio = new Vector2(0.5f, 0.5f);
        board.Grid.maxPaddingRatio = new Vector2(0.5f, 0.5f);
        board.Grid.useMinPaddingBelowDip = 400;
        board.Grid.useMaxPaddingAboveDip = 400;
        board.Grid.gridSpacingDip = Vector2.Zero;

        board.ShowAndSettle();

        // The letter size is divided by the cell size, so a cell of zero would make it infinite or
        // not a number.
        Assert.All(board.Grid.AllCells, c => Assert.True(c.Transform.LocalScale.X > 0 && float.IsFinite(c.letterText!.FontSize)));
        Assert.Empty(board.Game.Exceptions);
    }
}
