using System.Globalization;

namespace CorvaneLib.Utils;

public static class DateTimeExtensions
{
    private static readonly DateTime s_unixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Whole seconds since 1970-01-01 UTC, rounded down; a date of unspecified kind counts as local.</summary>
    public static double ToUnixTimestamp(this DateTime date)
    {
        var utc = date.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(date, DateTimeKind.Local).ToUniversalTime() : date.ToUniversalTime();
        return Math.Floor((utc - s_unixEpoch).TotalSeconds);
    }

    /// <summary>The full month name in the culture (the current one when none); null when even the invariant form fails.</summary>
    public static string? GetLocalizedLongMonthNameOrDefault(this DateTime date, CultureInfo? culture = null) =>
        FormatOrDefault(date, "MMMM", culture);

    /// <summary>The culture's month-and-day text ("M"); null when even the invariant form fails.</summary>
    public static string? GetLocalizedMonthDayStringOrDefault(this DateTime date, CultureInfo? culture = null) =>
        FormatOrDefault(date, "M", culture);

    private static string? FormatOrDefault(DateTime date, string format, CultureInfo? culture)
    {
        try
        {
            return date.ToString(format, culture ?? CultureInfo.CurrentCulture);
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
        }
        try
        {
            return date.ToString(format, CultureInfo.InvariantCulture);
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return null;
        }
    }
}
