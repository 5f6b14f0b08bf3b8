using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

/// <summary>
/// Rewarded videos of an ads manager's placements: preload, readiness, and a show whose reward report reaches
/// the app once, on the main thread, after the next video was asked for.
/// </summary>
/// <param name="rewardedPlacement">The manager's rewarded placement by id, its ad unit refreshed when asked.</param>
internal sealed class RewardedVideoFlow(Func<string, bool, AdsManager.AdPlacement> rewardedPlacement)
{
    /// <summary>Asks the binder to load a rewarded video when the placement can have one; answers whether it asked.</summary>
    public bool Preload(string placementId)
    {
        var ok = CanShow(placementId, false);
        if (ok)
        {
            var placement = rewardedPlacement(placementId, true);
            if (placement.CurrentAdUnit is { } unit && placement.NetworkBinder is { } binder)
            {
                binder.PreloadRewardedVideo(unit.Id);
            }
        }
        return ok;
    }

    /// <summary>Whether the placement is enabled with a unit and a binder for rewarded videos, and when forDisplayNow one is ready.</summary>
    public bool CanShow(string placementId, bool forDisplayNow)
    {
        var placement = rewardedPlacement(placementId, false);
        return placement.Enabled && placement.CurrentAdUnit is { } unit
            && placement.NetworkBinder is { SupportsRewardedVideos: true } binder
            && (!forDisplayNow || binder.CanShowRewardedVideo(unit.Id));
    }

    /// <summary>
    /// Shows the placement's rewarded video and answers whether it is showing; when it cannot show, a preload is
    /// asked. callback gets whether the reward was earned, on the main thread and at most once, after a new
    /// preload was asked.
    /// </summary>
    public bool Show(string placementId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var placement = rewardedPlacement(placementId, false);
        if (!CanShow(placementId, true))
        {
            Preload(placementId);
            return false;
        }
        var binder = placement.NetworkBinder!;
        var dispatcher = KilnMainThreadDispatcher.current;
        var outcome = new OneShot();
        return binder.ShowRewardedVideo(placement.CurrentAdUnit!.Id, hasReward =>
        {
            if (!outcome.TryFire())
            {
                return;
            }
            dispatcher.Enqueue(() =>
            {
                if (binder.Network != AdNetwork.AppLovin)
                {
                    CrashReporter.TryOrReport(() => Preload(placementId));
                }
                callback(hasReward);
            });
        });
    }

    /// <summary>Lets the first of several racing calls through, from any thread.</summary>
    private sealed class OneShot
    {
        private int _fired;

        public bool TryFire() => Interlocked.Exchange(ref _fired, 1) == 0;
    }
}
