using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;

namespace Quillmark.Tools.Tests;

/// <summary>
/// The committed seed files under assets/Levels, checked against the committed dictionaries: a
/// sample of every file must still meet all its criteria, which catches a dictionary and a seed
/// file that no longer match and any change to the generator's draws.
/// </summary>
public class ShippedSeedFileTests
{
    public static TheoryData<string> Languages => new(BrimvaleFinalData.PackData.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryPackHasOneEntryPerPuzzleAndItsFirstEntriesGenerate(string language)
    {
        var dictionary = BitmaskWordDictionary.Load(File.ReadAllBytes(Path.Combine(Repository.Combine("assets", "Lex"), language)));
        foreach (var pack in BrimvaleFinalData.PackData.Packs)
        {
            var path = Path.Combine(Repository.Root, "assets", "Levels", language, pack.Sku);
            Assert.True(File.Exists(path), $"missing {path}");
            var seeds = new PuzzleSeedFile(File.ReadAllBytes(path));
            Assert.Equal(pack.TotalPuzzleCount, seeds.SeedCount);
            for (var entry = 0; entry < 3; entry++)
            {
                var found = seeds.GetSeedAtIndex(entry);
                var settings = pack.GetPartForPuzzle(found.IndexInPack).GeneratorSettings;
                Assert.True(new TwoStepGridGenerator(dictionary, settings).Generate(found.Seed).Success, $"{language} {pack.Sku} entry {entry}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void ASampleOfEveryFileMeetsAllCriteria(string language)
    {
        (var exit, var output, var error) = ToolFixtures.RunTool("seeds", "check", "--lang", language, "--pack", "all", "--sample", "4");
        Assert.True(exit == 0, output + error);
    }
}
