/*
 * Turns marked-up text into a flat list of runs, each with the style in force where its characters
 * stood. Parse walks the string once, collecting ordinary characters in a buffer; when it meets a
 * bracketed tag, TryApplyTag updates the open-tag state. That state is a depth counter for bold
 * and underline and a stack for colours and links, so the innermost colour or link wins and
 * closing it brings back the outer one. The buffer must be flushed before the state changes,
 * because a run takes its style at the moment of the flush.
 */
using System.Globalization;
using System.Text;

namespace Kiln.UI;

/// <summary>How a piece of rich text is drawn: bold, underlined, in a colour of its own, inside a link.</summary>
public readonly record struct TextStyle(bool Bold, bool Underline, Color? Color, string? LinkId);

/// <summary>A piece of text in one style.</summary>
public readonly record struct TextRun(string Text, TextStyle Style);

/// <summary>
/// Reads text markup: <c>&lt;b&gt;</c>, <c>&lt;u&gt;</c>, <c>&lt;color=#RGB|#RRGGBB|#RRGGBBAA&gt;</c> and
/// <c>&lt;link="id"&gt;</c> (or <c>&lt;link=id&gt;</c>), each closed by its end tag, nested freely. Anything else
/// between angle brackets, and an end tag without its opening tag, is ordinary text.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Text in which no tag is recognised comes back as one run with the default style, and empty
    /// text gives an empty list. Tags left open style everything up to the end and raise no error.
    /// </summary>
    public static List<TextRun> Parse(string text, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        if (!richText)
        {
            if (text.Length > 0)
            {
                runs.Add(new TextRun(text, default));
            }
            return runs;
        }
        var bold = 0;
        var underline = 0;
        var colours = new Stack<Color>();
        var links = new Stack<string>();
        var pending = new StringBuilder();
        // Reads the live counters and stacks, so the result depends on when it is called.
        TextStyle Current() => new(bold > 0, underline > 0, colours.Count > 0 ? colours.Peek() : null, links.Count > 0 ? links.Peek() : null);
        void FlushPending()
        {
            // Tags that follow each other directly leave the buffer empty, and no empty run is
            // added.
            if (pending.Length > 0)
            {
                runs.Add(new TextRun(pending.ToString(), Current()));
                pending.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            // The tag ends at the nearest closing bracket. In "<<b>x" the first try reads "<b" as
            // the tag and fails, so one bracket becomes text and the next character starts the
            // real tag.
            if (text[i] == '<' && text.IndexOf('>', i + 1) is var close and > 0)
            {
                var tag = text.Substring(i + 1, close - i - 1);
                if (TryApplyTag(tag, ref bold, ref underline, colours, links, FlushPending))
                {
                    i = close + 1;
                    continue;
                }
            }
            pending.Append(text[i]);
            i++;
        }
        FlushPending();
        return runs;
    }

    /// <summary>
    /// Returns false with the state and buffer untouched when the tag is not recognised, so the
    /// caller can keep it as text.
    /// </summary>
    private static bool TryApplyTag(string tag, ref int bold, ref int underline, Stack<Color> colours, Stack<string> links, Action flush)
    {
        var lower = tag.Trim().ToLowerInvariant();
        switch (lower)
        {
            case "b":
                flush();
                bold++;
                return true;
            // Without the guard a stray end tag would push the depth below zero and cancel a later
            // opening tag.
            case "/b" when bold > 0:
                flush();
                bold--;
                return true;
            case "u":
                flush();
                underline++;
                return true;
            case "/u" when underline > 0:
                flush();
                underline--;
                return true;
            case "/color" when colours.Count > 0:
                flush();
                colours.Pop();
                return true;
            case "/link" when links.Count > 0:
                flush();
                links.Pop();
                return true;
        }
        // Names match in any case, but the value is cut from the tag as written, which matters for
        // link ids. A colour that does not parse falls through and the tag stays text.
        if (lower.StartsWith("color=", StringComparison.Ordinal) && TryParseHex(Unquote(tag.Trim()[6..]), out var colour))
        {
            flush();
            colours.Push(colour);
            return true;
        }
        if (lower.StartsWith("link=", StringComparison.Ordinal))
        {
            flush();
            links.Push(Unquote(tag.Trim()[5..]));
            return true;
        }
        return false;
    }

    private static string Unquote(string value)
    {
        value = value.Trim();
        // Quotes come off only as a matching pair; the length check keeps a lone quote from
        // counting as both ends.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0])
        {
            return value[1..^1];
        }
        return value;
    }

    /// <summary>#RGB, #RRGGBB or #RRGGBBAA.</summary>
    private static bool TryParseHex(string value, out Color colour)
    {
        colour = default;
        if (value.Length < 2 || value[0] != '#' || !uint.TryParse(value.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            return false;
        }
        switch (value.Length - 1)
        {
            case 3:
                // One hex digit spans 0 to 15, so #F80 gives 1, 8/15 (about 0.53) and 0.
                colour = new Color(((bits >> 8) & 0xF) / 15f, ((bits >> 4) & 0xF) / 15f, (bits & 0xF) / 15f);
                return true;
            case 6:
                colour = new Color(((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
                return true;
            case 8:
                colour = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
                return true;
            default:
                return false;
        }
    }
}
