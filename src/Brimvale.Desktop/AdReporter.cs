using System.Numerics;
using Brimvale.Data;
using CorvaneLib.Ads;
using CorvaneLib.Utils;
using Kiln;
using Platform.Ads;

namespace Brimvale.Desktop;

/// <summary>
/// The ads part of the window tests' report: when a full-screen placement's ad is loaded, the simulated
/// inventory's full-screen ad as it is drawn, earns its reward and closes, the hint balance those ads feed, and
/// where the banner is drawn.
/// </summary>
internal sealed class AdReporter
{
    private readonly Dictionary<string, FullscreenAdStatus> _statuses = [];
    private FullScreenAdView? _shown;
    private bool _earned;
    private int? _hints;
    private string _banner = "";

    public void Report(Engine engine, Func<Vector2, string> pixel)
    {
        ReportLoads();
        ReportFullScreen(AdInventory.For(engine).Screens.FullScreen, pixel);
        ReportBanner(engine, pixel);
        if (AppPurchaseManager.Instance?.HintsLeft is { } hints && hints != _hints)
        {
            _hints = hints;
            GameReporter.Print("hints " + hints.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>"time TIMER GAME REAL FRAME": the puzzle timer, the engine's scaled and unscaled seconds since start, the frame count.</summary>
    public static string Time(Engine engine, KilnTimer? timer) => FormattableString.Invariant(
        $"time {timer?.ElapsedTime ?? 0:F3} {engine.Time.TimeSinceStart:F3} {engine.Time.UnscaledTimeSinceStart:F3} {engine.Time.FrameCount}");

    /// <summary>"banner X Y W H" for the strip on screen (its top-left corner, in window pixels from the top-left), "banner none" without one.</summary>
    private void ReportBanner(Engine engine, Func<Vector2, string> pixel)
    {
        var strip = AdInventory.For(engine).Screens.Banners.FirstOrDefault(b => b.Rect.Width > 0);
        var banner = strip is { Rect: var rect }
            ? FormattableString.Invariant($"{pixel(new Vector2(rect.X, rect.YMax))} {MathF.Round(rect.Width)} {MathF.Round(rect.Height)}")
            : "none";
        if (banner != _banner)
        {
            _banner = banner;
            GameReporter.Print("banner " + banner);
        }
    }

    private void ReportLoads()
    {
        if (AppAdsManager.Instance is not { IsInitialized: true } ads)
        {
            return;
        }
        foreach (var placement in ads.AdPlacements)
        {
            var status = placement switch
            {
                { AdType: AdType.Interstitial, NetworkBinder: { } binder } => binder.InterstitialStatus,
                { AdType: AdType.Rewarded, NetworkBinder: { } binder } => binder.RewardedVideoStatus,
                _ => FullscreenAdStatus.NotLoaded,
            };
            if (_statuses.TryGetValue(placement.Id, out var before) && before == status)
            {
                continue;
            }
            _statuses[placement.Id] = status;
            if (status == FullscreenAdStatus.Loaded)
            {
                GameReporter.Print("ad-loaded " + placement.Id);
            }
        }
    }

    private void ReportFullScreen(FullScreenAdView? view, Func<Vector2, string> pixel)
    {
        if (_shown is { } shown && !ReferenceEquals(view, shown))
        {
            _shown = null;
            GameReporter.Print("ad-closed " + shown.Kind);
        }
        if (view is null || view.CloseButtonRect.Width <= 0)
        {
            // Not drawn yet: its close button has no place before its first frame.
            return;
        }
        if (_shown is null)
        {
            _shown = view;
            _earned = false;
            var button = view.CloseButtonRect;
            GameReporter.Print(FormattableString.Invariant(
                $"ad-shown {view.Kind} {pixel(new Vector2(button.X, button.YMax))} {MathF.Round(button.Width)} {MathF.Round(button.Height)}"));
        }
        if (view.RewardEarned && !_earned)
        {
            _earned = true;
            GameReporter.Print("ad-earned " + view.Kind);
        }
    }
}
