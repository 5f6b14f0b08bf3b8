/*
 * Covers colour text, conversion between RGB and hue, saturation and brightness, blending, and the
 * palette pickers. Hue is a fraction of a full turn, so 1/6 is yellow and 300/360 magenta.
 * Conversions are compared to a few decimals because they go through divisions, while values that
 * are merely carried over, such as alpha, are compared exactly. Random colours are checked against
 * a second generator with the same seed.
 */
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Tests;

public sealed class ColorTests
{
    /// <summary>
    /// Leading # signs are dropped, even two of them. Eight digits put alpha first, so 80FF8000 is
    /// orange at 128/255 alpha.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("##ff8000", 255, 128, 0, 255)]
    [InlineData("80FF8000", 255, 128, 0, 128)]
    public void HexTextsRead(string text, int r, int g, int b, int a)
    {
        Assert.True(ColorUtils.TryParseHex(text, out var color));
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, a / 255f), color);
    }

    /// <summary>
    /// The sign and the blank are cases that a lenient number parser could accept, since both texts
    /// are six characters long. On failure the out colour has zero alpha too.
    /// </summary>
    [Theory]
    [InlineData("FF80")]
    [InlineData("GG8000")]
    [InlineData("+F8000")]
    [InlineData(" F8000")]
    [InlineData("FF80001")]
    [InlineData("")]
    [InlineData(null)]
    public void MalformedHexFailsAndLeavesTransparentBlack(string? text)
    {
        Assert.False(ColorUtils.TryParseHex(text, out var color));
        Assert.Equal(new Color(0, 0, 0, 0), color);
    }

    [Fact]
    public void ParseHexNamesTheBadText()
    {
        Assert.Equal("Invalid color format: xyz", Assert.Throws<FormatException>(() => ColorUtils.ParseHex("xyz")).Message);
    }

    [Fact]
    public void WritingTruncatesWhileTheByteFormRounds()
    {
        var colour = new Color(1, 0.5f, 0, 0.2f);
        // Half of 255 is 127.5: cut off it becomes 7F, rounded it becomes 80. Neither text
        // contains the alpha.
        Assert.Equal("#FF7F00", colour.ToHexString(true));
        Assert.Equal("FF8000", colour.HexValue());
    }

    /// <summary>
    /// Components outside 0 to 1 must still give readable text. Texts are compared, not colours,
    /// because writing loses precision: 0.999 becomes 254, and reading and writing that must give
    /// 254 again.
    /// </summary>
    [Theory]
    [InlineData(1.5f, -0.25f, 0.5f)]
    [InlineData(0.2f, 0.7f, 0.999f)]
    public void WrittenTextsAlwaysReadBack(float r, float g, float b)
    {
        var text = new Color(r, g, b).ToHexString(false);
        Assert.True(ColorUtils.TryParseHex(text, out var back));
        Assert.Equal(text, back.ToHexString(false));
    }

    [Fact]
    public void RgbToHsbAndBack()
    {
        var yellow = HSBColor.FromColor(new Color(1, 1, 0));
        Assert.Equal(1f / 6, yellow.h, 5);
        Assert.Equal((1f, 1f), (yellow.s, yellow.b));
        // Black has no hue or saturation to compute, so both come out as exactly 0, and alpha is
        // kept.
        Assert.Equal(new HSBColor(0, 0, 0, 0.5f), HSBColor.FromColor(new Color(0, 0, 0, 0.5f)));

        // Blue, red and green are the largest component in turn. The second colour also has less
        // green than blue, which puts its hue just below a full turn.
        foreach (var colour in new[] { new Color(0.2f, 0.4f, 0.9f, 0.3f), new Color(0.9f, 0.1f, 0.5f), new Color(0.3f, 0.8f, 0.2f) })
        {
            var back = HSBColor.FromColor(colour).ToColor();
            Assert.Equal(colour.R, back.R, 5);
            Assert.Equal(colour.G, back.G, 5);
            Assert.Equal(colour.B, back.B, 5);
            Assert.Equal(colour.A, back.A);
        }
    }

    /// <summary>
    /// Zero saturation gives grey whatever the hue is, so an out-of-range hue matters only for
    /// saturated colours.
    /// </summary>
    [Fact]
    public void HueBeyondOneIsBlackUnlessUnsaturated()
    {
        Assert.Equal(new Color(0, 0, 0), new HSBColor(1.01f, 0.5f, 0.8f).ToColor());
        Assert.Equal(new Color(0.8f, 0.8f, 0.8f), new HSBColor(1.01f, 0, 0.8f).ToColor());
    }

    [Fact]
    public void AdjustmentsClampOnlyWhereSaid()
    {
        var colour = new HSBColor(0.5f, 0.5f, 0.9f).ToColor();
        Assert.Equal(1f, HSBColor.FromColor(colour.BrightnessAdd(0.3f)).b, 5);
        Assert.Equal(0f, HSBColor.FromColor(colour.SaturationMul(-1)).s, 5);
        Assert.Equal(0.25f, colour.WithAlpha(0.25f).A);
        var modified = colour.ApplyModifier(new ColorModifier { brightnessMultiplier = 0.5f, hueAdd = 0.1f });
        Assert.Equal(0.45f, HSBColor.FromColor(modified).b, 5);
        // Reading hue 0.6 back requires that the modifier fields left unset do not remove the
        // saturation.
        Assert.Equal(0.6f, HSBColor.FromColor(modified).h, 4);
    }

    [Fact]
    public void HueBlendsTakeTheShortWayRound()
    {
        var red = new HSBColor(0, 1, 1);
        var magenta = new HSBColor(300f / 360, 1, 1);
        // From 0 to 300 degrees the short way runs backwards through 360, so the middle is 330 and
        // not 150.
        Assert.Equal(330f / 360, HSBColor.Lerp(red, magenta, 0.5f).h, 5);
        // A black start has no visible hue, so the blend takes the target's hue throughout instead
        // of passing through others.
        Assert.Equal(magenta.h, HSBColor.Lerp(new HSBColor(0.1f, 0.3f, 0), magenta, 0.5f).h);
        Assert.Equal(magenta, HSBColor.Lerp(red, magenta, 7));
    }

    [Fact]
    public void GeneratorColoursUseThreeSingleSamples()
    {
        var colour = ColorUtils.GetRandomColor(new CVRandom(8));
        var reference = new CVRandom(8);
        Assert.Equal(new Color(reference.NextFloat(), reference.NextFloat(), reference.NextFloat()), colour);
    }

    [Fact]
    public void PickersCycleOrUseEveryColourOnce()
    {
        using var host = new TestHost();
        var palette = new ColorPalette { colors = [Color.Red, Color.Green, Color.Blue] };

        var inOrder = palette.MakeColorPicker(ColorPalette.PickerMode.InOrder);
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.Red], Enumerable.Range(0, 4).Select(_ => inOrder.GetNextColor()));

        var useAll = palette.MakeColorPicker(ColorPalette.PickerMode.RandomButUseAll);
        // The order of the three draws is random, so both sides are sorted by the same key first.
        Assert.Equal(palette.colors.OrderBy(c => c.R + 2 * c.G), Enumerable.Range(0, 3).Select(_ => useAll.GetNextColor()).OrderBy(c => c.R + 2 * c.G));

        var unused = palette.MakeColorPicker(ColorPalette.PickerMode.RandomUnusedColors);
        unused.MarkColorUsed(Color.Red);
        unused.MarkColorUsed(Color.Green);
        Assert.Equal(Color.Blue, unused.GetNextColor());

        // An undefined mode fails when the picker is made, not at its first draw.
        Assert.Throws<UnhandledEnumValueException>(() => palette.MakeColorPicker((ColorPalette.PickerMode)9));
    }
}
