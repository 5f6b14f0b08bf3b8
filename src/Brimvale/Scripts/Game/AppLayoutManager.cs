using System.Numerics;
using CorvaneLib.KilnComponents;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace Brimvale.Game;

/// <summary>
/// Switches the game screen between portrait (the word list a band under the board) and landscape (the word
/// list a column at the right) by the screen's width-to-height ratio, and tells the board which edges to keep
/// clear: the word list, and in landscape <see cref="landscapeBottomAnchor"/> (none: the camera's view). The
/// board re-fits itself one frame after the same size change.
/// </summary>
public sealed class AppLayoutManager : Component
{
    public SceneBVGrid? grid;
    public SceneBVWordList? wordList;
    public RectTransform? topBar;

    /// <summary>The board's bottom anchor in landscape, where the word list is beside it; may be empty.</summary>
    public RectTransform? landscapeBottomAnchor;

    /// <summary>Width / height above which the layout is landscape.</summary>
    public float isLandscapeAboveRatio = 1;

    private bool _currentLayoutIsLandscape;
    private ScreenSizeObserver? _sizeObserver;

    public bool CurrentLayoutIsLandscape => _currentLayoutIsLandscape;

    /// <summary>Whether a screen of that size is laid out in landscape.</summary>
    public static bool IsLandscape(int width, int height, float aboveRatio) => height > 0 && (float)width / height > aboveRatio;

    public override void OnFirstFrame()
    {
        _sizeObserver = ScreenSizeObserver.Instance;
        if (_sizeObserver is not null)
        {
            _sizeObserver.SizeChanged += UpdateLayout;
        }
        UpdateLayout();
    }

    public override void OnTeardown()
    {
        if (_sizeObserver is not null)
        {
            _sizeObserver.SizeChanged -= UpdateLayout;
            _sizeObserver = null;
        }
    }

    public void UpdateLayout()
    {
        var landscape = IsLandscape(Engine.Screen.Width, Engine.Screen.Height, isLandscapeAboveRatio);
        if (landscape != _currentLayoutIsLandscape)
        {
            ApplyLayout(landscape);
        }
    }

    private void ApplyLayout(bool landscape)
    {
        _currentLayoutIsLandscape = landscape;
        if (wordList is null)
        {
            return;
        }
        var rect = wordList.Transform as RectTransform ??
            throw new InvalidOperationException($"{Name}: the word list needs a rectangle transform");
        var fitter = wordList.GetComponent<ContentSizeFitter>();
        var columns = wordList.GetComponent<ColumnLayoutGroup>();
        if (landscape)
        {
            rect.Pivot = new Vector2(1, 0.5f);
            rect.AnchorMin = new Vector2(1, 0);
            rect.AnchorMax = new Vector2(1, 1);
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = new Vector2(0, topBar?.Rect.Y ?? 0);
        }
        else
        {
            rect.Pivot = new Vector2(0.5f, 0);
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(1, 0);
            rect.OffsetMin = Vector2.Zero;
            rect.OffsetMax = Vector2.Zero;
        }
        if (fitter is not null)
        {
            fitter.HorizontalFit = landscape ? FitMode.PreferredSize : FitMode.Unconstrained;
            fitter.VerticalFit = landscape ? FitMode.Unconstrained : FitMode.PreferredSize;
        }
        if (columns is not null)
        {
            columns.FixedSize = landscape ? ColumnLayoutGroup.FixedSizes.Height : ColumnLayoutGroup.FixedSizes.Width;
            columns.BestFitMinColumns = landscape ? 2 : 3;
            columns.UseAllAvailableSpace = !landscape;
        }
        if (grid is not null)
        {
            grid.rightAnchor = landscape ? rect : null;
            grid.bottomAnchor = landscape ? landscapeBottomAnchor : rect;
        }
    }
}
