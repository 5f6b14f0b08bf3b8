/*
 * Tests a list of word lengths against the limits one by one without changing it, so the first
 * broken limit throws and later ones go unreported.
 */
namespace Quillmark.Generator;

/// <summary>The self-check of a drawn length list against its settings; each failure throws "Assertion failed: ...".</summary>
internal static class WordLengthListCheck
{
    public static void Verify(List<int> result, GeneratorSettings s)
    {
        Check(result.Count >= s.MinWordCount, $"{result.Count} < {s.MinWordCount} (E1)");
        Check(result.Count <= s.MaxWordCount, $"{result.Count} > {s.MaxWordCount} (E2)");
        // Min and Max throw on an empty sequence, so an empty list that meets the count limits
        // passes here.
        if (result.Count == 0)
        {
            return;
        }

        Check(result.Min() >= s.MinWordLength, $"{result.Min()} < {s.MinWordLength} (E3)");
        Check(result.Max() <= s.MaxWordLength, $"{result.Max()} > {s.MaxWordLength} (E4)");
        // One count per distinct length: 3, 3, 5 gives 2 and 1, so two different lengths.
        int[] groups = [.. result.GroupBy(length => length).Select(g => g.Count())];
        Check(groups.Min() >= s.MinWordLengthGroupSize, $"{groups.Min()} < {s.MinWordLengthGroupSize} (E5)");
        Check(groups.Max() <= s.MaxWordLengthGroupSize, $"{groups.Max()} > {s.MaxWordLengthGroupSize} (E6)");
        Check(groups.Length <= s.MaxDifferentLengths, $"{groups.Length} > {s.MaxDifferentLengths} (E7)");
        Check(result.Exists(length => length >= s.RequiresWordsOfLengthAboveOrEqualTo), $"Nothing >= {s.RequiresWordsOfLengthAboveOrEqualTo} (E8)");
    }

    /// <summary>
    /// The message is built even when the condition holds, so its expressions must not throw for a
    /// valid list.
    /// </summary>
    private static void Check(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException("Assertion failed: " + message);
        }
    }
}
