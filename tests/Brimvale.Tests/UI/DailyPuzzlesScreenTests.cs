/*
 * Tests the calendar of daily puzzles in the running game, with the date of today fixed by the
 * fixture. The main menu's button has two outcomes: an unsolved puzzle of today starts at once, a
 * solved one opens the calendar. Tests that need the calendar through that button therefore
 * register today's puzzle as solved first. Others call Setup on the screen directly to change the
 * month. Cells are indexed from zero, so day 20 is Cells[19], while the blanks before the first
 * day are counted apart.
 */
using Brimvale.Data;
using Brimvale.UI;
using Kiln;

namespace Brimvale.Tests.UI;

public sealed class DailyPuzzlesScreenTests
{
    /// <summary>
    /// The offset is the number of empty places before day 1. A month that starts on a Monday has
    /// 0, as June 2026; one that starts on a Sunday has 6, as November 2026.
    /// </summary>
    [Theory]
    [InlineData(2026, 2, 6)]
    [InlineData(2026, 11, 6)]
    [InlineData(2026, 6, 0)]
    [InlineData(2027, 3, 0)]
    [InlineData(2026, 12, 1)]
    public void WeeksStartOnMonday(int year, int month, int blanks) =>
        Assert.Equal(blanks, ScreenDailyPuzzles.GetFirstDayOffsetOfMonth(year, month));

    /// <summary>
    /// Must start the game before it registers the solve, since the manager's instance belongs to
    /// the running scene. The caller owns the fixture and disposes it.
    /// </summary>
    private static SceneFixture StartWithTodaySolved(DateTime today)
    {
        var f = new SceneFixture(today);
        f.StartToMainScreen();
        DailyPuzzlesManager.Instance!.RegisterDailyPuzzleSolved(DailyPuzzlesManager.TodayDayID, 42);
        return f;
    }

    /// <summary>
    /// The first of a month is the edge case: one playable day and all the others still to come.
    /// November 2026 also starts on a Sunday, which gives the largest offset, 6.
    /// </summary>
    [Fact]
    public void OnTheFirstOfAMonthOnlyDayOneIsPlayableAndTodaysSolvedPuzzleKeepsTheCalendar()
    {
        using var f = StartWithTodaySolved(new DateTime(2026, 11, 1, 9, 0, 0));
        f.PressByKeyboard("Daily puzzles");
        f.WaitFor(f.Screens.Daily);

        var daily = f.Screens.Daily;
        Assert.Same(daily, f.Displayed);
        Assert.Equal(6, daily.BlankCells);
        Assert.Equal(30, daily.Cells.Count);
        Assert.Equal("November", daily.textCurrentMonth!.Text);
        Assert.Equal(1, daily.SelectedDay);
        Assert.True(daily.Cells[0].imageSelected!.SceneObject.ActiveSelf);
        Assert.True(daily.Cells[0].imageSolved!.SceneObject.ActiveSelf);
        // A solved day offers no reward and shows dashes; the open 12 December in a later test
        // shows 1.
        Assert.Equal("--", daily.textReward!.Text);
        Assert.Equal("November 1", daily.textPlayButtonSubtitle!.Text);
        Assert.True(daily.Cells[0].button!.Interactable);
        // Skips today's cell. The later days must look disabled and also refuse a press, so both
        // colour and button are checked.
        Assert.All(daily.Cells.Skip(1), c =>
        {
            Assert.False(c.button!.Interactable);
            Assert.Equal(daily.textColorDisabled, c.textDayNumber!.Color);
        });
        Assert.Equal(daily.textColorEnabled, daily.Cells[0].textDayNumber!.Color);
        // The disabled days are out of the keyboard's reach too.
        Assert.DoesNotContain(f.Screens.Navigator.Candidates(), c => daily.Cells.Skip(1).Any(cell => cell.button == c));
    }

    [Fact]
    public void TodaysOpenPuzzleStartsAtOnceAndComingBackLeadsBackToTheMainScreen()
    {
        using var f = new SceneFixture(new DateTime(2026, 12, 20, 9, 0, 0));
        f.StartToMainScreen();
        f.PressByKeyboard("Daily puzzles");

        var game = Assert.IsType<ScreenGame>(f.Displayed);
        var today = DailyPuzzlesManager.TodayDayID;
        var expected = DailyPuzzlesManager.Instance!.GetDailyPuzzleOfDay(today);
        // The manager's own choice for today is the expected value, so the test follows the puzzle
        // selection without repeating it.
        Assert.Equal(new ScreenGame.Params { DailyPuzzleDayID = today, LevelSku = expected.LevelSku, SeedIndex = expected.SeedIndex }, game.CurrentParams);

        f.Settle();
        f.GoBack();
        f.WaitFor(f.Screens.Main);
        // Going back skips the calendar: it was never displayed on the way in, and nothing is left
        // on the back stack.
        Assert.Equal(0, f.Manager.BackstackSize);
        Assert.Empty(f.Game.Exceptions);
    }

