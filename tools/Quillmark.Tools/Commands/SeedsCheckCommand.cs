/*
 * Checks seed files pack by pack and turns the outcome into an exit code. Run first notes which
 * pack holds each seed in the packs that were not selected, then hands that shared map to
 * CheckPack, which adds its own pack's seeds as it goes. CheckPack tests the file as a whole and
 * builds a map from index to seed. CheckPart uses this map to evaluate a part's entries in
 * parallel, then looks for duplicates one entry at a time. A failure is reported and remembered
 * but does not stop the later packs and parts.
 */
using System.Globalization;
using Quillmark.Common;
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Seeds;

namespace Quillmark.Tools.Commands;

/// <summary>
/// Re-verifies shipped seed files against their dictionary: the file's shape (entry count, every
/// index in the pack once, no seed shared with another pack of the language), then for each
/// checked entry the four criteria. Prints a report per part; exit 1 on any failure.
/// </summary>
public sealed class SeedsCheckCommand : IToolCommand
{
    public const int CheckFailedExitCode = 1;

    public IReadOnlyList<string> Path { get; } = ["seeds", "check"];

    public string Usage => "--lang L --pack SKU|all [--sample N] [--assets DIR]   re-verify seed files (N entries per part, default all)";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = OptionArguments.Parse(args, ["lang", "pack", "sample", "assets"]);
        var language = SeedsOptions.Language(options);
        var paths = SeedsOptions.Paths(options);
        var sampleOption = options.Optional("sample");
        int? sample = sampleOption.Count == 0 ? null : PuzzleInputs.ParseInt(sampleOption[0], "sample");
        // A missing option leaves sample null, which does not match "< 1" and means every entry.
        // Sample relies on n being at least 1.
        if (sample is < 1)
        {
            throw new UsageException("--sample must be at least 1");
        }

        var dictionary = PuzzleInputs.LoadDictionary(paths.Dictionary(language));
        var seedOwners = new Dictionary<int, string>();
        var packs = SeedsOptions.Packs(options);
        // The packs not under test are loaded too, so checking a single pack still finds seeds it
        // shares with the rest of the language. Packs without a seed file are passed over here;
        // only a selected pack fails for that.
        foreach (var other in Quillmark.FinalGamesData.BrimvaleFinalData.PackData.Packs.Except(packs))
        {
            var otherFile = paths.SeedFile(language, other.Sku);
            if (File.Exists(otherFile))
            {
                var otherSeeds = PuzzleInputs.LoadSeedFile(otherFile);
                for (var i = 0; i < otherSeeds.SeedCount; i++)
                {
                    seedOwners.TryAdd(otherSeeds.GetSeedAtIndex(i).Seed, other.Sku);
                }
            }
        }

        var allPassed = true;
        foreach (var pack in packs)
        {
            // The non-short-circuiting &= still calls CheckPack after an earlier failure, so every
            // selected pack gets its report.
            allPassed &= CheckPack(output, dictionary, paths, language, pack, sample, seedOwners, SeedsOptions.Overrides(paths).DuplicateRatios(language, pack));
        }

