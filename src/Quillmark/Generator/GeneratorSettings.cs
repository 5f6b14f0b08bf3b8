/*
 * Bounds the draws of slot lengths, slot placement, word filling and given letters through plain
 * public fields. Nothing is checked here: each generation step asserts the ranges it needs when it
 * runs.
 */
using Quillmark.Common;

namespace Quillmark.Generator;

/// <summary>The settings of one pack part, shared by both generation steps and never changed by them.</summary>
public sealed class GeneratorSettings
{
    public string GridSizes = string.Empty;
    public int MinWordCount = 1;
    /// <summary>
    /// The pattern step refuses this default with an ArgumentException, so a lower value must be
    /// set before generating.
    /// </summary>
    public int MaxWordCount = int.MaxValue;
    public int MinWordLength = 1;
    public int MaxWordLength = 20;
    public int MinWordLengthGroupSize = 0;
    public int MaxWordLengthGroupSize = 999;
    public int MaxDifferentLengths = 999;
    public int RequiresWordsOfLengthAboveOrEqualTo = 0;
    public int MaxPatternPlacementTries = 1000;
    public int MaxWordPlacementTries = 1000;
    public int CrossingChancePercent = 100;
    public int MinInitialRevealedLetters = 0;
    public int MaxInitialRevealedLetters = 0;

    /// <summary>
    /// Parses the text again on each read and throws FormatException on a malformed item.
    /// </summary>
    public List<GridSize> SizesAsGridSizes => GeneratorUtils.ParseGridSizes(GridSizes);

    /// <summary>
    /// A shallow copy is enough, as the fields are numbers and an immutable string.
    /// </summary>
    public GeneratorSettings Clone() => (GeneratorSettings)MemberwiseClone();

    public override string ToString() =>
        $"{GridSizes}, {MinWordCount}-{MaxWordCount} words of {MinWordLength}-{MaxWordLength} letters, " +
        $"groups {MinWordLengthGroupSize}-{MaxWordLengthGroupSize}, at most {MaxDifferentLengths} lengths, " +
        $"a word of {RequiresWordsOfLengthAboveOrEqualTo}+, crossing {CrossingChancePercent}%, " +
        $"revealed {MinInitialRevealedLetters}-{MaxInitialRevealedLetters}";
}
