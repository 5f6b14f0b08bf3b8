using Kiln;

namespace CorvaneLib.Utils;

/// <summary>
/// A stopwatch of scaled game time. <see cref="TimeChanged"/> is raised when the whole-second part of the
/// elapsed time changes, so a display that shows seconds redraws once per second.
/// </summary>
public sealed class KilnTimer : Component
{
    public bool isRunning;

    private float _elapsedTime;

    public event Action? TimeChanged;

    public float ElapsedTime
    {
        get => _elapsedTime;
        set
        {
            var previous = _elapsedTime;
            _elapsedTime = value;
            if (MathF.Truncate(previous) != MathF.Truncate(value))
            {
                TimeChanged?.Invoke();
            }
        }
    }

    /// <summary>The elapsed time rounded to the nearest millisecond.</summary>
    public TimeSpan ElapsedTimeSpan
    {
        get => TimeSpan.FromMilliseconds(Math.Round(_elapsedTime * 1000.0));
        set => ElapsedTime = (float)value.TotalSeconds;
    }

    public void Resume() => isRunning = true;

    public void Stop() => isRunning = false;

    public void Reset()
    {
        var previousWholeSeconds = MathF.Truncate(_elapsedTime);
        _elapsedTime = 0;
        if (previousWholeSeconds != 0)
        {
            TimeChanged?.Invoke();
        }
    }

    public void ResetAndStart()
    {
        Reset();
        isRunning = true;
    }

    public void Add(TimeSpan span) => ElapsedTime = _elapsedTime + (float)span.TotalSeconds;

    public override void OnFrame()
    {
        if (isRunning)
        {
            ElapsedTime = _elapsedTime + Engine.Time.DeltaTime;
        }
    }
}
