using Quillmark.Common;
using Quillmark.FinalGamesData;
using Quillmark.Generator;

namespace Brimvale.Tests;

/// <summary>
/// An assets folder for one test: the shipped JSON assets and flags, the shipped English dictionary, and
/// seed files written by the test (so a pack can hold exactly the seeds a case needs).
/// </summary>
internal sealed class FixtureAssets : IDisposable
{
    private readonly TempFolder _folder = new();

    public FixtureAssets()
    {
        foreach (var file in Directory.GetFiles(Repository.AssetsFolder, "*.json"))
        {
            File.Copy(file, _folder.Combine(System.IO.Path.GetFileName(file)));
        }
        Directory.CreateDirectory(_folder.Combine("Lex"));
        File.Copy(System.IO.Path.Combine(Repository.AssetsFolder, "Lex", "en"), _folder.Combine("Lex", "en"));
    }

    public string Path => _folder.Path;

    /// <summary>A seed file for a pack in English holding these entries (with their indexes in the pack).</summary>
    public void WriteSeedFile(string sku, IReadOnlyList<PuzzleSeedFile.Entry> entries, string language = "en")
    {
        var file = _folder.Combine("Levels", language, sku);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PuzzleSeedFile.Write(entries, withIndexes: true));
    }

    /// <summary>A seed file of <paramref name="count"/> English seeds of the pack that all generate a puzzle.</summary>
    public void WriteGeneratingSeedFile(string sku, int count) => WriteSeedFile(sku, GeneratingSeeds.For(sku, count));

    public void Dispose() => _folder.Dispose();
}

/// <summary>
/// Seeds of a pack's first part that generate a puzzle with the shipped English dictionary, found by
/// trying seeds from 1 upwards once per test run.
/// </summary>
internal static class GeneratingSeeds
{
    private static readonly Lazy<BitmaskWordDictionary> s_dictionary =
        new(() => BitmaskWordDictionary.Load(File.ReadAllBytes(Path.Combine(Repository.AssetsFolder, "Lex", "en"))));

    private static readonly Dictionary<string, List<int>> s_found = [];

    /// <summary>The first seed of the pack's first part that generates no puzzle.</summary>
    public static int Failing(string sku)
    {
        var settings = BrimvaleFinalData.PackData.FindPack(sku)!.Parts[0].GeneratorSettings;
        var seed = 1;
        while (new TwoStepGridGenerator(s_dictionary.Value, settings).Generate(seed).Success)
        {
            seed++;
        }
        return seed;
    }

    public static IReadOnlyList<PuzzleSeedFile.Entry> For(string sku, int count)
    {
        lock (s_found)
        {
            if (!s_found.TryGetValue(sku, out var seeds))
            {
                s_found[sku] = seeds = [];
            }
            var settings = BrimvaleFinalData.PackData.FindPack(sku)!.Parts[0].GeneratorSettings;
            for (var seed = seeds.Count == 0 ? 1 : seeds[^1] + 1; seeds.Count < count; seed++)
            {
                if (new TwoStepGridGenerator(s_dictionary.Value, settings).Generate(seed).Success)
                {
                    seeds.Add(seed);
                }
            }
            return seeds.Take(count).Select((seed, index) => new PuzzleSeedFile.Entry(seed, index)).ToList();
        }
    }
}
