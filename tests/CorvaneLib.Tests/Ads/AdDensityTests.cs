/*
 * Runs the AdMob binder against simulated ad screens and compares pixel rectangles with sizes
 * given in DIPs. The density is set before the binder starts; a banner and an interstitial are
 * then requested, and their rectangles are read once they are on screen.
 */
using CorvaneLib.Ads;
using CorvaneLib.Ads.Networks;

namespace CorvaneLib.Tests.Ads;

/// <summary>The simulated ads laid out in DIPs: at twice the density their close button and banner are twice as large.</summary>
public sealed class AdDensityTests
{
    /// <summary>
    /// The expected factor is dpi / 160, so 320 gives 2.
    /// </summary>
    [Theory]
    [InlineData(160, 1)]
    [InlineData(320, 2)]
    [InlineData(0, 1)] // no density reported: one pixel per DIP
    public void TheCloseButtonAndTheBannerFollowTheDensity(float dpi, float pixelsPerDip)
    {
        using var host = new BinderHost();
        host.Engine.Screen.Dpi = dpi;
        var admob = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: false);
        admob.Initialize();
        admob.PreloadInterstitial("inter");
        admob.ShowBanner("banner", BannerLocation.Bottom, show: true);
        host.Run(2);

        var strip = Assert.Single(host.Screens.Banners);
        Assert.Equal(strip.HeightDip * pixelsPerDip, strip.Rect.Height, 0.01);
        Assert.Equal(strip.WidthDip * pixelsPerDip, strip.Rect.Width, 0.01);

        Assert.True(admob.ShowInterstitial("inter", () => { }));
        // The button's rectangle has no width until it is laid out, so the test steps until it
        // does.
        host.Services.Host.StepUntil(() => host.Screens.FullScreen?.CloseButtonRect.Width > 0, 20);
        var close = host.Screens.FullScreen!.CloseButtonRect;
        var screen = host.Engine.Screen;
        Assert.Equal(44 * pixelsPerDip, close.Width, 0.01);
        Assert.Equal(44 * pixelsPerDip, close.Height, 0.01);
        // At 320 dpi the button is 88 pixels wide and its right edge lies 24 pixels inside the
        // screen's.
        Assert.Equal(screen.Width - 12 * pixelsPerDip, close.XMax, 0.01);
        Assert.Equal(screen.Height - 12 * pixelsPerDip, close.YMax, 0.01);
    }
}
