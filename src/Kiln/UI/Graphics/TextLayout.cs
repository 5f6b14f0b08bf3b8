using System.Text;

namespace Kiln.UI;

/// <summary>A run of one style placed on a line: its x from the line's start and its width, in canvas units.</summary>
public readonly record struct PlacedRun(string Text, TextStyle Style, float X, float Width);

/// <summary>One line of laid-out text.</summary>
public sealed record TextLine(IReadOnlyList<PlacedRun> Runs, float Width);

/// <summary>
/// Breaks styled runs into lines: at line breaks, and (when a wrap width is given) before a word that would pass
/// it; a word longer than the width stays whole on a line of its own. Spaces at the start of a wrapped line are
/// dropped. Widths come from the text measurer at the font size (the bold font for bold runs when given).
/// </summary>
public static class TextLayout
{
    public static IReadOnlyList<TextLine> Build(IReadOnlyList<TextRun> runs, ITextMeasurer measurer, Font font, Font? boldFont,
        float fontSize, float? wrapWidth)
    {
        var lines = new List<TextLine>();
        var current = new List<PlacedRun>();
        var x = 0f;
        var lineHasWord = false;
        var lineOpen = false;
        var wrapped = false;

        void EndLine()
        {
            // Trailing spaces do not count towards the line's width.
            var width = 0f;
            foreach (var run in current)
            {
                if (!string.IsNullOrWhiteSpace(run.Text))
                {
                    width = Math.Max(width, run.X + Measure(run.Text.TrimEnd(' '), run.Style));
                }
            }
            lines.Add(new TextLine(Merge(current), width));
            current = [];
            x = 0;
            lineHasWord = false;
            lineOpen = false;
        }

        float Measure(string text, TextStyle style) =>
            text.Length == 0 ? 0 : measurer.MeasureText(text, style.Bold && boldFont is not null ? boldFont : font, fontSize).X;

        foreach (var run in runs)
        {
            var parts = run.Text.Replace("\r\n", "\n").Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    EndLine();
                    lineOpen = true;
                    wrapped = false;
                }
                foreach (var token in Tokens(parts[p]))
                {
                    var isSpace = token[0] == ' ';
                    if (isSpace && wrapped && current.Count == 0)
                    {
                        continue;
                    }
                    var width = Measure(token, run.Style);
                    if (!isSpace && wrapWidth is { } limit && lineHasWord && x + width > limit + 0.001f)
                    {
                        EndLine();
                        wrapped = true;
                    }
                    current.Add(new PlacedRun(token, run.Style, x, width));
                    lineOpen = true;
                    x += width;
                    lineHasWord |= !isSpace;
                }
            }
        }
        if (lineOpen)
        {
            EndLine();
        }
        return lines;
    }

    /// <summary>Words and runs of spaces, in order.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || (text[i] == ' ') != (text[i - 1] == ' '))
            {
                yield return text[start..i];
                start = i;
            }
        }
    }

    /// <summary>Joins neighbouring tokens of one style into one run (fewer draws).</summary>
    private static List<PlacedRun> Merge(List<PlacedRun> tokens)
    {
        var merged = new List<PlacedRun>();
        var text = new StringBuilder();
        var i = 0;
        while (i < tokens.Count)
        {
            var first = tokens[i];
            text.Clear();
            var j = i;
            while (j < tokens.Count && tokens[j].Style == first.Style)
            {
                text.Append(tokens[j].Text);
                j++;
            }
            var joined = text.ToString();
            var width = j - i == 1 ? first.Width : tokens[j - 1].X + tokens[j - 1].Width - first.X;
            merged.Add(new PlacedRun(joined, first.Style, first.X, width));
            i = j;
        }
        return merged;
    }
}
