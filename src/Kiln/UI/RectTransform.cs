using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// A transform with a rectangle placed inside its parent's rectangle, y up. The anchors are fractions of the
/// parent's rectangle (a point when min equals max, a stretch otherwise); the size is the anchors' span plus
/// <see cref="SizeDelta"/>; the pivot is the fraction of the own rectangle that sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point (the anchors' span interpolated by the
/// pivot). Under a parent that is not a rect transform the parent's rectangle is a point at its origin.
///
/// In an overlay canvas world units are window pixels with the origin at the bottom-left corner; the
/// conversion to the window's top-left origin happens only when drawing.
///
/// A change of the rectangle's size or pivot reaches the children at once (their rectangles follow their
/// anchors) and tells the object's components (<see cref="IRectChangeListener"/>) and the layout.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private RectF _rect;
    private bool _rectValid;
    private OverlayPlacement? _overlay;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Set(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Set(ref _anchorMax, value);
    }

    /// <summary>Where the pivot sits relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => Set(ref _anchoredPosition, value);
    }

    /// <summary>The size minus the anchors' span of the parent's size.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Set(ref _sizeDelta, value);
    }

    /// <summary>The point of the own rectangle, as fractions, that the position and rotation refer to.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Set(ref _pivot, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var change = value - OffsetMin;
            _sizeDelta -= change;
            _anchoredPosition += change * (Vector2.One - _pivot);
            Changed();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var change = value - OffsetMax;
            _sizeDelta += change;
            _anchoredPosition += change * _pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in local space: its lower-left corner is minus pivot times size.</summary>
    public RectF Rect
    {
        get
        {
            if (!_rectValid)
            {
                _rect = ComputeRect();
                _rectValid = true;
            }
            return _rect;
        }
    }

    public Vector2 Size => Rect.Size;

    /// <summary>The parent's rectangle in its local space, or a point at its origin.</summary>
    public RectF ParentRect => Parent is RectTransform parent ? parent.Rect : default;

    /// <summary>The pivot's position relative to the parent's origin, z from the local position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            if (_overlay is { } overlay)
            {
                return new Vector3(overlay.Center, 0);
            }
            return new Vector3(AnchorReferencePoint() + _anchoredPosition, base.LocalPosition.Z);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReferencePoint();
            base.LocalPosition = new Vector3(0, 0, value.Z);
            Changed();
        }
    }

    /// <summary>Sets the anchored x or y.</summary>
    public void SetAnchoredPosition(int axis, float value) => AnchoredPosition = With(_anchoredPosition, axis, value);

    /// <summary>Gives the rectangle a size on one axis (0 = x, 1 = y) by changing the size delta only.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        CheckAxis(axis);
        var parent = ParentRect.Size;
        SizeDelta = With(_sizeDelta, axis, size - Get(parent, axis) * (Get(_anchorMax, axis) - Get(_anchorMin, axis)));
    }

    /// <summary>
    /// Places the rectangle at an inset from the parent's left edge (axis 0) or top edge (axis 1) with a size,
    /// anchoring it to that edge: what layout groups do to their children.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(int axis, float inset, float size)
    {
        CheckAxis(axis);
        var anchor = axis == 0 ? 0f : 1f;
        _anchorMin = With(_anchorMin, axis, anchor);
        _anchorMax = With(_anchorMax, axis, anchor);
        _sizeDelta = With(_sizeDelta, axis, size);
        var position = axis == 0 ? inset + size * _pivot.X : -inset - size * (1 - _pivot.Y);
        _anchoredPosition = With(_anchoredPosition, axis, position);
        Changed();
    }

    /// <summary>The corners in world space.</summary>
    public WorldCorners GetWorldCorners()
    {
        var rect = Rect;
        var world = LocalToWorldMatrix;
        return new WorldCorners(Vector3.Transform(new Vector3(rect.X, rect.Y, 0), world),
            Vector3.Transform(new Vector3(rect.X, rect.YMax, 0), world),
            Vector3.Transform(new Vector3(rect.XMax, rect.YMax, 0), world),
            Vector3.Transform(new Vector3(rect.XMax, rect.Y, 0), world));
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public RectF GetWorldBounds() => GetWorldCorners().Bounds;

    /// <summary>
    /// A screen point (window pixels, origin bottom-left) in the local space of this rectangle; false when the
    /// transform cannot be inverted (a scale of 0).
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (!Matrix4x4.Invert(LocalToWorldMatrix, out var inverse))
        {
            localPoint = default;
            return false;
        }
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inverse);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (lower and left edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var local) && Rect.Contains(local);

    protected override Matrix4x4 ComputeLocalMatrix()
    {
        if (_overlay is { } overlay)
        {
            // An overlay canvas maps its units to window pixels whatever its parents do.
            var world = Matrix4x4.CreateScale(overlay.Scale, overlay.Scale, 1) * Matrix4x4.CreateTranslation(new Vector3(overlay.Center, 0));
            var parentWorld = SceneObject.Parent?.Transform.LocalToWorldMatrix ?? Matrix4x4.Identity;
            return Matrix4x4.Invert(parentWorld, out var inverse) ? world * inverse : world;
        }
        return Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) *
               Matrix4x4.CreateTranslation(LocalPosition);
    }

    protected internal override void OnParentChanged(SceneObject? previousParent)
    {
        if (previousParent?.Transform is RectTransform previous)
        {
            LayoutRebuilder.MarkChildrenChanged(previous);
        }
        RecalculateRect();
        if (Parent is RectTransform parent)
        {
            LayoutRebuilder.MarkChildrenChanged(parent);
        }
        NotifyHierarchyListeners();
    }

    protected internal override void OnSiblingIndexChanged()
    {
        if (Parent is RectTransform parent)
        {
            LayoutRebuilder.MarkChildrenChanged(parent);
        }
    }

    protected internal override void OnActiveInHierarchyChanged()
    {
        if (Parent is RectTransform parent)
        {
            LayoutRebuilder.MarkChildrenChanged(parent);
        }
        if (SceneObject.ActiveInHierarchy)
        {
            LayoutRebuilder.MarkLayoutForRebuild(this);
        }
    }

    protected internal override void CopySettingsFrom(Component template, CloneMap map)
    {
        base.CopySettingsFrom(template, map);
        var source = (RectTransform)template;
        _anchorMin = source._anchorMin;
        _anchorMax = source._anchorMax;
        _anchoredPosition = source._anchoredPosition;
        _sizeDelta = source._sizeDelta;
        _pivot = source._pivot;
        _rectValid = false;
    }

    /// <summary>Set by a root overlay canvas: its rectangle is the window divided by the scale factor.</summary>
    internal void PlaceAsOverlay(Vector2 windowSize, float scale)
    {
        var placement = new OverlayPlacement(windowSize / 2, scale);
        var size = windowSize / scale;
        if (_overlay == placement && _anchorMin == Vector2.Zero && _anchorMax == Vector2.Zero && _sizeDelta == size &&
            _pivot == new Vector2(0.5f, 0.5f))
        {
            return;
        }
        _overlay = placement;
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        _anchoredPosition = windowSize / 2;
        LocalScale = new Vector3(scale, scale, 1);
        Changed();
    }

    internal void ReleaseOverlay()
    {
        if (_overlay is null)
        {
            return;
        }
        _overlay = null;
        Changed();
    }

    private Vector2 AnchorReferencePoint()
    {
        var parent = ParentRect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(parent.X + parent.Width * anchor.X, parent.Y + parent.Height * anchor.Y);
    }

    private RectF ComputeRect()
    {
        var parent = ParentRect;
        var size = new Vector2(parent.Width * (_anchorMax.X - _anchorMin.X), parent.Height * (_anchorMax.Y - _anchorMin.Y)) + _sizeDelta;
        return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Changed();
    }

    private void Changed()
    {
        if (!IsAttached)
        {
            _rectValid = false;
            return;
        }
        MarkWorldDirty();
        // Only a change of size or pivot concerns the layout; moving a rectangle does not.
        RecalculateRect();
    }

    /// <summary>The rectangle may have changed (own settings or the parent's rectangle): pass it on when it did.</summary>
    private void RecalculateRect()
    {
        var hadRect = _rectValid;
        var previous = _rect;
        _rect = ComputeRect();
        _rectValid = true;
        if (hadRect && previous == _rect)
        {
            return;
        }
        MarkWorldDirty();
        foreach (var child in SceneObject.Children)
        {
            if (child.Transform is RectTransform childRect)
            {
                childRect.RecalculateRect();
            }
        }
        foreach (var component in SceneObject.Components)
        {
            if (component is IRectChangeListener listener && !component.IsDestroyed)
            {
                listener.OnRectChanged();
            }
        }
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    private void NotifyHierarchyListeners()
    {
        foreach (var component in SceneObject.Components)
        {
            if (component is IHierarchyListener listener && !component.IsDestroyed)
            {
                listener.OnHierarchyChanged();
            }
        }
    }

    private static void CheckAxis(int axis)
    {
        if (axis is not (0 or 1))
        {
            throw new ArgumentOutOfRangeException(nameof(axis), axis, "The axis is 0 (x) or 1 (y)");
        }
    }

    internal static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    internal static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? v with { X = value } : v with { Y = value };

    private readonly record struct OverlayPlacement(Vector2 Center, float Scale);
}

/// <summary>The four corners of a rectangle, counter-clockwise from the lower-left.</summary>
public readonly record struct WorldCorners(Vector3 BottomLeft, Vector3 TopLeft, Vector3 TopRight, Vector3 BottomRight)
{
    public RectF Bounds
    {
        get
        {
            var min = Vector3.Min(Vector3.Min(BottomLeft, TopLeft), Vector3.Min(TopRight, BottomRight));
            var max = Vector3.Max(Vector3.Max(BottomLeft, TopLeft), Vector3.Max(TopRight, BottomRight));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}

/// <summary>A component that hears when its rect transform's rectangle changes size or pivot.</summary>
public interface IRectChangeListener
{
    void OnRectChanged();
}

/// <summary>A component that hears when its object moves to another parent.</summary>
public interface IHierarchyListener
{
    void OnHierarchyChanged();
}
