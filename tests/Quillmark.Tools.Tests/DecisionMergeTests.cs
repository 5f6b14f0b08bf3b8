/*
 * Checks how reviewed decisions, one word per line with block or keep, category and reason, are
 * folded into the block and allow lists. ReadingDecision parses the file, DecisionMerge returns
 * new texts for both lists, and the tests parse those again to see where each word ended up. A
 * word must not be left with its own entry in both lists. The last test runs the same path through
 * the command on list files in a temporary folder.
 */
using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

/// <summary>Folding a reading's decisions into a language's block and allow lists.</summary>
public sealed class DecisionMergeTests : IDisposable
{
    /// <summary>
    /// The two lists are chosen so that the decisions meet each case: a prefix entry, a word to
    /// move out of either list, and one that is already decided.
    /// </summary>
    private const string BlockListText = "# block list\nmerd*\texcretory\ncon\tsexual\nputain\tdemeaning\n";
    private const string AllowListText = "# allow list\nQUEUE\ttail\nCHATTE\tfemale cat\n";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void NewDecisionsAreAppendedAndAWordDecidedTheOtherWayMovesLists()
    {
        // ENCULE, MERDIER and ROSA are new, CON and CHATTE change sides, and QUEUE is already
        // kept. ROSA shows that a kept word may leave its category empty.
        var decisions = ReadingDecision.ParseFile("""
            ENCULE	block	sexual	vulgar
            CON	keep	sexual	mild insult (idiot); slang sense secondary
            CHATTE	block	sexual	vulgar for the vulva
            QUEUE	keep	sexual	tail
            MERDIER	keep	excretory	mess (familiar)
            ROSA	keep		pink
            """);

        var merge = DecisionMerge.Apply(BlockListText, AllowListText, decisions, "fr.decisions.tsv");

        var blocks = BlockList.Parse(merge.BlockListText);
        var allowed = AllowList.Parse(merge.AllowListText);
        Assert.Equal(BlockCategory.Sexual, blocks.WordEntry("ENCULE")?.Category);
        Assert.Equal("vulgar for the vulva", blocks.WordEntry("CHATTE")?.Reason);
        // WordEntry finds an entry for the word itself, while Blocks also matches prefixes. Hence
        // CON has no entry left, but MERDIER below is still blocked by merd*.
        Assert.Null(blocks.WordEntry("CON"));
        Assert.False(allowed.Contains("CHATTE"));
        Assert.Equal("mild insult (idiot); slang sense secondary", allowed.ReasonFor("CON"));
        Assert.Equal("tail", allowed.ReasonFor("QUEUE"));
        Assert.True(allowed.Contains("MERDIER") && allowed.Contains("ROSA"));
        Assert.True(blocks.Blocks("MERDIER"), "the prefix entry stays; the allow list overrides it");
        Assert.Equal(["CON", "CHATTE"], merge.Moved.Select(decision => decision.Word));
        Assert.Equal(1, merge.Unchanged);
        // The existing lines keep their order and comments; only con is gone. New entries follow
        // under a heading that names the decisions file.
        Assert.StartsWith("# block list\nmerd*\texcretory\nputain\tdemeaning\n# Read and decided (fr.decisions.tsv).\n", merge.BlockListText);
        // MERDIER does not count as decided twice, because its block comes from a prefix and not
        // from an entry of its own.
        Assert.Empty(new FormBlocker([blocks], allowed, StemIndex.Empty).DecidedTwice());
    }

    [Theory]
    [InlineData("ENCULE\tblock\tvulgar\tx", "line 1: unknown category")]
    [InlineData("ENCULE\tban\tsexual\tx", "line 1: expected block or keep")]
    [InlineData("ENCULE\tblock\tsexual", "line 1: expected")]
    [InlineData("ENCULE\tblock\tsexual\t ", "line 1: ENCULE needs a reason")]
    [InlineData("# c\nA-B\tkeep\t\tx", "line 2: \"A-B\" is not a word")]
    [InlineData("CON\tkeep\t\tx\nCON\tblock\tsexual\ty", "line 2: CON is decided both block and keep")]
    public void AMalformedDecisionsFileIsRefusedNamingTheLine(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => ReadingDecision.ParseFile(text));

        Assert.StartsWith(message, error.Message);
    }

    [Fact]
    public void TheCommandWritesBothListsAndABadFileChangesNothing()
    {
        var blockPath = _folder.WriteFile("Lex/blocklist/fr.txt", BlockListText);
        var allowPath = _folder.WriteFile("Lex/allowlist/fr.txt", AllowListText);
        var good = _folder.WriteFile("fr.decisions.tsv", "ENCULE\tblock\tsexual\tvulgar\nCON\tkeep\tsexual\tmild insult\n");
        // The first line is valid and the second lacks columns. Since ZOB must not reach the lists
        // either, the whole file has to be parsed before anything is written.
        var bad = _folder.WriteFile("bad.tsv", "ZOB\tblock\tsexual\tvulgar\nCON\tkeep\n");

        // Run before the good file, while both lists still hold their starting text, so an
        // unwanted write would show.
        var (badExit, badOutput, badError) = ToolFixtures.RunTool("lex", "merge-decisions", "--lang", "fr", "--decisions", bad, "--lists", _folder.Combine("Lex"));

        Assert.Equal(Program.UsageExitCode, badExit);
        Assert.Equal("", badOutput);
        Assert.StartsWith($"error: {bad}: line 2:", badError);
        Assert.Equal(BlockListText, File.ReadAllText(blockPath));
        Assert.Equal(AllowListText, File.ReadAllText(allowPath));

        var (exit, output, _) = ToolFixtures.RunTool("lex", "merge-decisions", "--lang", "fr", "--decisions", good, "--lists", _folder.Combine("Lex"));

        Assert.Equal(0, exit);
        // CON is counted twice, as newly kept and as moved out of the block list; ENCULE is the
        // one new block.
        Assert.Contains("fr: 2 decisions; blocked 1 new (sexual:1), kept 1 new, moved 1", output);
        Assert.True(BlockList.Parse(File.ReadAllText(blockPath)).Blocks("ENCULE"));
        Assert.True(AllowList.Parse(File.ReadAllText(allowPath)).Contains("CON"));
        Assert.Null(BlockList.Parse(File.ReadAllText(blockPath)).WordEntry("CON"));
    }
}
