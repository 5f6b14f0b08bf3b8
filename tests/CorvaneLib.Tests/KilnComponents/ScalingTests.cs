/*
 * Checks the components that adapt a canvas to the screen: two scalers that compute a canvas scale
 * factor, and a fitter that anchors a rectangle inside the safe area and beside a banner
 * placeholder. The scale formulas are tested by calling the compute methods with explicit sizes.
 * Other tests change the fixture's screen and step it, or raise the events the fitter reacts to,
 * and then read the canvas or the anchors. A screen of 0 x 0 stands for a minimised window, which
 * must leave the last good values in place and log no exception.
 */
using System.Numerics;
using CorvaneLib.Ads;
using CorvaneLib.KilnComponents;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace CorvaneLib.Tests.KilnComponents;

public sealed class CanvasScalerTests
{
    /// <summary>
    /// The expected values follow from a default reference size of 800 x 600: 1080 / 800 = 1.35 by
    /// width and 1920 / 600 = 3.2 by height. A weight between 0 and 1 blends them geometrically, so
    /// 0.5 gives sqrt(1.35 * 3.2) = 2.0785. In the landscape row the width counted is 1080, not
    /// 1920.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 480, 0, 1.35)] // portrait: the whole width counts; the 960 px minimum is smaller
    [InlineData(1920, 1080, 480, 0, 1.35)] // landscape with ratio 1: only a square width counts
    [InlineData(480, 800, 320, 0, 0.6)] // the 640 px minimum is wider than the screen: never wider than it
    [InlineData(1080, 1920, 480, 1, 3.2)]
    [InlineData(1080, 1920, 480, 0.5, 2.0785)]
    [InlineData(1080, 1920, 480, 7, 3.2)] // the weight is clamped
    [InlineData(1080, 1920, 0, 0, 1.35)] // no density: the fallback
    public void ScaleWithScreenSizeMatchesWidthOrHeight(int width, int height, float dpi, float match, double expected)
    {
        // No scene object is needed here, as the computation works from the scaler's fields and
        // the arguments.
        var scaler = new CustomCanvasScaler { matchWidthOrHeight = match };
        Assert.Equal(expected, scaler.ComputeScaleWithScreenSize(width, height, dpi), 3);
    }

    /// <summary>
    /// The ratios are 1600 / 800 = 2 and 900 / 600 = 1.5. The full width counts in these modes:
    /// with the square limit used for matching, the width ratio would be 900 / 800 = 1.125.
    /// </summary>
    [Theory]
    [InlineData(CustomCanvasScaler.ScreenMatchMode.Expand, 1600, 900, 1.5)]
    [InlineData(CustomCanvasScaler.ScreenMatchMode.Shrink, 1600, 900, 2)]
    public void ExpandAndShrinkTakeTheSmallerOrLargerRatio(CustomCanvasScaler.ScreenMatchMode mode, int width, int height, double expected)
    {
        var scaler = new CustomCanvasScaler { screenMatchMode = mode };
        Assert.Equal(expected, scaler.ComputeScaleWithScreenSize(width, height, 160), 3);
    }

    [Fact]
    public void TheCanvasIsWrittenOnlyWhenTheBoundedResultChangesAndAMinimisedWindowKeepsIt()
    {
        using var ui = new UiFixture(dpi: 480, width: 1080, height: 1920);
        var scaler = ui.CanvasObject.AddComponent<CustomCanvasScaler>();
        scaler.uiScaleMode = CustomCanvasScaler.ScaleMode.ScaleWithScreenSize;
        ui.Step();
        Assert.Equal(1.35f, ui.Canvas.ScaleFactor, 3);

        scaler.maxScaleFactor = 1;
        ui.Step();
        Assert.Equal(1, ui.Canvas.ScaleFactor);
        // Someone else's write stays while the computed value does not change.
        ui.Canvas.ScaleFactor = 2;
        // The unbounded result moves to 1100 / 800 = 1.375, but the maximum still holds it at 1,
        // so the scaler sees no change and does not write.
        ui.Engine.Screen.SetSize(1100, 1920);
        ui.Step();
        Assert.Equal(2, ui.Canvas.ScaleFactor);

        // A maximum of -1 means no upper bound, as the 1.35 further down shows. The screen is
        // emptied before the next step, so nothing can be computed yet and the foreign 2 stays.
        scaler.maxScaleFactor = -1;
        ui.Engine.Screen.SetSize(0, 0);
        ui.Step();
        Assert.Equal(2, ui.Canvas.ScaleFactor);
        Assert.Empty(ui.Host.LoggedExceptions);
        ui.Engine.Screen.SetSize(1080, 1920);
        ui.Step();
        Assert.Equal(1.35f, ui.Canvas.ScaleFactor, 3);

        // Disabling resets the canvas at once, without a step, so a canvas does not keep the scale
        // of a scaler that no longer runs.
        scaler.Enabled = false;
        Assert.Equal(1, ui.Canvas.ScaleFactor);
        Assert.Equal(100, ui.Canvas.ReferencePixelsPerUnit);
    }

