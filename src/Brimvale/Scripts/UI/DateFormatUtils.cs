using System.Globalization;
using CorvaneLib.Utils;
using Lingra.Loc;

namespace Brimvale.UI;

/// <summary>
/// The dates of the daily puzzles, in the game language's culture (not the machine's). Formatting never
/// fails: a culture whose formats throw is reported as non-fatal and a simpler form is used.
/// </summary>
public static class DateFormatUtils
{
    /// <summary>The last resort when neither culture can format a date.</summary>
    public const string FallbackDatePattern = "yyyy/MM/dd";

    /// <summary>The month and day, such as "December 20" or "20. Dezember".</summary>
    public static string FormatToDailyPuzzleDate(DateTime dateTime) =>
        FormatToDailyPuzzleDate(dateTime, ScriptLocalization.CurrentCulture, CultureInfo.InvariantCulture);

    public static string FormatToDailyPuzzleDate(DateTime dateTime, CultureInfo culture, CultureInfo fallback)
    {
        ArgumentNullException.ThrowIfNull(culture);
        ArgumentNullException.ThrowIfNull(fallback);
        try
        {
            return dateTime.ToString("M", culture);
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
        }
        try
        {
            return dateTime.ToString("M", fallback);
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
        }
        return dateTime.ToString(FallbackDatePattern, CultureInfo.InvariantCulture);
    }

    /// <summary>The month's full name in title case, such as "December" or "Dezember"; the daily-puzzle term without a name.</summary>
    public static string GetMonthName(DateTime dateTime) =>
        GetMonthName(dateTime, ScriptLocalization.CurrentCulture, CultureInfo.InvariantCulture);

    public static string GetMonthName(DateTime dateTime, CultureInfo culture, CultureInfo fallback)
    {
        ArgumentNullException.ThrowIfNull(culture);
        ArgumentNullException.ThrowIfNull(fallback);
        string? name = null;
        try
        {
            name = dateTime.ToString("MMMM", culture);
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
            try
            {
                name = dateTime.ToString("MMMM", fallback);
            }
            catch (Exception again)
            {
                CrashReporter.ReportAsNonFatal(again);
            }
        }
        var text = name ?? ScriptLocalization.Daily_puzzle ?? string.Empty;
        try
        {
            return culture.TextInfo.ToTitleCase(text.ToLower(culture));
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return fallback.TextInfo.ToTitleCase(text.ToLowerInvariant());
        }
    }
}
