using System.Collections;
using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

public abstract partial class AdsManager<TInterstitialSettings>
{
    /// <summary>Game seconds after which a shown interstitial counts as dismissed even when its network never says so.</summary>
    public const float EnsureInterstitialDismissedDelay = 3.0f;

    /// <summary>The dismissal report of the interstitial being shown, or none; a new show replaces it.</summary>
    private Action<bool>? _interstitialDismissCallback;

    /// <summary>Asks the binder to load an interstitial for the placement.</summary>
    public void PreloadInterstitialAd(string placementId)
    {
        CVLData.Instance?.UserActivitySignal();
        var placement = GetPlacementById(placementId, AdType.Interstitial, true);
        if (!placement.Enabled || placement.CurrentAdUnit is not { } unit)
        {
            return;
        }
        if (placement.NetworkBinder is { SupportsInterstitials: true } binder
            && RunPreloadInterstitialCustomConditions(placement, PacingSettingsOf(placement)))
        {
            binder.PreloadInterstitial(unit.Id);
        }
    }

    /// <summary>Whether the placement's interstitial is loaded and the session's pacing allows it now.</summary>
    public bool CanShowInterstitialAd(string placementId)
    {
        CVLData.Instance?.UserActivitySignal();
        var placement = GetPlacementById(placementId, AdType.Interstitial, false);
        if (!placement.Enabled)
        {
            return false;
        }
        var settings = PacingSettingsOf(placement);
        if (placement.CurrentAdUnit is not { } unit || placement.NetworkBinder is not { SupportsInterstitials: true } binder
            || !binder.CanShowInterstitial(unit.Id))
        {
            return false;
        }
        var isAppFirstSession = (CVLData.Instance?.SessionCount.Value ?? 0) < 2;
        return InterstitialPacing.Allows(settings, SessionData, Engine.Time.TimeSinceStart, isAppFirstSession)
            && RunShowInterstitialCustomConditions(placement, settings);
    }

    /// <summary>
    /// Shows the placement's interstitial when allowed and answers whether it showed. onDismiss is called exactly
    /// once on the main thread: with false before this returns when nothing showed, else with true when the ad
    /// closes or <see cref="EnsureInterstitialDismissedDelay"/> game seconds after it began, whichever is first.
    /// Never throws; a new interstitial is asked for after every report.
    /// </summary>
    public bool ShowInterstitialAdIfReady(string placementId, Action? willDisplayInterstitial, Action<bool>? onDismiss)
    {
        Action<bool> report = ok =>
        {
            onDismiss?.Invoke(ok);
            CrashReporter.TryOrReport(() => PreloadInterstitialAd(placementId));
        };
        _interstitialDismissCallback = report;
        try
        {
            if (CanShowInterstitialAd(placementId)
                && DoShowInterstitialAd(GetPlacementById(placementId, AdType.Interstitial, false), willDisplayInterstitial, report))
            {
                return true;
            }
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
        }
        if (_interstitialDismissCallback == report)
        {
            _interstitialDismissCallback = null;
            CrashReporter.TryOrReport(() => report(false));
        }
        return false;
    }

    /// <summary>
    /// The pacing that applies to a placement: its own when it uses them, else the global settings. Own settings
    /// of another type than the manager's (set in code) are reported and the placement shows no interstitial,
    /// rather than being paced by the global settings in their place.
    /// </summary>
    protected TInterstitialSettings PacingSettingsOf(AdPlacement placement)
    {
        if (!placement.UseInterstitialSettings || placement.InterstitialSettings is null)
        {
            return _globalInterstitialSettings;
        }
        if (placement.InterstitialSettings is TInterstitialSettings own)
        {
            return own;
        }
        CrashReporter.ReportFakeException($"Ad placement {placement.Id} has interstitial settings of type " +
                                          $"{placement.InterstitialSettings.GetType().Name}, not {typeof(TInterstitialSettings).Name}");
        return new TInterstitialSettings();
    }

    private bool DoShowInterstitialAd(AdPlacement placement, Action? willDisplayInterstitial, Action<bool> report)
    {
        willDisplayInterstitial?.Invoke();
        var binder = placement.NetworkBinder!;
        var dispatcher = KilnMainThreadDispatcher.current;
        var guard = StartRoutine(DeliverDismissalAfterDelay(report));
        // The network may report the closing on its own thread: the report reaches this manager's state
        // and the stored counter only through the main-thread queue.
        var shown = binder.ShowInterstitial(placement.CurrentAdUnit!.Id, () => dispatcher.Enqueue(() => OnInterstitialClosed(report)));
        if (!shown)
        {
            StopRoutine(guard);
            return false;
        }
        SessionData.RecordInterstitialDisplayed(Engine.Time.TimeSinceStart);
        return true;
    }

    private void OnInterstitialClosed(Action<bool> report)
    {
        if (CVLData.Instance is { } data)
        {
            data.TotalInterstitialsDisplayed.Value++;
        }
        TryCallInterstitialDismissCallback(report);
    }

    private IEnumerator DeliverDismissalAfterDelay(Action<bool> report)
    {
        yield return Kiln.Wait.Seconds(EnsureInterstitialDismissedDelay);
        TryCallInterstitialDismissCallback(report);
    }

    /// <summary>Delivers onDismiss(true) when this show's report is still the pending one; the later of the two deliveries finds nothing.</summary>
    private void TryCallInterstitialDismissCallback(Action<bool> report)
    {
        if (_interstitialDismissCallback != report)
        {
            return;
        }
        _interstitialDismissCallback = null;
        KilnMainThreadDispatcher.current.Enqueue(() => report(true));
    }
}
