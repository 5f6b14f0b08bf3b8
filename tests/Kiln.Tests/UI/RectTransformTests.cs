/*
 * Checks how anchors, pivot, position and size turn into window rectangles, and how screen points
 * map back into them. Each test builds rectangles through Child under the 800 x 600 canvas of its
 * own UiScene, then compares the result with numbers worked out by hand, mostly through
 * AssertRect. World y grows upward here, so an expected RectF holds the lower-left corner. The
 * test runner creates a new instance for each case, so no layout carries over.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class RectTransformTests : IDisposable
{
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private RectTransform Child(SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rect = parent.AddUiChild("child").RectTransform();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = sizeDelta;
        return rect;
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Placements() => new()
    {
        // A point anchor at the centre, pivot at the centre: the rectangle is centred on the anchor plus the position.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, -20), new(100, 50), new RectF(360, 255, 100, 50) },
        // Top-left anchor, top-left pivot: y counts down from the top edge with negative positions.
        { new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(100, 50), new RectF(20, 520, 100, 50) },
        // A stretch over the whole parent with size delta -40: 20 of margin on each side.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new RectF(20, 20, 760, 560) },
        // A bottom band stretched horizontally, 80 high, pivot at its bottom.
        { Vector2.Zero, new(1, 0), new(0.5f, 0), new(0, 10), new(0, 80), new RectF(0, 10, 800, 80) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void AnchorsPivotPositionAndSizePlaceTheRectangleInWindowPixels(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 position, Vector2 sizeDelta, RectF expected)
    {
        // The size is the anchor span times the parent size plus the size delta, and the pivot
        // point sits at the anchor plus the position. In the first case that point is (400 + 10,
        // 300 - 20) = (410, 280), and taking off half of 100 x 50 gives the corner (360, 255).
        var rect = Child(_ui.CanvasObject, anchorMin, anchorMax, pivot, position, sizeDelta);
        AssertRect(expected, rect.GetWorldBounds());
    }

    [Fact]
    public void OffsetsMoveTheEdgesAndKeepTheOtherCorner()
    {
        // The pivot is off centre so that an offset setter has to correct the position as well as
        // the size. The size delta ends as (-40, -60), which leaves 760 x 540 of the 800 x 600
        // parent.
        var rect = Child(_ui.CanvasObject, Vector2.Zero, Vector2.One, new Vector2(0.25f, 0.75f), Vector2.Zero, Vector2.Zero);
        rect.OffsetMin = new Vector2(10, 20);
        rect.OffsetMax = new Vector2(-30, -40);
        AssertRect(new RectF(10, 20, 760, 540), rect.GetWorldBounds());
        Assert.Equal(new Vector2(10, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), rect.OffsetMax);
    }

    [Fact]
    public void ChildrenFollowWhenTheirParentChangesSizeAndTheWindowResizes()
    {
        var panel = Child(_ui.CanvasObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var stretched = Child(panel.SceneObject, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-20, -20));
        // The bounds are read with no frame in between. The panel now spans 400 x 300 from (200,
        // 150), and the child keeps 10 of margin on each side.
        panel.SizeDelta = new Vector2(400, 300);
        AssertRect(new RectF(210, 160, 380, 280), stretched.GetWorldBounds());

        var band = Child(_ui.CanvasObject, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0, 50));
        // The resize is followed by a step before anything is read. The centre moves to (500,
        // 250), so the panel starts at (300, 100) and its child at (310, 110).
        _ui.Engine.Screen.SetSize(1000, 500);
        _ui.Host.Step();
        AssertRect(new RectF(0, 0, 1000, 50), band.GetWorldBounds());
        AssertRect(new RectF(310, 110, 380, 280), stretched.GetWorldBounds());
    }

    [Fact]
    public void TheCanvasScaleFactorMapsCanvasUnitsToMoreWindowPixels()
    {
        _ui.Canvas.ScaleFactor = 2;
        var canvasRect = _ui.CanvasObject.RectTransform();
        // The canvas measures itself in its own units, 800 / 2 by 600 / 2, while world bounds stay
        // in window pixels.
        Assert.Equal(new Vector2(400, 300), canvasRect.Size);
        var rect = Child(_ui.CanvasObject, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(30, 40));
        AssertRect(new RectF(20, 40, 60, 80), rect.GetWorldBounds());
    }

    [Fact]
    public void ScreenPointsMapIntoARotatedAndScaledRectangle()
    {
        var rect = Child(_ui.CanvasObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        rect.LocalAngle = 90;
        rect.LocalScale = new Vector3(2, 2, 1);
        // The point lies 60 above the centre (400, 300). Undoing the quarter turn puts that on
        // local x, and undoing the scale of 2 halves it to 30.
        Assert.True(rect.ScreenPointToLocalPoint(new Vector2(400, 360), out var local));
        Assert.Equal(30, local.X, 3);
        Assert.Equal(0, local.Y, 3);
        // These two points tell the turned shape from the unturned one: 90 up is 45 along a half
        // width of 50, while 50 to the right is 25 across a half height of only 20.
        Assert.True(rect.ContainsScreenPoint(new Vector2(400, 390)));
        Assert.False(rect.ContainsScreenPoint(new Vector2(450, 300)));
        var corners = rect.GetWorldCorners();
        Assert.Equal(440, corners.BottomLeft.X, 3);
        Assert.Equal(200, corners.BottomLeft.Y, 3);
    }

    [Fact]
    public void SettingTheLocalPositionMovesTheAnchoredPosition()
    {
        var rect = Child(_ui.CanvasObject, new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        rect.LocalPosition = new Vector3(100, 50, 3);
        // The local position counts from the canvas centre and the anchored position from the
        // top-right anchor: 400 + 100 - 800 = -300 and 300 + 50 - 600 = -250.
        Assert.Equal(new Vector2(-300, -250), rect.AnchoredPosition);
        Assert.Equal(new Vector3(100, 50, 3), rect.LocalPosition);
    }

    [Fact]
    public void AGraphicOnAnObjectWithoutARectTransformIsAClearError()
    {
        var plain = new SceneObject("plain");
        plain.SetParent(_ui.CanvasObject);
        var image = plain.AddComponent<Image>();
        // Adding the Image succeeds; the exception comes only when its RectTransform is read.
        var error = Assert.Throws<InvalidOperationException>(() => image.RectTransform);
        Assert.Contains("RectTransform", error.Message);
    }

    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
