/*
 * Turns the safe area into anchor fractions, with ApplySafeArea doing the work and two event
 * subscriptions calling for it again. Binding happens on activation and once more on the first
 * frame, and deactivation undoes it. The placeholder height last applied is remembered, so a
 * height event, or a rebind after a spell of inactivity, lays out again only if the height has
 * really changed.
 */
using System.Numerics;
using CorvaneLib.Ads;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.KilnComponents;

/// <summary>
/// Stretches its rectangle over the screen's safe area, less the strip the ads manager keeps for the banner
/// (at the bottom or the top). Re-applied on every screen-size change and every change of the banner
/// placeholder height. A minimised window (a side of 0) leaves the anchors as they are.
/// </summary>
public sealed class SafeAreaFitter : Component
{
    public bool applyLeft = true;

    public bool applyTop = true;

    public bool applyRight = true;

    public bool applyBottom = true;

    /// <summary>
    /// These flags keep repeated BindEvents calls from subscribing twice.
    /// </summary>
    private bool _adsManagerEventBound;
    private bool _screenSizeObserverEventBound;
    private float _adPlaceholderHeight;

    private RectTransform RectTransform => Transform as RectTransform ??
        throw new InvalidOperationException($"The safe-area fitter '{Name}' needs a RectTransform");

    public override void OnFirstFrame()
    {
        // Tries again for a manager or observer that did not exist at activation.
        BindEvents();
        ApplySafeArea();
    }

    public override void OnActivated() => BindEvents();

    public override void OnDeactivated() => UnbindEvents();

    public void ApplySafeArea()
    {
        float width = Engine.Screen.Width;
        float height = Engine.Screen.Height;
        if (width <= 0 || height <= 0)
        {
            return;
        }
        var area = Engine.Screen.SafeArea;
        if (AdsManager.InstanceExists)
        {
            var ads = AdsManager.Instance!;
            var h = ads.SafeAreaFitterPlaceholderHeight;
            // Recorded after the size check, so a height that arrives while the window is
            // minimised still counts as a change later.
            _adPlaceholderHeight = h;
            switch (ads.CurrentBannerLocation)
            {
                case BannerLocation.Bottom:
                    // Y is measured from the bottom, so raising it and shortening the height by
                    // the same amount leaves the top edge in place. With screen height 2000, Y
                    // 100, height 1800 and a banner of 200, the anchors run from 0.15 to 0.95; a
                    // top banner gives 0.05 to 0.85.
                    area = area with { Y = area.Y + h, Height = area.Height - h };
                    break;
                case BannerLocation.Top:
                    area = area with { Height = area.Height - h };
                    break;
            }
        }
        var rect = RectTransform;
        // With no offset and no extra size the anchors alone set the rectangle, which matches the
        // screen area if the parent covers the screen.
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchorMin = new Vector2(applyLeft ? area.X / width : 0, applyBottom ? area.Y / height : 0);
        rect.AnchorMax = new Vector2(applyRight ? area.XMax / width : 1, applyTop ? area.YMax / height : 1);
    }

    private void BindEvents()
    {
        if (!_adsManagerEventBound && AdsManager.InstanceExists)
        {
            AdsManager.Instance!.PlaceholderHeightChanged += OnAdPlaceholderHeightChanged;
            _adsManagerEventBound = true;
        }
        if (!_screenSizeObserverEventBound && ScreenSizeObserver.InstanceExists)
        {
            ScreenSizeObserver.Instance!.SizeChanged += ApplySafeArea;
            _screenSizeObserverEventBound = true;
        }
        OnAdPlaceholderHeightChanged();
    }

    private void UnbindEvents()
    {
        if (_adsManagerEventBound)
        {
            if (AdsManager.InstanceExists)
            {
                AdsManager.Instance!.PlaceholderHeightChanged -= OnAdPlaceholderHeightChanged;
            }
            // Cleared even when the manager is gone, so the next activation can subscribe to a new
            // instance.
            _adsManagerEventBound = false;
        }
        if (_screenSizeObserverEventBound)
        {
            if (ScreenSizeObserver.InstanceExists)
            {
                ScreenSizeObserver.Instance!.SizeChanged -= ApplySafeArea;
            }
            _screenSizeObserverEventBound = false;
        }
    }

    private void OnAdPlaceholderHeightChanged()
    {
        var h = AdsManager.InstanceExists ? AdsManager.Instance!.SafeAreaFitterPlaceholderHeight : 0;
        if (Math.Abs(h - _adPlaceholderHeight) >= 0.001f)
        {
            ApplySafeArea();
        }
    }
}
