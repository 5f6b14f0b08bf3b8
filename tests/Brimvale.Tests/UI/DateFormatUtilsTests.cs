/*
 * Checks how dates and month names are written in a chosen culture, in the game's own language,
 * and when a culture fails. The tests pass a main and a fallback culture, or neither, in which
 * case the language set on the engine of `_game` decides. That host also records the exceptions
 * reported along the way, so it has to exist before any formatting call.
 */
using System.Globalization;
using Brimvale.UI;

namespace Brimvale.Tests.UI;

public sealed class DateFormatUtilsTests : IDisposable
{
    private static readonly DateTime Date = new(2026, 12, 20);
    private readonly GameHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Inside a date the month keeps the culture's own case, but alone it starts with a capital:
    /// French gives "20 décembre" and "Décembre".
    /// </summary>
    [Theory]
    [InlineData("en", "December 20", "December")]
    [InlineData("de", "20. Dezember", "Dezember")]
    [InlineData("fr", "20 décembre", "Décembre")]
    [InlineData("es", "20 de diciembre", "Diciembre")]
    [InlineData("it", "20 dicembre", "Dicembre")]
    [InlineData("pt-BR", "20 de dezembro", "Dezembro")]
    public void DatesAndMonthsFollowTheGivenCulture(string language, string date, string month)
    {
        var culture = CultureInfo.GetCultureInfo(language);

        Assert.Equal(date, DateFormatUtils.FormatToDailyPuzzleDate(Date, culture, CultureInfo.InvariantCulture));
        Assert.Equal(month, DateFormatUtils.GetMonthName(Date, culture, CultureInfo.InvariantCulture));
    }

    [Fact]
    public void TheGamesLanguageDecidesNotTheMachines()
    {
        // Restored in the finally block, so a failed assertion can't leave Japanese formatting set
        // for code that runs later on this thread.
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ja-JP");
        try
        {
            Platform.Localization.LocalizationPackage.For(_game.Engine).CurrentLanguageCode = "de";
            Assert.Equal("20. Dezember", DateFormatUtils.FormatToDailyPuzzleDate(Date));
            Assert.Equal("Dezember", DateFormatUtils.GetMonthName(Date));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void FailingCulturesFallBackAndAreReported()
    {
        var broken = new BrokenCulture();

        Assert.Equal("December 20", DateFormatUtils.FormatToDailyPuzzleDate(Date, broken, CultureInfo.InvariantCulture));
        // With both cultures failing, a plain year/month/day text remains.
        Assert.Equal("2026/12/20", DateFormatUtils.FormatToDailyPuzzleDate(Date, broken, new BrokenCulture()));
        Assert.Equal("December", DateFormatUtils.GetMonthName(Date, broken, CultureInfo.InvariantCulture));
        // The count adds up over the three calls above, so another call here changes it.
        Assert.Equal(5, _game.Exceptions.Count);
    }

    /// <summary>A culture whose date formats and text rules throw.</summary>
    private sealed class BrokenCulture() : CultureInfo("en-GB")
    {
        public override DateTimeFormatInfo DateTimeFormat
        {
            get => throw new InvalidOperationException("no date formats");
            set => throw new InvalidOperationException("no date formats");
        }

        public override TextInfo TextInfo => throw new InvalidOperationException("no text rules");
    }
}
