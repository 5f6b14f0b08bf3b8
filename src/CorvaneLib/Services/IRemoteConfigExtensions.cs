using System.Globalization;

namespace CorvaneLib.Utils;

/// <summary>
/// The typed reads that every reader of remote configuration uses. Lists are texts split at every comma,
/// empty parts included; numbers in them are parsed with the invariant culture.
/// </summary>
public static class IRemoteConfigExtensions
{
    /// <summary>The 64-bit value cut to its low 32 bits, without a range check.</summary>
    public static int GetInt(this IRemoteConfig rc, string key, int defaultValue) => unchecked((int)rc.GetLong(key, defaultValue));

    public static float GetFloat(this IRemoteConfig rc, string key, float defaultValue) => (float)rc.GetDouble(key, defaultValue);

    /// <summary>The parts as they stand, blanks kept.</summary>
    public static string[]? GetStringAsStringArray(this IRemoteConfig rc, string key, string[]? defaultValue) =>
        GetArray(rc, key, defaultValue, static part => part);

    /// <summary>Each part trimmed and parsed as a 32-bit integer; a part that is no number fails the whole call.</summary>
    public static int[]? GetStringAsIntArray(this IRemoteConfig rc, string key, int[]? defaultValue) =>
        GetArray(rc, key, defaultValue, static part => int.Parse(part.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture));

    /// <summary>Each part trimmed and parsed as a 32-bit float; a part that is no number fails the whole call.</summary>
    public static float[]? GetStringAsFloatArray(this IRemoteConfig rc, string key, float[]? defaultValue) =>
        GetArray(rc, key, defaultValue, static part => float.Parse(part.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture));

    /// <summary>
    /// The value read as a JSON object (objects as string-keyed tables, whole numbers as 64-bit integers, other
    /// numbers as doubles, arrays as lists); none when absent, empty or JSON null. Never throws: a value that is
    /// not a JSON object is reported as non-fatal and gives none.
    /// </summary>
    public static IDictionary<string, object?>? GetJsonDictionary(this IRemoteConfig rc, string key)
    {
        var text = rc.GetString(key, null);
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        try
        {
            return JsonObjectReader.Parse(text) switch
            {
                null => null,
                IDictionary<string, object?> table => table,
                var other => throw new InvalidCastException($"Remote value {key} is a JSON {other.GetType().Name}, not an object"),
            };
        }
        catch (Exception e)
        {
            CrashReporter.ReportAsNonFatal(e);
            return null;
        }
    }

    private static T[]? GetArray<T>(IRemoteConfig rc, string key, T[]? defaultValue, Func<string, T> convert)
    {
        var text = rc.GetString(key, null);
        if (text is null)
        {
            return defaultValue;
        }
        return text.Length == 0 ? [] : text.Split(',').Select(convert).ToArray();
    }
}
