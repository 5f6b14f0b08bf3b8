/*
 * Keeps a table of one value per state and moves a single value between them through a getter and
 * a setter. GoToState looks up the target, kills the running tween and has GenerateTween start
 * another; an unanimated change makes the same tween and completes it at once. At most one tween
 * is held at a time, in a field that GoToState and CompleteStateAnimationNow share.
 */
using System.Numerics;
using Kiln;
using Kiln.Tweening;

namespace CorvaneLib.Utils;

/// <summary>
/// Animates one value between named states: each state change tweens from the present value to the new
/// state's value over <see cref="TransitionDuration"/>, replacing the tween of the change before (which stops
/// where it is). Value types: float, int, colour, 2D and 3D vectors and rectangles.
/// </summary>
public sealed class SwayStateMachine<TState, TValue> where TState : struct, Enum
{
    private readonly Func<TValue> _getter;
    private readonly Action<TValue> _setter;
    private Tween? _currentTween;
    private TState _currentState;

    public SwayStateMachine(TState initialState, Func<TValue> getter, Action<TValue> setter, float transitionDuration,
        Dictionary<TState, TValue> states)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(states);
        _getter = getter;
        _setter = setter;
        TransitionDuration = transitionDuration;
        States = states;
        GoToState(initialState, animated: false);
    }

    public Dictionary<TState, TValue> States { get; set; }

    /// <summary>
    /// Read when a tween is made, so a new duration applies from the next state change.
    /// </summary>
    public float TransitionDuration { get; set; }

    public TState CurrentState => _currentState;

    public Tween? CurrentTween => _currentTween;

    public void GoToState(TState newState, bool animated)
    {
        if (EqualityComparer<TState>.Default.Equals(newState, _currentState))
        {
            // The same state again starts no tween: an animated request lets the running one go
            // on, an unanimated one finishes it now.
            if (!animated)
            {
                CompleteStateAnimationNow();
            }
            return;
        }
        if (!States.TryGetValue(newState, out var value))
        {
            // An undefined state is only logged; the current state and its running tween stay as
            // they were.
            EngineConsole.Error($"State {newState} not defined in dictionary");
            return;
        }
        // Must come before the next tween is made, or two would write the same value. Interrupted
        // at 0.4 on the way from 0 to 1, a return to 0 starts at 0.4 and takes the full duration.
        _currentTween?.Kill();
        var tween = GenerateTween(value);
        _currentTween = tween;
        _currentState = newState;
        if (!animated)
        {
            CompleteStateAnimationNow();
        }
    }

    public void CompleteStateAnimationNow()
    {
        var tween = _currentTween;
        // Cleared before completing, so if the setter calls GoToState during Complete, the tween
        // that starts is kept and the Kill below still hits the old one.
        _currentTween = null;
        tween?.Complete();
        tween?.Kill();
    }

    private Tween GenerateTween(TValue endValue)
    {
        var tweens = Engine.Current.Tweens;
        // The tween library has one overload per value type, so the generic delegates are matched
        // by their runtime type. An unsupported type throws here, before GoToState records the new
        // state.
        return (_getter, _setter, endValue) switch
        {
            (Func<float> get, Action<float> set, float end) => tweens.To(get, set, end, TransitionDuration),
            (Func<int> get, Action<int> set, int end) => tweens.To(get, set, end, TransitionDuration),
            (Func<Color> get, Action<Color> set, Color end) => tweens.To(get, set, end, TransitionDuration),
            (Func<Vector2> get, Action<Vector2> set, Vector2 end) => tweens.To(get, set, end, TransitionDuration),
            (Func<Vector3> get, Action<Vector3> set, Vector3 end) => tweens.To(get, set, end, TransitionDuration),
            (Func<RectF> get, Action<RectF> set, RectF end) => tweens.To(get, set, end, TransitionDuration),
            _ => throw new NotSupportedException("Animated value type not implemented: " + typeof(TValue).FullName),
        };
    }
}
