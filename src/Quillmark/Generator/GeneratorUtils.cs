/*
 * Expands grid size text into concrete sizes by pairing each width with each height of an item.
 * Malformed text ends in a FormatException, so no partial list is returned. The pattern step draws
 * one size from the list, so its order affects what a seed rebuilds.
 */
using Quillmark.Common;

namespace Quillmark.Generator;

public static class GeneratorUtils
{
    /// <summary>
    /// Parses a list such as "12x[10-11], 12x10": items split at ",", each at "x" into a width part
    /// and a height part; a part is a number or a range "[a-b]". The distinct sizes in first-insertion order.
    /// </summary>
    public static List<GridSize> ParseGridSizes(string sizesStr)
    {
        ArgumentNullException.ThrowIfNull(sizesStr);
        var sizes = new List<GridSize>();
        var seen = new HashSet<GridSize>();
        foreach (var rawItem in sizesStr.Split(','))
        {
            var item = rawItem.Trim();
            var parts = item.Split('x');
            if (parts.Length != 2)
            {
                throw new FormatException($"Grid size \"{item}\" is not of the form WIDTHxHEIGHT");
            }

            foreach (var width in ParsePart(parts[0], item))
            {
                // Heights vary fastest: "[10-11]x[5-6]" gives 10x5, 10x6, 11x5, 11x6.
                foreach (var height in ParsePart(parts[1], item))
                {
                    var size = new GridSize(width, height);
                    if (seen.Add(size))
                    {
                        sizes.Add(size);
                    }
                }
            }
        }

        return sizes;
    }

    private static IEnumerable<int> ParsePart(string part, string item)
    {
        if (!part.StartsWith('['))
        {
            return [ParseNumber(part, item)];
        }

        // A signed bound cannot stand in a range: "[-1-5]" splits into three pieces and is
        // refused.
        var bounds = part.Split('-');
        if (bounds.Length != 2 || !bounds[1].EndsWith(']'))
        {
            throw new FormatException($"Grid size range \"{part}\" in \"{item}\" is not of the form [a-b]");
        }

        var first = ParseNumber(bounds[0][1..], item);
        var last = ParseNumber(bounds[1][..^1], item);
        // Both ends count: "[10-12]" becomes Range(10, 3). A reversed range yields nothing, so its
        // item adds no size.
        return first > last ? [] : Enumerable.Range(first, last - first + 1);
    }

    /// <summary>
    /// Inner spaces are not accepted: "12 x 10" fails on "12 ".
    /// </summary>
    private static int ParseNumber(string text, string item) =>
        int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var value)
            ? value
            : throw new FormatException($"\"{text}\" in grid size \"{item}\" is not a number");
}
