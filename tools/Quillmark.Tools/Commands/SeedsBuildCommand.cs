/*
 * Finds the seeds for each chosen pack in one language and stores them as seed files. For each
 * pack, Run gathers the seeds already taken by earlier packs, opens a checkpoint tied to the
 * dictionary and criteria, lets a SeedFileBuilder search, writes the file and prints a report.
 * Packs depend on each other through the files on disk, so they must be built in catalogue order.
 * SeedsOptions holds the option handling and turns expected input errors into UsageException.
 */
using System.Globalization;
using System.Security.Cryptography;
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Tools.CommandLine;
using Quillmark.Tools.Seeds;
using Spectre.Console;

namespace Quillmark.Tools.Commands;

/// <summary>Searches the seeds of a pack (or of every pack, in catalogue order) for one language and writes the seed file.</summary>
public sealed class SeedsBuildCommand : IToolCommand
{
    public IReadOnlyList<string> Path { get; } = ["seeds", "build"];

    public string Usage => "--lang L --pack SKU|all [--assets DIR]   search seeds meeting the pack's criteria and write assets/Levels/L/SKU";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = OptionArguments.Parse(args, ["lang", "pack", "assets"]);
        var language = SeedsOptions.Language(options);
        var paths = SeedsOptions.Paths(options);
        var packs = SeedsOptions.Packs(options);
        var dictionaryBytes = SeedsOptions.ReadDictionaryBytes(paths, language);
        var dictionary = PuzzleInputs.LoadDictionary(paths.Dictionary(language));
        // Hashing the raw bytes makes any change to the dictionary file change the checkpoint
        // identity below.
        var dictionaryHash = Convert.ToHexString(SHA256.HashData(dictionaryBytes));

        foreach (var pack in packs)
        {
            var started = System.Diagnostics.Stopwatch.StartNew();
            // Read anew on each pass: with "all", the file written by the previous pass is among
            // those needed now.
            var earlier = SeedsOptions.SeedsOfEarlierPacks(paths, language, pack);
            var ratios = SeedsOptions.Overrides(paths).DuplicateRatios(language, pack);

            // A checkpoint holds only for the same dictionary and the same criteria.
            var identity = dictionaryHash + "/" + string.Join('/', ratios.Select(r => r.ToString("R", CultureInfo.InvariantCulture)));
            // With ratios 0.5 and 0.25 the identity is the hash followed by "/0.5/0.25". The "R"
            // format round-trips, so two different ratios never give the same text, and the
            // invariant culture keeps it equal across machines.
            var checkpoint = SeedBuildCheckpoint.Open(paths.Checkpoint(language, pack.Sku), identity);
            var builder = new SeedFileBuilder(dictionary, pack, earlier, paths.CacheFolder, checkpoint, ratios);
            var entries = RunWithProgress(builder, pack, language);
            AtomicFile.Write(paths.SeedFile(language, pack.Sku), PuzzleSeedFile.Write(entries, withIndexes: true));
            // Deleted only once the seed file is in place. In the other order, a failed write
            // would lose both the result and the saved progress.
            checkpoint.Delete();
            WriteReport(output, language, pack, builder, ratios, started.Elapsed);
        }

