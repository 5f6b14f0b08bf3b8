using System.Numerics;
using CorvaneLib.KilnComponents;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.KilnComponents;

public sealed class ScrollRectPagerTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private RectTransform _content = null!;

    public void Dispose() => _ui.Dispose();

    /// <summary>A horizontal scroll view at (100, 100) with a centre-pivoted content, carrying a pager.</summary>
    private ScrollRectPager Pager(float width = 300, float height = 200)
    {
        var view = UiFixture.Box(_ui.CanvasObject, "view", new Vector2(100, 100), new Vector2(width, height));
        view.AddComponent<Image>();
        var content = view.AddUiChild("content");
        _content = content.RectTransform();
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = _content;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollMovement.Clamped;
        return view.AddComponent<ScrollRectPager>();
    }

    [Theory]
    [InlineData(300, 500, 3, 300, 2, new float[] { 300, 0, -300 })]
    [InlineData(1000, 300, 4, 300, 5, new float[] { 450, 150, -150, -450 })]
    [InlineData(300, 200, 1, 200, 3, new float[] { 0 })] // one page: the content's right edge less half a page
    public void PagesAreMeasuredAgainstTheViewAndEachCanBeCentred(float viewWidth, float pageMaxWidth, int pages,
        float pageWidth, int maxDisplayed, float[] positions)
    {
        var pager = Pager(viewWidth);
        pager.Setup(pages, pageMaxWidth);

        Assert.Equal(new Vector2(pageWidth, 200), pager.PageSize);
        Assert.Equal(maxDisplayed, pager.MaxSimultaneousPagesDisplayed);
        // The content is widened by the view less a page so that the end pages can be centred too.
        Assert.Equal(pageWidth * pages + viewWidth - pageWidth, _content.Size.X, 3);
        for (var page = 0; page < pages; page++)
        {
            pager.ScrollToPage(page, animated: false);
            Assert.Equal(positions[page], _content.AnchoredPosition.X, 3);
            Assert.Equal(page, pager.CurrentPage);
        }
    }

    [Theory]
    [InlineData(9, 3)]
    [InlineData(-1, 0)]
    public void ScrollingBeyondThePagesStopsAtTheEndPages(int page, int expected)
    {
        var pager = Pager();
        pager.Setup(4, 300);
        pager.ScrollToPage(2, animated: false);
        var changes = 0;
        pager.CurrentPageChanged += () => changes++;

        pager.ScrollToPage(page, animated: false);

        Assert.Equal(expected, pager.CurrentPage);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void AnAnimatedScrollClosesInOnThePageAndLandsExactly()
    {
        var pager = Pager();
        pager.Setup(4, 300);
        _ui.Step();
        var firstDisplayed = new List<int>();
        pager.DisplayedPagesChanged += () => firstDisplayed.Add(pager.FirstDisplayedPage);

        pager.ScrollToPage(2, animated: true);
        _ui.Step();
        Assert.InRange(_content.AnchoredPosition.X, -150 + 1, 450 - 1);
        _ui.Host.StepUntil(() => pager.AnimatingToPage < 0);

        Assert.Equal(-150, _content.AnchoredPosition.X);
        Assert.Equal(2, pager.CurrentPage);
        // A neighbour whose edge touches the view's left edge still counts as the first displayed page.
        Assert.Equal(1, pager.FirstDisplayedPage);
        Assert.Equal(2, pager.LastDisplayedPage);
        Assert.NotEmpty(firstDisplayed);
    }

    [Theory]
    [InlineData(0, -70, 1, 1, 1)] // a short fast swipe to the left moves one page on
    [InlineData(0, -70, 7, 5, 0)] // the same drag spread over more than half a second snaps back
    [InlineData(2, 70, 1, 1, 1)] // a swipe to the right goes to the page on the left
    [InlineData(0, -200, 10, 10, 1)] // a slow drag past half a page snaps to the nearer page
    [InlineData(3, -70, 1, 1, 3)] // never past the last page
    public void ADragEndsOnANeighbourForASwipeAndOnTheNearestPageOtherwise(int startPage, float travel, int steps,
        int framesPerStep, int expected)
    {
        var pager = Pager();
        pager.Setup(4, 300);
        pager.ScrollToPage(startPage, animated: false);
        _ui.Step();

        // Past the event system's drag threshold first, then the travel in equal steps.
        var x = 250f;
        var direction = MathF.Sign(travel);
        _ui.Host.Input.PointerDown(x, 200);
        _ui.Step();
        x += 12 * direction;
        _ui.Host.Input.MovePointer(x, 200);
        _ui.Step();
        for (var i = 0; i < steps; i++)
        {
            x += travel / steps;
            _ui.Host.Input.MovePointer(x, 200);
            _ui.Step(framesPerStep);
        }
        _ui.Host.Input.ReleaseButton();
        _ui.Step();
        _ui.Host.StepUntil(() => pager.AnimatingToPage < 0);

        Assert.Equal(expected, pager.CurrentPage);
        Assert.Equal(450 - 300 * expected, _content.AnchoredPosition.X, 3);
        Assert.False(pager.ScrollRect.Inertia);
    }

    [Fact]
    public void WithoutPagesOrWithAMinimisedViewThePagerDoesNothingAndStaysFinite()
    {
        var pager = Pager();
        var contentSize = _content.SizeDelta;
        pager.Setup(0, 300);
        pager.ScrollToPage(3, animated: false);
        pager.ScrollToPage(3, animated: true);
        _ui.Host.Input.PointerDown(250, 200);
        _ui.Step();
        _ui.Host.Input.MovePointer(150, 200);
        _ui.Step();
        _ui.Host.Input.ReleaseButton();
        _ui.Step(3);
        Assert.Equal(0, pager.CurrentPage);
        Assert.Equal(-1, pager.AnimatingToPage);
        Assert.Equal(contentSize, _content.SizeDelta);

        pager.Setup(3, 300);
        var measured = 0;
        pager.MeasurementsChanged += () => measured++;
        pager.Transform.As<RectTransform>().SizeDelta = Vector2.Zero;
        _ui.Step(3);
        Assert.Equal(1, measured);
        Assert.Equal(2, pager.MaxSimultaneousPagesDisplayed);
        Assert.True(float.IsFinite(_content.AnchoredPosition.X));
        Assert.Empty(_ui.Host.LoggedExceptions);
        Assert.Throws<ArgumentOutOfRangeException>(() => pager.Setup(2, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => pager.Setup(-1, 100));
    }
}

internal static class TransformCasts
{
    public static T As<T>(this Transform transform) where T : Transform => (T)transform;
}
