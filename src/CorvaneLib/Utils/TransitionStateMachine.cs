using System.Globalization;

namespace CorvaneLib.Utils;

/// <summary>
/// Remembers the current and previous state and, on every change, runs the one transition whose optional
/// source and target match. The state changes before the transition is looked up and is not rolled back.
/// </summary>
public sealed class TransitionStateMachine<TEnum> where TEnum : struct, Enum
{
    private readonly List<Transition> _transitions = [];

    public TransitionStateMachine(TEnum initialState) => CurrentState = initialState;

    public TEnum CurrentState { get; private set; }

    public TEnum PreviousState { get; private set; }

    /// <summary>Adds a transition; an empty state matches any state.</summary>
    public void AddTransition(TEnum? fromState, TEnum? toState, Action action) =>
        _transitions.Add(new Transition(fromState, toState, action ?? throw new ArgumentNullException(nameof(action))));

    public void GoToState(TEnum newState)
    {
        PreviousState = CurrentState;
        CurrentState = newState;
        var previous = PreviousState;
        var matching = _transitions.Where(t => Matches(t.From, previous) && Matches(t.To, newState)).ToList();
        if (matching.Count > 1)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Found more than 1 valid transition from {0} to {1}", PreviousState, CurrentState));
        }
        if (matching.Count == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(newState), newState,
                string.Format(CultureInfo.InvariantCulture, "No transition from {0} to {1}", PreviousState, CurrentState));
        }
        matching[0].Action();
    }

    private static bool Matches(TEnum? pattern, TEnum state) =>
        pattern is not { } wanted || EqualityComparer<TEnum>.Default.Equals(wanted, state);

    public sealed class Transition
    {
        public Transition(TEnum? from, TEnum? to, Action action)
        {
            From = from;
            To = to;
            Action = action;
        }

        public TEnum? From { get; }

        public TEnum? To { get; }

        public Action Action { get; }
    }
}
