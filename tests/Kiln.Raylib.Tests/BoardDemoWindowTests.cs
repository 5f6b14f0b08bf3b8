using System.Diagnostics;
using System.Globalization;

namespace Kiln.Raylib.Tests;

/// <summary>
/// The game's board in a real window (samples/Brimvale.BoardDemo): the first English puzzle of level 1 from its
/// fixed seed, played with real clicks and typing through xdotool, checked on the demo's screenshots. The demo
/// prints where to click (window pixels from the top-left) and a screenshot line after each move has settled.
/// </summary>
[Collection(WindowCollection.Name)]
public class BoardDemoWindowTests(DisplayFixture display)
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(90);

    private readonly XDoTool _x = new(display.Display);

    [WindowFact("xdotool")]
    public void ASlotSelectedByClickTakesAWordFromTheListATypedLetterAndShakesAtARefusedWord()
    {
        var shots = Path.Combine(Path.GetTempPath(), $"brimvale-board-demo-{Guid.NewGuid():N}");
        try
        {
            using var demo = DemoProcess.Start(new Sample(WindowEnvironment.SampleAssembly("Brimvale.BoardDemo")), display.Display,
                "--frames", "100000", "--shots", shots);
            var (slotWord, slotCell) = Plan(demo.WaitForLine("slot ", s_patience));
            var (_, wordItem) = Plan(demo.WaitForLine("word ", s_patience));
            var (_, secondCell) = Plan(demo.WaitForLine("second-slot ", s_patience));
            var crossing = Point(demo.WaitForLine("crossing ", s_patience).Split(' ')[1..]);
            var (refusedWord, refusedItem) = Plan(demo.WaitForLine("refused-word ", s_patience));
            demo.WaitForLine("ready", s_patience);
            var start = Shot(demo);
            var window = _x.FindWindow("Brimvale Board");
            Assert.False(HasLetter(start, slotCell), "the slot's first cell starts empty");

            Click(window, slotCell);
            Assert.StartsWith("selected " + slotWord, demo.WaitForLine("selected", s_patience));
            var selected = Shot(demo);
            Assert.True(IsCursorColour(selected[slotCell.X, slotCell.Y - 14]), $"cursor cell colour {selected[slotCell.X, slotCell.Y - 14]}");

            Click(window, wordItem);
            Assert.Equal("placed " + slotWord, demo.WaitForLine("placed", s_patience));
            var placed = Shot(demo);
            Assert.True(HasLetter(placed, slotCell), "the placed word's first letter shows");

            Click(window, secondCell);
            demo.WaitForLine("selected", s_patience);
            Shot(demo);
            Assert.False(HasLetter(Shot(demo, "none"), secondCell));
            _x.Type(window, "é", delayMilliseconds: 250);
            Assert.StartsWith("typed E valid", demo.WaitForLine("typed", s_patience));
            Assert.True(HasLetter(Shot(demo), secondCell), "the typed letter shows");

            Click(window, refusedItem);
            Assert.StartsWith("refused " + refusedWord, demo.WaitForLine("refused", s_patience));
            var leaning = PngImage.Read(demo.WaitForLine("shake ", s_patience).Split(' ', 2)[1]);
            var settled = Shot(demo);
            Assert.True(Math.Abs(EdgeLean(leaning, crossing)) >= 2, $"the refused cell leans in its shake (edge lean {EdgeLean(leaning, crossing)})");
            Assert.True(Math.Abs(EdgeLean(settled, crossing)) <= 1, $"the refused cell stands straight again (edge lean {EdgeLean(settled, crossing)})");
            Assert.True(HasLetter(settled, crossing), "the crossing keeps its letter");
        }
        finally
        {
            if (Directory.Exists(shots))
            {
                Directory.Delete(shots, recursive: true);
            }
        }
    }

    private static (string Word, (int X, int Y) Point) Plan(string line)
    {
        var parts = line.Split(' ');
        return (parts[1], Point(parts[2..]));
    }

    private static (int X, int Y) Point(string[] values) =>
        (int.Parse(values[0], CultureInfo.InvariantCulture), int.Parse(values[1], CultureInfo.InvariantCulture));

    /// <summary>The next settled screenshot of the demo ("none" reads the last one again without waiting).</summary>
    private PngImage Shot(ProgramProcess demo, string wait = "shot")
    {
        if (wait == "none")
        {
            return _last!;
        }
        _last = PngImage.Read(demo.WaitForLine("shot ", s_patience).Split(' ', 2)[1]);
        return _last;
    }

    private PngImage? _last;

    private void Click(string window, (int X, int Y) point) => _x.Click(window, point.X, point.Y);

    /// <summary>The theme's cursor colour (an orange): strong red, middling green, little blue.</summary>
    private static bool IsCursorColour((byte R, byte G, byte B) pixel) => pixel.R >= 240 && pixel.G is >= 160 and <= 205 && pixel.B <= 120;

    /// <summary>Dark letter pixels around the middle of a cell.</summary>
    private static bool HasLetter(PngImage image, (int X, int Y) centre)
    {
        var dark = 0;
        for (var y = centre.Y - 8; y <= centre.Y + 8; y++)
        {
            for (var x = centre.X - 8; x <= centre.X + 8; x++)
            {
                if (image[x, y].R < 120)
                {
                    dark++;
                }
            }
        }
        return dark >= 6;
    }

    /// <summary>
    /// How far the tile's left edge moves between a row above and a row below its middle, in pixels: 0 for a
    /// tile standing straight. Tiles are near white (red at least 250), the backdrop is darker.
    /// </summary>
    private static int EdgeLean(PngImage image, (int X, int Y) centre) => LeftEdge(image, centre.X, centre.Y - 12) - LeftEdge(image, centre.X, centre.Y + 12);

    private static int LeftEdge(PngImage image, int fromX, int y)
    {
        var x = fromX - 10;
        while (x > fromX - 40 && image[x - 1, y].R >= 250)
        {
            x--;
        }
        return x;
    }

}
