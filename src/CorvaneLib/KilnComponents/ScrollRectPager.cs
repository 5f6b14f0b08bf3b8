using System.Numerics;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Turns the horizontal scroll view on the same object into a pager: the content is a row of equal pages,
/// the selected page is centred in the view, a short fast swipe moves to the neighbouring page and a slow drag
/// snaps to the nearest one. The content is expected to have its pivot at its centre. Without pages the pager
/// does nothing.
/// </summary>
public sealed class ScrollRectPager : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float ArrivalDistance = 0.05f;

    /// <summary>The horizontal pointer travel, in pixels, that counts as a swipe.</summary>
    public float autoSwipeAboveDelta = 60;

    /// <summary>How far back, in unscaled seconds, a swipe is measured.</summary>
    public float autoSwipeDetectionTimeInterval = 0.5f;

    private readonly List<float> _pagePositions = [];
    private readonly List<DragEventPosition> _dragPositions = [];
    private int _animateToPage = -1;
    private int _lastPage;
    private int _lastFirstPage;
    private int _lastLastPage;
    private Vector2 _availableSpace;
    private ScrollView? _scrollRect;

    public event Action? CurrentPageChanged;

    public event Action? DisplayedPagesChanged;

    public event Action? MeasurementsChanged;

    public int PageCount { get; private set; }

    public float PageMaxWidth { get; private set; }

    /// <summary>The width and height of one page as of the last measurement.</summary>
    public Vector2 PageSize { get; private set; }

    /// <summary>The most pages that can be seen at once, partly or whole.</summary>
    public int MaxSimultaneousPagesDisplayed { get; private set; }

    public ScrollView ScrollRect => _scrollRect ??= GetComponent<ScrollView>() ??
        throw new InvalidOperationException($"ScrollRectPager on '{Name}' needs a ScrollView on the same object");

    public RectTransform? Container => ScrollRect.Content;

    public float PagerWidth => PagerRect.Size.X;

    /// <summary>The page whose position the view is at or just past (0 without pages).</summary>
    public int CurrentPage => PageCount <= 0 ? 0 : (int)(ScrollRect.HorizontalNormalizedPosition * (PageCount - 1) + 0.000000001f);

    public int FirstDisplayedPage => GetPageAtPosition(ContentX + PagerWidth / 2, lastPage: false);

    public int LastDisplayedPage => GetPageAtPosition(ContentX - PagerWidth / 2, lastPage: true);

    /// <summary>The page being animated to, or -1.</summary>
    public int AnimatingToPage => _animateToPage;

    private RectTransform PagerRect => Transform as RectTransform ??
        throw new InvalidOperationException($"ScrollRectPager on '{Name}' needs a RectTransform");

    private float ContentX => Container?.AnchoredPosition.X ?? 0;

    /// <summary>Gives the pager its pages, measures them and scrolls to the left end.</summary>
    public void Setup(int pageCount, float pageMaxWidth)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pageCount);
        if (!(pageMaxWidth > 0) || !float.IsFinite(pageMaxWidth))
        {
            throw new ArgumentOutOfRangeException(nameof(pageMaxWidth), pageMaxWidth, "A page needs a positive width");
        }
        PageCount = pageCount;
        PageMaxWidth = pageMaxWidth;
        _animateToPage = -1;
        UpdateMeasurements();
        ScrollRect.HorizontalNormalizedPosition = 0;
    }

    /// <summary>Centres a page (clamped to the pages there are), at once or by animation.</summary>
    public void ScrollToPage(int page, bool animated)
    {
        if (PageCount <= 0)
        {
            return;
        }
        page = Math.Clamp(page, 0, PageCount - 1);
        if (animated)
        {
            _animateToPage = page;
            return;
        }
        _animateToPage = -1;
        if (Container is { } content && page < _pagePositions.Count)
        {
            content.AnchoredPosition = new Vector2(_pagePositions[page], 0);
        }
        CheckCurrentPageChanged();
    }

    /// <summary>A page's rectangle in the content's local space.</summary>
    public RectF GetPageRect(int page)
    {
        var content = Container?.Rect ?? default;
        var p = PageSize.X;
        return new RectF(content.X + (PagerWidth - p) / 2 + p * page, content.Y, p, PageSize.Y);
    }

    public override void OnFrame()
    {
        ScrollRect.Inertia = false;
        CheckAvailableSpaceChanged();
        UpdateAnimation();
        CheckDisplayedPagesChanged();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _animateToPage = -1;
        _dragPositions.Clear();
    }

    public void OnDrag(PointerEventData eventData)
    {
        CheckCurrentPageChanged();
        CleanupDragPositions();
        _dragPositions.Add(new DragEventPosition(eventData.Position, Engine.Time.UnscaledTimeSinceStart));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        CleanupDragPositions();
        if (PageCount <= 0)
        {
            return;
        }
        int target;
        var delta = _dragPositions.Count > 0 ? eventData.Position.X - _dragPositions[0].position.X : 0;
        if (delta > autoSwipeAboveDelta)
        {
            // A swipe to the right shows the page on the left: the current page, as it is rounded down.
            target = CurrentPage;
        }
        else if (delta < -autoSwipeAboveDelta)
        {
            target = CurrentPage + 1;
        }
        else
        {
            target = (int)MathF.Round(ScrollRect.HorizontalNormalizedPosition * (PageCount - 1), MidpointRounding.ToEven);
        }
        _animateToPage = Math.Clamp(target, 0, PageCount - 1);
    }

    private void UpdateMeasurements()
    {
        var size = PagerRect.Size;
        _availableSpace = size;
        var width = size.X;
        var p = Math.Min(PageMaxWidth, width);
        // A minimised (zero-width) view shows no page whole: count one so the figure stays finite.
        MaxSimultaneousPagesDisplayed = (p > 0 ? Math.Max((int)MathF.Ceiling(width / p), 1) : 1) + 1;
        PageSize = new Vector2(p, size.Y);
        _pagePositions.Clear();
        // Without pages the content is left as it is.
        if (Container is not { } content || PageCount <= 0)
        {
            return;
        }
        content.SizeDelta = new Vector2(p * PageCount, size.Y);
        var rect = content.Rect;
        for (var i = 0; i < PageCount; i++)
        {
            var fraction = PageCount < 2 ? 0 : i / (float)PageCount;
            _pagePositions.Add(rect.X + rect.Width - rect.Width * fraction - p / 2);
        }
        content.SizeDelta += new Vector2(width - p, 0);
    }

    private void CheckAvailableSpaceChanged()
    {
        var size = PagerRect.Size;
        if (MathF.Abs(size.X - _availableSpace.X) <= 0.001f && MathF.Abs(size.Y - _availableSpace.Y) <= 0.001f)
        {
            return;
        }
        UpdateMeasurements();
        MeasurementsChanged?.Invoke();
        if (PageCount > 0 && _animateToPage < 0)
        {
            _animateToPage = CurrentPage;
        }
    }

    private void UpdateAnimation()
    {
        if (_animateToPage < 0)
        {
            return;
        }
        if (_animateToPage >= PageCount || _animateToPage >= _pagePositions.Count || Container is not { } content)
        {
            _animateToPage = -1;
            return;
        }
        var target = new Vector2(_pagePositions[_animateToPage], 0);
        var step = Math.Clamp(10 * Engine.Time.DeltaTime, 0, 1);
        var position = Vector2.Lerp(content.AnchoredPosition, target, step);
        if (Vector2.Distance(position, target) < ArrivalDistance)
        {
            content.AnchoredPosition = target;
            _animateToPage = -1;
            CheckCurrentPageChanged();
            return;
        }
        content.AnchoredPosition = position;
    }

    private void CheckCurrentPageChanged()
    {
        var page = CurrentPage;
        if (page != _lastPage)
        {
            _lastPage = page;
            CurrentPageChanged?.Invoke();
        }
    }

    private void CheckDisplayedPagesChanged()
    {
        var first = FirstDisplayedPage;
        var last = LastDisplayedPage;
        if (first != _lastFirstPage || last != _lastLastPage)
        {
            _lastFirstPage = first;
            _lastLastPage = last;
            DisplayedPagesChanged?.Invoke();
        }
    }

    private void CleanupDragPositions()
    {
        var now = Engine.Time.UnscaledTimeSinceStart;
        _dragPositions.RemoveAll(sample => now - sample.time > autoSwipeDetectionTimeInterval);
    }

    /// <summary>
    /// The first page whose far edge reaches the looked-up content position (<paramref name="lastPage"/> false),
    /// or the page before the first one wholly past it (true).
    /// </summary>
    private int GetPageAtPosition(float position, bool lastPage)
    {
        var half = PageSize.X / 2;
        for (var i = 0; i < _pagePositions.Count && i < PageCount; i++)
        {
            var edge = lastPage ? _pagePositions[i] + half : _pagePositions[i] - half;
            if (edge < position || MathF.Abs(edge - position) <= 0.01f)
            {
                return lastPage ? Math.Max(i - 1, 0) : i;
            }
        }
        return Math.Max(Math.Min(PageCount, _pagePositions.Count) - 1, 0);
    }

    /// <summary>A pointer sample of a drag: its screen position and the unscaled time it was taken.</summary>
    public readonly record struct DragEventPosition(Vector2 position, float time);
}
