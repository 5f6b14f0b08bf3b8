/*
 * Pins the day id, the count of calendar days from 1 January 1970, and the moment at which a
 * calendar in a given zone moves on to the next one.
 */
using Brimvale.Data;

namespace Brimvale.Tests;

public sealed class DayIdTests
{
    /// <summary>
    /// Days are rounded down, not towards zero: one hour before the epoch is day -1. The way back
    /// yields midnight of the date.
    /// </summary>
    [Theory]
    [InlineData("1970-01-01T00:00:00", 0)]
    [InlineData("1970-01-01T23:59:59", 0)]
    [InlineData("1970-01-02T00:00:00", 1)]
    [InlineData("1969-12-31T23:00:00", -1)]
    [InlineData("2024-10-04T13:30:00", 20000)]
    public void ADayIdCountsLocalCalendarDaysFromTheEpoch(string localDate, int dayId)
    {
        var date = DateTime.Parse(localDate, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(dayId, DayIds.DateToDayId(date));
        Assert.Equal(date.Date, DayIds.DayIdToDate(dayId));
    }

    [Theory]
    [InlineData("2024-10-03T23:30:00Z", 2, 20000)]
    [InlineData("2024-10-03T23:30:00Z", 0, 19999)]
    [InlineData("2024-10-04T01:30:00Z", -3, 19999)]
    [InlineData("2024-10-04T02:59:59Z", -3, 19999)]
    [InlineData("2024-10-04T03:00:00Z", -3, 20000)]
    public void TodayFollowsTheLocalDateOfTheCalendarsClockAndZone(string utc, int offsetHours, int today)
    {
        // Without this style, parsing a "Z" time would convert it to the zone of the machine
        // running the test.
        var now = DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal);
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        Assert.Equal(today, new GameCalendar(() => now, zone).TodayDayId);
    }
}
