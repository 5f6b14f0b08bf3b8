/*
 * Holds layout numbers that a parent group reads through LayoutUtility, and computes nothing
 * itself. Each property setter goes through Set, which stores a changed value and marks the layout
 * that the object belongs to for rebuild; activation and deactivation mark it too.
 */
namespace Kiln.UI;

/// <summary>
/// Layout values set by hand for its object (negative means no opinion), with priority 1 so that they win over
/// what graphics and groups report; or leaves the object out of its parent's layout.
/// </summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    [Setting] private bool _ignoreLayout;
    /// <summary>
    /// Negative answers are skipped when values are read, but 0 counts as an answer: a minimum of 0
    /// here overrides a graphic's 40 at priority 0, while -1 lets the 40 stand.
    /// </summary>
    [Setting] private float _minWidth = -1;
    [Setting] private float _minHeight = -1;
    [Setting] private float _preferredWidth = -1;
    [Setting] private float _preferredHeight = -1;
    [Setting] private float _flexibleWidth = -1;
    [Setting] private float _flexibleHeight = -1;
    [Setting] private int _layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public override void OnActivated() => MarkDirty();

    /// <summary>
    /// Marks without checking for liveness, because the parent must also be laid out again once
    /// these values stop counting.
    /// </summary>
    public override void OnDeactivated() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        // Assigning an equal value causes no rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (IsAttachedToRect(out var rect))
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>
    /// When this returns false, rect is null despite its type, so callers may use it only after
    /// true. An object with a plain transform is passed over without an exception.
    /// </summary>
    private bool IsAttachedToRect(out RectTransform rect)
    {
        rect = null!;
        if (!IsAttached || Transform is not RectTransform found)
        {
            return false;
        }
        rect = found;
        return true;
    }
}
