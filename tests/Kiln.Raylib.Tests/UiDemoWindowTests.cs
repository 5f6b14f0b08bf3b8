using System.Diagnostics;
using System.Globalization;

namespace Kiln.Raylib.Tests;

/// <summary>
/// The UI demo screen ("--ui") in a real window. Its layout (see samples/Kiln.Demo/UiDemoScene.cs), in window
/// pixels from the top-left: the "Add row" button at x 60..280, y 100..160; the swatch at x 60..280,
/// y 190..240; the list view at x 400..700, y 100..500, rows of 60 starting at its top.
/// </summary>
[Collection(WindowCollection.Name)]
public class UiDemoWindowTests(DisplayFixture display)
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);
    private static readonly (byte R, byte G, byte B) s_background = (26, 26, 38);

    private readonly XDoTool _x = new(display.Display);

    [WindowFact]
    public void TheScreenshotShowsTheButtonSwatchAndAListClippedToItsView()
    {
        var path = TemporaryPng();
        using var demo = DemoProcess.Start(display.Display, "--ui", "--frames", "5", "--screenshot", path);
        demo.WaitForLine("ready", s_patience);
        Assert.Equal(0, demo.WaitForExit(s_patience));
        var image = PngImage.Read(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        AssertNear((51, 128, 230), image[70, 110], "button");
        AssertNear((128, 128, 128), image[70, 200], "swatch");
        AssertNear((230, 77, 51), image[690, 105], "first row");
        AssertNear((255, 179, 26), image[690, 165], "second row");
        // The seventh row starts at y 460 and the content goes on below the view: nothing shows past its bottom.
        AssertNear((230, 77, 51), image[690, 495], "seventh row, inside the view");
        Assert.Equal(s_background, image[690, 505]);
        Assert.Equal(s_background, image[550, 590]);
        Assert.Equal(s_background, image[390, 300]);
    }

    [WindowFact("xdotool")]
    public void ClickingTheButtonAndTheLinkWithRealInputReachesTheirHandlers()
    {
        var path = TemporaryPng();
        using var demo = DemoProcess.Start(display.Display, "--ui", "--frames", "100000", "--screenshot", path);
        var bounds = demo.WaitForLine("link-bounds", s_patience).Split(' ').Skip(1)
            .Select(value => int.Parse(value, CultureInfo.InvariantCulture)).ToArray();
        demo.WaitForLine("ready", s_patience);
        var window = _x.FindWindow("Kiln Demo");

        _x.Click(window, 250, 150);
        Assert.Equal("clicked add", demo.WaitForLine("clicked", s_patience));
        demo.WaitForLine("screenshot-taken", s_patience);
        var image = PngImage.Read(path);
        AssertNear((0, 204, 0), image[70, 200], "swatch after the click");

        _x.Click(window, bounds[0] + bounds[2] / 2, bounds[1] + bounds[3] / 2);
        Assert.Equal("link terms", demo.WaitForLine("link", s_patience));
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
    }

    private static string TemporaryPng() => Path.Combine(Path.GetTempPath(), $"kiln-ui-demo-{Guid.NewGuid():N}", "shot.png");

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 3 && Math.Abs(expected.G - actual.G) <= 3 && Math.Abs(expected.B - actual.B) <= 3,
            $"{what}: expected about {expected}, got {actual}");

}
