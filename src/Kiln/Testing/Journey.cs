namespace Kiln.Testing;

/// <summary>
/// A journey through screens on a <see cref="HeadlessHost"/>, written as steps that run one after the other:
/// a step that acts (then one frame runs), a step that waits until a condition holds within a frame budget,
/// and input steps that press, move and release the pointer, tap keys and type text at window points
/// (window pixels, origin top-left), through the window host's own input translation. A step fails when
/// its action throws, its condition does not hold in time or an exception is logged during it; the
/// <see cref="JourneyStepException"/> names the step and the frame.
/// </summary>
public sealed class Journey
{
    private int _steps;
    private int _loggedExceptions;

    public Journey(HeadlessHost host)
    {
        Host = host ?? throw new ArgumentNullException(nameof(host));
        _loggedExceptions = host.LoggedExceptions.Count();
    }

    public HeadlessHost Host { get; }

    /// <summary>Frames a wait may take unless a step says otherwise.</summary>
    public int DefaultFrameBudget { get; init; } = 120;

    /// <summary>Runs <paramref name="action"/>, then one frame.</summary>
    public Journey Act(string name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Run(name, () =>
        {
            action();
            Host.Step();
        });
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked before each); fails after the budget.</summary>
    public Journey WaitUntil(string name, Func<bool> condition, int? frameBudget = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var budget = frameBudget ?? DefaultFrameBudget;
        ArgumentOutOfRangeException.ThrowIfNegative(budget);
        return Run(name, () =>
        {
            for (var frames = 0; !condition(); frames++)
            {
                if (frames == budget || Host.Driver.IsFinished)
                {
                    throw new JourneyStepException.ConditionFailed($"the condition did not hold within {budget} frames");
                }
                Host.Step();
                CheckLog();
            }
        });
    }

    /// <summary>Moves the pointer to a window point and presses a button there.</summary>
    public Journey Press(float x, float y, int button = 0) => Act(FormattableString.Invariant($"press at ({x:0.#}, {y:0.#})"), () =>
    {
        Host.WindowInput.MoveMouse(x, y);
        Host.WindowInput.PressButton(button);
    });

    public Journey Move(float x, float y) => Act(FormattableString.Invariant($"move to ({x:0.#}, {y:0.#})"), () => Host.WindowInput.MoveMouse(x, y));

    public Journey Release(float x, float y, int button = 0) => Act(FormattableString.Invariant($"release at ({x:0.#}, {y:0.#})"), () =>
    {
        Host.WindowInput.MoveMouse(x, y);
        Host.WindowInput.ReleaseButton(button);
    });

    /// <summary>Press, then release a frame later, at one window point.</summary>
    public Journey Click(float x, float y, int button = 0) => Press(x, y, button).Release(x, y, button);

    /// <summary>A key goes down in one frame and up in the next.</summary>
    public Journey PressKey(Key key) => Act($"key {key} down", () => Host.WindowInput.PressKey(key))
        .Act($"key {key} up", () => Host.WindowInput.ReleaseKey(key));

    /// <summary>The back key (Escape), down and up.</summary>
    public Journey GoBack() => PressKey(Key.Escape);

    /// <summary>Types text, delivered in one frame as the window delivers typed characters.</summary>
    public Journey Type(string text) => Act($"type \"{text}\"", () => Host.WindowInput.Type(text));

    private Journey Run(string name, Action body)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var index = ++_steps;
        try
        {
            body();
            CheckLog();
        }
        catch (JourneyStepException.ConditionFailed e)
        {
            throw new JourneyStepException(index, name, Host.Engine.Time.FrameCount, e.Message, e.InnerException);
        }
        catch (Exception e) when (e is not JourneyStepException)
        {
            throw new JourneyStepException(index, name, Host.Engine.Time.FrameCount, $"{e.GetType().Name}: {e.Message}", e);
        }
        return this;
    }

    private void CheckLog()
    {
        var logged = Host.LoggedExceptions.ToList();
        if (logged.Count > _loggedExceptions)
        {
            var first = logged[_loggedExceptions];
            _loggedExceptions = logged.Count;
            throw new JourneyStepException.ConditionFailed($"an exception was logged: {first.GetType().Name}: {first.Message}", first);
        }
    }
}

/// <summary>A journey step that failed: which step, at which frame, and why.</summary>
public sealed class JourneyStepException : Exception
{
    internal JourneyStepException(int step, string stepName, int frame, string reason, Exception? inner)
        : base($"Journey step {step} \"{stepName}\" failed at frame {frame}: {reason}", inner)
    {
        Step = step;
        StepName = stepName;
        Frame = frame;
    }

    /// <summary>1 for the first step.</summary>
    public int Step { get; }

    public string StepName { get; }

    /// <summary>The engine's frame count when the step failed.</summary>
    public int Frame { get; }

    internal sealed class ConditionFailed(string message, Exception? inner = null) : Exception(message, inner);
}