    [Fact]
    public void APastDayChosenByKeyboardIsPlayedAndStaysSelectedOnReturn()
    {
        using var f = StartWithTodaySolved(new DateTime(2026, 12, 20, 9, 0, 0));
        f.PressByKeyboard("Daily puzzles");
        f.WaitFor(f.Screens.Daily);
        var daily = f.Screens.Daily;
        Assert.Equal(1, daily.BlankCells);
        Assert.Equal("--", daily.textReward!.Text);

        // December 2026 starts on a Tuesday: the 20th is a Sunday; one row up is the 13th, left of it the 12th.
        f.FocusByKeyboard("20");
        f.PressKey(Key.Up);
        f.PressKey(Key.Left);
        Assert.Equal("12", f.FocusedCaption);
        f.PressKey(Key.Enter);
        Assert.Equal(12, daily.SelectedDay);
        Assert.Equal("December 12", daily.textPlayButtonSubtitle!.Text);
        Assert.Equal("1", daily.textReward.Text);

        f.Settle();
        f.PressByKeyboard("Play");
        var game = Assert.IsType<ScreenGame>(f.Displayed);
        // The first day's ID belongs to day 1, so 11 is added to reach day 12.
        Assert.Equal(daily.FirstDayID + 11, game.CurrentParams.DailyPuzzleDayID);

        f.Settle();
        f.GoBack();
        f.WaitFor(daily);
        // Returning must keep the player's choice. A screen set up afresh would select today
        // again, which is why Cells[19] is checked as well.
        Assert.Equal(12, daily.SelectedDay);
        Assert.True(daily.Cells[11].imageSelected!.SceneObject.ActiveSelf);
        Assert.False(daily.Cells[19].imageSelected!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ASolvedDayKeepsItsMarkAfterAnotherMonthWasShown()
    {
        using var f = StartWithTodaySolved(new DateTime(2026, 12, 20, 9, 0, 0));
        var daily = f.Screens.Daily;
        daily.Setup(new DateTime(2026, 12, 20));
        Assert.True(daily.Cells[19].imageSolved!.SceneObject.ActiveSelf);

        daily.Setup(new DateTime(2026, 11, 30));
        Assert.Equal(6, daily.BlankCells);
        // November has a Cells[19] too, for its own day 20. A mark carried over from 20 December
        // would show there.
        Assert.All(daily.Cells, c => Assert.False(c.imageSolved!.SceneObject.ActiveSelf));

        daily.Setup(new DateTime(2026, 12, 20));
        Assert.Equal(1, daily.BlankCells);
        // Comparing the list of marked indexes proves both that the mark is back and that no other
        // day has gained one.
        Assert.Equal([19], daily.Cells.Select((c, i) => (c, i)).Where(x => x.c.imageSolved!.SceneObject.ActiveSelf).Select(x => x.i));
    }

    /// <summary>
    /// February 2026 has 28 days, so 29 is the first day past the end. The call returns a usable
    /// cell and the error appears among the game's exceptions instead of reaching the caller.
    /// </summary>
    [Fact]
    public void ADayOutsideTheMonthIsReportedAndAnsweredWithTheLastCell()
    {
        using var f = StartWithTodaySolved(new DateTime(2026, 2, 10, 9, 0, 0));
        var daily = f.Screens.Daily;
        daily.Setup(new DateTime(2026, 2, 10));

        Assert.Same(daily.Cells[^1], daily.GetCellForDay(29));
        Assert.Contains(f.Game.Exceptions, e => e.Message == "Day 29 not in range [1-28]");
    }

    [Fact]
    public void TheMonthAndDatesFollowTheGamesLanguage()
    {
        using var f = StartWithTodaySolved(new DateTime(2026, 12, 20, 9, 0, 0));
        Platform.Localization.LocalizationPackage.For(f.Game.Engine).CurrentLanguageCode = "fr";
        // Setup runs after the language change, so the texts checked below are those written in
        // French.
        f.Screens.Daily.Setup(new DateTime(2026, 12, 20));

        // The month standing alone gets a capital, while inside the date it stays lower case and
        // follows the day. The first weekday label is Monday's, in line with the offsets above.
        Assert.Equal("Décembre", f.Screens.Daily.textCurrentMonth!.Text);
        Assert.Equal("20 décembre", f.Screens.Daily.textPlayButtonSubtitle!.Text);
        Assert.Equal("lun.", f.Screens.Daily.weekdayLabels[0].Text);
    }
}
