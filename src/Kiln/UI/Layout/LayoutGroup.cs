using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Base of components that place their children: the padding, the alignment of the children's block, the list
/// of children that take part (active rect children not ignoring layout, in sibling order), the start offset of
/// a block under the alignment, and the operations that place a child along one axis and record the group's own
/// layout values. Positions along an axis are measured from the group's left edge (x) or top edge (y) inwards.
/// Every setting marks the layout for rebuild when it changes.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectChangeListener
{
    [Setting] private RectPadding _padding;
    [Setting] private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private readonly List<RectTransform> _rectChildren = [];
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    public RectPadding Padding
    {
        get => _padding;
        set => SetProperty(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a RectTransform");

    /// <summary>The children that take part, as collected by the last horizontal input pass.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public virtual float MinWidth => _totalMin.X;

    public virtual float PreferredWidth => _totalPreferred.X;

    public virtual float FlexibleWidth => _totalFlexible.X;

    public virtual float MinHeight => _totalMin.Y;

    public virtual float PreferredHeight => _totalPreferred.Y;

    public virtual float FlexibleHeight => _totalFlexible.Y;

    public virtual int LayoutPriority => 0;

    /// <summary>Collects the children; subclasses call the base first, then compute the horizontal values.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        foreach (var child in SceneObject.Children)
        {
            if (child.ActiveInHierarchy && child.Transform is RectTransform rect && !LayoutUtility.IsIgnored(child))
            {
                _rectChildren.Add(rect);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    public override void OnActivated() => SetDirty();

    public override void OnDeactivated()
    {
        if (IsAttached && Transform is RectTransform rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    void IRectChangeListener.OnRectChanged() => SetDirty();

    /// <summary>Marks this group's layout for rebuild.</summary>
    protected void SetDirty()
    {
        if (IsAttached && IsLive && Transform is RectTransform rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetDirty();
    }

    /// <summary>Records the group's own minimum, preferred and flexible size on an axis (0 = x, 1 = y).</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin = RectTransform.With(_totalMin, axis, totalMin);
        _totalPreferred = RectTransform.With(_totalPreferred, axis, totalPreferred);
        _totalFlexible = RectTransform.With(_totalFlexible, axis, totalFlexible);
    }

    protected float GetTotalMinSize(int axis) => RectTransform.Get(_totalMin, axis);

    protected float GetTotalPreferredSize(int axis) => RectTransform.Get(_totalPreferred, axis);

    protected float GetTotalFlexibleSize(int axis) => RectTransform.Get(_totalFlexible, axis);

    /// <summary>0, 0.5 or 1: where the children's block sits on an axis under <see cref="ChildAlignment"/>.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts on an axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + _padding.OnAxis(axis);
        var available = RectTransform.Get(RectTransform.Size, axis);
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at a position along an axis, keeping its size on that axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position) =>
        child.SetInsetAndSizeFromParentEdge(axis, position, RectTransform.Get(child.Size, axis));

    /// <summary>Places a child at a position along an axis with a size on that axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis, position, size);
}
