using Quillmark.Common;
using Quillmark.Generator;

namespace Quillmark.Tools.Seeds;

/// <summary>
/// Chooses the seeds of one pack of one language: for every part, pattern-good seeds from 0 up are
/// checked on every core in batches, and then kept in seed order while the part needs more, so the
/// result depends only on the inputs and never on the number of cores or on interruptions. A seed
/// kept by a pack earlier in the catalogue is never used again, and no two puzzles of the pack may
/// share more than the allowed share of their words.
/// </summary>
public sealed class SeedFileBuilder
{
    /// <summary>The daily packs' entries are shuffled with this fixed seed so that consecutive days mix the parts.</summary>
    public const int ShuffleSeed = 20240611;

    private readonly BitmaskWordDictionary _dictionary;
    private readonly PackData.Pack _pack;
    private readonly HashSet<int> _usedElsewhere;
    private readonly string? _cacheFolder;
    private readonly SeedBuildCheckpoint _checkpoint;
    private readonly double[] _duplicateRatios;

    public SeedFileBuilder(
        BitmaskWordDictionary dictionary, PackData.Pack pack, HashSet<int> usedElsewhere, string? cacheFolder, SeedBuildCheckpoint checkpoint,
        double[]? duplicateRatios = null)
    {
        _duplicateRatios = duplicateRatios ?? [.. pack.Parts.Select(_ => pack.ValidationCriterias.MaxDuplicateRatio)];
        _dictionary = dictionary;
        _pack = pack;
        _usedElsewhere = usedElsewhere;
        _cacheFolder = cacheFolder;
        _checkpoint = checkpoint;
    }

    /// <summary>Counts of each verdict per part, for the report.</summary>
    public Dictionary<SeedVerdict, long>[] Verdicts { get; private set; } = [];

    public TimeSpan[] CpuTimes { get; private set; } = [];

    /// <summary>Per part: the raw seeds from 0 up to the last one looked at, and how many of them had a pattern.</summary>
    public (long Tried, long PatternGood)[] PatternYields { get; private set; } = [];

    /// <summary>Called after each batch with the part, kept entries and seeds checked so far.</summary>
    public Action<int, int, long>? Progress { get; set; }

    /// <summary>Seeds checked together; large, so that a few slow puzzles do not leave the other cores idle.</summary>
    public int BatchSize { get; set; } = 1024 * Environment.ProcessorCount;

    /// <summary>Builds the entries: the has-indexes layout, one entry per index in the pack.</summary>
    public List<PuzzleSeedFile.Entry> Build()
    {
        var entries = new List<PuzzleSeedFile.Entry>(_pack.TotalPuzzleCount);
        var duplicates = new DuplicateIndex(_pack.ValidationCriterias.MaxDuplicateRatio);
        var used = new HashSet<int>(_usedElsewhere);
        Verdicts = [.. _pack.Parts.Select(_ => new Dictionary<SeedVerdict, long>())];
        CpuTimes = new TimeSpan[_pack.Parts.Count];
        PatternYields = new (long, long)[_pack.Parts.Count];
        var firstIndex = 0;
        for (var part = 0; part < _pack.Parts.Count; part++)
        {
            var packPart = _pack.Parts[part];
            var kept = BuildPart(part, packPart, duplicates, used);
            for (var i = 0; i < kept.Count; i++)
            {
                entries.Add(new PuzzleSeedFile.Entry(kept[i], firstIndex + i));
            }

            firstIndex += packPart.PuzzleCount;
        }

        if (_pack.ShufflePuzzles)
        {
            entries.Shuffle(new QBVRandom(ShuffleSeed));
        }

        return entries;
    }

    private List<int> BuildPart(int part, PackData.Pack.PackPart packPart, DuplicateIndex duplicates, HashSet<int> used)
    {
        var evaluator = new SeedEvaluator(_dictionary, packPart.GeneratorSettings, _pack.ValidationCriterias);
        var state = _checkpoint.Part(part);

        // Kept seeds of an interrupted run are regenerated for their words, on every core, and added in their order.
        var resumed = new SeedEvaluation[state.Kept.Count];
        Parallel.For(0, resumed.Length, i => resumed[i] = evaluator.Evaluate(state.Kept[i]));
        foreach (var again in resumed)
        {
            duplicates.Add(again.Words ?? throw new InvalidOperationException($"Checkpointed seed {again.Seed} no longer passes; delete the checkpoint"));
            used.Add(again.Seed);
        }

        var patterns = PatternSeedCache.Open(packPart.GeneratorSettings, _cacheFolder);
        var cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
        while (state.Kept.Count < packPart.PuzzleCount)
        {
            var batch = patterns.Next(state.NextSeed, BatchSize);
            if (batch.Count == 0)
            {
                throw new InvalidOperationException(
                    $"{_pack.Sku} part {part + 1}: the seed range ran out with {state.Kept.Count} of {packPart.PuzzleCount} puzzles");
            }

            var results = new SeedEvaluation[batch.Count];
            Parallel.For(0, batch.Count, i => results[i] = used.Contains(batch[i])
                ? new SeedEvaluation(batch[i], SeedVerdict.UsedElsewhere, null)
                : evaluator.Evaluate(batch[i]));

            foreach (var result in results)
            {
                if (state.Kept.Count == packPart.PuzzleCount)
                {
                    break;
                }

                var verdict = result.Verdict;
                if (verdict == SeedVerdict.Accepted && duplicates.FindDuplicate(result.Words!, _duplicateRatios[part]) >= 0)
                {
                    verdict = SeedVerdict.Duplicate;
                }

                Count(part, verdict);
                state.NextSeed = (long)result.Seed + 1;
                if (verdict == SeedVerdict.Accepted)
                {
                    duplicates.Add(result.Words!);
                    used.Add(result.Seed);
                    state.Kept.Add(result.Seed);
                }
            }

            state.SeedsChecked += results.Length;
            _checkpoint.Save();
            Progress?.Invoke(part, state.Kept.Count, state.SeedsChecked);
        }

        CpuTimes[part] = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart;
        PatternYields[part] = (state.NextSeed, patterns.CountGoodBelow(state.NextSeed));
        return state.Kept;
    }

    private void Count(int part, SeedVerdict verdict) =>
        Verdicts[part][verdict] = Verdicts[part].GetValueOrDefault(verdict) + 1;
}
