/*
 * Scrolls a content rectangle by writing its anchored position, from drags, the wheel, a per-frame
 * update and the normalised position. The drag and wheel handlers place the content directly,
 * while OnFrame does the movement that goes on without input: springing back and gliding. All edge
 * handling rests on ContentBounds, which measures the content in the view's local space, and
 * CalculateOffset, which turns those bounds into the correction needed. OnFrame also measures the
 * drag velocity and raises OnValueChanged, and it must measure before it records the new position.
 */
using System.Numerics;

namespace Kiln.UI;

/// <summary>
/// Elastic and Clamped get the same correction from CalculateOffset and differ in its use: Clamped
/// applies it in full at once, Elastic lets part of the overshoot stand and springs back over the
/// next frames.
/// </summary>
public enum ScrollMovement
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,

    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,

    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// Moves a content rectangle inside a viewport (its own rectangle unless set) by dragging and by the mouse
/// wheel, on the axes allowed. After a drag the content glides on with <see cref="Inertia"/>, slowing by
/// <see cref="DecelerationRate"/> per second, and an elastic view springs back within about
/// <see cref="Elasticity"/> seconds. Movement is computed in each frame update on unscaled time. Content smaller
/// than the view stays where its pivot puts it. The normalised position runs from 0 (left, bottom) to 1 (right,
/// top). Clipping to the viewport comes from a <see cref="RectMask"/> on the viewport's object.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler,
    IScrollHandler
{
    [Setting] private RectTransform? _content;
    [Setting] private RectTransform? _viewport;
    [Setting] private bool _horizontal = true;
    [Setting] private bool _vertical = true;
    [Setting] private ScrollMovement _movement = ScrollMovement.Elastic;
    [Setting] private float _elasticity = 0.1f;
    [Setting] private bool _inertia = true;
    [Setting] private float _decelerationRate = 0.135f;
    [Setting] private float _scrollSensitivity = 20;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer and content positions at the start of the drag; the pointer is in the view's local
    /// space.
    /// </summary>
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// The position and bounds last seen by OnFrame. They serve both to measure the drag velocity
    /// and to detect changes, and start at zero, so the first frame with content normally counts as
    /// a change.
    /// </summary>
    private Vector2 _previousPosition;
    private RectF _previousContentBounds;

    public RectTransform? Content
    {
        get => _content;
        set => _content = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when null.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool Vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public ScrollMovement Movement
    {
        get => _movement;
        set => _movement = value;
    }

    public float Elasticity
    {
        get => _elasticity;
        // Negative values become 0, which SmoothDamp raises to a tiny smoothing time, so the
        // content returns almost at once.
        set => _elasticity = Math.Max(0, value);
    }

    public bool Inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of the velocity left after one second, in [0, 1].</summary>
    public float DecelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = Math.Clamp(value, 0, 1);
    }

    /// <summary>Canvas units the content moves per unit of wheel movement.</summary>
    public float ScrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>Canvas units per second the content moves by itself.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        // A velocity set here lasts only with inertia on; without it OnFrame resets each axis to
        // 0, unless that axis is springing back.
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>Raised with the normalised position when the content moved or changed size.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform ViewRect => _viewport ?? Transform as RectTransform ??
        throw new InvalidOperationException($"ScrollView on '{Name}' needs a RectTransform");

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Ends a glide before OnBeginDrag. An elastic view past its edge still springs back until the
    /// drag has begun.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        // When any of these checks fails, _dragging stays false and OnDrag ignores the moves that
        // follow.
        if (eventData.Button != PointerButton.Left || _content is null || !ViewRect.ScreenPointToLocalPoint(eventData.Position, out _pointerStart))
        {
            return;
        }
        _contentStart = _content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || _content is null || !ViewRect.ScreenPointToLocalPoint(eventData.Position, out var pointer))
        {
            return;
        }
        // Worked out from the start of the drag and not added up move by move, so resistance at an
        // edge builds up no error and undoes itself when the pointer returns.
        var position = _contentStart + (pointer - _pointerStart);
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        // The full correction puts the content exactly on its edge; an elastic view then takes
        // part of it back, which leaves the content past the edge by the damped distance.
        position += offset;
        if (_movement == ScrollMovement.Elastic)
        {
            var viewSize = ViewRect.Rect.Size;
            if (offset.X != 0)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }
            if (offset.Y != 0)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }
        SetContentPosition(position);
    }

    /// <summary>
    /// The velocity measured while dragging is kept, so with inertia the content glides on from it.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (_content is null)
        {
            return;
        }
        var delta = eventData.ScrollDelta;
        // Only one axis scrolls: the wheel moves a horizontal-only view sideways.
        if (_horizontal && !_vertical)
        {
            delta = new Vector2(delta.Y, 0);
        }
        // With a sensitivity of 20, a wheel delta Y of 1 moves the content by -20, which raises
        // the normalised position. SetContentPosition drops the part on an axis that is not
        // allowed.
        var position = _content.AnchoredPosition - new Vector2(delta.X, delta.Y) * _scrollSensitivity;
        if (_movement == ScrollMovement.Clamped)
        {
            // Only a clamped view is held here; an elastic one may pass its edge and is brought
            // back by OnFrame.
            position += CalculateOffset(position - _content.AnchoredPosition);
        }
        SetContentPosition(position);
    }

    public override void OnDeactivated()
    {
        // Without this reset, a drag cut short or a leftover velocity would carry on when the
        // component becomes active again.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public override void OnFrame()
    {
        if (_content is null)
        {
            return;
        }
        var dt = Engine.Time.UnscaledDeltaTime;
        // With no movement added, this is how far the content lies outside its edges right now.
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0 && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var speed = RectTransform.Get(_velocity, axis);
                var value = RectTransform.Get(position, axis);
                var axisOffset = RectTransform.Get(offset, axis);
                // Each axis is handled on its own: one can spring back while the other glides. The
                // spring works even with inertia off.
                if (_movement == ScrollMovement.Elastic && axisOffset != 0)
                {
                    value = SmoothDamp(value, value + axisOffset, ref speed, _elasticity, dt);
                    // Speeds below 1 unit per second are cut to 0, since decay alone would never
                    // quite reach it.
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                }
                else if (_inertia)
                {
                    // The power makes the slowing independent of the frame rate: at 0.135, a speed
                    // of 100 is about 36.7 after half a second and 13.5 after a whole one, however
                    // many frames that took.
                    speed *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(speed) < 1)
                    {
                        speed = 0;
                    }
                    value += speed * dt;
                }
                else
                {
                    speed = 0;
                }
                _velocity = RectTransform.With(_velocity, axis, speed);
                position = RectTransform.With(position, axis, value);
            }
            if (_movement == ScrollMovement.Clamped)
            {
                position += CalculateOffset(position - _content.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        if (_dragging && _inertia && dt > 0)
        {
            // Must run before _previousPosition is updated below, or the distance would be 0. The
            // blend smooths out jitter: a frame of 1/60 s takes about 17% of the new measurement,
            // one of 0.1 s or more takes all of it. Holding the pointer still therefore drains the
            // velocity before release.
            var measured = (_content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, Math.Min(1, dt * 10));
        }
        var bounds = ContentBounds();
        if (_content.AnchoredPosition != _previousPosition || bounds != _previousContentBounds)
        {
            // Recorded before the event is raised, so a handler that moves the content causes
            // another event in the next frame and not a nested one.
            _previousPosition = _content.AnchoredPosition;
            _previousContentBounds = bounds;
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>The content's bounds in the viewport's local space, widened to the view where it is smaller.</summary>
    private RectF ContentBounds()
    {
        if (_content is null)
        {
            return default;
        }
        var view = ViewRect;
        var corners = _content.GetWorldCorners();
        var inverse = view.WorldToLocalMatrix;
        var a = Vector3.Transform(corners.BottomLeft, inverse);
        var b = Vector3.Transform(corners.TopRight, inverse);
        // Taking the minimum and maximum keeps the bounds in order even when a negative scale
        // swaps the corners.
        var min = Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var max = Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        var viewSize = view.Rect.Size;
        var size = max - min;
        for (var axis = 0; axis < 2; axis++)
        {
            // The missing size is shared out by the pivot. With a view of 100 and content of 60, a
            // pivot of 1 lowers min by 40 and leaves max, so the content's far edge is held to the
            // view's; a pivot of 0.5 adds 20 on each side.
            var excess = RectTransform.Get(viewSize, axis) - RectTransform.Get(size, axis);
            if (excess > 0)
            {
                var pivot = RectTransform.Get(_content.Pivot, axis);
                min = RectTransform.With(min, axis, RectTransform.Get(min, axis) - excess * pivot);
                max = RectTransform.With(max, axis, RectTransform.Get(max, axis) + excess * (1 - pivot));
            }
        }
        return RectF.FromMinMax(min, max);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to stay within its edges.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (_movement == ScrollMovement.Unrestricted || _content is null)
        {
            return Vector2.Zero;
        }
        var view = ViewRect.Rect;
        var bounds = ContentBounds();
        var min = new Vector2(bounds.X, bounds.Y) + delta;
        var max = new Vector2(bounds.XMax, bounds.YMax) + delta;
        var offset = Vector2.Zero;
        // The bounds are at least as large as the view, so a gap can open on only one side of an
        // axis. With a view from 0 to 100 and bounds from 0 to 300, a delta of 30 gives -30, and a
        // delta of -220 leaves max at 80 and gives 20. An axis that is not allowed stays 0.
        if (_horizontal)
        {
            if (min.X > view.X)
            {
                offset.X = view.X - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }
        if (_vertical)
        {
            if (max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
            else if (min.Y > view.Y)
            {
                offset.Y = view.Y - min.Y;
            }
        }
        return offset;
    }

    private float GetNormalized(int axis)
    {
        if (_content is null)
        {
            return 0;
        }
        var bounds = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = RectTransform.Get(bounds.Size, axis) - RectTransform.Get(view.Size, axis);
        // Nothing is hidden, so there is no range to divide by; the answer is just 1 or 0, by
        // whether the content begins before the view.
        if (hidden <= 0)
        {
            return RectTransform.Get(new Vector2(view.X, view.Y), axis) > RectTransform.Get(new Vector2(bounds.X, bounds.Y), axis) ? 1 : 0;
        }
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        // A view from 0 to 100 over content from -50 to 150 hides 100 and gives 0.5. The result is
        // not clamped, so content pulled past an edge reads below 0 or above 1.
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (_content is null)
        {
            return;
        }
        var bounds = ContentBounds();
        var view = ViewRect.Rect;
        var hidden = RectTransform.Get(bounds.Size, axis) - RectTransform.Get(view.Size, axis);
        var viewMin = axis == 0 ? view.X : view.Y;
        var contentMin = axis == 0 ? bounds.X : bounds.Y;
        // The inverse of GetNormalized: with 200 hidden and the view starting at 0, a value of 1
        // puts the content's start at -200, so its far edge meets the view's. With nothing hidden,
        // any finite value gives the same place.
        var wantedMin = viewMin - value * hidden;
        var shift = wantedMin - contentMin;
        // Too small a shift to matter; the position and the velocity are both left alone.
        if (MathF.Abs(shift) < 0.001f)
        {
            return;
        }
        var position = _content.AnchoredPosition;
        // Written directly and not through SetContentPosition, so code can also move an axis that
        // users cannot scroll.
        _content.AnchoredPosition = RectTransform.With(position, axis, RectTransform.Get(position, axis) + shift);
        _velocity = RectTransform.With(_velocity, axis, 0);
    }

    private void SetContentPosition(Vector2 position)
    {
        // Callers must have checked that there is content. An axis that is not allowed keeps its
        // current position, whatever was asked for.
        var current = _content!.AnchoredPosition;
        if (!_horizontal)
        {
            position.X = current.X;
        }
        if (!_vertical)
        {
            position.Y = current.Y;
        }
        _content.AnchoredPosition = position;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the smaller distance shown, with the same sign.
    /// In a view of 100, a pull of 100 shows about 35.5, and however long the pull, the result
    /// stays below the view's size.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target that arrives in about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The lower bound keeps the division below finite when the elasticity is 0.
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2 / smoothTime;
        var x = omega * dt;
        // Approximates e to the power -x and stays between 0 and 1 for any positive step, so a
        // long frame cannot make the spring blow up. With a smoothing time of 0.1 and a frame of
        // 1/60 s, x is about 0.33 and decay about 0.72; from rest at 50 with a target of 100, the
        // first step reaches about 52.2.
        var decay = 1 / (1 + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // True when the step reached or passed the target from either side; the content then lands
        // exactly on it and stops, so it doesn't swing back and forth around the edge.
        if (target - current > 0 == output > target)
        {
            output = target;
            velocity = 0;
        }
        return output;
    }
}