    /// <summary>
    /// The scale is the density divided by the units per inch: 320 / 72, 320 / 1 and 254 / 2.54.
    /// The pixels per unit fit 100 * units per inch / 96, for example 100 * 72 / 96 = 75 for
    /// points.
    /// </summary>
    [Theory]
    [InlineData(CustomCanvasScaler.Unit.Points, 320, 4.4444, 75)]
    [InlineData(CustomCanvasScaler.Unit.Inches, 320, 320, 1.0417)]
    [InlineData(CustomCanvasScaler.Unit.Centimeters, 254, 100, 2.6458)]
    public void ConstantPhysicalSizeFollowsTheDensity(CustomCanvasScaler.Unit unit, float dpi, double scale, double pixelsPerUnit)
    {
        using var ui = new UiFixture(dpi: dpi);
        var scaler = ui.CanvasObject.AddComponent<CustomCanvasScaler>();
        scaler.uiScaleMode = CustomCanvasScaler.ScaleMode.ConstantPhysicalSize;
        scaler.physicalUnit = unit;
        ui.Step();
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 3);
        Assert.Equal(pixelsPerUnit, ui.Canvas.ReferencePixelsPerUnit, 3);
    }

    /// <summary>
    /// At 480 dpi one DIP is 3 pixels, so the margins take 2 * 30 and the bounds are 960 and 1200.
    /// The usable width a is divided by the content width: (1080 - 60) / 340 = 3, or 1200 / 400 = 3
    /// once capped. Below the minimum the margins are dropped: 800 / 400 = 2. Fitting the height
    /// takes the smaller ratio, here 600 / 400 = 1.5.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 340, 100, false, 3.0)] // a = 1020 lies within 960..1200
    [InlineData(1400, 1920, 400, 100, false, 3.0)] // a = 1340 is wider than 1200
    [InlineData(800, 1920, 400, 100, false, 2.0)] // a = 740 is below 960: the screen width
    [InlineData(1080, 600, 340, 400, true, 1.5)] // the height fits first
    public void TheDIPScalerFitsTheContentWidthBetweenItsBounds(int width, int height, float contentWidth, float contentHeight,
        bool fitHeight, double expected)
    {
        using var ui = new UiFixture(dpi: 480);
        var scaler = ui.CanvasObject.AddComponent<DIPCanvasScaler>();
        scaler.xMarginDIP = 10;
        scaler.minWidthDIP = 320;
        scaler.maxWidthDIP = 400;
        scaler.fitContentHeightInScreen = fitHeight;
        Assert.Equal(expected, scaler.ComputeScaleFactor(width, height, contentWidth, contentHeight)!.Value, 3);
    }

    [Theory]
    [InlineData(0, 0, 340, 100)]
    [InlineData(1080, 0, 340, 100)]
    [InlineData(1080, 1920, 0, 100)]
    [InlineData(1080, 1920, 340, 0)]
    public void TheDIPScalerComputesNothingWithoutAnArea(int width, int height, float contentWidth, float contentHeight)
    {
        using var ui = new UiFixture(dpi: 480);
        var scaler = ui.CanvasObject.AddComponent<DIPCanvasScaler>();
        // With the height fitted too, the content height is a divisor like the width, so a zero in
        // either must give null and not an infinite scale.
        scaler.fitContentHeightInScreen = true;
        Assert.Null(scaler.ComputeScaleFactor(width, height, contentWidth, contentHeight));
    }

    [Fact]
    public void TheDIPScalerDrivesItsCanvasFromTheContentAndSurvivesAMinimisedWindow()
    {
        using var ui = new UiFixture(dpi: 480, width: 1080, height: 1920);
        var content = UiFixture.Box(ui.CanvasObject, "content", Vector2.Zero, new Vector2(340, 500)).RectTransform();
        // The canvas stays inactive until the scaler's content root and bounds are set, so the
        // scaler never runs half configured.
        ui.CanvasObject.SetActive(false);
        var scaler = ui.CanvasObject.AddComponent<DIPCanvasScaler>();
        scaler.contentRoot = content;
        scaler.xMarginDIP = 10;
        scaler.minWidthDIP = 320;
        scaler.maxWidthDIP = 400;
        ui.CanvasObject.SetActive(true);
        ui.Step();
        Assert.Equal(3, ui.Canvas.ScaleFactor, 3);
        ui.Engine.Screen.SetSize(0, 0);
        ui.Step();
        Assert.Equal(3, ui.Canvas.ScaleFactor, 3);
        Assert.Empty(ui.Host.LoggedExceptions);
    }
}

