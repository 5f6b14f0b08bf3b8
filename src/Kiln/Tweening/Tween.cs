namespace Kiln.Tweening;

/// <summary>
/// A running animation: a value tween (<see cref="Tweener{T}"/>) or a <see cref="Sequence"/> of them.
///
/// Timeline: an optional <see cref="Delay"/> (once, before the first cycle), then <see cref="Loops"/> cycles of
/// <see cref="Duration"/> seconds (-1 loops forever). Time comes from the engine's tween phase: a tween played
/// before a frame's tween phase (or between frames) starts in that phase without advancing (one played after it,
/// in the next frame's), and from then on advances by each
/// frame's delta (scaled, or unscaled with <see cref="IgnoreTimeScale"/>). So a tween of one second played in
/// the frame at time T shows its end value in the first frame at or after T + 1.
///
/// New tweens play at once unless paused. The start values are read when the tween starts (once its delay has
/// passed), or when it is completed before that; restarts keep them.
///
/// Callbacks, in the order they run within one step: <see cref="OnStart"/> (once, when the delay has passed,
/// before the start values are read), <see cref="OnUpdate"/> (after each change of the value),
/// <see cref="OnStepComplete"/> (after each finished cycle), <see cref="OnComplete"/> (once the last cycle ends),
/// then <see cref="OnKill"/> (exactly once, when the tween is killed; completion kills it when
/// <see cref="AutoKill"/> is set). Reaching the start while playing backwards pauses the tween and runs
/// <see cref="OnRewind"/>. Callbacks may control the tween itself (kill, complete, restart): the step that ran
/// them stops there. An exception from a callback run by the frame is logged and kills that tween.
///
/// Tweens inside a sequence are driven by it: their own control calls are refused, their callbacks still run.
/// </summary>
public abstract class Tween
{
    private double _delayElapsed;
    private double _position;
    private float _delay;
    private int _loops = 1;
    private double _nestedPosition = double.NaN;

