/*
 * Checks how the screen layout follows the window's proportions and how the backdrop blends and
 * animates its two colours. The static helpers IsLandscape and BlendChannel are tested on plain
 * numbers without a host. The other two tests build a scene, change it and step frames before they
 * read the result. The layout test turns one board to landscape and then to portrait, so the
 * second turn has to undo what the first one set.
 */
using System.Numerics;
using Brimvale.Game;
using CorvaneLib.KilnComponents;
using Kiln;
using Kiln.UI;

namespace Brimvale.Tests.Board;

public sealed class LayoutAndBackdropTests
{
    /// <summary>
    /// The ratio passed is 1 and the comparison is strict: 1000 by 1000 stays portrait, while 10001
    /// by 10000 (1.0001) is already landscape.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, false)]
    [InlineData(10001, 10000, true)]
    [InlineData(600, 800, false)]
    [InlineData(800, 600, true)]
    public void TheLayoutIsLandscapeOnlyAboveTheRatio(int width, int height, bool landscape)
    {
        Assert.Equal(landscape, AppLayoutManager.IsLandscape(width, height, 1));
    }

    [Fact]
    public void TurningToLandscapeMovesTheListToTheRightAndBackToPortraitRestoresTheBand()
    {
        using var board = new BoardFixture();
        board.ShowAndSettle();
        var list = (RectTransform)board.Parts.WordList.Transform;
        var columns = board.Parts.WordList.GetComponent<ColumnLayoutGroup>()!;
        var fitter = board.Parts.WordList.GetComponent<ContentSizeFitter>()!;

        board.Host.Engine.Screen.SetSize(1000, 600);
        board.Host.Step(3);

        Assert.True(board.Parts.Layout.CurrentLayoutIsLandscape);
        Assert.Equal(new Vector2(1, 0.5f), list.Pivot);
        // Both anchors sit at x = 1 and span y from 0 to 1, so the list hugs the right edge at
        // full height. Its width then has to come from its content, which the fitter check below
        // confirms.
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1)), (list.AnchorMin, list.AnchorMax));
        Assert.Equal(new Vector2(0, board.Parts.TopBar.Rect.Y), list.OffsetMax);
        Assert.Equal((FitMode.PreferredSize, FitMode.Unconstrained), (fitter.HorizontalFit, fitter.VerticalFit));
        Assert.Equal((ColumnLayoutGroup.FixedSizes.Height, 2, false), (columns.FixedSize, columns.BestFitMinColumns, columns.UseAllAvailableSpace));
        Assert.Same(list, board.Grid.rightAnchor);
        Assert.Same(board.Parts.Layout.landscapeBottomAnchor, board.Grid.bottomAnchor);
        // The board re-fitted beside the list: its room ends where the list begins, and above the safe area's bottom.
        var listLeft = board.Parts.Camera.ScreenToWorldPoint(list.GetWorldCorners().TopLeft).X;
        Assert.Equal(listLeft, board.Grid.Dimensions!.AvailableBounds.XMax, 3);
        var safeBottom = board.Parts.Camera.ScreenToWorldPoint(board.Parts.SafeArea.GetWorldCorners().BottomLeft).Y;
        Assert.Equal(safeBottom, board.Grid.Dimensions.AvailableBounds.Y, 3);

        board.Host.Engine.Screen.SetSize(600, 1000);
        board.Host.Step(3);

        Assert.False(board.Parts.Layout.CurrentLayoutIsLandscape);
        Assert.Equal(new Vector2(0.5f, 0), list.Pivot);
        Assert.Equal((new Vector2(0, 0), new Vector2(1, 0)), (list.AnchorMin, list.AnchorMax));
        Assert.Equal(Vector2.Zero, list.OffsetMin);
        Assert.Equal((FitMode.Unconstrained, FitMode.PreferredSize), (fitter.HorizontalFit, fitter.VerticalFit));
        Assert.Equal((ColumnLayoutGroup.FixedSizes.Width, 3, true), (columns.FixedSize, columns.BestFitMinColumns, columns.UseAllAvailableSpace));
        Assert.Same(list, board.Grid.bottomAnchor);
        // The right anchor must be cleared, or the board would still be fitted beside a list that
        // now lies below it.
        Assert.Null(board.Grid.rightAnchor);
    }

    /// <summary>
    /// The fraction is dropped in both directions: 10 to 13 at 0.5 is 11.5 and gives 11, as does 13
    /// to 10. The blend factor is held to 0..1: at -1 the last row would reach 300, and limiting
    /// only the result would give 255, not 200.
    /// </summary>
    [Theory]
    [InlineData(10, 13, 0.5f, 11)]
    [InlineData(13, 10, 0.5f, 11)]
    [InlineData(0, 255, 1.5f, 255)]
    [InlineData(200, 100, -1f, 200)]
    public void ChannelsBlendByTheirIntegerPart(byte from, byte to, float v, byte expected)
    {
        Assert.Equal(expected, GameBackground.BlendChannel(from, to, v));
    }

    [Fact]
    public void TheBackdropIsAVerticalGradientAndANewTransitionStartsFromWhatIsShown()
    {
        using var game = new GameHost();
        game.Host.FrameStep = 0.05;
        var sceneObject = new SceneObject("backdrop");
        var filter = sceneObject.AddComponent<MeshFilter>();
        sceneObject.AddComponent<MeshRenderer>();
        var background = sceneObject.AddComponent<GameBackground>();
        background.initialTopColor = new Color(1, 0, 0);
        background.initialBottomColor = new Color(0, 0, 1);
        game.Step();
        Color32 red = new(255, 0, 0);
        Color32 blue = new(0, 0, 255);
        // The vertices alternate top, bottom, top, bottom.
        Assert.Equal([red, blue, red, blue], filter.SharedMesh!.Colors.ToArray());

        Color32 white = new(255, 255, 255);
        Color32 black = new(0, 0, 0);
        background.TransitionToColor(white, black, animated: true);
        game.Step(4);
        var (top, bottom) = background.CurrentColors;
        // Green at the top goes from 0 (red) to 255 (white), so a value strictly between proves
        // that the transition is still under way after 0.2 seconds.
        Assert.InRange(top.G, 1, 254);

        background.TransitionToColor(black, white, animated: true);
        game.Step();
        // The first frame of the new transition still shows the colours it interrupted, so there
        // is no jump.
        Assert.Equal((top, bottom), background.CurrentColors);
        game.Host.StepSeconds(1);
        Assert.Equal((black, white), background.CurrentColors);
        Assert.False(background.IsTransitioning);

        // Without animation the mesh changes within the call, so no step is needed before the
        // check.
        background.TransitionToColor(red, red, animated: false);
        Assert.Equal([red, red, red, red], filter.SharedMesh.Colors.ToArray());
    }
}
