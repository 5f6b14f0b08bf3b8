/*
 * Turns pointer events and the interactable flag into a state, and the state into a value that a
 * subclass exposes through Getter and Setter. Pointer down, pointer up and the interactable setter
 * change their flag first and then call UpdateState, which passes CurrentState to the state
 * machine. While the object is inactive only the flags change; OnActivated then brings the machine
 * into line.
 */
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

/// <summary>
/// Base of buttons that animate one value between a normal, a pressed and a disabled look through a
/// <see cref="SwayStateMachine{TState, TValue}"/>. The state is Disabled when not interactable, else Pressed
/// while the pointer is down, else Normal; changes animate, activation snaps. A click raises
/// <see cref="onClick"/> only while interactable.
/// </summary>
public abstract class SwayButtonBase<T> : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public enum State
    {
        Normal = 0,
        Pressed = 1,
        Disabled = 2,
    }

    public Graphic? targetGraphic;

    private bool _interactable = true;
    private bool _isPointerDown;
    private SwayStateMachine<State, T>? _stateMachineInstance;

    public event Action? onClick;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }
            _interactable = value;
            // Gives up the selection only when this button holds it, so another object's selection
            // is left alone.
            if (!value && EventSystem.Current is { } events && events.SelectedObject == SceneObject)
            {
                events.SetSelectedObject(null);
            }
            UpdateState();
        }
    }

    public bool IsPointerDown => _isPointerDown;

    /// <summary>
    /// Disabled wins over a held pointer. The press is still recorded, so a button made
    /// interactable while held goes to Pressed.
    /// </summary>
    public State CurrentState => !_interactable ? State.Disabled : _isPointerDown ? State.Pressed : State.Normal;

    /// <summary>
    /// Built on first use, at the latest in OnActivated, so the subclass's accessors and state
    /// values must be ready by then. The duration and the three values are read at that moment and
    /// kept by the machine.
    /// </summary>
    protected SwayStateMachine<State, T> StateMachine => _stateMachineInstance ??= CreateStateMachine();

    /// <summary>A new dictionary of the three state values.</summary>
    protected Dictionary<State, T> StateDictionary => new()
    {
        [State.Normal] = NormalStateValue,
        [State.Pressed] = PressedStateValue,
        [State.Disabled] = DisabledStateValue,
    };

    protected abstract float TransitionDuration { get; }

    protected abstract Func<T> Getter { get; }

    protected abstract Action<T> Setter { get; }

    protected abstract T NormalStateValue { get; }

    protected abstract T PressedStateValue { get; }

    protected abstract T DisabledStateValue { get; }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (_interactable)
        {
            onClick?.Invoke();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        _isPointerDown = false;
        UpdateState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (_interactable && EventSystem.Current is { } events)
        {
            events.SetSelectedObject(SceneObject);
        }
        _isPointerDown = true;
        UpdateState();
    }

    public override void OnActivated()
    {
        _isPointerDown = false;
        StateMachine.GoToState(CurrentState, animated: false);
    }

    public override void OnDeactivated()
    {
        _isPointerDown = false;
        // Goes through the field so that deactivation does not build a machine. The value lands on
        // the end of its current tween; a released press shows at the next activation.
        _stateMachineInstance?.CompleteStateAnimationNow();
    }

    private SwayStateMachine<State, T> CreateStateMachine()
    {
        var machine = new SwayStateMachine<State, T>(State.Normal, Getter, Setter, TransitionDuration, StateDictionary);
        // Leaves the pointer out, so a press that is the machine's first use still animates from
        // Normal.
        machine.GoToState(_interactable ? State.Normal : State.Disabled, animated: false);
        return machine;
    }

    private void UpdateState()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StateMachine.GoToState(CurrentState, animated: true);
        }
    }
}
