using System.Numerics;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Lays its children out round-robin into columns (child i in column i mod n), each column stacked from the
/// top, with an optional best-fit choice of the column count: for a fixed width, the most columns whose widest
/// children fit side by side; for a fixed height, as many columns as the children need to fit the height.
/// Columns have a gap of <see cref="Spacing"/>.x before, between and after them (spread evenly over the
/// whole width with <see cref="UseAllAvailableSpace"/>); children take their preferred sizes.
/// </summary>
public sealed class ColumnLayoutGroup : LayoutGroup
{
    public enum FixedSizes
    {
        Width = 0,
        Height = 1,
    }

    [Kiln.Setting] private Vector2 _spacing;
    [Kiln.Setting] private int _baseColumnCount = 2;
    [Kiln.Setting] private bool _centerInColumns;
    [Kiln.Setting] private bool _useAllAvailableSpace;
    [Kiln.Setting] private bool _stickToBottom;
    [Kiln.Setting] private FixedSizes _fixedSize = FixedSizes.Width;
    [Kiln.Setting] private bool _bestFit;
    [Kiln.Setting] private int _bestFitMinColumns = 1;
    [Kiln.Setting] private int _bestFitMaxColumns = 9;

    private readonly List<ColumnDefinition> _columns = [];
    private readonly List<ChildInfo> _allChildren = [];
    private Vector2 _contentSize;
    private int _childCount;
    private float _xSpacing;

    /// <summary>x: the gap between columns; y: the gap below each child of a column.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public int BaseColumnCount
    {
        get => _baseColumnCount;
        set => SetProperty(ref _baseColumnCount, AtLeastOne(value));
    }

    public bool CenterInColumns
    {
        get => _centerInColumns;
        set => SetProperty(ref _centerInColumns, value);
    }

    public bool UseAllAvailableSpace
    {
        get => _useAllAvailableSpace;
        set => SetProperty(ref _useAllAvailableSpace, value);
    }

    /// <summary>Moves shorter columns down so that every column ends on the same bottom line.</summary>
    public bool StickToBottom
    {
        get => _stickToBottom;
        set => SetProperty(ref _stickToBottom, value);
    }

    public FixedSizes FixedSize
    {
        get => _fixedSize;
        set => SetProperty(ref _fixedSize, value);
    }

    public bool BestFit
    {
        get => _bestFit;
        set => SetProperty(ref _bestFit, value);
    }

    public int BestFitMinColumns
    {
        get => _bestFitMinColumns;
        set => SetProperty(ref _bestFitMinColumns, AtLeastOne(value));
    }

    public int BestFitMaxColumns
    {
        get => _bestFitMaxColumns;
        set => SetProperty(ref _bestFitMaxColumns, AtLeastOne(value));
    }

    /// <summary>The number of columns of the last layout.</summary>
    public int ColumnCount { get; private set; }

