/*
 * Tests the word list beside the board: the order of its items, their colour groups, the link
 * between an item and its word, and taps. Each test builds a small list of its own and shows it in
 * place of the fixture's puzzle. Words report changes such as IsPlaced to the item that displays
 * them, so the tests alter the word and read the result from the item.
 */
using System.Globalization;
using Brimvale.Data;
using Brimvale.Game;
using Brimvale.Logic;

namespace Brimvale.Tests.Board;

public sealed class WordListTests
{
    private static BVWordList List(params string[] words)
    {
        var builder = new BVWordList.Builder();
        foreach (var word in words)
        {
            builder.AddWord(word);
        }
        return builder.Build();
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("da-DK")]
    [InlineData("tr-TR")]
    public void WordsShowByLengthThenInOrdinalOrderWhateverTheCulture(string culture)
    {
        // The culture belongs to the running thread, so it's put back in the finally block even
        // when an assertion fails; otherwise it could leak into other tests.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var board = new BoardFixture();

            board.Parts.WordList.DisplayWordList(List("TOE", "ALPHA", "BEE", "ARC", "ZZZ", "AAB", "IIX", "ILK"));

            // Danish sorts "AA" after "Z" and Turkish has its own dotted and dotless I: the list never follows them.
            Assert.Equal(["AAB", "ARC", "BEE", "IIX", "ILK", "TOE", "ZZZ", "ALPHA"], board.Parts.WordList.Items.Select(i => i.displayedWord!.strWord));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ANewListHighlightsEveryWordAndASlotLengthOnlyItsOwnWhileFoundWordsKeepTheFoundColour()
    {
        using var board = new BoardFixture();
        var wordList = List("ARC", "TOE", "BEE", "ALPHA", "OMEGA");
        var list = board.Parts.WordList;
        var config = AppResources.AppConfig!.WordList;
        list.DisplayWordList(wordList);
        Assert.All(list.Items, i => Assert.True(i.IsHighlighted));
        Assert.All(list.Items, i => Assert.Equal(config.itemValidGroup, i.StateAsThemeGroup));

        wordList.FindWord("OMEGA")!.IsPlaced = true;
        wordList.FindWord("ARC")!.IsPlaced = true;
        // Asking for length 5 leaves TOE invalid and ALPHA valid. ARC has the wrong length but
        // keeps the found group, because being found outranks the length.
        list.ShowWordsOfLength(5);

        var groups = list.Items.ToDictionary(i => i.displayedWord!.strWord, i => i.StateAsThemeGroup);
        Assert.Equal(config.itemFoundGroup, groups["ARC"]);
        Assert.Equal(config.itemInvalidGroup, groups["TOE"]);
        Assert.Equal(config.itemValidGroup, groups["ALPHA"]);
        Assert.Equal(config.itemFoundGroup, groups["OMEGA"]);
        Assert.Equal(groups["TOE"], list.Items.Single(i => i.displayedWord!.strWord == "TOE").themedElement!.TargetGroup);
    }

    [Fact]
    public void ItemsWithTheSameTextFollowTheirOwnWordAndAReusedItemForgetsItsOldWord()
    {
        using var board = new BoardFixture();
        var list = board.Parts.WordList;
        list.DisplayWordList(List("ARC", "TOE"));
        var first = list.Items[0];
        var oldWord = first.displayedWord!;

        // Two separate word objects with equal text: an item that looked its word up by text would
        // react to the wrong one.
        var twinA = new BVWordList.Word("SUN");
        var twinB = new BVWordList.Word("SUN");
        first.displayedWord = twinA;
        list.Items[1].displayedWord = twinB;
        twinB.IsPlaced = true;
        // The item showed this word earlier. Placing it now must not reach the item, which means
        // the item let go of the old word when it got a new one.
        oldWord.IsPlaced = true;

        Assert.False(first.IsFound);
        Assert.True(list.Items[1].IsFound);
        Assert.Equal("SUN", first.wordText!.Text);
    }

    [Fact]
    public void TappingAWordRaisesTheListsEventWithItsItem()
    {
        using var board = new BoardFixture();
        var list = board.Parts.WordList;
        list.DisplayWordList(List("ARC", "TOE"));
        SceneBVWordListItem? clicked = null;
        list.WordClicked += item => clicked = item;
        // Runs a frame so the new items are laid out before their bounds are read.
        board.Host.Step();
        var rect = ((Kiln.UI.RectTransform)list.Items[1].Transform).GetWorldBounds();

        board.Click(rect.Center);

        // Both words have three letters, so ordinal order puts TOE at index 1, and the event must
        // carry that very item.
        Assert.Same(list.Items[1], clicked);
    }
}
