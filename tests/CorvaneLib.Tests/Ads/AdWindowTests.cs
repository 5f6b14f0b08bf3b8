/*
 * Checks ads of both networks together with the game's own window, and the factory that makes
 * their binders. The first test lays a full-window button under the ads, shows an AdMob
 * interstitial and then an IronSource rewarded video, and uses the button's click count to tell
 * whether input reached the game. The second builds binders from an ads manager's settings and
 * checks their networks and supported formats.
 */
using System.Numerics;
using CorvaneLib.Ads;
using CorvaneLib.Ads.Networks;
using CorvaneLib.Native;
using CorvaneLib.Tests.Rating;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.Ads;

public sealed class AdWindowTests
{
    /// <summary>A demo screen: one button over the whole window, counting its clicks.</summary>
    private static Func<int> DemoScreen(Engine engine)
    {
        var canvasObject = UiObject.Create("Demo screen");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var events = new SceneObject("Events");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var buttonObject = canvasObject.AddUiChild("Play");
        var rect = buttonObject.RectTransform();
        // With anchors and pivot at zero the rectangle grows from the window's origin corner, so
        // the screen's size covers all of it.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(engine.Screen.Width, engine.Screen.Height);
        buttonObject.AddComponent<Image>();
        var clicks = 0;
        buttonObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        // Returns a reader over the captured counter, so callers see clicks made after this method
        // has returned.
        return () => clicks;
    }

    [Fact]
    public void FullScreenAdsOfBothNetworksCoverTheDemoScreenUntilTheirCloseButtonIsClicked()
    {
        using var host = new BinderHost();
        var clicks = DemoScreen(host.Engine);
        var admob = new AdmobBinder(new AdsManager.AdmobSettings(), muteAds: false);
        var ironSource = new IronSourceBinder(new AdsManager.IronSourceSettings
        {
            UseRewardedVideos = true,
            Platforms = [new() { Platform = TargetPlatform.GooglePlay, AppId = "key" }],
        });
        admob.Initialize();
        ironSource.Initialize();
        admob.PreloadInterstitial("inter");
        // Gives both networks time to start and load before anything is shown.
        host.Run(2);
        var reports = new BinderReports();

        Assert.True(admob.ShowInterstitial("inter", reports.Dismissed));
        host.Run(0.2);
        // Lands on the ad away from its close button: the ad must stay open and the button below
        // must not count it.
        host.Click(new Vector2(100, 100));
        Assert.NotNull(host.Screens.FullScreen);
        host.ClickClose();
        Assert.Null(host.Screens.FullScreen);

        Assert.True(ironSource.ShowRewardedVideo("rewarded", reports.Rewarded));
        host.Run(0.2);
        Assert.Equal(Platform.Ads.FullScreenAdKind.RewardedVideo, host.Screens.FullScreen?.Kind);
        // Lets the video play long enough to earn the reward; closing earlier would change the
        // report.
        host.Run(3);
        host.ClickClose();

        Assert.Equal(["dismissed", "reward True"], reports.Reports);
        Assert.Equal(0, clicks());
        // The same point now reaches the button, which proves that the zero above came from the
        // ads and not from a click that missed.
        host.Click(new Vector2(100, 100));
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void TheBootstrapsFactoryMakesBothBindersFromTheAdsManagersSettings()
    {
        using var host = new BinderHost();
        var adsManager = host.Services.Add<TestAdsManager>("Ads");
        // Of the three formats just interstitials are switched on, and the support flags checked
        // below must mirror that.
        adsManager.ironSource.UseInterstitials = true;
        var factory = new BaseApp.AdNetworkBinderFactory();

        var admob = Assert.IsType<AdmobBinder>(factory.CreateBinder(AdNetwork.Admob, adsManager));
        var ironSource = Assert.IsType<IronSourceBinder>(factory.CreateBinder(AdNetwork.IronSource, adsManager));

        Assert.Equal((AdNetwork.Admob, AdNetwork.IronSource), (admob.Network, ironSource.Network));
        Assert.Equal((false, true, false), (ironSource.SupportsBanners, ironSource.SupportsInterstitials, ironSource.SupportsRewardedVideos));
    }
}
