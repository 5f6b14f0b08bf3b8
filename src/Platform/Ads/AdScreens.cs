using Kiln;

namespace Platform.Ads;

public enum FullScreenAdKind
{
    Interstitial,
    RewardedVideo,
}

/// <summary>A banner strip of the window: its size in DIPs, its edge, and where it is drawn once shown.</summary>
public sealed class BannerStrip
{
    internal BannerStrip(string label, int widthDip, int heightDip, bool atTop)
    {
        Label = label;
        WidthDip = widthDip;
        HeightDip = heightDip;
        AtTop = atTop;
    }

    public string Label { get; }

    public int WidthDip { get; }

    public int HeightDip { get; }

    public bool AtTop { get; }

    /// <summary>Window pixels from the bottom-left corner, as last drawn.</summary>
    public RectF Rect { get; internal set; }
}

/// <summary>The full-screen ad on screen: an interstitial with its close button, or a rewarded video with its countdown.</summary>
public sealed class FullScreenAdView
{
    internal FullScreenAdView(FullScreenAdKind kind, string label, double rewardSeconds, Action onReward, Action onClosed, Action? onClicked)
    {
        OnClicked = onClicked;
        Kind = kind;
        Label = label;
        SecondsLeft = kind == FullScreenAdKind.RewardedVideo ? Math.Max(0, rewardSeconds) : 0;
        OnReward = onReward;
        OnClosed = onClosed;
    }

    public FullScreenAdKind Kind { get; }

    public string Label { get; }

    /// <summary>Real seconds the video still has to play before its reward; 0 for an interstitial.</summary>
    public double SecondsLeft { get; internal set; }

    public bool RewardEarned { get; internal set; }

    /// <summary>Where the close button is, in window pixels from the bottom-left (after the first frame it was drawn).</summary>
    public RectF CloseButtonRect { get; internal set; }

    internal bool Drawn { get; set; }

    /// <summary>The reward, once earned, is sent after the close (the inventory's setting when the ad was shown).</summary>
    internal bool RewardAfterClose { get; init; }

    internal Action OnReward { get; }

    internal Action OnClosed { get; }

    internal Action? OnClicked { get; }

    internal TextRenderer? CountdownText { get; set; }

    internal SceneObject? Visual { get; set; }
}

/// <summary>
/// What the simulated ad SDKs draw over the window: banner strips of their requested size at the top or
/// bottom edge, and one full-screen ad at a time with a close button. While a full-screen ad shows it owns
/// the pointer and keys, and game time stands still (the time scale is 0), as when the phone puts the app
/// behind the ad; a rewarded video counts down in real time and earns its reward only when it plays to the
/// end. The close button or the back key closes the ad; a click elsewhere on it counts as a click on the ad.
/// </summary>
public sealed class AdScreens
{
    public const string CloseLabel = "X";

    private const float ButtonSize = 44;

    private readonly Engine _engine;
    private readonly List<BannerStrip> _banners = [];
    private readonly Dictionary<BannerStrip, SceneObject> _bannerVisuals = [];
    private (int Width, int Height) _bannersDrawnFor;
    private float _timeScaleBeforeAd = 1;

    private readonly Func<bool> _rewardAfterClose;

    internal AdScreens(Engine engine, Func<bool> rewardAfterClose)
    {
        _engine = engine;
        _rewardAfterClose = rewardAfterClose;
    }

    /// <summary>The banner strips on screen, oldest first.</summary>
    public IReadOnlyList<BannerStrip> Banners => _banners;

    /// <summary>The full-screen ad on screen, or null.</summary>
    public FullScreenAdView? FullScreen { get; private set; }

    internal bool HasContent => _banners.Count > 0 || FullScreen is not null;

    /// <summary>Closes the full-screen ad as its close button does; nothing when none shows.</summary>
    public void Close()
    {
        if (FullScreen is not { } view)
        {
            return;
        }
        FullScreen = null;
        view.Visual?.Destroy();
        if (view.Drawn)
        {
            _engine.Input.EndOverlayCapture();
        }
        if (_engine.Time.TimeScale == 0)
        {
            _engine.Time.TimeScale = _timeScaleBeforeAd;
        }
        view.OnClosed();
        if (view.RewardEarned && view.RewardAfterClose)
        {
            view.OnReward();
        }
    }

    internal BannerStrip AddBanner(string label, int widthDip, int heightDip, bool atTop)
    {
        var strip = new BannerStrip(label, widthDip, heightDip, atTop);
        _banners.Add(strip);
        return strip;
    }

    internal void RemoveBanner(BannerStrip strip)
    {
        _banners.Remove(strip);
        if (_bannerVisuals.Remove(strip, out var visual))
        {
            visual.Destroy();
        }
    }

    /// <summary>Puts a full-screen ad up; false when one already shows.</summary>
    internal bool ShowFullScreen(FullScreenAdKind kind, string label, double rewardSeconds, Action onReward, Action onClosed, Action? onClicked = null)
    {
        if (FullScreen is not null)
        {
            return false;
        }
        FullScreen = new FullScreenAdView(kind, label, rewardSeconds, onReward, onClosed, onClicked) { RewardAfterClose = _rewardAfterClose() };
        _timeScaleBeforeAd = _engine.Time.TimeScale;
        _engine.Time.TimeScale = 0;
        return true;
    }

