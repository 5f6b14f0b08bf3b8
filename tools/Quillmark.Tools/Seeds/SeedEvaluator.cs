using Brimvale.Logic;
using Quillmark.Common;
using Quillmark.Generator;
using Quillmark.Solver;

namespace Quillmark.Tools.Seeds;

/// <summary>Why a seed was kept or refused for a pack part, in the order the checks run.</summary>
public enum SeedVerdict
{
    Accepted,
    PatternFailed,
    FillFailed,
    NotReproducible,
    NotUnique,
    WrongGuessingLevel,
    Duplicate,
    UsedElsewhere,
}

/// <summary>The outcome of the per-seed checks; the words are kept for the duplicate test.</summary>
public readonly record struct SeedEvaluation(int Seed, SeedVerdict Verdict, string[]? Words);

/// <summary>
/// The checks of one seed against a pack part that need no other puzzle: the two-step generator
/// succeeds and gives identical bytes when run again, the solution is unique, and deductions alone
/// solve it exactly when the pack asks for no guessing. Thread-safe: every call makes its own generators.
/// </summary>
public sealed class SeedEvaluator
{
    private readonly BitmaskWordDictionary _dictionary;
    private readonly GeneratorSettings _settings;
    private readonly PackData.ValidationCriterias _criteria;

    public SeedEvaluator(BitmaskWordDictionary dictionary, GeneratorSettings settings, PackData.ValidationCriterias criteria)
    {
        _dictionary = dictionary;
        _settings = settings;
        _criteria = criteria;
    }

    public bool PatternSucceeds(int seed) => new PatternGenerator(_settings).Generate(seed).Success;

    public SeedEvaluation Evaluate(int seed)
    {
        var first = new TwoStepGridGenerator(_dictionary, _settings).Generate(seed);
        if (!first.PatternGeneratorResult.Success)
        {
            return new SeedEvaluation(seed, SeedVerdict.PatternFailed, null);
        }

        if (first.Puzzle is not { } puzzle)
        {
            return new SeedEvaluation(seed, SeedVerdict.FillFailed, null);
        }

        var again = new TwoStepGridGenerator(_dictionary, _settings).Generate(seed).Puzzle;
        if (again == null || !BVPuzzleParser.Instance.SavePuzzle(puzzle).AsSpan().SequenceEqual(BVPuzzleParser.Instance.SavePuzzle(again)))
        {
            return new SeedEvaluation(seed, SeedVerdict.NotReproducible, null);
        }

        var solved = new FillInSolver(puzzle).Solve();
        if (_criteria.RequiresUniqueSolution && !solved.IsUnique)
        {
            return new SeedEvaluation(seed, SeedVerdict.NotUnique, null);
        }

        var guessingOk = _criteria.GuessingLevel switch
        {
            GuessingLevel.NoGuessing => solved.SolvedByDeduction,
            GuessingLevel.RequiresGuessing => !solved.SolvedByDeduction,
            _ => true,
        };
        if (!guessingOk)
        {
            return new SeedEvaluation(seed, SeedVerdict.WrongGuessingLevel, null);
        }

        return new SeedEvaluation(seed, SeedVerdict.Accepted, [.. puzzle.WordList.Words.Select(w => w.strWord)]);
    }
}
