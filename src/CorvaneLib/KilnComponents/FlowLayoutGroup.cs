/*
 * Wraps a group's children into rows or columns, using the same flow code to measure and to place
 * them. The measuring overrides refresh the child list and report the group's needs; the placing
 * overrides run the flow again, one axis at a time, and set positions and sizes. FlowRows and
 * FlowColumns mirror each other: both gather children in a shared item list and hand each finished
 * line to LayoutRow or LayoutCol. Centring the whole block uses the total stored while measuring,
 * so measuring has to come before placing.
 */
using System.Numerics;
using Kiln.UI;

namespace CorvaneLib.Utils;

/// <summary>
/// Places its children one after another in rows (or columns, by <see cref="startAxis"/>) and wraps to a new
/// row (column) when the next child does not fit the working width (height). Rows are placed by the child
/// alignment; children take their preferred sizes, never wider than the working width.
/// </summary>
public sealed class FlowLayoutGroup : LayoutGroup
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [Kiln.Setting] private Axis _startAxis = Axis.Horizontal;
    [Kiln.Setting] private Vector2 _spacing;
    /// <summary>
    /// Widens the vertical gaps of columns too. It has no effect on lines whose children are
    /// force-expanded along the flow, as those children already take the spare length.
    /// </summary>
    [Kiln.Setting] private bool _expandHorizontalSpacing;
    /// <summary>
    /// In rows, shares a row's spare width equally among its children; in columns, gives each child
    /// the full column width.
    /// </summary>
    [Kiln.Setting] private bool _childForceExpandWidth;
    [Kiln.Setting] private bool _childForceExpandHeight;
    [Kiln.Setting] private bool _invertOrder;

    /// <summary>
    /// Scratch list of the line being gathered, shared by both flows and emptied at the start and
    /// end of a run, so it carries nothing from one pass to the next.
    /// </summary>
    private readonly List<RectTransform> _itemList = [];
    /// <summary>
    /// Total width including padding, measured for columns only; centred columns are placed from
    /// it.
    /// </summary>
    private float _layoutWidth;
    /// <summary>
    /// Total height including padding, measured for rows only; middle-aligned rows are placed from
    /// it.
    /// </summary>
    private float _layoutHeight;

    /// <summary>Horizontal: children fill rows; Vertical: children fill columns.</summary>
    public Axis startAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    /// <summary>Spreads the spacing of each line so that the line fills the working width.</summary>
    public bool expandHorizontalSpacing
    {
        get => _expandHorizontalSpacing;
        set => SetProperty(ref _expandHorizontalSpacing, value);
    }

    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>Takes the children in reverse order when they are aligned to the bottom (rows) or the right (columns).</summary>
    public bool invertOrder
    {
        get => _invertOrder;
        set => SetProperty(ref _invertOrder, value);
    }

    public bool IsCenterAlign => ChildAlignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter;

    public bool IsRightAlign => ChildAlignment is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight;

    public bool IsMiddleAlign => ChildAlignment is TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight;

    public bool IsLowerAlign => ChildAlignment is TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight;

    public override void CalculateLayoutInputHorizontal()
    {
        // The children are collected here in both modes, so that the horizontal placement of columns that
        // follows never works on the list of an earlier layout.
        base.CalculateLayoutInputHorizontal();
        if (_startAxis == Axis.Horizontal)
        {
            var minWidth = 0f;
            foreach (var child in RectChildren)
            {
                minWidth = Math.Max(minWidth, LayoutUtility.GetMinWidth(child));
            }
            // Rows can wrap until each holds one child, so the widest minimum decides: minimums of
            // 30 and 50 with a padding of 10 on each side report 70.
            SetLayoutInputForAxis(minWidth + Padding.Horizontal, -1, -1, 0);
        }
        else
        {
            // The total width depends on how many columns the children wrap into, which follows
            // from the rectangle's current height.
            _layoutWidth = SetLayout(0, true);
        }
    }

    public override void CalculateLayoutInputVertical()
    {
        if (_startAxis == Axis.Horizontal)
        {
            // Wrapping depends on the rectangle's current width, so that width must be settled
            // before this runs; otherwise the height belongs to a different set of rows.
            _layoutHeight = SetLayout(1, true);
        }
        else
        {
            var minHeight = 0f;
            foreach (var child in RectChildren)
            {
                minHeight = Math.Max(minHeight, LayoutUtility.GetMinHeight(child));
            }
            SetLayoutInputForAxis(minHeight + Padding.Vertical, -1, -1, 1);
        }
    }

    public override void SetLayoutHorizontal() => SetLayout(0, false);

    public override void SetLayoutVertical() => SetLayout(1, false);

    /// <summary>
    /// Runs the flow for one axis: in measuring mode it records the total size on the axis as the group's
    /// minimum and preferred size; otherwise it places the children on the axis. Returns the total.
    /// </summary>
    public float SetLayout(int axis, bool layoutInput) =>
        _startAxis == Axis.Horizontal ? FlowRows(axis, layoutInput) : FlowColumns(axis, layoutInput);

    private float FlowRows(int axis, bool layoutInput)
    {
        var size = RectTransform.Size;
        var groupHeight = size.Y;
        var workingWidth = size.X - Padding.Left - Padding.Right;
        // With lower alignment the offset is a distance from the bottom edge and rows pile
        // upwards; otherwise it is a distance from the top.
        var offset = IsLowerAlign ? Padding.Bottom : Padding.Top;
        float rowWidth = 0, rowHeight = 0;
        var children = RectChildren;
        var count = children.Count;
        // Lower alignment puts the first row taken at the bottom. Taking the children backwards
        // restores reading order: A, B, C at two per row give A above B C, because LayoutRow
        // reverses each row again.
        var reverse = _invertOrder && IsLowerAlign;
        _itemList.Clear();
        for (var n = 0; n < count; n++)
        {
            var child = children[reverse ? count - 1 - n : n];
            // The cap lets an oversized child fit a row of its own, so the first child of a row
            // does not cause a wrap.
            var along = Math.Min(LayoutUtility.GetPreferredSize(child, 0), workingWidth);
            var cross = Math.Min(LayoutUtility.GetPreferredSize(child, 1), workingWidth);
            // Row width already includes the gap after the previous child. With width 100, gap 10
            // and children of 40, the third child sees 40 + 10 + 40 + 10 = 100 and wraps.
            if (rowWidth + along > workingWidth)
            {
                // Drops the gap that was added in expectation of another child, so only gaps
                // between children count.
                rowWidth -= _spacing.X;
                if (!layoutInput)
                {
                    LayoutRow(_itemList, rowWidth, rowHeight, workingWidth, Padding.Left, CalculateRowVerticalOffset(groupHeight, offset, rowHeight), axis);
                }
                _itemList.Clear();
                offset += rowHeight + _spacing.Y;
                rowHeight = 0;
                rowWidth = 0;
            }
            rowWidth += along;
            _itemList.Add(child);
            rowHeight = Math.Max(rowHeight, cross);
            // The last child of the group adds no gap, unlike the last child of a wrapped row.
            if (n < count - 1)
            {
                rowWidth += _spacing.X;
            }
        }
        if (!layoutInput)
        {
            // Without forced expansion, the gap is taken from both the limit and the row width, so
            // their difference is still the real spare width: for width 100, gap 10 and one child
            // of 40, 90 - 30 = 60.
            var maxWidth = workingWidth - (_childForceExpandWidth ? 0 : _spacing.X);
            LayoutRow(_itemList, rowWidth - _spacing.X, rowHeight, maxWidth, Padding.Left, CalculateRowVerticalOffset(groupHeight, offset, rowHeight), axis);
        }
        _itemList.Clear();
        // Adds the last row, which no wrap has counted, and the padding on the far side. With no
        // children this leaves just the two paddings. The result is a height whichever axis was
        // asked for.
        var total = offset + rowHeight + (IsLowerAlign ? Padding.Top : Padding.Bottom);
        if (layoutInput)
        {
            SetLayoutInputForAxis(total, total, -1, axis);
        }
        return total;
    }

    /// <summary>
    /// FlowRows with the axes swapped: children stack downwards up to the working height, and the
    /// running offset moves across the group. Keep the two in step when changing either.
    /// </summary>
    private float FlowColumns(int axis, bool layoutInput)
    {
        var size = RectTransform.Size;
        var groupWidth = size.X;
        var workingHeight = size.Y - Padding.Top - Padding.Bottom;
        // With right alignment the offset is measured from the right edge and columns pile up
        // leftwards.
        var offset = IsRightAlign ? Padding.Right : Padding.Left;
        float colHeight = 0, colWidth = 0;
        var children = RectChildren;
        var count = children.Count;
        var reverse = _invertOrder && IsRightAlign;
        _itemList.Clear();
        for (var n = 0; n < count; n++)
        {
            var child = children[reverse ? count - 1 - n : n];
            var along = Math.Min(LayoutUtility.GetPreferredSize(child, 1), workingHeight);
            var cross = Math.Min(LayoutUtility.GetPreferredSize(child, 0), workingHeight);
            if (colHeight + along > workingHeight)
            {
                colHeight -= _spacing.Y;
                if (!layoutInput)
                {
                    LayoutCol(_itemList, colHeight, colWidth, workingHeight, CalculateColHorizontalOffset(groupWidth, offset, colWidth), Padding.Top, axis);
                }
                _itemList.Clear();
                offset += colWidth + _spacing.X;
                colHeight = 0;
                colWidth = 0;
            }
            colHeight += along;
            _itemList.Add(child);
            colWidth = Math.Max(colWidth, cross);
            if (n < count - 1)
            {
                colHeight += _spacing.Y;
            }
        }
        if (!layoutInput)
        {
            var maxHeight = workingHeight - (_childForceExpandHeight ? 0 : _spacing.Y);
            LayoutCol(_itemList, colHeight - _spacing.Y, colWidth, maxHeight, CalculateColHorizontalOffset(groupWidth, offset, colWidth), Padding.Top, axis);
        }
        _itemList.Clear();
        // The result is a width whichever axis was asked for.
        var total = offset + colWidth + (IsRightAlign ? Padding.Left : Padding.Right);
        if (layoutInput)
        {
            SetLayoutInputForAxis(total, total, -1, axis);
        }
        return total;
    }

    /// <summary>Where a row starts, from the top, for the running offset and the row's height.</summary>
    private float CalculateRowVerticalOffset(float groupHeight, float offset, float rowHeight)
    {
        if (IsLowerAlign)
        {
            // Turns a distance from the bottom into one from the top: group height 200, offset 10
            // and row height 30 give 160.
            return groupHeight - offset - rowHeight;
        }
        // The offset already includes the top padding and the stored total includes both paddings.
        // For a group of 200, a total of 120 and padding of 10, the first row starts at 10 + 100 -
        // 60 = 50.
        return IsMiddleAlign ? offset + groupHeight / 2 - _layoutHeight / 2 : offset;
    }

    /// <summary>Where a column starts, from the left, for the running offset and the column's width.</summary>
    private float CalculateColHorizontalOffset(float groupWidth, float offset, float colWidth)
    {
        if (IsRightAlign)
        {
            return groupWidth - offset - colWidth;
        }
        return IsCenterAlign ? offset + groupWidth / 2 - _layoutWidth / 2 : offset;
    }

    /// <summary>
    /// Works out both coordinates of each child but sets only the requested axis, so a horizontal
    /// pass is unaffected by a vertical offset based on an older measured height.
    /// </summary>
    private void LayoutRow(List<RectTransform> contents, float rowWidth, float rowHeight, float maxWidth, float xOffset, float yOffset, int axis)
    {
        var x = xOffset;
        float extraWidth = 0, extraSpacing = 0;
        var count = contents.Count;
        if (_childForceExpandWidth)
        {
            // An empty row gives a floating-point result that is not used, since the loop below
            // does not run.
            extraWidth = (maxWidth - rowWidth) / count;
        }
        else
        {
            if (IsCenterAlign)
            {
                x += (maxWidth - rowWidth) / 2;
            }
            else if (IsRightAlign)
            {
                x += maxWidth - rowWidth;
            }
            // A single child has no gap to widen, and the check avoids dividing by zero; that
            // child keeps its aligned position.
            if (_expandHorizontalSpacing && count > 1)
            {
                extraSpacing = (maxWidth - rowWidth) / (count - 1);
                if (IsCenterAlign)
                {
                    // Cancels the centring shift, since the widened gaps now fill the row from its
                    // left edge. With 30 spare and three children, each gap grows by 15 and the
                    // shift of 15 is undone.
                    x -= extraSpacing * (count - 1) / 2;
                }
                else if (IsRightAlign)
                {
                    x -= extraSpacing * (count - 1);
                }
            }
        }
        for (var j = 0; j < count; j++)
        {
            // Lower-aligned rows are drawn in reverse of the order in which they were gathered.
            var child = contents[IsLowerAlign ? count - 1 - j : j];
            var width = Math.Min(LayoutUtility.GetPreferredSize(child, 0) + extraWidth, maxWidth);
            var height = _childForceExpandHeight ? rowHeight : LayoutUtility.GetPreferredSize(child, 1);
            var y = yOffset;
            if (IsMiddleAlign)
            {
                y += (rowHeight - height) / 2;
            }
            else if (IsLowerAlign)
            {
                y += rowHeight - height;
            }
            // The extra gap goes before each child but the first, on top of the normal spacing
            // added after the previous one.
            if (_expandHorizontalSpacing && j > 0)
            {
                x += extraSpacing;
            }
            if (axis == 0)
            {
                SetChildAlongAxis(child, 0, x, width);
            }
            else
            {
                SetChildAlongAxis(child, 1, y, height);
            }
            if (j < count - 1)
            {
                x += width + _spacing.X;
            }
        }
    }

    /// <summary>
    /// Counterpart of LayoutRow for one column: spare height goes to the children, the alignment or
    /// the gaps, and only the requested axis is set.
    /// </summary>
    private void LayoutCol(List<RectTransform> contents, float colHeight, float colWidth, float maxHeight, float xOffset, float yOffset, int axis)
    {
        var y = yOffset;
        float extraHeight = 0, extraSpacing = 0;
        var count = contents.Count;
        if (_childForceExpandHeight)
        {
            extraHeight = (maxHeight - colHeight) / count;
        }
        else
        {
            if (IsMiddleAlign)
            {
                y += (maxHeight - colHeight) / 2;
            }
            else if (IsLowerAlign)
            {
                y += maxHeight - colHeight;
            }
            if (_expandHorizontalSpacing && count > 1)
            {
                extraSpacing = (maxHeight - colHeight) / (count - 1);
                if (IsMiddleAlign)
                {
                    // Takes back the alignment shift, so the spread column starts at the top
                    // padding again.
                    y -= extraSpacing * (count - 1) / 2;
                }
                else if (IsLowerAlign)
                {
                    y -= extraSpacing * (count - 1);
                }
            }
        }
        for (var j = 0; j < count; j++)
        {
            // Right-aligned columns are drawn bottom to top relative to the gathered order, which
            // undoes the reversal made by the inverted order.
            var child = contents[IsRightAlign ? count - 1 - j : j];
            var height = Math.Min(LayoutUtility.GetPreferredSize(child, 1) + extraHeight, maxHeight);
            var width = _childForceExpandWidth ? colWidth : LayoutUtility.GetPreferredSize(child, 0);
            var x = xOffset;
            if (IsCenterAlign)
            {
                x += (colWidth - width) / 2;
            }
            else if (IsRightAlign)
            {
                x += colWidth - width;
            }
            if (_expandHorizontalSpacing && j > 0)
            {
                y += extraSpacing;
            }
            if (axis == 0)
            {
                SetChildAlongAxis(child, 0, x, width);
            }
            else
            {
                SetChildAlongAxis(child, 1, y, height);
            }
            if (j < count - 1)
            {
                y += height + _spacing.Y;
            }
        }
    }
}
