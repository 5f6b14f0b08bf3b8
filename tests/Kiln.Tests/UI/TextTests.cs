using System.Numerics;
using Kiln.UI;

namespace Kiln.Tests.UI;

public class TextTests : IDisposable
{
    // The headless measurer makes every character 0.6 of the size wide: at size 10, 6 units a character.
    private readonly UiScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private Label Label(string text, Vector2 size, TextAnchor alignment = TextAnchor.UpperLeft)
    {
        var label = UiScene.Box(_ui.CanvasObject, "label", new Vector2(100, 100), size).AddComponent<Label>();
        label.FontSize = 10;
        label.Alignment = alignment;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Each expected string lists the runs as text|style, joined by semicolons. An alpha of 80 hex
    /// is 128 / 255 = 0.502. Tags outside the supported forms, such as a colour name or a closing
    /// tag with no opener, stay in the text.
    /// </summary>
    public static TheoryData<string, string> Markups() => new()
    {
        { "plain", "plain|" },
        { "a <b>bold</b> word", "a|;bold|b;word|" },
        { "<color=#ff0000>red</color>", "red|c=1,0,0" },
        { "<color=#0F0>short</color>", "short|c=0,1,0" },
        { "<color=#00FF0080>half</color>", "half|c=0,1,0,0.502" },
        { "<link=\"https://example.org\">site</link>!", "site|l=https://example.org;!|" },
        { "<b><u>both</u></b>", "both|bu" },
        { "1 < 2 and <i>x</i> </b>", "1 < 2 and <i>x</i> </b>|" },
        { "<color=red>named</color>", "<color=red>named</color>|" },
    };

    [Theory]
    [MemberData(nameof(Markups))]
    public void MarkupBecomesStyledRunsAndUnknownTagsStayText(string markup, string expected)
    {
        var runs = RichTextParser.Parse(markup);
        string Describe(TextRun run)
        {
            var style = (run.Style.Bold ? "b" : "") + (run.Style.Underline ? "u" : "");
            if (run.Style.Color is { } c)
            {
                style += FormattableString.Invariant($"c={Math.Round(c.R, 3)},{Math.Round(c.G, 3)},{Math.Round(c.B, 3)}") +
                         (c.A < 1 ? FormattableString.Invariant($",{Math.Round(c.A, 3)}") : "");
            }
            if (run.Style.LinkId is { } id)
            {
                style += "l=" + id;
            }
            return run.Text.Trim() + "|" + style;
        }
        // Runs that are only white space and have no style describe themselves as a bare "|" and
        // are dropped, so the expectations need not say how spaces are split between runs.
        Assert.Equal(expected, string.Join(";", runs.Select(Describe).Where(d => d != "|")));
        Assert.Equal(markup, RichTextParser.Parse(markup, richText: false).Single().Text);
    }

    [Fact]
    public void WordsWrapAtTheRectangleWidthAndLineBreaksStartNewLines()
    {
        // 60 units wide: ten characters a line.
        var label = Label("alpha beta gamma\ndelta", new Vector2(60, 100));
        _ui.Host.Step();
        // The end is trimmed because a line may keep the space it was wrapped at.
        var lines = label.Lines.Select(line => string.Concat(line.Runs.Select(run => run.Text)).TrimEnd()).ToList();
        Assert.Equal(["alpha beta", "gamma", "delta"], lines);
        // "alpha beta" is ten characters, 60 units, and exactly fills the width; a trailing space
        // is not counted.
        Assert.Equal(60, label.Lines[0].Width, 3);
    }

    [Fact]
    public void ThePreferredSizeComesFromTheMeasurerAndAFitterUsesIt()
    {
        var label = Label("four five six", new Vector2(30, 10));
        label.WordWrap = true;
        // The preferred width ignores wrapping: 13 characters at 6 make 78. The preferred height
        // uses the current width of 30, where five characters fit and each word takes its own
        // line.
        Assert.Equal(13 * 6, label.PreferredWidth, 3);
        Assert.Equal(3 * 10, label.PreferredHeight, 3);

        label.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        label.SceneObject.GetComponent<ContentSizeFitter>()!.VerticalFit = FitMode.PreferredSize;
        _ui.Host.Step();
        // The height is 10 and not 30 because the fitted width of 78 holds the whole text on one
        // line.
        Assert.Equal(new Vector2(78, 10), label.RectTransform.Size);
    }

    [Fact]
    public void LinksHaveRectanglesPerLineAndAreFoundUnderAScreenPoint()
    {
        var label = Label("see <link=\"terms\">our terms</link> now", new Vector2(60, 40));
        _ui.Host.Step();
        // "see our " on the first line (link part "our" at x 24..42), "terms now" on the second (link part 0..30).
        var link = Assert.Single(label.Links);
        Assert.Equal("terms", link.Id);
        Assert.Equal(2, link.Rects.Count);
        // The label's top edge is at 100 + 40 = 140, so 5 below it is the first line and 15 below
        // it the second. The two misses further down fall on "see" and "now".
        Assert.Equal("terms", label.FindLinkAt(new Vector2(100 + 30, 140 - 5))?.Id);
        Assert.Equal("terms", label.FindLinkAt(new Vector2(100 + 10, 140 - 15))?.Id);
        Assert.Null(label.FindLinkAt(new Vector2(100 + 5, 140 - 5)));
        Assert.Null(label.FindLinkAt(new Vector2(100 + 50, 140 - 15)));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100, 160)]
    [InlineData(TextAnchor.MiddleCenter, 118, 135)]
    [InlineData(TextAnchor.LowerRight, 136, 110)]
    public void TextIsDrawnFromItsAlignedTopLeftInWindowPixels(TextAnchor alignment, float x, float y)
    {
        // A 60 x 60 box at (100, 100); its top edge is at window y 600 - 160 = 440.
        var label = Label("abcd", new Vector2(60, 60), alignment);
        label.Color = Color.Red;
        _ui.Host.Step();
        var text = Assert.Single(_ui.Host.Renderer.Calls.OfType<TextCall>());
        Assert.Equal("abcd", text.Text);
        Assert.Equal(10, text.Size);
        // The text block is 24 x 10. Centred in 60 x 60 it starts 18 from the left and 25 from the
        // top, hence x 118 and y 160 - 25 = 135, which is then flipped for drawing.
        Assert.Equal(new Vector2(x, 600 - y), text.Position);
        Assert.Equal(Color.Red, text.Color);
    }

