namespace Brimvale.Data;

/// <summary>
/// The player's local calendar: the current time through an injectable clock and time zone, so that
/// day ids follow the local date and tests can stand on any day in any zone.
/// </summary>
public sealed class GameCalendar
{
    private readonly Func<DateTime> _utcNow;

    public GameCalendar(Func<DateTime> utcNow, TimeZoneInfo timeZone)
    {
        _utcNow = utcNow ?? throw new ArgumentNullException(nameof(utcNow));
        TimeZone = timeZone ?? throw new ArgumentNullException(nameof(timeZone));
    }

    /// <summary>The machine's clock and time zone.</summary>
    public static GameCalendar System { get; } = new(() => DateTime.UtcNow, TimeZoneInfo.Local);

    public TimeZoneInfo TimeZone { get; }

    /// <summary>The local date and time now (of unspecified kind, like the local dates it is compared with).</summary>
    public DateTime LocalNow =>
        DateTime.SpecifyKind(TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(_utcNow(), DateTimeKind.Utc), TimeZone),
            DateTimeKind.Unspecified);

    public int TodayDayId => DayIds.DateToDayId(LocalNow);
}

/// <summary>Day ids: whole local calendar days since 1 January 1970, so every time of one local day shares an id.</summary>
public static class DayIds
{
    public static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    /// <summary>The day of a local date and time (its time of day and kind are ignored).</summary>
    public static int DateToDayId(DateTime localDate) => (localDate.Date - Epoch).Days;

    /// <summary>Midnight of a day id's local date.</summary>
    public static DateTime DayIdToDate(int dayId) => Epoch.AddDays(dayId);
}
