using Kiln;

namespace CorvaneLib.Ads.Networks;

/// <summary>
/// The outcome of one shown rewarded video, reported to its caller exactly once. A reward reports true at
/// once; a failed show reports false at once. A close waits <see cref="LateRewardGraceSeconds"/> of engine
/// clock time before it reports false, because networks may deliver the reward just after the close and a
/// player who watched to the end must not lose it. Runs on the main thread.
/// </summary>
internal sealed class RewardedVideoOutcome
{
    /// <summary>How long after its close a video's reward still counts.</summary>
    public const double LateRewardGraceSeconds = 1;

    private readonly Engine _engine;
    private Action<bool>? _callback;
    private ScheduledWork? _grace;

    public RewardedVideoOutcome(Engine engine, Action<bool> callback)
    {
        _engine = engine;
        _callback = callback;
    }

    /// <summary>Closed and still waiting for a late reward.</summary>
    public bool IsInGracePeriod => _callback is not null && _grace is not null;

    public bool IsReported => _callback is null;

    public void Rewarded() => Report(true);

    public void ShowFailed() => Report(false);

    public void Closed()
    {
        if (_callback is null || _grace is not null)
        {
            return;
        }
        _grace = _engine.Scheduler.Schedule(Delay.ClockSeconds(LateRewardGraceSeconds), () => Report(false));
    }

    private void Report(bool hasReward)
    {
        var callback = _callback;
        _callback = null;
        _grace?.Cancel();
        callback?.Invoke(hasReward);
    }
}
