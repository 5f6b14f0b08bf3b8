using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

public abstract partial class AdsManager<TInterstitialSettings>
{
    /// <summary>Asks the binder to load a rewarded video when the placement can have one; answers whether it asked.</summary>
    public bool PreloadRewardedVideoAd(string placementId)
    {
        var ok = CanShowRewardedVideoAd(placementId, false);
        if (ok)
        {
            var placement = GetPlacementById(placementId, AdType.Rewarded, true);
            if (placement.CurrentAdUnit is { } unit && placement.NetworkBinder is { } binder)
            {
                binder.PreloadRewardedVideo(unit.Id);
            }
        }
        return ok;
    }

    /// <summary>Whether the placement is enabled with a unit and a binder for rewarded videos, and when forDisplayNow one is ready.</summary>
    public bool CanShowRewardedVideoAd(string placementId, bool forDisplayNow)
    {
        var placement = GetPlacementById(placementId, AdType.Rewarded, false);
        return placement.Enabled && placement.CurrentAdUnit is { } unit
            && placement.NetworkBinder is { SupportsRewardedVideos: true } binder
            && (!forDisplayNow || binder.CanShowRewardedVideo(unit.Id));
    }

    /// <summary>
    /// Shows the placement's rewarded video and answers whether it is showing; when it cannot show, a preload is
    /// asked. callback gets whether the reward was earned, on the main thread and at most once, after a new
    /// preload was asked.
    /// </summary>
    public bool ShowRewardedVideoAd(string placementId, Action<bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var placement = GetPlacementById(placementId, AdType.Rewarded, false);
        if (!CanShowRewardedVideoAd(placementId, true))
        {
            PreloadRewardedVideoAd(placementId);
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
                    CrashReporter.TryOrReport(() => PreloadRewardedVideoAd(placementId));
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
