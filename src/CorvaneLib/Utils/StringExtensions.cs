using System.Globalization;

namespace CorvaneLib.Utils;

public static class StringExtensions
{
    /// <summary>True when either text is a prefix of the other (ordinal); an empty text matches any.</summary>
    public static bool StartsWith_Fast(this string str, string startsWith)
    {
        var length = Math.Min(str.Length, startsWith.Length);
        for (var i = 0; i < length; i++)
        {
            if (str[i] != startsWith[i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when either text is a suffix of the other (ordinal).</summary>
    public static bool EndsWith_Fast(this string str, string endsWith)
    {
        var length = Math.Min(str.Length, endsWith.Length);
        for (var i = 1; i <= length; i++)
        {
            if (str[^i] != endsWith[^i])
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The text without that character; the same instance when it does not occur.</summary>
    public static string RemoveAllOccurrencesOf(this string str, char charToRemove) =>
        str.Contains(charToRemove) ? str.Replace(charToRemove.ToString(), "", StringComparison.Ordinal) : str;

    public static string FormatInvariant(this string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>
    /// A 32-bit hash that is the same on every platform and run: two lanes of multiply-by-33 and XOR over
    /// the even and odd characters, stopping at the end or at a NUL character.
    /// </summary>
    public static int GetStableHashCode(this string str)
    {
        unchecked
        {
            var h1 = 5381;
            var h2 = h1;
            for (var i = 0; i < str.Length && str[i] != '\0'; i += 2)
            {
                h1 = (h1 * 33) ^ str[i];
                if (i + 1 >= str.Length || str[i + 1] == '\0')
                {
                    break;
                }
                h2 = (h2 * 33) ^ str[i + 1];
            }
            return h1 + h2 * 1566083941;
        }
    }
}