    internal void Update(WindowOverlay overlay)
    {
        var size = (_engine.Screen.Width, _engine.Screen.Height);
        if (size != _bannersDrawnFor)
        {
            // A resized window: each strip is drawn again at its edge, centred on the new width.
            _bannersDrawnFor = size;
            foreach (var visual in _bannerVisuals.Values)
            {
                visual.Destroy();
            }
            _bannerVisuals.Clear();
        }
        foreach (var strip in _banners.Where(strip => !_bannerVisuals.ContainsKey(strip)))
        {
            _bannerVisuals[strip] = DrawBanner(overlay, strip);
        }
        if (FullScreen is not { } view)
        {
            return;
        }
        if (!view.Drawn)
        {
            view.Drawn = true;
            _engine.Input.BeginOverlayCapture();
            view.Visual = DrawFullScreen(overlay, view);
            return;
        }
        AdvanceCountdown(view);
        var input = _engine.Input;
        if (input.BackKeyReleased || (input.GetMouseButtonUp(0) && view.CloseButtonRect.Contains(input.PointerPosition)))
        {
            Close();
        }
        else if (input.GetMouseButtonUp(0))
        {
            view.OnClicked?.Invoke();
        }
    }

    private void AdvanceCountdown(FullScreenAdView view)
    {
        if (view.Kind != FullScreenAdKind.RewardedVideo || view.RewardEarned)
        {
            return;
        }
        view.SecondsLeft = Math.Max(0, view.SecondsLeft - _engine.Time.UnscaledDeltaTime);
        if (view.SecondsLeft <= 0)
        {
            view.RewardEarned = true;
            if (!view.RewardAfterClose)
            {
                view.OnReward();
            }
        }
        if (view.CountdownText is { } text)
        {
            text.Text = CountdownLabel(view);
        }
    }

    private static string CountdownLabel(FullScreenAdView view) =>
        view.RewardEarned ? "Reward earned" : "Reward in " + Math.Ceiling(view.SecondsLeft).ToString(System.Globalization.CultureInfo.InvariantCulture) + " s";

    private SceneObject DrawBanner(WindowOverlay overlay, BannerStrip strip)
    {
        var screen = _engine.Screen;
        var f = overlay.PixelsPerDip;
        var width = strip.WidthDip * f;
        var height = strip.HeightDip * f;
        strip.Rect = new RectF((screen.Width - width) / 2, strip.AtTop ? screen.Height - height : 0, width, height);
        var visual = new SceneObject("Banner ad");
        visual.SetParent(overlay.Root, worldPositionStays: false);
        overlay.AddRectangle(visual, "Strip", strip.Rect, new Color(0.93f, 0.9f, 0.78f), 0, 1);
        overlay.AddText(visual, "Label", "Ad  " + strip.Label, strip.Rect.Center.X, strip.Rect.Center.Y, Math.Min(16 * f, height * 0.4f),
            new Color(0.25f, 0.22f, 0.15f), TextAlignment.Center, 2);
        return visual;
    }

    private SceneObject DrawFullScreen(WindowOverlay overlay, FullScreenAdView view)
    {
        var screen = _engine.Screen;
        // Sizes in DIPs, times the pixels per DIP.
        var f = overlay.PixelsPerDip;
        var visual = new SceneObject("Full-screen ad");
        visual.SetParent(overlay.Root, worldPositionStays: false);
        overlay.AddRectangle(visual, "Backdrop", new RectF(0, 0, screen.Width, screen.Height), new Color(0.12f, 0.14f, 0.2f), 0, 3);
        var title = view.Kind == FullScreenAdKind.RewardedVideo ? "Rewarded video" : "Advertisement";
        overlay.AddText(visual, "Title", title, screen.Width / 2f, screen.Height * 0.55f, 28 * f, Color.White, TextAlignment.Center, 4);
        overlay.AddText(visual, "Label", view.Label, screen.Width / 2f, screen.Height * 0.55f - 40 * f, 16 * f, new Color(0.8f, 0.8f, 0.85f),
            TextAlignment.Center, 4);
        if (view.Kind == FullScreenAdKind.RewardedVideo)
        {
            view.CountdownText = overlay.AddText(visual, "Countdown", CountdownLabel(view), screen.Width / 2f, screen.Height * 0.35f, 20 * f,
                new Color(1f, 0.85f, 0.4f), TextAlignment.Center, 4);
        }
        var button = ButtonSize * f;
        view.CloseButtonRect = new RectF(screen.Width - button - 12 * f, screen.Height - button - 12 * f, button, button);
        overlay.AddRectangle(visual, "Close button", view.CloseButtonRect, new Color(1, 1, 1, 0.85f), button / 2, 5);
        overlay.AddText(visual, "Close", CloseLabel, view.CloseButtonRect.Center.X, view.CloseButtonRect.Center.Y, 20 * f,
            new Color(0.1f, 0.1f, 0.1f), TextAlignment.Center, 6);
        return visual;
    }
}
