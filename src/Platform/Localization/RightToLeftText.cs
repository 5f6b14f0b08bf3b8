using System.Globalization;
using System.Text;

namespace Platform.Localization;

/// <summary>
/// Prepares right-to-left text for a renderer that draws every line left to right: the characters of each
/// line are put in visual order, while runs of left-to-right characters (Latin words, numbers, and the
/// blanks and signs between them) keep their own order inside the line.
/// </summary>
public static class RightToLeftText
{
    public static string Fix(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return string.Join('\n', text.Split('\n').Select(FixLine));
    }

    private static string FixLine(string line)
    {
        var elements = TextElements(line).ToArray();
        var leftToRight = ResolveDirections(elements);
        var runs = new List<string>();
        var start = 0;
        for (var i = 1; i <= elements.Length; i++)
        {
            if (i == elements.Length || leftToRight[i] != leftToRight[start])
            {
                var run = elements[start..i];
                runs.Add(string.Concat(leftToRight[start] ? run : run.Reverse()));
                start = i;
            }
        }
        runs.Reverse();
        return string.Concat(runs);
    }

    /// <summary>Strong characters give their direction; a neutral one is left to right only between two left-to-right ones.</summary>
    private static bool[] ResolveDirections(string[] elements)
    {
        var strong = elements.Select(StrongDirection).ToArray();
        var resolved = new bool[elements.Length];
        for (var i = 0; i < elements.Length; i++)
        {
            if (strong[i] is { } direction)
            {
                resolved[i] = direction;
                continue;
            }
            var before = Array.FindLastIndex(strong, i, s => s is not null);
            var after = Array.FindIndex(strong, i, s => s is not null);
            resolved[i] = before >= 0 && after >= 0 && strong[before] == true && strong[after] == true;
        }
        return resolved;
    }

    /// <summary>True for left-to-right letters and digits, false for right-to-left letters, none for neutrals.</summary>
    private static bool? StrongDirection(string element)
    {
        var c = element[0];
        if (char.IsDigit(c))
        {
            return true;
        }
        if (!char.IsLetter(c))
        {
            return null;
        }
        return c is < '\u0590' or > '\u08FF' and (< '\uFB1D' or > '\uFEFC');
    }

    private static IEnumerable<string> TextElements(string text)
    {
        var enumerator = StringInfo.GetTextElementEnumerator(text);
        while (enumerator.MoveNext())
        {
            yield return enumerator.GetTextElement();
        }
    }
}
