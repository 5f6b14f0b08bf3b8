using Quillmark.Common;

namespace Quillmark.Tools.Lex;

/// <summary>How many words a list holds of each dictionary length, 2 to 12.</summary>
public static class LengthCounts
{
    public static int[] Of(IEnumerable<string> words)
    {
        var counts = new int[BitmaskWordDictionary.MaxWordLength + 1];
        foreach (var word in words)
        {
            counts[word.Length]++;
        }

        return counts;
    }

    /// <summary>"2:n 3:n ... 12:n".</summary>
    public static string Format(int[] counts) =>
        string.Join(' ', Enumerable.Range(BitmaskWordDictionary.MinWordLength, BitmaskWordDictionary.MaxWordLength - 1).Select(length => $"{length}:{counts[length]}"));
}
