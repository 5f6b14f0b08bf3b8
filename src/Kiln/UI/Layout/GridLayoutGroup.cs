/*
 * Lays children out in a grid of equal cells, working out columns and rows from the constraint,
 * the child count and, in flexible mode, the group's current size. The two Calculate methods
 * report the size the grid asks for, and the two SetLayout methods both go through SetCells. The
 * horizontal pass only sizes the children; the vertical pass positions them on both axes. In
 * flexible mode the width must be settled before the vertical methods run, since the number of
 * columns is read from it.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// The order of the values matters: SetCells takes the remainder by 2 as right and the quotient by
/// 2 as lower, so LowerRight (3) gives 1 and 1.
/// </summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}

public enum GridAxis
{
    Horizontal,
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>
/// Places its children in cells of one size, filling rows (or columns, by <see cref="StartAxis"/>) from
/// <see cref="StartCorner"/>; the block of cells is placed by the child alignment. Children get the cell size.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Setting] private Vector2 _cellSize = new(100, 100);
    [Setting] private Vector2 _spacing;
    [Setting] private GridCorner _startCorner;
    [Setting] private GridAxis _startAxis;
    [Setting] private GridConstraint _constraint;
    [Setting] private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // A value below 1 throws before the property is set, which keeps the count usable as a
        // divisor.
        set => SetProperty(ref _constraintCount, value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Must be 1 or more"));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up to whole columns; the small subtraction stops a float error just above
                // a whole number from adding one. With 3 rows, 6 children need 2 columns and 7
                // need 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 5 children give 3 columns, while the minimum is a
                // single column.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each column is counted with a gap after it, then the gap after the last is taken off: 3
        // columns of 100 with spacing 10 need 320 plus padding.
        SetLayoutInputForAxis(Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X, -1, 0);
    }

    /// <summary>
    /// Minimum and preferred height are the same, because the number of rows is already decided by
    /// the constraint or the current width.
    /// </summary>
    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                rows = (int)MathF.Ceiling(count / (float)ColumnsThatFit());
                break;
        }
        var height = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(height, height, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    private int ColumnsThatFit()
    {
        var width = RectTransform.Size.X;
        // One spacing is added to the width because the last column needs no gap after it: 320
        // free units with cells of 100 and spacing 10 give 330 / 110, so 3 columns. The 0.001
        // keeps an exact fit from rounding down, and a group that is too narrow still gets one
        // column.
        return Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
    }

    private int RowsThatFit()
    {
        var height = RectTransform.Size.Y;
        return Math.Max(1, (int)MathF.Floor((height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
    }

    private void SetCells(int axis)
    {
        var children = RectChildren;
        if (axis == 0)
        {
            // The horizontal pass gives every child the cell size; positions follow in the vertical pass.
            foreach (var child in children)
            {
                // Both anchors sit on the parent's top-left corner, so the size delta is the
                // child's whole size and does not stretch with the parent.
                child.AnchorMin = new Vector2(0, 1);
                child.AnchorMax = new Vector2(0, 1);
                child.SizeDelta = _cellSize;
            }
            return;
        }
        // Positions for both axes wait until this pass because flexible mode needs the width and
        // the height together.
        var count = children.Count;
        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                rows = count > columns ? (count + columns - 1) / columns : 1;
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = count > rows ? (count + rows - 1) / rows : 1;
                break;
            default:
                columns = ColumnsThatFit();
                rows = RowsThatFit();
                break;
        }
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, usedColumns, usedRows;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = columns;
            // Limits the block to columns that hold children, so that alignment works on the
            // visible cells: 2 children with room for 5 columns make a block 2 wide.
            usedColumns = Math.Clamp(columns, 1, Math.Max(count, 1));
            usedRows = Math.Clamp(rows, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            // Filling by columns swaps the roles: the number of rows now says how many children go
            // in before the next column starts.
            perMainAxis = rows;
            usedRows = Math.Clamp(rows, 1, Math.Max(count, 1));
            usedColumns = Math.Clamp(columns, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        // Here n cells have n - 1 gaps between them; the result is the size of the block alone,
        // without padding.
        var required = new Vector2(usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X, usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal)
            {
                // With 3 per row, child 4 lands in column 1 of row 1, both counted from 0.
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            if (cornerX == 1)
            {
                // Mirrors the column within the used block, so with 3 used columns the first child
                // goes to column 2 and filling runs leftwards. Rows are mirrored the same way for
                // the lower corners.
                x = usedColumns - 1 - x;
            }
            if (cornerY == 1)
            {
                y = usedRows - 1 - y;
            }
            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
