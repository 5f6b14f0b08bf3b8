namespace Kiln.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum SelectionTransition
{
    None,

    /// <summary>The target graphic's renderer colour cross-fades to the state's colour.</summary>
    ColorTint,
}

/// <summary>The colour of each selection state, a multiplier applied to all of them and the fade time in seconds.</summary>
public readonly record struct ColorBlock(
    Color Normal,
    Color Highlighted,
    Color Pressed,
    Color Selected,
    Color Disabled,
    float ColorMultiplier,
    float FadeDuration)
{
    public static ColorBlock Default { get; } = new(Color.White, new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f), new Color(0.78f, 0.78f, 0.78f, 0.5f), 1, 0.1f);

    public Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of controls with a visual state. The state is Disabled when not interactable (itself or through a canvas
/// group above), else Pressed while the pointer is down and inside, else Selected while selected, else
/// Highlighted while the pointer is inside, else Normal. Each change runs <see cref="DoStateTransition"/>, which by
/// default cross-fades the target graphic (ignoring the time scale) to the state's colour times the multiplier,
/// at once when the control becomes live. A press selects the control when it is interactable.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    [Setting] private bool _interactable = true;
    [Setting] private Graphic? _targetGraphic;
    [Setting] private SelectionTransition _transition = SelectionTransition.ColorTint;
    [Setting] private ColorBlock _colors = ColorBlock.Default;
    private bool _groupsAllowInteraction = true;
    private bool _isPointerInside;
    private bool _isPointerDown;
    private bool _hasSelection;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            if (!value && IsAttached && EventSystem.Current is { } events && events.SelectedObject == SceneObject)
            {
                events.SetSelectedObject(null);
            }
            UpdateState(instant: false);
        }
    }

    /// <summary>The graphic the colour transition tints; by default the first graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic ??= IsAttached ? GetComponent<Graphic>() : null;
        set
        {
            _targetGraphic = value;
            UpdateState(instant: true);
        }
    }

    public SelectionTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            UpdateState(instant: true);
        }
    }

    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            UpdateState(instant: true);
        }
    }

    public SelectionState CurrentSelectionState { get; private set; }

    protected bool IsPointerInside => _isPointerInside;

    protected bool IsPointerDown => _isPointerDown;

    protected bool HasSelection => _hasSelection;

    /// <summary>Interactable itself and through every canvas group above.</summary>
    public bool IsInteractable() => _interactable && _groupsAllowInteraction;

    /// <summary>Makes this control the selected object.</summary>
    public void Select()
    {
        if (EventSystem.Current is { } events)
        {
            events.SetSelectedObject(SceneObject);
        }
    }

    public override void OnActivated()
    {
        _groupsAllowInteraction = CanvasGroup.AllowsInteractionAt(SceneObject);
        _hasSelection = EventSystem.Current?.SelectedObject == SceneObject;
        UpdateState(instant: true);
    }

    public override void OnDeactivated()
    {
        _isPointerInside = false;
        _isPointerDown = false;
        _hasSelection = false;
        // Back to the plain look, so that a control shown again does not keep a pressed tint.
        if (_transition == SelectionTransition.ColorTint && TargetGraphic is { } target && target.IsAlive())
        {
            target.CrossFadeColor(Color.White, 0, true, true);
        }
        CurrentSelectionState = SelectionState.Normal;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            eventData.EventSystem.SetSelectedObject(SceneObject);
        }
        _isPointerDown = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _isPointerDown = false;
        UpdateState(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _isPointerInside = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _isPointerInside = false;
        UpdateState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _hasSelection = true;
        UpdateState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _hasSelection = false;
        UpdateState(instant: false);
    }

    /// <summary>A canvas group above changed: interaction may be allowed or not any more.</summary>
    internal void OnCanvasGroupChanged()
    {
        if (!IsLive)
        {
            return;
        }
        var allowed = CanvasGroup.AllowsInteractionAt(SceneObject);
        if (allowed == _groupsAllowInteraction)
        {
            return;
        }
        _groupsAllowInteraction = allowed;
        UpdateState(instant: false);
    }

    /// <summary>Shows a state; the default tints the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (_transition != SelectionTransition.ColorTint || TargetGraphic is not { } target || !target.IsAlive())
        {
            return;
        }
        var colour = _colors.ColorOf(state) * _colors.ColorMultiplier;
        target.CrossFadeColor(colour, instant ? 0 : _colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    private SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }
        if (_isPointerDown && _isPointerInside)
        {
            return SelectionState.Pressed;
        }
        if (_hasSelection)
        {
            return SelectionState.Selected;
        }
        return _isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
    }

    private void UpdateState(bool instant)
    {
        if (!IsAttached || !IsLive)
        {
            return;
        }
        var state = ComputeState();
        var changed = state != CurrentSelectionState;
        CurrentSelectionState = state;
        if (changed || instant)
        {
            DoStateTransition(state, instant);
        }
    }
}

/// <summary>
/// A selectable that raises <see cref="OnClick"/> on a primary-button click, or on submit, while it is live and
/// interactable.
/// </summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (IsLive && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