    /// <summary>The width and height of the columns' block as of the last layout.</summary>
    public Vector2 ContentSize => _contentSize;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        ComputeChildInfos();
        var width = _contentSize.X + Padding.Horizontal;
        SetLayoutInputForAxis(width, width, -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var height = _contentSize.Y + Padding.Vertical;
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void ComputeChildInfos()
    {
        if (_fixedSize is not (FixedSizes.Width or FixedSizes.Height))
        {
            throw new InvalidOperationException("Unhandled FixedSize mode: " + _fixedSize);
        }
        var children = RectChildren;
        _childCount = children.Count;
        foreach (var column in _columns)
        {
            column.Children.Clear();
        }
        while (_allChildren.Count < _childCount)
        {
            _allChildren.Add(new ChildInfo());
        }
        for (var i = 0; i < _childCount; i++)
        {
            var info = _allChildren[i];
            info.RectTransform = children[i];
            info.YOffsetInColumn = 0;
            info.Size = new Vector2(LayoutUtility.GetPreferredWidth(children[i]), LayoutUtility.GetPreferredHeight(children[i]));
        }

        var size = RectTransform.Size;
        var availableWidth = size.X - Padding.Horizontal;
        var availableHeight = size.Y - Padding.Vertical;
        var count = !_bestFit ? _baseColumnCount
            : _fixedSize == FixedSizes.Width ? FindBestColumnCount(availableWidth)
            : FindBestColumnCount_WithFixedHeight(availableHeight);
        ColumnCount = count;
        while (_columns.Count < count)
        {
            _columns.Add(new ColumnDefinition());
        }
        for (var i = 0; i < _childCount; i++)
        {
            _columns[i % count].Children.Add(_allChildren[i]);
        }

        var contentHeight = 0f;
        var widthSum = 0f;
        for (var c = 0; c < count; c++)
        {
            var column = _columns[c];
            column.Width = 0;
            column.ContentHeight = 0;
            foreach (var child in column.Children)
            {
                column.Width = Math.Max(column.Width, child.Size.X);
                child.YOffsetInColumn = column.ContentHeight;
                column.ContentHeight += child.Size.Y + _spacing.Y;
            }
            contentHeight = Math.Max(contentHeight, column.ContentHeight);
            widthSum += column.Width;
        }

        var spread = _fixedSize == FixedSizes.Width && _useAllAvailableSpace;
        _xSpacing = spread ? (availableWidth - widthSum) / (count + 1) : _spacing.X;
        if (_stickToBottom)
        {
            for (var c = 0; c < count; c++)
            {
                foreach (var child in _columns[c].Children)
                {
                    child.YOffsetInColumn += contentHeight - _columns[c].ContentHeight;
                }
            }
        }
        // The reported width is the block as placed: a gap before, between and after the columns.
        var contentWidth = spread ? availableWidth : widthSum + (count + 1) * _spacing.X;
        _contentSize = new Vector2(contentWidth, contentHeight);
    }

    /// <summary>The most columns (from the maximum down) whose widest children fit the width with the gaps between them.</summary>
    private int FindBestColumnCount(float availableWidth)
    {
        if (_allChildren.Count == 0)
        {
            return _bestFitMinColumns;
        }
        for (var columns = _bestFitMaxColumns; columns > _bestFitMinColumns; columns--)
        {
            var sum = 0f;
            for (var c = 0; c < columns; c++)
            {
                var widest = 0f;
                for (var i = c; i < _childCount; i += columns)
                {
                    widest = Math.Max(widest, _allChildren[i].Size.X);
                }
                sum += widest;
            }
            if (sum <= availableWidth - _spacing.X * (columns - 1))
            {
                return columns;
            }
        }
        return _bestFitMinColumns;
    }

    /// <summary>The number of columns that the children, stacked in order, need to fit the height.</summary>
    private int FindBestColumnCount_WithFixedHeight(float availableHeight)
    {
        var count = 0;
        var running = float.PositiveInfinity;
        for (var i = 0; i < _childCount; i++)
        {
            var step = _allChildren[i].Size.Y + _spacing.Y;
            if (running + step > availableHeight)
            {
                count++;
                running = 0;
            }
            running += step;
        }
        return Math.Max(count, _bestFitMinColumns);
    }

    private void SetCellsAlongAxis(int axis)
    {
        if (axis == 0)
        {
            for (var i = 0; i < _childCount; i++)
            {
                var info = _allChildren[i];
                var rect = info.RectTransform!;
                rect.AnchorMin = new Vector2(0, 1);
                rect.AnchorMax = new Vector2(0, 1);
                rect.SizeDelta = info.Size;
            }
            return;
        }
        var x = GetStartOffset(0, _contentSize.X) + _xSpacing;
        var y0 = GetStartOffset(1, _contentSize.Y);
        foreach (var column in _columns)
        {
            if (column.Children.Count == 0)
            {
                break;
            }
            foreach (var child in column.Children)
            {
                var childX = _centerInColumns ? x + (column.Width - child.Size.X) / 2 : x;
                SetChildAlongAxis(child.RectTransform!, 0, childX, child.Size.X);
                SetChildAlongAxis(child.RectTransform!, 1, y0 + child.YOffsetInColumn, child.Size.Y);
            }
            x += column.Width + _xSpacing;
        }
    }

    private static int AtLeastOne(int value) =>
        value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Column counts are 1 or more");

    /// <summary>One column of the last layout: its width, its height with a trailing gap, and its children.</summary>
    public sealed class ColumnDefinition
    {
        public float Width;
        public float ContentHeight;
        public readonly List<ChildInfo> Children = [];
    }

    /// <summary>One child of the last layout: its rectangle, its offset from the column's top and its preferred size.</summary>
    public sealed class ChildInfo
    {
        public RectTransform? RectTransform;
        public float YOffsetInColumn;
        public Vector2 Size;
    }
}