        return 0;
    }

    private static List<PuzzleSeedFile.Entry> RunWithProgress(SeedFileBuilder builder, PackData.Pack pack, string language)
    {
        // Without an interactive console, for example when output is redirected, the search runs
        // with no progress callback and draws no bars.
        if (!AnsiConsole.Profile.Capabilities.Interactive)
        {
            return builder.Build();
        }

        // Filled from inside the callback below. Start returns only after that callback has
        // finished, so the list is complete when it is returned.
        List<PuzzleSeedFile.Entry> entries = [];
        AnsiConsole.Progress()
            .AutoClear(true)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(context =>
            {
                // One bar per part, in part order, because the progress callback uses the part
                // number as index into this array. A bar is full when the part has kept all its
                // puzzles.
                ProgressTask[] tasks = [.. pack.Parts.Select((p, i) => context.AddTask($"{language} {pack.Sku} part {i + 1}", maxValue: p.PuzzleCount))];
                var clock = System.Diagnostics.Stopwatch.StartNew();
                builder.Progress = (part, kept, checkedSeeds) =>
                {
                    // 5000 checked seeds after 2 seconds show as 2500 seeds/s. The floor of a
                    // millisecond prevents a division by zero on a very early call.
                    var rate = checkedSeeds / Math.Max(clock.Elapsed.TotalSeconds, 0.001);
                    tasks[part].Description = string.Create(CultureInfo.InvariantCulture, $"{language} {pack.Sku} part {part + 1} ({rate:F0} seeds/s)");
                    // An absolute count, not an increment, so repeated calls with the same number
                    // do no harm.
                    tasks[part].Value = kept;
                };
                entries = builder.Build();
            });
        return entries;
    }

    private static void WriteReport(TextWriter output, string language, PackData.Pack pack, SeedFileBuilder builder, double[] ratios, TimeSpan wall)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{language} {pack.Sku}: {pack.TotalPuzzleCount} entries in {wall.TotalSeconds:F1} s"));
        for (var part = 0; part < pack.Parts.Count; part++)
        {
            var verdicts = builder.Verdicts[part];
            var checkedSeeds = verdicts.Values.Sum();
            // Walking the enum gives the verdicts a fixed order in each report; those that did not
            // occur are left out.
            var counts = string.Join(", ", Enum.GetValues<SeedVerdict>().Where(verdicts.ContainsKey).Select(v => $"{v} {verdicts[v]}"));
            (var tried, var patternGood) = builder.PatternYields[part];
            // "tried" is a count starting at seed 0, so the last seed is one less. 50 pattern
            // seeds out of 2000 print as 2.500 %, and Math.Max keeps the division defined when
            // none were tried.
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"  part {part + 1}: {pack.Parts[part].PuzzleCount} kept (duplicate ratio {ratios[part]}); seeds 0 to {tried - 1}: {patternGood} with a pattern ({100.0 * patternGood / Math.Max(tried, 1):F3} %); of the {checkedSeeds} checked: {counts}; CPU {builder.CpuTimes[part].TotalSeconds:F1} s"));
        }
    }
}

/// <summary>The options shared by the seed commands.</summary>
internal static class SeedsOptions
{
    public static string Language(OptionArguments options)
    {
        // Checked against the catalogue first, so an unknown code fails here before it becomes
        // part of a file path.
        var language = options.Single("lang");
        if (!BrimvaleFinalData.PackData.Languages.Contains(language))
        {
            throw new UsageException($"unknown language \"{language}\" (known: {string.Join(", ", BrimvaleFinalData.PackData.Languages)})");
        }

        return language;
    }

    public static LevelPaths Paths(OptionArguments options)
    {
        var assets = options.Optional("assets");
        // Needed even when --assets is given: that option moves only the assets folder, while the
        // cache folder still comes from the repository defaults.
        var defaults = LevelPaths.FromRepository();
        return assets.Count == 0 ? defaults : new LevelPaths(assets[0], defaults.CacheFolder);
    }

    public static IReadOnlyList<PackData.Pack> Packs(OptionArguments options)
    {
        var sku = options.Single("pack");
        // "all" must be lower case; other texts are looked up as a SKU and fail there if unknown.
        return sku == "all" ? BrimvaleFinalData.PackData.Packs : [PuzzleInputs.FindPack(sku)];
    }

    public static CriteriaOverrides Overrides(LevelPaths paths)
    {
        try
        {
            return CriteriaOverrides.Load(paths.AssetsFolder);
        }
        catch (InvalidDataException e)
        {
            // The message is passed on unchanged, without adding a path as the other readers do.
            throw new UsageException(e.Message);
        }
    }

    public static byte[] ReadDictionaryBytes(LevelPaths paths, string language)
    {
        var path = paths.Dictionary(language);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"cannot read dictionary {path}: {e.Message}");
        }
    }

    /// <summary>The seeds of the packs before this one in catalogue order, which this pack must not use again.</summary>
    public static HashSet<int> SeedsOfEarlierPacks(LevelPaths paths, string language, PackData.Pack pack)
    {
        var seeds = new HashSet<int>();
        // Stops at the pack itself: for the third pack, the seeds of the first two are collected,
        // and for the first pack the set stays empty.
        foreach (var earlier in BrimvaleFinalData.PackData.Packs.TakeWhile(p => p != pack))
        {
            var file = paths.SeedFile(language, earlier.Sku);
            // A missing file is an error rather than an empty contribution, since skipping it
            // would let this pack reuse seeds without anyone noticing.
            if (!File.Exists(file))
            {
                throw new UsageException($"build {language} {earlier.Sku} first: its seeds must not be used again by {pack.Sku} ({file} is missing)");
            }

            var seedFile = PuzzleInputs.LoadSeedFile(file);
            for (var i = 0; i < seedFile.SeedCount; i++)
            {
                seeds.Add(seedFile.GetSeedAtIndex(i).Seed);
            }
        }

        return seeds;
    }
}