        output.WriteLine(allPassed ? "all checks passed" : "CHECK FAILED");
        return allPassed ? 0 : CheckFailedExitCode;
    }

    /// <summary>
    /// Reports one pack and returns whether it passed. It adds the pack's seeds to seedOwners, so a
    /// seed shared by two selected packs is reported under the later one. duplicateRatios needs a
    /// value for each part, in part order.
    /// </summary>
    private static bool CheckPack(
        TextWriter output, BitmaskWordDictionary dictionary, LevelPaths paths, string language, PackData.Pack pack, int? sample,
        Dictionary<int, string> seedOwners, double[] duplicateRatios)
    {
        var file = paths.SeedFile(language, pack.Sku);
        if (!File.Exists(file))
        {
            output.WriteLine($"{language} {pack.Sku}: FAIL missing {file}");
            return false;
        }

        var seeds = PuzzleInputs.LoadSeedFile(file);
        var problems = new List<string>();
        if (seeds.SeedCount != pack.TotalPuzzleCount)
        {
            problems.Add($"{seeds.SeedCount} entries, the pack has {pack.TotalPuzzleCount}");
        }

        if (!seeds.HasIndexes)
        {
            problems.Add("entries carry no index in the pack");
        }

        var byIndex = new Dictionary<int, int>();
        var sharedSeeds = new List<string>();
        for (var i = 0; i < seeds.SeedCount; i++)
        {
            var entry = seeds.GetSeedAtIndex(i);
            // The first entry for an index wins; its seed is the one CheckPart evaluates later.
            if (!byIndex.TryAdd(entry.IndexInPack, entry.Seed))
            {
                problems.Add($"index {entry.IndexInPack} appears twice");
            }

            // The owner found may be this very pack, when a seed occurs twice in its own file,
            // because each new seed is registered here as it is read.
            if (seedOwners.TryGetValue(entry.Seed, out var owner) || !seedOwners.TryAdd(entry.Seed, pack.Sku))
            {
                sharedSeeds.Add($"{entry.Seed} ({owner ?? pack.Sku})");
            }
        }

        if (sharedSeeds.Count > 0)
        {
            problems.Add($"{sharedSeeds.Count} seeds used twice in the language, e.g. {string.Join(", ", sharedSeeds.Take(3))}");
        }

        // Together with the count and the repeat check this also exposes indexes outside the pack:
        // with the right number of entries and no repeats, an index out of range must leave a gap
        // between 0 and the total.
        var missingIndexes = Enumerable.Range(0, pack.TotalPuzzleCount).Count(i => !byIndex.ContainsKey(i));
        if (missingIndexes > 0)
        {
            problems.Add($"{missingIndexes} indexes in the pack have no entry");
        }

        output.WriteLine($"{language} {pack.Sku}: {seeds.SeedCount} entries{(problems.Count == 0 ? string.Empty : " FAIL " + string.Join("; ", problems))}");
        // Problems with the file's shape fail the pack, yet its parts are still evaluated with the
        // entries that could be mapped.
        var passed = problems.Count == 0;
        var firstIndex = 0;
        for (var part = 0; part < pack.Parts.Count; part++)
        {
            passed &= CheckPart(output, dictionary, pack, part, firstIndex, byIndex, sample, duplicateRatios[part]);
            // Parts occupy consecutive index ranges: with parts of 100 and 50 puzzles, the second
            // covers indexes 100 to 149.
            firstIndex += pack.Parts[part].PuzzleCount;
        }

        return passed;
    }

    private static bool CheckPart(
        TextWriter output, BitmaskWordDictionary dictionary, PackData.Pack pack, int part, int firstIndex, Dictionary<int, int> byIndex, int? sample,
        double duplicateRatio)
    {
        var count = pack.Parts[part].PuzzleCount;
        // Indexes without an entry are dropped, as CheckPack has already reported them and the
        // lookup below would throw.
        int[] indexes = [.. Sample(count, sample).Select(i => firstIndex + i).Where(byIndex.ContainsKey)];
        var evaluator = new SeedEvaluator(dictionary, pack.Parts[part].GeneratorSettings, pack.ValidationCriterias);
        var results = new SeedEvaluation[indexes.Length];
        // Each iteration writes only its own slot and byIndex is only read, so no lock is needed
        // here. The one evaluator is shared, so Evaluate must allow concurrent calls.
        Parallel.For(0, indexes.Length, i => results[i] = evaluator.Evaluate(byIndex[indexes[i]]));

        var duplicates = new DuplicateIndex(duplicateRatio);
        var failures = new Dictionary<SeedVerdict, List<int>>();
        for (var i = 0; i < results.Length; i++)
        {
            var verdict = results[i].Verdict;
            // This runs sequentially in index order, so of two similar entries the later one is
            // marked. Only accepted entries are tested, which keeps an earlier failure reason.
            if (verdict == SeedVerdict.Accepted && duplicates.FindDuplicate(results[i].Words!) >= 0)
            {
                verdict = SeedVerdict.Duplicate;
            }

            // Added after the search, or an entry would match itself. Rejected entries that have
            // words are added as well, so later ones are compared with them too.
            if (results[i].Words is { } words)
            {
                duplicates.Add(words);
            }

            if (verdict != SeedVerdict.Accepted)
            {
                if (!failures.TryGetValue(verdict, out var list))
                {
                    list = [];
                    failures[verdict] = list;
                }

                list.Add(indexes[i]);
            }
        }

        // Groups failures by verdict and shows at most five places for each. These are indexes in
        // the pack, not positions in the part.
        var summary = failures.Count == 0
            ? "ok"
            : "FAIL " + string.Join("; ", failures.Select(f => $"{f.Key} at {string.Join(", ", f.Value.Take(5))}{(f.Value.Count > 5 ? ", ..." : string.Empty)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  part {part + 1}: {indexes.Length} of {count} entries checked: {summary}"));
        return failures.Count == 0;
    }

    /// <summary>Every entry, or n spread evenly over the part (the first and the last among them).</summary>
    private static IEnumerable<int> Sample(int count, int? sample)
    {
        if (sample is not int n || n >= count)
        {
            return Enumerable.Range(0, count);
        }

        // Scales i so that 0 maps to 0 and n - 1 to count - 1, rounding down: 4 of 10 gives 0, 3,
        // 6, 9. A sample of one takes the first entry and avoids dividing by zero; the long
        // product cannot overflow.
        return Enumerable.Range(0, n).Select(i => n == 1 ? 0 : (int)((long)i * (count - 1) / (n - 1))).Distinct();
    }
}
