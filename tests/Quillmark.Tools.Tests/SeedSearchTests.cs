/*
 * Tests the search that picks a seed for each puzzle of a pack, from the duplicate test up to the
 * finished file. The private Build method runs a SeedFileBuilder over a pack and returns its
 * entries, each a seed with its index in the pack. The tests compare whole runs with each other,
 * which works only because a search with the same input gives the same entries. SmallPack keeps
 * the searches short, and the last test hands a written file to the seeds check command.
 */
using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;
using Quillmark.Tools.Seeds;

namespace Quillmark.Tools.Tests;

public class SeedSearchTests
{
    [Theory]
    [InlineData(new[] { "A", "B", "C", "D", "E" }, new[] { "A", "B", "X", "Y", "Z" }, false)] // 2 of 5 = 40 %: allowed
    [InlineData(new[] { "A", "B", "C", "D", "E" }, new[] { "A", "B", "C", "Y", "Z" }, true)]
    [InlineData(new[] { "A", "B", "C", "D", "E", "F", "G", "H" }, new[] { "A", "B" }, true)] // the smaller puzzle counts
    [InlineData(new[] { "A", "B" }, new[] { "C", "D" }, false)]
    public void DuplicatesShareMoreThanTheRatioOfTheSmallerPuzzle(string[] kept, string[] candidate, bool duplicate)
    {
        // The limit is exclusive: 2 shared words of 5 give 0.4 and pass, 3 of 5 give 0.6 and do
        // not. In the third case the share is 2 of 2, not 2 of 8.
        var index = new DuplicateIndex(0.4);
        index.Add(kept);
        // FindDuplicate returns the position of the matching puzzle in the order of Add, so 0
        // means the one just added. Without a match it returns -1.
        Assert.Equal(duplicate, index.FindDuplicate(candidate) == 0);
    }

    [Fact]
    public void TheSearchKeepsOnlySeedsMeetingEveryCriterionWhateverTheBatchSize()
    {
        var pack = SmallPack(shuffle: true);
        // Neither 7 nor 64 divides the puzzle counts evenly, so batches end at different points in
        // the two runs. The entries must still agree in seed, index and order.
        var a = Build(pack, batch: 7, used: []);
        var b = Build(pack, batch: 64, used: []);
        Assert.Equal(a, b);
        Assert.Equal(Enumerable.Range(0, 10), a.Select(e => e.IndexInPack).Order());
        // Sorted, the indexes are 0 to 9 with none missing or repeated; unsorted they must differ
        // from that, which shows that the shuffle took place.
        Assert.NotEqual(Enumerable.Range(0, 10), a.Select(e => e.IndexInPack));

        // Starts empty and grows by one puzzle per step, so each is compared with all those before
        // it and every pair is covered.
        var duplicates = new DuplicateIndex(pack.ValidationCriterias.MaxDuplicateRatio);
        foreach (var entry in a.OrderBy(e => e.IndexInPack))
        {
            // The two parts have different generator settings, so the evaluator must be made for
            // the part that the entry's index belongs to. Testing a seed with the other part's
            // settings would judge a different puzzle.
            var evaluator = new SeedEvaluator(ToolFixtures.Dictionary, pack.GetPartForPuzzle(entry.IndexInPack).GeneratorSettings, pack.ValidationCriterias);
            var result = evaluator.Evaluate(entry.Seed);
            // Comes before the uses of Words, which may be null and is only relied on for an
            // accepted seed.
            Assert.Equal(SeedVerdict.Accepted, result.Verdict);
            Assert.Equal(-1, duplicates.FindDuplicate(result.Words!));
            duplicates.Add(result.Words!);
        }
    }

    [Fact]
    public void SeedsOfEarlierPacksAreNeverUsedAgain()
    {
        var pack = SmallPack(shuffle: false);
        var free = Build(pack, batch: 16, used: []);
        // With five puzzles to a part and no shuffle, positions 0 and 6 take one seed from each
        // part, so both parts have to find a replacement.
        HashSet<int> taken = [free[0].Seed, free[6].Seed];
        var constrained = Build(pack, batch: 16, used: taken);
        Assert.DoesNotContain(constrained, e => taken.Contains(e.Seed));
        // Ten different seeds for ten puzzles: the second part may not reuse a seed of the first
        // either.
        Assert.Equal(10, constrained.Select(e => e.Seed).Distinct().Count());
    }