    internal int ControlVersion;
    internal bool SkipNextDelta;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        Ease = manager.DefaultEase;
        AutoKill = manager.DefaultAutoKill;
    }

    public TweenManager Manager { get; }

    /// <summary>The sequence this tween was added to, or null for a tween of its own.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds before the first cycle starts.</summary>
    public float Delay
    {
        get => _delay;
        set
        {
            if (!float.IsFinite(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A delay must be a finite number of seconds, 0 or more");
            }
            EnsureNotInStartedSequence();
            _delay = value;
        }
    }

    public Ease Ease { get; set; }

    /// <summary>Number of cycles; -1 loops forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    /// <summary>Whether completing the tween also kills it (the default of the manager, true unless changed).</summary>
    public bool AutoKill { get; set; }

    /// <summary>What the tween animates, for <see cref="TweenManager.Kill(object, bool)"/>; a destroyed component or object kills its tweens.</summary>
    public object? Target { get; set; }

    /// <summary>Whether the tween runs on unscaled (real) time.</summary>
    public bool IgnoreTimeScale { get; set; }

    public Action? OnStart { get; set; }

    public Action? OnUpdate { get; set; }

    public Action? OnStepComplete { get; set; }

    public Action? OnComplete { get; set; }

    public Action? OnRewind { get; set; }

    /// <summary>Runs exactly once when the tween is killed; read it to chain another callback after it.</summary>
    public Action? OnKill { get; set; }

    public bool IsKilled { get; private set; }

    public bool IsActive => !IsKilled;

    /// <summary>Playing (not paused) and not complete; a tween in its delay is playing.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsComplete { get; private set; }

    public bool IsBackwards { get; private set; }

    /// <summary>True once the delay has passed and the start values were read.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>Seconds played in the timeline after the delay, across cycles.</summary>
    public float Elapsed => (float)_position;

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => Duration <= 0 ? (IsComplete ? Math.Max(_loops, 1) : 0) : IsComplete && _loops > 0 ? _loops : (int)(_position / Duration);

    /// <summary>Delay plus all cycles; infinite for endless loops.</summary>
    public float FullDuration => _loops < 0 ? float.PositiveInfinity : _delay + Duration * _loops;

    private double TimelineLength => _loops < 0 ? double.PositiveInfinity : (double)Duration * _loops;

    internal void ConfigureLoops(int loops, LoopType loopType)
    {
        if (loops == 0 || loops < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(loops), loops, "Loops must be 1 or more, or -1 for endless");
        }
        if (loops < 0 && Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence cannot loop forever");
        }
        EnsureNotInStartedSequence();
        _loops = loops;
        LoopType = loopType;
        Parent?.ChildChanged();
    }

    /// <summary>Resumes playing in the current direction; nothing when killed or complete.</summary>
    public void Play()
    {
        EnsureTopLevel();
        if (IsKilled || IsComplete)
        {
            return;
        }
        StartPlaying();
    }

    public void Pause()
    {
        EnsureTopLevel();
        if (IsKilled)
        {
            return;
        }
        ControlVersion++;
        IsPlaying = false;
    }

    /// <summary>Plays forward from where the tween is.</summary>
    public void PlayForward()
    {
        EnsureTopLevel();
        if (IsKilled || (IsComplete && !IsBackwards))
        {
            return;
        }
        IsBackwards = false;
        IsComplete = false;
        StartPlaying();
    }

    /// <summary>Plays backward from where the tween is towards its start, where it pauses.</summary>
    public void PlayBackwards()
    {
        EnsureTopLevel();
        if (IsKilled)
        {
            return;
        }
        IsBackwards = true;
        if (!HasStarted || _position <= 0)
        {
            ControlVersion++;
            IsPlaying = false;
            return;
        }
        IsComplete = false;
        StartPlaying();
    }

    /// <summary>Goes back to the start (showing the start values when it had started) and plays forward.</summary>
    public void Restart(bool includeDelay = true)
    {
        EnsureTopLevel();
        if (IsKilled)
        {
            return;
        }
        ControlVersion++;
        IsBackwards = false;
        IsComplete = false;
        if (includeDelay)
        {
            _delayElapsed = 0;
        }
        if (HasStarted)
        {
            _position = 0;
            BeginCycle();
            ApplyEased(0);
        }
        StartPlaying();
    }

    /// <summary>
    /// Jumps to the end (of the current cycle for an endless tween), runs <see cref="OnComplete"/> and, with
    /// <see cref="AutoKill"/>, kills the tween. Nothing when already complete or killed.
    /// </summary>
    public void Complete()
    {
        EnsureTopLevel();
        CompleteNow();
    }

    /// <summary>Kills the tween (completing it first when asked); later calls do nothing.</summary>
    public void Kill(bool complete = false)
    {
        EnsureTopLevel();
        if (IsKilled)
        {
            return;
        }
        if (complete)
        {
            CompleteNow();
            if (IsKilled)
            {
                return;
            }
        }
        KillNow();
    }

    /// <summary>Reads the start values (tweeners) when the tween starts.</summary>
    private protected abstract void Startup();

    /// <summary>Shows the tween at an eased progress of the current cycle (0 start, 1 end; may overshoot).</summary>
    private protected abstract void ApplyEased(float easedProgress);

    /// <summary>A forward cycle begins (sequences reset their callback marks).</summary>
    private protected virtual void BeginCycle()
    {
    }

    private protected virtual void OnKilled()
    {
    }

    private protected void EnsureNotInStartedSequence()
    {
        for (var parent = Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.HasStarted)
            {
                throw new InvalidOperationException("A tween inside a sequence that has started cannot be changed");
            }
        }
    }

    /// <summary>One frame of a tween of its own.</summary>
    internal void Advance(double delta)
    {
        if (!IsPlaying || IsKilled)
        {
            return;
        }
        if (SkipNextDelta)
        {
            SkipNextDelta = false;
            delta = 0;
        }
        var version = ControlVersion;
        if (IsBackwards)
        {
            var target = Math.Max(0, _position - delta);
            RenderTimeline(target, version, forward: false);
            if (version == ControlVersion && target <= 0)
            {
                IsPlaying = false;
                OnRewind?.Invoke();
            }
            return;
        }
        if (_delayElapsed < _delay)
        {
            _delayElapsed += delta;
            if (_delayElapsed < _delay)
            {
                return;
            }
            delta = _delayElapsed - _delay;
            _delayElapsed = _delay;
        }
        RenderTimeline(_position + delta, version);
    }

    /// <summary>Shows a tween inside a sequence at a time of its own span (delay included); negative is before it.</summary>
    internal void RenderNested(double time)
    {
        var span = (double)_delay + TimelineLength;
        var clamped = time < _delay ? -1 : Math.Min(time, span);
        if (clamped == _nestedPosition)
        {
            return;
        }
        _nestedPosition = clamped;
        if (clamped < 0)
        {
            // Before its start: a tween that had played goes back to its start values.
            if (HasStarted && (_position > 0 || IsComplete))
            {
                _position = 0;
                IsComplete = false;
                BeginCycle();
                ApplyEased(0);
                OnUpdate?.Invoke();
            }
            return;
        }
        RenderTimeline(clamped - _delay, ControlVersion);
    }

    /// <summary>Forgets where a nested tween was, so that the next render applies it again.</summary>
    internal void ResetNestedPosition() => _nestedPosition = double.NaN;

    internal void CompleteNow()
    {
        if (IsKilled || IsComplete)
        {
            return;
        }
        var version = ++ControlVersion;
        _delayElapsed = _delay;
        IsBackwards = false;
        if (_loops > 0)
        {
            RenderTimeline(TimelineLength, version);
            return;
        }
        // An endless tween completes at the end of the cycle it is in.
        if (!EnsureStarted(version))
        {
            return;
        }
        var cycle = Duration > 0 ? Math.Floor(_position / Duration) : 0;
        _position = (cycle + 1) * Duration;
        ApplyAt((int)cycle, Duration);
        OnUpdate?.Invoke();
        if (version == ControlVersion)
        {
            Finish(version);
        }
    }

    internal void KillNow()
    {
        if (IsKilled)
        {
            return;
        }
        IsKilled = true;
        IsPlaying = false;
        ControlVersion++;
        OnKilled();
        OnKill?.Invoke();
    }

    internal void StartPlaying()
    {
        ControlVersion++;
        if (!IsPlaying)
        {
            IsPlaying = true;
            SkipNextDelta = true;
        }
    }

    internal void EnsureCanJoinSequence(Sequence sequence)
    {
        if (IsKilled)
        {
            throw new InvalidOperationException("A killed tween cannot be added to a sequence");
        }
        if (Parent is not null)
        {
            throw new InvalidOperationException("The tween is already inside a sequence");
        }
        if (HasStarted)
        {
            throw new InvalidOperationException("Only tweens that have not started can be added to a sequence (create them paused)");
        }
        if (Manager != sequence.Manager)
        {
            throw new InvalidOperationException("Cannot mix tweens of two engines in one sequence");
        }
        for (var ancestor = sequence; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ReferenceEquals(ancestor, this))
            {
                throw new InvalidOperationException("A sequence cannot contain itself");
            }
        }
    }

    internal void DetachFromPlay()
    {
        IsPlaying = false;
        SkipNextDelta = false;
    }

    private void EnsureTopLevel()
    {
        if (Parent is not null)
        {
            throw new InvalidOperationException("A tween inside a sequence is controlled through its sequence");
        }
    }

    private bool EnsureStarted(int version)
    {
        if (HasStarted)
        {
            return true;
        }
        HasStarted = true;
        OnStart?.Invoke();
        if (version != ControlVersion || IsKilled)
        {
            return false;
        }
        Startup();
        BeginCycle();
        return true;
    }

    /// <summary>Moves to a timeline position (after the delay), running the callbacks on the way.</summary>
    private void RenderTimeline(double target, int version, bool forward = true)
    {
        if (!EnsureStarted(version))
        {
            return;
        }
        var length = TimelineLength;
        target = Math.Clamp(target, 0, length);
        var oldCycle = CycleAt(_position);
        var newCycle = CycleAt(target);
        if (target > _position && newCycle > oldCycle)
        {
            // Finish the cycle that was playing before entering the new one.
            ApplyAt(oldCycle, Duration);
            if (version != ControlVersion)
            {
                return;
            }
            OnUpdate?.Invoke();
            if (version != ControlVersion)
            {
                return;
            }
            OnStepComplete?.Invoke();
            if (version != ControlVersion)
            {
                return;
            }
            if (IsForwardCycle(newCycle))
            {
                BeginCycle();
            }
        }
        _position = target;
        ApplyAt(newCycle, target - (double)newCycle * Duration);
        if (version != ControlVersion)
        {
            return;
        }
        OnUpdate?.Invoke();
        if (version != ControlVersion)
        {
            return;
        }
        if (target >= length)
        {
            if (!IsComplete && forward)
            {
                OnStepComplete?.Invoke();
                if (version == ControlVersion)
                {
                    Finish(version);
                }
            }
        }
        else
        {
            IsComplete = false;
        }
    }

    private void Finish(int version)
    {
        IsComplete = true;
        IsPlaying = false;
        OnComplete?.Invoke();
        if (version == ControlVersion && AutoKill && Parent is null)
        {
            KillNow();
        }
    }

    private int CycleAt(double position)
    {
        if (Duration <= 0)
        {
            return 0;
        }
        var cycle = (int)Math.Floor(position / Duration);
        return _loops > 0 ? Math.Min(cycle, _loops - 1) : cycle;
    }

    private bool IsForwardCycle(int cycle) => LoopType == LoopType.Restart || cycle % 2 == 0;

    private void ApplyAt(int cycle, double local)
    {
        if (Duration <= 0)
        {
            ApplyEased(IsForwardCycle(cycle) ? 1 : 0);
            return;
        }
        var t = (float)(local / Duration);
        if (!IsForwardCycle(cycle))
        {
            t = 1 - t;
        }
        ApplyEased(Easing.Evaluate(Ease, t));
    }
}
