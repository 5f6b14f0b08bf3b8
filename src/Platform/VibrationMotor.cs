namespace Platform;

/// <summary>One vibration asked of the device: a single pulse or a pattern with optional amplitudes.</summary>
public sealed record Vibration(IReadOnlyList<long> Timings, IReadOnlyList<int>? Amplitudes, int RepeatIndex);

/// <summary>The vibrator: the desktop has none, so each request is recorded and written to the system log.</summary>
public sealed class VibrationMotor
{
    private readonly List<Vibration> _history = [];
    private readonly object _lock = new();

    public IReadOnlyList<Vibration> History
    {
        get
        {
            lock (_lock)
            {
                return _history.ToArray();
            }
        }
    }

    internal void Record(Vibration vibration, SystemLog log)
    {
        lock (_lock)
        {
            _history.Add(vibration);
        }
        log.Write(LogPriority.Info, "VibratorHelper",
            "vibrate " + string.Join(",", vibration.Timings) + (vibration.Amplitudes is { } a ? " amplitudes " + string.Join(",", a) : "") +
            " repeat " + vibration.RepeatIndex);
    }
}
