/*
 * Turns a flags value into the names of its members by taking the largest members out of its bits
 * first.
 */
using System.Globalization;

namespace CorvaneLib.Utils;

public static class EnumUtils
{
    /// <summary>
    /// The names of the flags that make up the value, smallest first, joined by the separator; the value's
    /// own text form when bits remain that no name covers.
    /// </summary>
    public static string FormatFlagsToString<T>(T value, string separator) where T : struct, Enum
    {
        var remaining = ToUInt64(value);
        var original = remaining;
        // Members that share a value collapse into one here, so a bit pattern is named once.
        var values = Enum.GetValues<T>().Select(ToUInt64).Distinct().Order().ToArray();
        var names = values.Select(v => Enum.GetName(typeof(T), Enum.ToObject(typeof(T), v))!).ToArray();
        var parts = new List<string>();
        for (var i = values.Length - 1; i >= 0; i--)
        {
            var flag = values[i];
            if (i == 0 && flag == 0)
            {
                break;
            }
            // Needs every bit of the flag. With A=1, B=2, AB=3, the value 3 gives only AB, because
            // nothing remains for A and B.
            if ((remaining & flag) == flag && flag != 0)
            {
                parts.Insert(0, names[i]);
                remaining -= flag;
            }
        }
        if (remaining != 0)
        {
            return value.ToString();
        }
        if (original != 0)
        {
            return string.Join(separator, parts);
        }
        // Only the value zero gets here: the name of a zero member if there is one, else the
        // digit.
        return values.Length > 0 && values[0] == 0 ? names[0] : "0";
    }

    private static ulong ToUInt64<T>(T value) where T : struct, Enum =>
        Type.GetTypeCode(Enum.GetUnderlyingType(typeof(T))) switch
        {
            // Convert.ToUInt64 throws on negative values, so signed ones pass through long and
            // keep their bits; -1 sets all 64.
            TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 =>
                unchecked((ulong)Convert.ToInt64(value, CultureInfo.InvariantCulture)),
            _ => Convert.ToUInt64(value, CultureInfo.InvariantCulture),
        };
}
