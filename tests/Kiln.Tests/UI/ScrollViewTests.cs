/*
 * Exercises a vertical scroll view through drawing, normalised position, dragging, inertia and the
 * wheel. The constructor builds the view and steps one frame, so every test starts with a finished
 * layout scrolled to the top. Tests then feed pointer input or set the position, step the host,
 * and read ContentY or the recorded renderer calls. Pointer input uses y upward, whereas recorded
 * calls use y downward from the top edge.
 */
using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class ScrollViewTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;

    /// <summary>A 200 x 200 view at (100, 100) over a column of ten 50-high rows (500 in all), top row first.</summary>
    public ScrollViewTests()
    {
        var view = UiScene.Panel(_ui.CanvasObject, "view", new Vector2(100, 100), new Vector2(200, 200), Color.Gray);
        view.SceneObject.AddComponent<RectMask>();
        _scroll = view.SceneObject.AddComponent<ScrollView>();
        _scroll.Horizontal = false;
        var content = view.SceneObject.AddUiChild("content");
        _content = content.RectTransform();
        // Anchoring and pivoting the content at the view's top edge makes it grow downward, so its
        // anchored y equals the distance scrolled: 0 at the top and 500 - 200 = 300 at the bottom.
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        _content.SizeDelta = Vector2.Zero;
        var column = content.AddComponent<VerticalLayoutGroup>();
        column.ChildControlWidth = true;
        // Rows keep their own height of 50, and the fitter below makes the content as high as
        // their sum.
        column.ChildForceExpandHeight = false;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 10; i++)
        {
            var row = content.AddUiChild($"row {i}");
            row.RectTransform().SizeDelta = new Vector2(0, 50);
            row.AddComponent<Image>().Color = new Color(0, i / 10f, 1);
        }
        _scroll.Content = _content;
        _ui.Host.Step();
    }

    public void Dispose() => _ui.Dispose();

    private float ContentY => _content.AnchoredPosition.Y;

    [Fact]
    public void DrawingClipsToTheViewAndSkipsRowsOutsideIt()
    {
        var calls = _ui.Host.Renderer.Calls;
        var clip = Assert.IsType<ClipCall>(calls[0]);
        // The view covers y 100 to 300 from the bottom, so its top edge is 600 - 300 = 300 in
        // drawing coordinates.
        Assert.Equal(new RectF(100, 300, 200, 200), clip.Rect);
        var mesh = Assert.IsType<MeshCall>(calls[1]);
        // The view's own quad and the four rows that lie inside it.
        Assert.Equal(5 * 4, mesh.Vertices.Length);
        Assert.All(mesh.Vertices, vertex => Assert.InRange(vertex.Position.Y, 300, 500));
        Assert.Equal(new ClipCall(null), calls[^1]);
    }

    [Fact]
    public void ScrollingMovesTheRowsThatAreDrawn()
    {
        _scroll.VerticalNormalizedPosition = 0;
        _ui.Host.Step();
        var mesh = _ui.Host.Renderer.Calls.OfType<MeshCall>().Single();
        // The last row (blue-green 0.9) now sits at the bottom of the view.
        Assert.Contains(mesh.Vertices, vertex => vertex.Color == (Color32)new Color(0, 0.9f, 1) && vertex.Position.Y == 500);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(0, 300)]
    [InlineData(0.5f, 150)]
    public void TheNormalisedPositionMapsOntoTheHiddenLength(float normalised, float contentY)
    {
        // A position of 1 means the top, so the content y is (1 - position) * 300; 0.5 gives 150.
        Assert.Equal(1, _scroll.VerticalNormalizedPosition, 3);
        _scroll.VerticalNormalizedPosition = normalised;
        Assert.Equal(contentY, ContentY, 3);
        Assert.Equal(normalised, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void ADragMovesTheContentAndInertiaCarriesItOnUntilItStopsWithinItsEdges()
    {
        _ui.Host.Input.PointerDown(200, 150);
        _ui.Host.Step();
        _ui.MoveTo(200, 170);
        _ui.MoveTo(200, 220);
        _ui.MoveTo(200, 270);
        // The first move, from 150 to 170, only starts the drag. The content follows from there,
        // which gives 270 - 170 = 100 and not 120.
        Assert.Equal(100, ContentY, 3);
        Assert.True(_scroll.IsDragging);

        _ui.Host.Input.ReleaseButton();
        _ui.Host.Step();
        var afterRelease = ContentY;
        Assert.True(afterRelease > 100, $"inertia should carry on, at {afterRelease}");
        Assert.True(_scroll.Velocity.Y > 0);

        _ui.Host.StepSeconds(5);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(ContentY, afterRelease, 300);
    }

    [Fact]
    public void PulledPastItsEdgeTheContentStretchesLessThanThePointerAndSpringsBack()
    {
        _ui.Host.Input.PointerDown(200, 250);
        _ui.Host.Step();
        _ui.MoveTo(200, 230);
        _ui.MoveTo(200, 130);
        // The pointer goes down 100 after the drag starts, with the content already at its top
        // edge, so any movement is overstretch and has to stay below 100.
        Assert.InRange(ContentY, -99, -1);

        _ui.Host.Input.ReleaseButton();
        _ui.Host.StepSeconds(2);
        Assert.Equal(0, ContentY, 1);
    }

    [Fact]
    public void TheWheelScrollsAndAClampedViewStopsAtItsEdge()
    {
        _scroll.Movement = ScrollMovement.Clamped;
        // The pointer has to be over the view before the wheel is turned.
        _ui.MoveTo(200, 200);
        _ui.Host.Input.Scroll(-2);
        _ui.Host.Step();
        Assert.Equal(40, ContentY, 3);

        // This turn is far more than the 40 scrolled so far, yet the clamped content ends exactly
        // at 0 with no overstretch.
        _ui.Host.Input.Scroll(100);
        _ui.Host.Step();
        Assert.Equal(0, ContentY, 3);
    }
}