    [Fact]
    public void BoldWithoutABoldFontIsDrawnTwiceAndUnderlineAddsABarInTheRunColour()
    {
        var label = Label("<b>B</b> <u><color=#00ff00>U</color></u>", new Vector2(200, 20));
        label.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        _ui.Host.Step();
        var calls = _ui.Host.Renderer.Calls;
        Assert.Equal(2, calls.OfType<TextCall>().Count(call => call.Text == "B"));
        var underline = Assert.Single(calls.OfType<RectangleCall>());
        // The bar takes the run's green, with its alpha halved by the group. It starts after "B"
        // and the space, 2 * 6 = 12 past x 100, and spans one character.
        Assert.Equal(new Color(0, 1, 0, 0.5f), underline.Color);
        Assert.Equal(112, underline.Rect.X, 3);
        Assert.Equal(6, underline.Rect.Width, 3);
    }

    [Fact]
    public void TextScalesWithTheCanvas()
    {
        _ui.Canvas.ScaleFactor = 2;
        Label("x", new Vector2(60, 60));
        _ui.Host.Step();
        var text = Assert.Single(_ui.Host.Renderer.Calls.OfType<TextCall>());
        Assert.Equal(20, text.Size);
        // Both the font size and the position double: the top-left corner (100, 160) becomes (200,
        // 320) before y is flipped.
        Assert.Equal(new Vector2(200, 600 - 320), text.Position);
    }
}
