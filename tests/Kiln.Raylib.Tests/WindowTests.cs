/*
 * Starts the demo as a separate process and judges it from outside: by its exit code, its standard
 * error, the lines it prints and the PNG it writes. Two tests give it no display and expect a
 * refusal; the other two open a real window on the shared display, and one of those sends mouse
 * and key input through xdotool. The printed lines also keep test and demo in step: a test waits
 * for a line before it sends input or reads numbers from it, so the waits must stay in their
 * order.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kiln.Raylib.Tests;

[Collection(WindowCollection.Name)]
public class WindowTests(DisplayFixture display)
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);

    private static readonly (byte R, byte G, byte B) s_background = (26, 26, 38);

    private readonly XDoTool _x = new(display.Display);

    /// <summary>
    /// A plain Fact, not a WindowFact: the demo is given no display here, so the test also runs
    /// where no window can be had.
    /// </summary>
    [Fact]
    public void WithoutADisplayTheDemoExitsWithAClearMessageInsteadOfCrashing()
    {
        using var demo = DemoProcess.Start(display: null, "--frames", "3");
        Assert.Equal(RaylibHost.ExitNoWindow, demo.WaitForExit(s_patience));
        Assert.Contains("cannot open a window: no display", demo.StandardError);
    }

    [Fact]
    public void BadCommandLinesAreRefusedWithTheUsage()
    {
        // The display is missing here too, so the usage exit code shows that the arguments are
        // checked before a window is tried.
        using var demo = DemoProcess.Start(display: null, "--frames", "zero");
        Assert.Equal(RaylibHost.ExitUsage, demo.WaitForExit(s_patience));
        Assert.Contains("--frames needs a whole number", demo.StandardError);
    }

    [WindowFact]
    public void TheScreenshotOfTheDemoShowsItsShapesTextureMeshAndTextWhereTheScenePutThem()
    {
        var path = Path.Combine(Path.GetTempPath(), $"kiln-demo-{Guid.NewGuid():N}", "shot.png");
        using var demo = DemoProcess.Start(display.Display, "--frames", "5", "--screenshot", path);
        // The line is a name and four whole numbers, x, y, width and height; Skip(1) drops the
        // name.
        var bounds = demo.WaitForLine("title-bounds", s_patience).Split(' ').Skip(1)
            .Select(value => int.Parse(value, CultureInfo.InvariantCulture)).ToArray();
        // The five-frame budget ends the demo by itself. Its exit is awaited before the picture is
        // read, so the file is complete by then.
        Assert.Equal(0, demo.WaitForExit(s_patience));
        var image = PngImage.Read(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);

        Assert.Equal((800, 600), (image.Width, image.Height));
        Assert.Equal(((byte)255, (byte)0, (byte)0), image[150, 150]);
        Assert.Equal(((byte)0, (byte)255, (byte)0), image[300, 150]);
        Assert.Equal(s_background, image[251, 111]); // outside the rounded corner
        Assert.Equal(((byte)255, (byte)220, (byte)0), image[430, 130]);
        Assert.Equal(((byte)200, (byte)0, (byte)200), image[470, 130]);
        Assert.Equal(((byte)200, (byte)0, (byte)200), image[430, 170]);
        Assert.Equal(s_background, image[20, 580]);
        var nearRed = image[608, 197];
        var nearBlue = image[650, 108];
        Assert.True(nearRed.R > 200 && nearRed.G < 60 && nearRed.B < 60, $"near the red corner: {nearRed}");
        Assert.True(nearBlue.B > 200 && nearBlue.R < 60 && nearBlue.G < 60, $"near the blue corner: {nearBlue}");

        // The title is the only white in the scene: its pixels fill the box Kiln measured, and none lie outside.
        var (x, y, w, h) = (bounds[0], bounds[1], bounds[2], bounds[3]);
        // Starts inside out, so the first white pixel sets all four edges. With no white pixel
        // minX stays at int.MaxValue and the first range check fails.
        int minX = int.MaxValue, maxX = int.MinValue, minY = int.MaxValue, maxY = int.MinValue;
        for (var py = 0; py < image.Height; py++)
        {
            for (var px = 0; px < image.Width; px++)
            {
                var (r, g, b) = image[px, py];
                if (r > 200 && g > 200 && b > 200)
                {
                    (minX, maxX, minY, maxY) = (Math.Min(minX, px), Math.Max(maxX, px), Math.Min(minY, py), Math.Max(maxY, py));
                }
            }
        }
        Assert.InRange(minX, x - 2, x + 10);
        Assert.InRange(maxX, x + w - 10, x + w + 2);
        // Height is judged loosely, as letters need not fill the line: for y 100 and h 40 the top
        // may lie at 98..120 and the bottom at 120..142.
        Assert.InRange(minY, y - 2, y + h / 2);
        Assert.InRange(maxY, y + h / 2, y + h + 2);
    }

    [WindowFact("xdotool")]
    public void ARealClickTypedLettersAndEscapeReachKilnInputAndEscapeDoesNotCloseTheWindow()
    {
        using var demo = DemoProcess.Start(display.Display, "--frames", "100000");
        demo.WaitForLine("ready", s_patience);
        var window = _x.FindWindow("Kiln Demo");

        _x.Click(window, 200, 150);
        Assert.Equal("pointer-down 200 150", demo.WaitForLine("pointer-down", s_patience));

        _x.Run("type", "--delay", "250", "aé");
        Assert.Equal("typed a", demo.WaitForLine("typed", s_patience));
        Assert.Equal("typed é", demo.WaitForLine("typed", s_patience));

        _x.Run("key", "--delay", "100", "Escape");
        Assert.Equal("back", demo.WaitForLine("back", s_patience));
        // A tap whose press and release both come before the next poll counts too.
        _x.Run("key", "--delay", "0", "Escape");
        Assert.Equal("back", demo.WaitForLine("back", s_patience));
        // Answered only by a demo that is still running, which shows that neither Escape closed
        // the window.
        _x.Click(window, 300, 150);
        Assert.Equal("pointer-down 300 150", demo.WaitForLine("pointer-down", s_patience));
    }

}