public sealed class SafeAreaFitterTests : IDisposable
{
    private readonly UiFixture _ui = new(width: 800, height: 600);

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Adds the fitter to an inactive box, so that the chosen sides are set before it first becomes
    /// active.
    /// </summary>
    private SafeAreaFitter Fitter(bool left = true, bool top = true, bool right = true, bool bottom = true)
    {
        var box = _ui.CanvasObject.AddUiChild("safe");
        box.SetActive(false);
        var fitter = box.AddComponent<SafeAreaFitter>();
        fitter.applyLeft = left;
        fitter.applyTop = top;
        fitter.applyRight = right;
        fitter.applyBottom = bottom;
        box.SetActive(true);
        return fitter;
    }

    private static (Vector2 Min, Vector2 Max) Anchors(SafeAreaFitter fitter)
    {
        var rect = (RectTransform)fitter.Transform;
        return (rect.AnchorMin, rect.AnchorMax);
    }

    [Fact]
    public void OnTheDesktopTheSafeAreaIsTheWholeWindow()
    {
        Assert.Equal(new RectF(0, 0, 800, 600), _ui.Engine.Screen.SafeArea);
        _ui.Engine.Screen.SetSize(1024, 768);
        Assert.Equal(new RectF(0, 0, 1024, 768), _ui.Engine.Screen.SafeArea);
        var fitter = Fitter();
        _ui.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), Anchors(fitter));
    }

    /// <summary>
    /// On the 800 x 600 screen the area gives 40 / 800 = 0.05, 60 / 600 = 0.1, 760 / 800 = 0.95 and
    /// 540 / 600 = 0.9. A side not asked for keeps the screen edge, 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true, 0.05f, 0.1f, 0.95f, 0.9f)]
    [InlineData(false, true, false, true, 0, 0.1f, 1, 0.9f)]
    [InlineData(true, false, true, false, 0.05f, 0, 0.95f, 1)]
    public void TheRectangleIsAnchoredOverTheSafeAreaOnTheSidesAskedFor(bool left, bool top, bool right, bool bottom,
        float minX, float minY, float maxX, float maxY)
    {
        _ui.Engine.Screen.SetSafeArea(new RectF(40, 60, 720, 480));
        var fitter = Fitter(left, top, right, bottom);
        ((RectTransform)fitter.Transform).AnchoredPosition = new Vector2(5, 5);
        _ui.Step();
        var (min, max) = Anchors(fitter);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        Assert.Equal(Vector2.Zero, ((RectTransform)fitter.Transform).AnchoredPosition);
    }

    [Fact]
    public void TheBannerPlaceholderIsLeftFreeAtItsSideAndTinyChangesAreIgnored()
    {
        var ads = new SceneObject("ads").AddComponent<PlaceholderAds>();
        var observer = new SceneObject("size").AddComponent<ScreenSizeObserver>();
        var fitter = Fitter();
        _ui.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), Anchors(fitter));

        // The event is handled inside Publish, so the anchors can be read without a step: 60 / 600
        // = 0.1.
        ads.Publish(60, BannerLocation.Bottom);
        Assert.Equal(new Vector2(0, 0.1f), Anchors(fitter).Min);
        // The height differs by only 0.0005, so the update is skipped as a whole, even though the
        // side changed.
        ads.Publish(60.0005f, BannerLocation.Top);
        Assert.Equal(new Vector2(0, 0.1f), Anchors(fitter).Min);
        // A real change moves the free strip to the top, 1 - 30 / 600 = 0.95, and gives the bottom
        // back.
        ads.Publish(30, BannerLocation.Top);
        Assert.Equal((Vector2.Zero, new Vector2(1, 0.95f)), Anchors(fitter));

        // A minimised window leaves the anchors alone; the next size change applies again.
        _ui.Engine.Screen.SetSize(0, 0);
        observer.CheckSizeChanged();
        Assert.Equal((Vector2.Zero, new Vector2(1, 0.95f)), Anchors(fitter));
        // The same 30 now weighs against a height of 300, which gives 1 - 0.1 = 0.9.
        _ui.Engine.Screen.SetSize(800, 300);
        observer.CheckSizeChanged();
        Assert.Equal((Vector2.Zero, new Vector2(1, 0.9f)), Anchors(fitter));
        Assert.Empty(_ui.Host.LoggedExceptions);

        fitter.SceneObject.SetActive(false);
        // An inactive fitter does not react; otherwise the top anchor would go to 1 - 150 / 300 =
        // 0.5.
        ads.Publish(150, BannerLocation.Top);
        Assert.Equal((Vector2.Zero, new Vector2(1, 0.9f)), Anchors(fitter));
    }

    /// <summary>An ads manager that only publishes a placeholder height for the fitter.</summary>
    private sealed class PlaceholderAds : AdsManager
    {
        private BannerLocation? _location;

        public override BannerLocation? CurrentBannerLocation => _location;

        public void Publish(float height, BannerLocation location)
        {
            // Height and side must both be set before the event fires, because the fitter reads
            // them while handling it.
            SafeAreaFitterPlaceholderHeight = height;
            _location = location;
            FirePlaceholderHeightChanged();
        }

        public override bool ResizeBannerAdPlaceholder() => false;

        public override void UpdateSettingsFromRemoteConfig()
        {
        }
    }
}
