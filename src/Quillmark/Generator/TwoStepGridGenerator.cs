using Brimvale.Logic;
using Quillmark.Common;

namespace Quillmark.Generator;

/// <summary>
/// Runs the pattern step and then the fill step with one seed. Each step makes its own random
/// source from the seed, so the fill step's draws start again at the beginning of the sequence.
/// </summary>
public sealed class TwoStepGridGenerator
{
    private readonly PatternGenerator _patternGenerator;
    private readonly PuzzleFromPatternGenerator _puzzleGenerator;

    public TwoStepGridGenerator(BitmaskWordDictionary wordDict, GeneratorSettings settings)
    {
        _patternGenerator = new PatternGenerator(settings);
        _puzzleGenerator = new PuzzleFromPatternGenerator(wordDict, settings);
    }

    public sealed class Result
    {
        public required PatternGenerator.Result PatternGeneratorResult { get; init; }

        public PuzzleFromPatternGenerator.Result? PuzzleGeneratorResult { get; init; }

        public BVPuzzle? Puzzle => PuzzleGeneratorResult?.Puzzle;

        public bool Success => Puzzle != null;
    }

    public Result Generate(int? RNGSeed = null)
    {
        var pattern = _patternGenerator.Generate(RNGSeed);
        var fill = pattern.Puzzle != null
            ? _puzzleGenerator.Generate(RNGSeed, pattern.Puzzle)
            : null;
        return new Result { PatternGeneratorResult = pattern, PuzzleGeneratorResult = fill };
    }
}