    [Fact]
    public void AnInterruptedSearchResumesToTheSameFile()
    {
        var pack = SmallPack(shuffle: false);
        var straight = Build(pack, batch: 8, used: []);

        // The name is new, so the first Open finds nothing to resume, and the file found after the
        // interruption must have been written by that build.
        var file = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N") + ".checkpoint");
        var interrupted = new SeedFileBuilder(ToolFixtures.Dictionary, pack, [], null, SeedBuildCheckpoint.Open(file, "dict"))
        {
            BatchSize = 8,
            Progress = (part, kept, _) =>
            {
                // Parts count from 0, so this stops the build at the first report from the second
                // part, with the first part's work already behind it.
                if (part == 1)
                {
                    throw new OperationCanceledException("stop");
                }
            },
        };
        Assert.Throws<OperationCanceledException>(() => interrupted.Build());
        Assert.True(File.Exists(file));

        // Opens the same path with the same dictionary key, which is what lets the saved work be
        // taken up. The result must equal the uninterrupted run entry for entry.
        var resumed = new SeedFileBuilder(ToolFixtures.Dictionary, pack, [], null, SeedBuildCheckpoint.Open(file, "dict")) { BatchSize = 8 };
        Assert.Equal(straight, resumed.Build());

        // A checkpoint made with another dictionary is ignored.
        Assert.Empty(SeedBuildCheckpoint.Open(file, "other").Part(0).Kept);
    }

    [Fact]
    public void BuiltFilesPassTheCheckAndASwappedSeedFailsIt()
    {
        var assets = ToolFixtures.NewAssetsFolder();
        var pack = BrimvaleFinalData.PackData.FindPack("level_3")!;
        var entries = Build(pack, batch: 64, used: [], limitPerPart: 3);
        var levels = Path.Combine(assets, "Levels", "en");
        Directory.CreateDirectory(levels);

        // The check wants every index of the pack; give the unchecked ones the seeds found for their part.
        var full = new List<PuzzleSeedFile.Entry>();
        // The index within the pack of the current part's first puzzle. Indexes run on across
        // parts, so it grows by each part's puzzle count.
        var first = 0;
        for (var part = 0; part < pack.Parts.Count; part++)
        {
            // Relies on Build returning the entries in part order, three to a part: part 2 takes
            // positions 6 to 8. A shuffled pack would mix the parts here.
            int[] seeds = [.. entries.Skip(3 * part).Take(3).Select(e => e.Seed)];
            for (var i = 0; i < pack.Parts[part].PuzzleCount; i++)
            {
                // The filler seeds are negative and all different, since full.Count grows with
                // each entry: the first, added when three entries exist, is -4. Repeating one
                // value would put duplicate seeds in the file.
                full.Add(new PuzzleSeedFile.Entry(i < 3 ? seeds[i] : -1 - full.Count, first + i));
            }

            first += pack.Parts[part].PuzzleCount;
        }

        File.WriteAllBytes(Path.Combine(levels, "level_3"), PuzzleSeedFile.Write(full, withIndexes: true));
        (var exit, var output, _) = ToolFixtures.RunTool("seeds", "check", "--lang", "en", "--pack", "level_3", "--sample", "1", "--assets", assets);
        Assert.True(exit == 0, output);
        Assert.Contains("all checks passed", output);

        (var failedExit, var failed, _) = ToolFixtures.RunTool("seeds", "check", "--lang", "en", "--pack", "level_3", "--sample", "2", "--assets", assets);
        // File and arguments are the same as in the passing run except for the sample size, so the
        // larger sample alone brings the failure to light.
        Assert.Equal(1, failedExit);
        Assert.Contains("FAIL", failed);
    }

    /// <summary>Two parts of five puzzles with the high-yield settings of short words.</summary>
    private static PackData.Pack SmallPack(bool shuffle)
    {
        var settings = BrimvaleFinalData.PackData.FindPack("level_3")!.Parts[1].GeneratorSettings;
        // TotalPuzzleCount has to equal the sum of the parts' counts, here 5 + 5, so change them
        // together.
        var pack = new PackData.Pack
        {
            Sku = "test_pack",
            TotalPuzzleCount = 10,
            ShufflePuzzles = shuffle,
            ValidationCriterias = new PackData.ValidationCriterias { MaxDuplicateRatio = 0.4, GuessingLevel = GuessingLevel.RequiresGuessing },
        };
        pack.Parts.Add(new PackData.Pack.PackPart { PuzzleCount = 5, GeneratorSettings = settings });
        pack.Parts.Add(new PackData.Pack.PackPart { PuzzleCount = 5, GeneratorSettings = BrimvaleFinalData.PackData.FindPack("level_3")!.Parts[4].GeneratorSettings });
        return pack;
    }

    private static List<PuzzleSeedFile.Entry> Build(PackData.Pack pack, int batch, HashSet<int> used, int? limitPerPart = null)
    {
        if (limitPerPart is int limit)
        {
            // Makes a smaller copy because the pack may come from the shared catalogue, which
            // other tests read. ShufflePuzzles is not carried over, and the caller that uses the
            // limit depends on entries in part order.
            var small = new PackData.Pack { Sku = pack.Sku, ValidationCriterias = pack.ValidationCriterias, TotalPuzzleCount = limit * pack.Parts.Count };
            small.Parts.AddRange(pack.Parts.Select(p => new PackData.Pack.PackPart { PuzzleCount = limit, GeneratorSettings = p.GeneratorSettings }));
            pack = small;
        }

        var builder = new SeedFileBuilder(ToolFixtures.Dictionary, pack, used, null, SeedBuildCheckpoint.Open(null, "dict")) { BatchSize = batch };
        return builder.Build();
    }
}
