using System.Diagnostics;
using System.Globalization;

namespace Kiln.Raylib.Tests;

/// <summary>
/// The screens demo ("--screens") driven with real clicks and Escape. Its layout (samples/Kiln.Demo/ScreensDemoScene.cs),
/// in window pixels from the top-left: the home screen's "Details" button at x 60..280, y 100..160, its "Popup"
/// button at x 60..280, y 200..260; the popup at x 200..600, y 175..425 with "Close" at x 300..500, y 345..395.
/// The demo writes a screenshot of every settled state (input back, no tween playing) and prints "shot N NAME".
/// </summary>
[Collection(WindowCollection.Name)]
public class ScreensDemoWindowTests(DisplayFixture display)
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);
    private static readonly (int R, int G, int B) s_home = (38, 89, 166);
    private static readonly (int R, int G, int B) s_details = (38, 140, 77);
    private static readonly (int R, int G, int B) s_popup = (230, 153, 38);
    private static readonly (int R, int G, int B) s_dimmedHome = (15, 36, 66);

    private readonly XDoTool _x = new(display.Display);

    [WindowFact("xdotool")]
    public void ScreensAndPopupsFollowRealClicksAndEscapeAndAnEmptyBackStackOnlyMinimises()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"kiln-screens-demo-{Guid.NewGuid():N}");
        using var demo = DemoProcess.Start(display.Display, "--screens", "--frames", "100000", "--screenshot", Path.Combine(folder, "shot.png"));
        try
        {
            var shot = 1;
            Expect(demo, folder, shot, "home", (600, 500, s_home));
            var window = _x.FindWindow("Kiln Demo");

            Click(window, 170, 130);
            Expect(demo, folder, ++shot, "details", (600, 500, s_details), (700, 50, s_details));

            Escape(window);
            Expect(demo, folder, ++shot, "home", (600, 500, s_home));

            Click(window, 170, 230);
            Expect(demo, folder, ++shot, "popup", (400, 260, s_popup), (600, 500, s_dimmedHome), (100, 550, s_dimmedHome));

            // A click outside the popup lands on the dim layer and closes it; the dim layer fades out.
            Click(window, 100, 550);
            Expect(demo, folder, ++shot, "home", (600, 500, s_home), (100, 550, s_home));

            Click(window, 170, 230);
            Expect(demo, folder, ++shot, "popup", (400, 260, s_popup));
            Click(window, 400, 370);
            Expect(demo, folder, ++shot, "home", (600, 500, s_home), (400, 260, s_home));

            // Nothing to go back to: the window is asked to minimise and the app goes on.
            Escape(window);
            Assert.Equal("minimise 1", demo.WaitForLine("minimise", s_patience));
            Click(window, 170, 130);
            Expect(demo, folder, ++shot, "details", (600, 500, s_details));
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static void Expect(ProgramProcess demo, string folder, int shot, string screen, params (int X, int Y, (int R, int G, int B) Color)[] pixels)
    {
        Assert.Equal($"shot {shot} {screen}", demo.WaitForLine("shot ", s_patience));
        var image = PngImage.Read(Path.Combine(folder, shot.ToString(CultureInfo.InvariantCulture) + ".png"));
        foreach (var (x, y, expected) in pixels)
        {
            var actual = image[x, y];
            Assert.True(Math.Abs(expected.R - actual.R) <= 4 && Math.Abs(expected.G - actual.G) <= 4 && Math.Abs(expected.B - actual.B) <= 4,
                $"shot {shot} ({screen}) at {x}, {y}: expected about {expected}, got {actual}");
        }
    }

    private void Click(string window, int x, int y) => _x.Click(window, x, y);

    /// <summary>Escape held for a few frames: a press and release inside one frame would not be seen.</summary>
    private void Escape(string window) => _x.KeyOver(window, 700, 580, "Escape");

}
