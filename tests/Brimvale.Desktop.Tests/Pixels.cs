namespace Brimvale.Desktop.Tests;

/// <summary>What the journeys read off screenshots.</summary>
public static class Pixels
{
    /// <summary>Dark letter pixels around the middle of a cell.</summary>
    public static bool HasLetter(PngImage image, (int X, int Y) centre) => CountInBox(image, centre, 8, p => p.R < 90 && p.G < 90) >= 6;

    /// <summary>How many pixels of the box around the point differ clearly between two screenshots.</summary>
    public static int Changed(PngImage a, PngImage b, (int X, int Y) centre, int radius) =>
        CountInBox(a, centre, radius, (x, y) => Distance(a[x, y], b[x, y]) > 30);

    /// <summary>How many pixels of the whole window differ clearly between two screenshots of the same size.</summary>
    public static int Changed(PngImage a, PngImage b)
    {
        var changed = 0;
        for (var y = 0; y < Math.Min(a.Height, b.Height); y += 2)
        {
            for (var x = 0; x < Math.Min(a.Width, b.Width); x += 2)
            {
                if (Distance(a[x, y], b[x, y]) > 30)
                {
                    changed++;
                }
            }
        }
        return changed * 4;
    }

    /// <summary>The number of distinct colours (quantised) of the window: a blank or single-colour frame has few.</summary>
    public static int Colours(PngImage image)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 3)
        {
            for (var x = 0; x < image.Width; x += 3)
            {
                var p = image[x, y];
                seen.Add((p.R >> 4) << 8 | (p.G >> 4) << 4 | p.B >> 4);
            }
        }
        return seen.Count;
    }

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    private static int CountInBox(PngImage image, (int X, int Y) centre, int radius, Func<(byte R, byte G, byte B), bool> test) =>
        CountInBox(image, centre, radius, (x, y) => test(image[x, y]));

    private static int CountInBox(PngImage image, (int X, int Y) centre, int radius, Func<int, int, bool> test)
    {
        var count = 0;
        for (var y = Math.Max(0, centre.Y - radius); y <= Math.Min(image.Height - 1, centre.Y + radius); y++)
        {
            for (var x = Math.Max(0, centre.X - radius); x <= Math.Min(image.Width - 1, centre.X + radius); x++)
            {
                if (test(x, y))
                {
                    count++;
                }
            }
        }
        return count;
    }
}
