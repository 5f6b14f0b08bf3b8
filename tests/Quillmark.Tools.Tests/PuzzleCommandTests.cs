/*
 * Runs the dump, dump-entry and stats commands through ToolFixtures.RunTool, which captures the
 * exit code and both output streams in memory. The tests share one fixture dictionary file,
 * written once for the class and only read afterwards. Exit code 0 means a result, 1 a seed that
 * yields no puzzle, and 2 bad input, which is reported on the error stream.
 */
using Quillmark.Common;

namespace Quillmark.Tools.Tests;

public class PuzzleCommandTests
{
    /// <summary>The fixture dictionary written as a file.</summary>
    private static readonly string Dict = Path.Combine(ToolFixtures.NewAssetsFolder(), "Lex", "en");

    [Fact]
    public void DumpPrintsThePuzzleOfASeedForThePartOfAnIndex()
    {
        (var exit, var output, _) = ToolFixtures.RunTool("dump", "--dict", Dict, "--pack", "level_3", "--index", "700", "--seed", "1");
        Assert.Equal(0, exit);
        var golden = File.ReadAllText(Repository.Combine("tests", "Quillmark.Tests", "Fixtures", "golden-puzzles.txt"));
        Assert.Contains("== level_3 part 2 seed 1:", golden);
        // The output is the substring looked for and the golden text is what is searched, so the
        // whole dump must occur there unchanged, line ends included.
        Assert.Contains(output, golden);
        Assert.StartsWith("12x12\n", output);
    }

    [Fact]
    public void DumpEntryUsesTheSeedAndIndexOfTheEntry()
    {
        var seeds = Path.GetTempFileName();
        // The entries differ in both seed and index, and --entry counts from 0. Entry 1 is
        // therefore seed 1 at index 700, and its dump must equal the one made with those values.
        File.WriteAllBytes(seeds, PuzzleSeedFile.Write([new(5, 0), new(1, 700)], withIndexes: true));
        (var exit, var output, _) = ToolFixtures.RunTool("dump-entry", "--dict", Dict, "--seeds", seeds, "--pack", "level_3", "--entry", "1");
        Assert.Equal(0, exit);
        Assert.Equal(ToolFixtures.RunTool("dump", "--dict", Dict, "--pack", "level_3", "--index", "700", "--seed", "1").Output, output);
    }

    [Fact]
    public void ASeedWithoutAPuzzleReportsItAndExits1()
    {
        (var exit, var output, _) = ToolFixtures.RunTool("dump", "--dict", Dict, "--pack", "level_1", "--index", "0", "--seed", "0");
        // Failing to generate is an ordinary outcome, so its message goes to standard output,
        // unlike the errors of bad input.
        Assert.Equal(1, exit);
        Assert.Equal("Grid generation failed", output.Trim());
    }

    [Theory]
    [InlineData("dump --dict /no/such/file --pack level_1 --index 0 --seed 1", "cannot read dictionary")]
    [InlineData("dump --dict DICT --pack level_9 --index 0 --seed 1", "unknown pack")]
    [InlineData("dump --dict DICT --pack level_1 --index 5000 --seed 1", "out of range")]
    [InlineData("dump --dict BROKEN --pack level_1 --index 0 --seed 1", "malformed dictionary")]
    [InlineData("dump --dict DICT --pack level_1 --index x --seed 1", "whole number")]
    [InlineData("stats --dict DICT --pack level_3 --part 6 --from 0 --count 5", "parts 1 to 5")]
    [InlineData("dump-entry --dict DICT --seeds DICT --pack level_1 --entry 0", "malformed seed file")]
    public void BadInputPrintsOneLineAndExits2(string commandLine, string expected)
    {
        // Three bytes are too short to be a dictionary, yet the file exists, so the error must
        // come from parsing and not from reading.
        var broken = Path.GetTempFileName();
        File.WriteAllBytes(broken, [1, 2, 3]);
        // Replace is case-sensitive and leaves the --dict option alone. The paths go in before the
        // split, so they must not contain spaces.
        var args = commandLine.Replace("DICT", Dict).Replace("BROKEN", broken).Split(' ');
        (var exit, var output, var error) = ToolFixtures.RunTool(args);
        Assert.Equal(2, exit);
        Assert.Empty(output);
        Assert.Contains(expected, error);
        // Trim removes the final line end, which would otherwise count as a second, empty line.
        Assert.Single(error.Trim().Split('\n'));
    }

    [Fact]
    public void StatsReportsYieldsAndTimes()
    {
        (var exit, var output, _) = ToolFixtures.RunTool("stats", "--dict", Dict, "--pack", "level_3", "--part", "5", "--from", "0", "--count", "30");
        Assert.Equal(0, exit);
        // The spaces are part of the expected text, so changing the column width breaks this test.
        // The times differ from run to run, so only their format is checked below.
        Assert.Contains("seeds            30", output);
        Assert.Matches(@"pattern success  \d+", output);
        Assert.Matches(@"median \d+\.\d{3}, p99 \d+\.\d{3}", output);
    }
}
