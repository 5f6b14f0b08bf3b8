/*
 * Times grid generation for each selected pack part. Setup runs outside the measured code: it
 * resolves the part, builds both generators and searches for one seed that succeeds and one that
 * fails, so each benchmark repeats a single known outcome.
 */
using BenchmarkDotNet.Attributes;
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;

namespace Quillmark.Benchmarks;

/// <summary>
/// Per pack part: one successful two-step generation, and one pattern attempt that fails (the
/// common case when searching seeds). Seeds are the first of each kind from 0 up.
/// </summary>
[MemoryDiagnoser]
public class GenerationBenchmarks
{
    private TwoStepGridGenerator _twoStep = null!;
    private PatternGenerator _pattern = null!;
    private int _successSeed;
    private int _failSeed;

    /// <summary>
    /// Names are SKU, slash and a part number counted from 1. Setup splits them again and subtracts
    /// 1, so "level_1/1" reads Parts[0].
    /// </summary>
    public static IEnumerable<string> Parts() =>
        BrimvaleFinalData.PackData.Packs
            .Where(p => p.Sku.StartsWith("level_", StringComparison.Ordinal) || p.Sku == "daily_lv3")
            .SelectMany(p => p.Parts.Select((_, i) => $"{p.Sku}/{i + 1}"));

    [ParamsSource(nameof(Parts))]
    public string Part { get; set; } = "level_1/1";

    [GlobalSetup]
    public void Setup()
    {
        var name = Part.Split('/');
        var settings = BrimvaleFinalData.PackData.FindPack(name[0])!.Parts[int.Parse(name[1]) - 1].GeneratorSettings;
        var dictionary = BenchmarkDictionary.Load();
        _twoStep = new TwoStepGridGenerator(dictionary, settings);
        _pattern = new PatternGenerator(settings);
        // The two-step generator picks the success seed and the pattern generator the failing one.
        // First throws if no seed below 1,000,000 qualifies.
        _successSeed = Enumerable.Range(0, 1_000_000).First(seed => _twoStep.Generate(seed).Success);
        _failSeed = Enumerable.Range(0, 1_000_000).First(seed => !_pattern.Generate(seed).Success);
    }

    [Benchmark]
    public bool SuccessfulGeneration() => _twoStep.Generate(_successSeed).Success;

    [Benchmark]
    public bool FailedPatternAttempt() => _pattern.Generate(_failSeed).Success;
}
