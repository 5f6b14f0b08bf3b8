/*
 * Supplies one dictionary to every benchmark that asks for it, found relative to the repository
 * root. A binary dictionary on disk is loaded as it is; without one, the fixture's plain word list
 * is converted in memory first.
 */
using Quillmark.Common;

namespace Quillmark.Benchmarks;

/// <summary>
/// The dictionary the benchmarks query: the file named by QUILLMARK_BENCH_DICT, else the shipped
/// English dictionary, else the test fixture's word list.
/// </summary>
internal static class BenchmarkDictionary
{
    public static BitmaskWordDictionary Load()
    {
        var root = FindRoot();
        var path = Environment.GetEnvironmentVariable("QUILLMARK_BENCH_DICT");
        path ??= Path.Combine(root, "assets", "Lex", "en");
        // A path from the variable that names no file raises no error: it ends in the fixture as
        // well.
        if (File.Exists(path))
        {
            return BitmaskWordDictionary.Load(File.ReadAllBytes(path));
        }

        var fixture = Path.Combine(root, "tests", "Quillmark.Tests", "Fixtures", "en-fixture.txt");
        // Write turns the non-empty lines into the bytes that Load reads.
        return BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(File.ReadLines(fixture).Where(l => l.Length > 0)));
    }

    private static string FindRoot()
    {
        // Climbs from each start directory to the drive root until a folder holds Brimvale.slnx.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Brimvale.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new DirectoryNotFoundException("Run the benchmarks from inside the repository");
    }
}
