namespace Kiln.Tweening;

/// <summary>
/// The tweens of one engine. In the engine's tween phase (after routines and delayed calls) every tween of its
/// own advances once, in the order the tweens were created; tweens created during the phase (from callbacks)
/// take their first step in the same phase. Killed tweens leave the list at the end of the phase.
/// </summary>
public sealed class TweenManager : IFrameSystem
{
    private readonly Engine _engine;
    private List<Tween> _tweens = [];
    private int _tweenerCapacity;
    private int _sequenceCapacity;
    private bool _running;

    internal TweenManager(Engine engine) => _engine = engine;

    /// <summary>The ease of new value tweens, OutQuad unless changed (sequences start Linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed when they complete (true unless changed).</summary>
    public bool DefaultAutoKill { get; set; } = true;

    /// <summary>Tweens of their own (not inside a sequence) that are not killed.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween is { IsKilled: false, Parent: null })
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>Tweens of their own that are playing: not paused, not complete, not killed.</summary>
    public int PlayingCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween is { IsKilled: false, IsPlaying: true, Parent: null })
                {
                    count++;
                }
            }
            return count;
        }
    }

    /// <summary>
    /// Tweens of their own that are playing and will end by themselves: the playing ones less those looping
    /// endlessly (a turning decoration, a colour cycle). None means that what moves on screen has settled.
    /// </summary>
    public int PlayingFiniteCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
            {
                if (tween is { IsKilled: false, IsPlaying: true, Parent: null, Loops: >= 0 })
                {
                    count++;
                }
            }
            return count;
        }
    }

    public int TweenerCapacity => _tweenerCapacity;

    public int SequenceCapacity => _sequenceCapacity;

    /// <summary>Reserves room for this many tweens; more can always be made.</summary>
    public void SetCapacity(int tweeners, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweeners);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        _tweenerCapacity = tweeners;
        _sequenceCapacity = sequences;
        _tweens.Capacity = Math.Max(_tweens.Capacity, tweeners + sequences);
    }

    public Tweener<T> To<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenMath<T> math)
    {
        ArgumentNullException.ThrowIfNull(math);
        return Add(new Tweener<T>(this, getter, setter, endValue, duration, math));
    }

    public Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Float);

    public Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Int);

    public Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Color);

    public Tweener<System.Numerics.Vector2> To(Func<System.Numerics.Vector2> getter, Action<System.Numerics.Vector2> setter,
        System.Numerics.Vector2 endValue, float duration) => To(getter, setter, endValue, duration, TweenMaths.Vector2);

    public Tweener<System.Numerics.Vector3> To(Func<System.Numerics.Vector3> getter, Action<System.Numerics.Vector3> setter,
        System.Numerics.Vector3 endValue, float duration) => To(getter, setter, endValue, duration, TweenMaths.Vector3);

    public Tweener<RectF> To(Func<RectF> getter, Action<RectF> setter, RectF endValue, float duration) =>
        To(getter, setter, endValue, duration, TweenMaths.Rect);

    /// <summary>A tween of a plain number from one value to another, handed to <paramref name="onValue"/> at each step.</summary>
    public Tweener<float> Value(float from, float to, float duration, Action<float> onValue)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        var current = from;
        return To(() => current, value =>
        {
            current = value;
            onValue(value);
        }, to, duration).SetFrom(from);
    }

    /// <summary>An empty sequence, playing (it starts in the next tween phase unless paused).</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills the tweens of their own whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Killing may run callbacks that create tweens: walk a snapshot.
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsKilled && tween.Parent is null && Equals(tween.Target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Kills every tween of its own.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsKilled && tween.Parent is null)
            {
                tween.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    /// <summary>Whether a tween of its own that is not killed targets <paramref name="target"/> (playing only when asked).</summary>
    public bool IsTweening(object target, bool playingOnly = false)
    {
        foreach (var tween in _tweens)
        {
            if (tween is { IsKilled: false, Parent: null } && Equals(tween.Target, target) && (!playingOnly || tween.IsPlaying))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The tween phase of a frame.</summary>
    public void RunFrame(Engine engine)
    {
        if (_running)
        {
            return;
        }
        _running = true;
        try
        {
            var time = engine.Time;
            for (var i = 0; i < _tweens.Count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsKilled || !tween.IsPlaying || tween.Parent is not null)
                {
                    continue;
                }
                if (IsTargetGone(tween.Target))
                {
                    tween.KillNow();
                    continue;
                }
                try
                {
                    tween.Advance(tween.IgnoreTimeScale ? time.UnscaledDeltaTime : time.DeltaTime);
                }
                catch (Exception e)
                {
                    _engine.Log.Exception(e);
                    SafeKill(tween);
                }
            }
        }
        finally
        {
            _running = false;
            Sweep();
        }
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        tween.StartPlaying();
        return tween;
    }

    private void SafeKill(Tween tween)
    {
        try
        {
            tween.KillNow();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e);
        }
    }

    private void Sweep()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            if (_tweens[read] is { IsKilled: false, Parent: null })
            {
                _tweens[write++] = _tweens[read];
            }
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private static bool IsTargetGone(object? target) => target switch
    {
        Component component => component.IsDestroyed,
        SceneObject sceneObject => sceneObject.IsDestroyed,
        _ => false,
    };
}
