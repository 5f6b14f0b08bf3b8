/*
 * Runs one stacking algorithm for both directions, with axis 0 for width and axis 1 for height. On
 * each axis an input pass measures the children through GetChildSizes and records the group's
 * totals in the base class; the placement pass then reads those totals back and measures the
 * children again, so it must follow its input pass. The list of children is refilled only by the
 * horizontal input pass and shared by the other passes, so that one has to run first.
 */
namespace Kiln.UI;

/// <summary>
/// Lays its children out in a row (<see cref="HorizontalLayoutGroup"/>) or a column
/// (<see cref="VerticalLayoutGroup"/>) with spacing. With child size control a child gets its minimum size
/// when space is short, up to its preferred size as space allows, and the space left over is shared by
/// flexible size; without it the child keeps its own size. Force expand counts every child as flexible
/// (at least 1). When nothing is flexible the block is placed by the child alignment.
/// Defaults: no spacing, sizes not controlled, force expand on.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Setting] private float _spacing;
    [Setting] private bool _childControlWidth;
    [Setting] private bool _childControlHeight;
    [Setting] private bool _childForceExpandWidth = true;
    [Setting] private bool _childForceExpandHeight = true;

    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>
    /// Combined by XOR with axis == 1, this tells whether an axis runs across the stack: true for a
    /// row's height and a column's width.
    /// </summary>
    private protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills RectChildren, so it must come before the children are measured.
        base.CalculateLayoutInputHorizontal();
        CalculateAlongAxis(0);
    }

    public override void CalculateLayoutInputVertical() => CalculateAlongAxis(1);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);

    private bool ControlsSize(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;

    private bool ForcesExpand(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;

    private void CalculateAlongAxis(int axis)
    {
        var padding = Padding.OnAxis(axis);
        // The totals start at the padding, so a group without children still reports its padding
        // as its size.
        var totalMin = padding;
        var totalPreferred = padding;
        var totalFlexible = 0f;
        var acrossAxis = IsVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (acrossAxis)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds one spacing per child, but there is one gap fewer than children. With
        // padding 10, spacing 5 and minimums 20 and 30 the sum is 70, corrected to 65.
        if (!acrossAxis && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInputForAxis(totalMin, Math.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = RectTransform.Get(RectTransform.Size, axis);
        var controls = ControlsSize(axis);
        var alignment = GetAlignmentOnAxis(axis);
        if (IsVertical ^ (axis == 1))
        {
            // Across the group's direction every child gets the inner size, within its own limits.
            var inner = size - Padding.OnAxis(axis);
            foreach (var child in RectChildren)
            {
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // An inflexible child stops at its preferred size, while a flexible one fills the
                // inner size. With size 120, padding 20, minimum 10 and preferred 60, the first
                // gets 60 and the second 100.
                var required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controls)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and is aligned inside the cell computed for it: 40
                    // wide in a cell of 100, centred, it moves in by 30.
                    var offsetInCell = (required - RectTransform.Get(child.Size, axis)) * alignment;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
            return;
        }

        var position = axis == 0 ? Padding.Left : Padding.Top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0)
            {
                // GetStartOffset adds the padding itself, so it is taken out of the total here.
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - Padding.OnAxis(axis));
            }
            else
            {
                // A surplus of 60 over a total flexible size of 3 gives 20 per unit, so a child
                // with flexible size 2 grows by 40.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }
        var minToPreferred = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // Total minimum 100 and preferred 200 in a size of 150 give 0.5, so each child gets
            // half the way from minimum to preferred. The clamp keeps children at their minimum
            // even when they overflow the group. Equal totals skip this, which avoids dividing by
            // zero.
            minToPreferred = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        }
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minToPreferred + flexible * flexibleMultiplier;
            if (controls)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                var offsetInCell = (childSize - RectTransform.Get(child.Size, axis)) * alignment;
                SetChildAlongAxis(child, axis, position + offsetInCell);
            }
            // Advances by the cell, not by the child's own size, so uncontrolled children stay
            // aligned within evenly spaced cells.
            position += childSize + _spacing;
        }
    }

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        if (ControlsSize(axis))
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // Minimum and preferred are both the current size, so shortage of space never shrinks
            // this cell.
            min = RectTransform.Get(child.Size, axis);
            preferred = min;
            flexible = 0;
        }
        if (ForcesExpand(axis))
        {
            flexible = Math.Max(flexible, 1);
        }
    }
}

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => false;
}

/// <summary>Children one below the other from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override bool IsVertical => true;
}
