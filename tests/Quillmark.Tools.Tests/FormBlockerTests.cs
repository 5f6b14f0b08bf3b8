using Quillmark.Tools.Lex;

namespace Quillmark.Tools.Tests;

/// <summary>Blocking every form of a blocked word through the spelling checker's stems, and the allow list's say.</summary>
public class FormBlockerTests
{
    /// <summary>"hunspell -s" output for a few French forms, as the build feeds it.</summary>
    private const string FrenchStems = """
        putes pute

        enculés enculé
        enculés enculer

        enculait enculer

        chatte chatte
        chatte chat

        chattes chatte
        chattes chat

        chats chat

        baisers baiser

        baise baiser

        aida aider

        aider aider

        mer

        """;

    private static FormBlocker Blocker(string blockList, string allowList = "") =>
        new([BlockList.Parse(blockList)], AllowList.Parse(allowList), StemIndex.Parse([FrenchStems]));

    [Theory]
    [InlineData("PUTES", "PUTE", BlockReach.Stem)]
    [InlineData("ENCULES", "ENCULER", BlockReach.Stem)]
    [InlineData("ENCULAIT", "ENCULER", BlockReach.Stem)]
    [InlineData("PUTE", "PUTE", BlockReach.Entry)]
    [InlineData("MERDIER", "MERD", BlockReach.Prefix)]
    public void AnEntryBlocksItsFormsThroughTheirStems(string word, string entry, BlockReach reach)
    {
        var blocker = Blocker("pute\tdemeaning\nenculer\tsexual\nmerd*\texcretory\n");

        var match = blocker.Find(word);

        Assert.NotNull(match);
        Assert.Equal(entry, match.Entry.Word);
        Assert.Equal(reach, match.Reach);
    }

    [Fact]
    public void AWordNoStemRelatesStaysAndAFormIsAlwaysItsOwnStem()
    {
        var blocker = Blocker("pute\tdemeaning\n");

        Assert.Null(blocker.Find("MER"));
        Assert.Null(blocker.Find("PUTAIN"));
        Assert.NotNull(Blocker("putain\tdemeaning\n").Find("PUTAIN"));
    }

    [Fact]
    public void TheAllowListKeepsAWordAndAKeptStemBlocksNothing()
    {
        // "chatte" is analysed as a form of "chat" too: without the allow list the cats would go with it.
        Assert.NotNull(Blocker("chatte\tsexual\n").Find("CHATS"));

        var blocker = Blocker("chatte\tsexual\nbaise\tsexual\nmerd*\texcretory\n", "chat\tcat\nbaiser\ta kiss\nmerdoyer\tkept for the test\n");

        Assert.Null(blocker.Find("CHAT"));
        Assert.Null(blocker.Find("CHATS"));
        Assert.NotNull(blocker.Find("CHATTES"));
        Assert.Null(blocker.Find("BAISERS"));
        Assert.NotNull(blocker.Find("BAISE"));
        Assert.Null(blocker.Find("MERDOYER"));
    }

    [Fact]
    public void ANameOrAnAbbreviationBlocksOnlyItself()
    {
        // "Aida" is a name and also a form of "aider": blocking the name must not block the verb.
        var blocker = Blocker("aida\tname\n");

        Assert.NotNull(blocker.Find("AIDA"));
        Assert.Null(blocker.Find("AIDER"));
        Assert.NotNull(Blocker("aida\tsexual\n").Find("AIDER"));
    }

    [Fact]
    public void AWordBothBlockedAndKeptIsReported()
    {
        var blocker = Blocker("pute\tdemeaning\nchatte\tsexual\nmerd*\texcretory\n", "chatte\tcat\nmerdier\tmess\n");

        Assert.Equal(["CHATTE"], blocker.DecidedTwice());
    }
}
