namespace Kiln;

/// <summary>
/// Time as the frame sees it. At the start of each frame the engine reads its clock once: the unscaled
/// delta is the clock's advance since the previous frame (0 on the first frame, at most
/// <see cref="MaximumDeltaTime"/>), the scaled delta is that times <see cref="TimeScale"/>.
/// </summary>
public sealed class FrameTime
{
    private readonly IClock _clock;
    private readonly double _startSeconds;
    private double _lastFrameSeconds;
    private double _scaledTime;
    private double _unscaledTime;
    private float _timeScale = 1;
    private int _targetFrameRate = 60;

    internal FrameTime(IClock clock)
    {
        _clock = clock;
        _startSeconds = clock.Seconds;
        _lastFrameSeconds = _startSeconds;
    }

    /// <summary>Raised when <see cref="TargetFrameRate"/> changes, so a host can re-pace itself.</summary>
    public event Action<int>? TargetFrameRateChanged;

    /// <summary>The clock behind the engine (the manual clock in tests).</summary>
    public IClock Clock => _clock;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started, as of this frame.</summary>
    public float TimeSinceStart => (float)_scaledTime;

    /// <summary>Scaled time in double precision, for waits that must not drift.</summary>
    public double TimeSinceStartPrecise => _scaledTime;

    /// <summary>Real seconds since the engine started, as of this frame.</summary>
    public float UnscaledTimeSinceStart => (float)_unscaledTime;

    /// <summary>Unscaled time in double precision.</summary>
    public double UnscaledTimeSinceStartPrecise => _unscaledTime;

    /// <summary>Real seconds since the engine started, read from the clock now (not frozen per frame).</summary>
    public float RealtimeSinceStart => (float)(_clock.Seconds - _startSeconds);

    /// <summary>Number of frames begun so far; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>The longest delta a frame is given; a longer stall counts as this much.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The millisecond tick count of the clock.</summary>
    public int TickCount => _clock.TickCount;

    /// <summary>Factor from real to game time; 0 stops game time. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be 0 or more");
            }
            _timeScale = value;
        }
    }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            if (value == _targetFrameRate)
            {
                return;
            }
            _targetFrameRate = value;
            TargetFrameRateChanged?.Invoke(value);
        }
    }

    internal void BeginFrame()
    {
        var now = _clock.Seconds;
        var delta = FrameCount == 0 ? 0 : Math.Clamp(now - _lastFrameSeconds, 0, MaximumDeltaTime);
        _lastFrameSeconds = now;
        FrameCount++;
        UnscaledDeltaTime = (float)delta;
        DeltaTime = (float)(delta * _timeScale);
        _unscaledTime += delta;
        _scaledTime += delta * _timeScale;
    }
}
