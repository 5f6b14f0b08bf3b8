namespace Kiln.Tweening;

/// <summary>
/// A timeline of tweens, nested sequences and callbacks placed at times of their own. Its duration is the end
/// of the last thing in it. The sequence's own ease warps the whole timeline (Linear by default, so the
/// children keep their own timing); its delay, loops and callbacks work as for any tween.
///
/// At each step the children are shown at the sequence's position: first those that the position went back
/// before (from the last to the first, so each returns to its start values), then those it has reached, in the
/// order they were added (a later child wins where two animate the same value). A child's own delay, eases,
/// loops and callbacks run inside its span. Callbacks placed on the timeline run when the position passes their
/// time going forward (a callback at time 0 runs when a forward cycle starts).
///
/// A sequence is built before it starts; adding to it afterwards is refused. Tweens added to it leave the
/// manager's list and are played, paused and killed with it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private double _lastPosition = -1;
    private float _lastInsertTime;
    private float _paddedEnd;

    internal Sequence(TweenManager manager)
        : base(manager) => Ease = Ease.Linear;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Adds a tween at the same time as the tween added last.</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsertTime, tween);

    /// <summary>Adds a tween that starts at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen(time);
        tween.EnsureCanJoinSequence(this);
        if (tween.Loops < 0)
        {
            throw new ArgumentException("A tween that loops forever cannot be placed in a sequence", nameof(tween));
        }
        tween.DetachFromPlay();
        tween.Parent = this;
        _entries.Add(new Entry(time, tween, null));
        _lastInsertTime = time;
        ChildChanged();
        return this;
    }

    /// <summary>Adds an empty stretch of time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "An interval must be a finite number of seconds, 0 or more");
        }
        EnsureOpen(0);
        _paddedEnd = Duration + seconds;
        ChildChanged();
        return this;
    }

    /// <summary>Adds a callback at the end of what is in the sequence so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen(time);
        _entries.Add(new Entry(time, null, callback));
        ChildChanged();
        return this;
    }

    /// <summary>Recomputes the duration after a child changed its timing.</summary>
    internal void ChildChanged()
    {
        var end = _paddedEnd;
        foreach (var entry in _entries)
        {
            var entryEnd = entry.Tween is { } tween ? entry.Time + tween.FullDuration : entry.Time;
            end = Math.Max(end, entryEnd);
        }
        Duration = end;
        Parent?.ChildChanged();
    }

    private protected override void Startup()
    {
    }

    private protected override void BeginCycle()
    {
        _lastPosition = -1;
        foreach (var entry in _entries)
        {
            entry.Tween?.ResetNestedPosition();
        }
    }

    private protected override void ApplyEased(float easedProgress)
    {
        var position = Duration <= 0 ? 0 : Math.Clamp(easedProgress, 0, 1) * (double)Duration;
        var previous = _lastPosition;
        _lastPosition = position;
        var version = ControlVersion;
        // Children the position went back before return to their start, last first.
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Tween is { } tween && position < _entries[i].Time)
            {
                tween.RenderNested(position - _entries[i].Time);
            }
        }
        for (var i = 0; i < _entries.Count; i++)
        {
            var entry = _entries[i];
            if (entry.Tween is { } tween)
            {
                if (position >= entry.Time)
                {
                    tween.RenderNested(position - entry.Time);
                }
            }
            else if (entry.Time > previous && entry.Time <= position)
            {
                entry.Callback!();
            }
            if (version != ControlVersion)
            {
                return;
            }
        }
    }

    private protected override void OnKilled()
    {
        foreach (var entry in _entries)
        {
            entry.Tween?.KillNow();
        }
    }

    private void EnsureOpen(float time)
    {
        if (!float.IsFinite(time) || time < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A time in a sequence must be finite and 0 or more");
        }
        if (IsKilled)
        {
            throw new InvalidOperationException("The sequence was killed");
        }
        if (HasStarted)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started");
        }
        EnsureNotInStartedSequence();
    }

    private readonly record struct Entry(float Time, Tween? Tween, Action? Callback);
}
