/*
 * Tests how a display scale is parsed from the command line, chosen between option and display,
 * and turned into a window size and a DPI value.
 */
namespace Kiln.Raylib.Tests;

/// <summary>The <c>--scale</c> option and what the host makes of a scale (no window needed).</summary>
public sealed class DisplayScaleTests
{
    [Theory]
    [InlineData("2", 2f)]
    [InlineData("1.25", 1.25f)]
    [InlineData("0.5", 0.5f)]
    [InlineData("4", 4f)]
    public void AScaleFromHalfToFourIsTakenAndTheOtherArgumentsStay(string text, float expected)
    {
        var line = HostCommandLine.Parse(["--data", "d", "--scale", text, "--frames", "3"]);

        Assert.Equal(expected, line.Scale);
        Assert.Equal(3, line.Frames);
        // Parsing takes out the options it knows with their values and leaves the others in order.
        Assert.Equal(["--data", "d"], line.Rest);
    }

    /// <summary>
    /// Covers values just past both limits, a decimal comma, and NaN and Infinity, which parse as
    /// floats but lie outside the range.
    /// </summary>
    [Theory]
    [InlineData("0.49")]
    [InlineData("4.01")]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("1,5")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("two")]
    public void AScaleOutsideTheRangeOrNotANumberIsRefusedWithItsText(string text)
    {
        var error = Assert.Throws<ArgumentException>(() => HostCommandLine.Parse(["--scale", text]));

        Assert.Contains("--scale needs a number from 0.5 to 4", error.Message);
        Assert.Contains("'" + text + "'", error.Message);
    }

    [Fact]
    public void AScaleWithoutAValueIsRefusedAndNoneMeansTheDisplaysOwn()
    {
        Assert.Throws<ArgumentException>(() => HostCommandLine.Parse(["--scale"]));
        // The next option must not be accepted as the missing value.
        Assert.Throws<ArgumentException>(() => HostCommandLine.Parse(["--scale", "--frames", "2"]));
        // Null, not 1, so that Choose can tell a missing option from a given one and fall back to
        // the display.
        Assert.Null(HostCommandLine.Parse(["--frames", "2"]).Scale);
        Assert.Contains("--scale F", HostCommandLine.Usage);
    }

    [Theory]
    [InlineData(2f, 1f, 2f)] // the option wins over the display
    [InlineData(null, 2f, 2f)] // else the display's own
    [InlineData(null, 1.25f, 1.25f)]
    [InlineData(null, 0f, 1f)] // a display that reports nothing usable counts as 1
    [InlineData(null, float.NaN, 1f)]
    [InlineData(null, 8f, 1f)]
    public void TheOptionElseAUsableDisplayScaleElseOne(float? option, float display, float expected) =>
        Assert.Equal(expected, DisplayScale.Choose(option, display));

    /// <summary>
    /// A monitor of 0 by 0 sets no limit. At scale 2 on 1024 by 768, 1080 by 1920 is cut to the
    /// monitor, but the height goes no lower than its 960 at scale 1, giving 1024 by 960.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0, 540, 960)]
    [InlineData(2f, 0, 0, 1080, 1920)]
    [InlineData(2f, 2560, 1440, 1080, 1440)] // the scale grows it no larger than the monitor
    [InlineData(1.5f, 3840, 2160, 810, 1440)]
    [InlineData(1f, 1024, 768, 540, 960)] // but the size at scale 1 is never cut
    [InlineData(2f, 1024, 768, 1024, 960)]
    [InlineData(0.5f, 1024, 768, 270, 480)]
    public void TheWindowOpensAtItsSizeInDipsTimesTheScaleGrowingNoFurtherThanTheMonitor(float scale, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), DisplayScale.WindowSize(540, 960, scale, monitorWidth, monitorHeight));
        // Scale 1 stands for 160 DPI, so scale 2 gives 320.
        Assert.Equal(160 * scale, DisplayScale.Dpi(scale));
    }
}
