using System.Collections;
using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

/// <summary>
/// The show of an ads manager's interstitials, one at a time: the dismissal report of a show reaches the app
/// exactly once, on the main thread, when the ad closes or <see cref="EnsureDismissedDelay"/> game seconds
/// after it began, whichever is first; a new show replaces the pending report of the one before.
/// </summary>
internal sealed class InterstitialFlow(AdsManager manager, InterstitialPacingPolicy pacing)
{
    /// <summary>Game seconds after which a shown interstitial counts as dismissed even when its network never says so.</summary>
    public const float EnsureDismissedDelay = 3.0f;

    /// <summary>The dismissal report of the interstitial being shown, or none.</summary>
    private Action<bool>? _pendingReport;

    /// <summary>Makes the report the pending one, before the show is tried.</summary>
    public void Begin(Action<bool> report) => _pendingReport = report;

    /// <summary>Reports false at once when the show did not happen and its report is still the pending one.</summary>
    public void EndUnshown(Action<bool> report)
    {
        if (_pendingReport != report)
        {
            return;
        }
        _pendingReport = null;
        CrashReporter.TryOrReport(() => report(false));
    }

    /// <summary>Shows the placement's interstitial through its binder; false when the binder did not show it.</summary>
    public bool Show(AdsManager.AdPlacement placement, Action? willDisplayInterstitial, Action<bool> report)
    {
        willDisplayInterstitial?.Invoke();
        var binder = placement.NetworkBinder!;
        var dispatcher = KilnMainThreadDispatcher.current;
        var guard = manager.StartRoutine(DeliverAfterDelay(report));
        // The network may report the closing on its own thread: the report reaches the manager's state
        // and the stored counter only through the main-thread queue.
        var shown = binder.ShowInterstitial(placement.CurrentAdUnit!.Id, () => dispatcher.Enqueue(() => OnClosed(report)));
        if (!shown)
        {
            manager.StopRoutine(guard);
            return false;
        }
        pacing.RecordDisplayed(manager.Engine.Time.TimeSinceStart);
        return true;
    }

    private void OnClosed(Action<bool> report)
    {
        if (CVLData.Instance is { } data)
        {
            data.TotalInterstitialsDisplayed.Value++;
        }
        TryDeliver(report);
    }

    private IEnumerator DeliverAfterDelay(Action<bool> report)
    {
        yield return Kiln.Wait.Seconds(EnsureDismissedDelay);
        TryDeliver(report);
    }

    /// <summary>Delivers report(true) when this show's report is still the pending one; the later of the two deliveries finds nothing.</summary>
    private void TryDeliver(Action<bool> report)
    {
        if (_pendingReport != report)
        {
            return;
        }
        _pendingReport = null;
        KilnMainThreadDispatcher.current.Enqueue(() => report(true));
    }
}
