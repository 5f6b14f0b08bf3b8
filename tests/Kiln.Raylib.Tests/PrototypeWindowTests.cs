using System.Diagnostics;

namespace Kiln.Raylib.Tests;

/// <summary>
/// The desktop program's developer window ("--prototype"): a generated board and the gradient word list. Its layout
/// (src/Brimvale/Scripts/DevTools/PrototypeWindowScene.cs) in window pixels from the top-left of the 1100 x 720
/// window: 48 pixels per world unit, board cells 51.84 pixels apart with cell (0, 0)'s tile (48 wide) centred at
/// about (106.5, 96.5); the word list at x 788..1088 from y 56, labels 36 high and 40 apart.
/// </summary>
[Collection(WindowCollection.Name)]
public class PrototypeWindowTests(DisplayFixture display)
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(60);
    private static readonly (int R, int G, int B) s_background = Rgb(0.16f, 0.15f, 0.17f);
    private static readonly (int R, int G, int B) s_normal = Rgb(0.96f, 0.93f, 0.86f);
    private static readonly (int R, int G, int B) s_block = Rgb(0.30f, 0.27f, 0.26f);

    private readonly XDoTool _x = new(display.Display);

    private static Sample Desktop
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var configuration = new DirectoryInfo(here).Parent!.Name;
            var framework = new DirectoryInfo(here).Name;
            var program = Repository.Combine("src", "Brimvale.Desktop", "bin", configuration, framework, "Brimvale.Desktop.dll");
            return File.Exists(program) ? new Sample(program) : throw new FileNotFoundException("Build the desktop program first: " + program);
        }
    }

    [WindowFact]
    public void ThePrototypeWindowShowsAGeneratedBoardWithRoundedOpenCornersAndTheWordListAlongItsGradient()
    {
        var folder = Path.Combine(Path.GetTempPath(), $"brimvale-prototype-{Guid.NewGuid():N}");
        var shot = Path.Combine(folder, "prototype.png");
        try
        {
            using var program = DemoProcess.Start(Desktop, display.Display, "--prototype", "--frames", "20", "--screenshot", shot);
            Assert.True(program.WaitForExit(s_patience) == 0, "the prototype window failed: " + program.StandardError);
            var image = PngImage.Read(shot);

            AssertNear(Rgb(0.95f, 0.55f, 0.30f), image[1070, 74], "first word label");
            AssertNear(Rgb(0.30f, 0.50f, 0.90f), image[1070, 634], "last word label");

            // Cell (0, 0) is drawn whatever the puzzle: a block (square, block colour) or a letter cell, whose top-left
            // corner opens onto the outside and is rounded in the window's round mode (Directional).
            var tile = image[88, 96];
            var corner = image[84, 74];
            if (Near(s_block, tile))
            {
                AssertNear(s_block, corner, "a block's square corner");
            }
            else
            {
                AssertNear(s_normal, tile, "cell (0, 0)");
                AssertNear(s_background, corner, "a letter cell's rounded open corner");
            }
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [WindowFact("xdotool")]
    public void EscapeQuitsThePrototypeWindow()
    {
        using var program = DemoProcess.Start(Desktop, display.Display, "--prototype", "--frames", "100000");
        var window = _x.FindWindow("Brimvale prototype");
        _x.KeyOver(window, 400, 400, "Escape");
        Assert.Equal(0, program.WaitForExit(s_patience));
    }

    private static (int R, int G, int B) Rgb(float r, float g, float b) =>
        ((int)MathF.Round(r * 255), (int)MathF.Round(g * 255), (int)MathF.Round(b * 255));

    private static bool Near((int R, int G, int B) expected, (byte R, byte G, byte B) actual) =>
        Math.Abs(expected.R - actual.R) <= 4 && Math.Abs(expected.G - actual.G) <= 4 && Math.Abs(expected.B - actual.B) <= 4;

    private static void AssertNear((int R, int G, int B) expected, (byte R, byte G, byte B) actual, string what) =>
        Assert.True(Near(expected, actual), $"{what}: expected about {expected}, got {actual}");

}
