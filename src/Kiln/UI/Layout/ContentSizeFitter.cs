/*
 * Resizes an object's own rectangle, axis by axis, to the minimum or preferred size that
 * LayoutUtility reports for it. Changing a mode, switching the component on or off, or a change of
 * the rectangle only marks the layout for rebuild; the size is written when SetLayoutHorizontal
 * and SetLayoutVertical are called.
 */
namespace Kiln.UI;

public enum FitMode
{
    /// <summary>
    /// Being the zero value, this is the mode of a new fitter, which leaves both axes alone.
    /// </summary>
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its object's layout elements report, per axis.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, IRectChangeListener
{
    [Setting] private FitMode _horizontalFit;
    [Setting] private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => Set(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => Set(ref _verticalFit, value);
    }

    private RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"ContentSizeFitter on '{Name}' needs a RectTransform");

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    public override void OnActivated() => MarkDirty();

    public override void OnDeactivated() => MarkDirty();

    void IRectChangeListener.OnRectChanged() => MarkDirty();

    private void Fit(int axis, FitMode fit)
    {
        if (fit == FitMode.Unconstrained)
        {
            return;
        }
        var rect = RectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    private void Set(ref FitMode field, FitMode value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    /// <summary>
    /// Does nothing while detached or without a RectTransform, whereas Fit with a constrained mode
    /// throws if the transform is of another kind.
    /// </summary>
    private void MarkDirty()
    {
        if (IsAttached && Transform is RectTransform rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
