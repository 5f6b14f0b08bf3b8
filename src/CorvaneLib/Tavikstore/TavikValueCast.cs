namespace CorvaneLib.Tavikstore;

/// <summary>
/// How a stored value is read as T. A plain value type must be stored exactly as T, except that 32-bit
/// integers and enumerations based on them stand for each other; a missing value cannot be read as one.
/// A reference type accepts T or a type derived from it, and a missing value reads as missing.
/// </summary>
internal static class TavikValueCast
{
    public static T To<T>(object? stored)
    {
        var type = typeof(T);
        if (!type.IsValueType)
        {
            return stored switch
            {
                null => default!,
                T value => value,
                _ => throw Mismatch(stored, type),
            };
        }
        var target = Nullable.GetUnderlyingType(type);
        if (target is not null && stored is null)
        {
            return default!;
        }
        target ??= type;
        if (stored is null)
        {
            throw new InvalidCastException($"A missing value cannot be read as {type}");
        }
        if (stored.GetType() == target)
        {
            return (T)stored;
        }
        if (target.IsEnum && stored is int number && Enum.GetUnderlyingType(target) == typeof(int))
        {
            return (T)Enum.ToObject(target, number);
        }
        if (target == typeof(int) && stored is Enum && Enum.GetUnderlyingType(stored.GetType()) == typeof(int))
        {
            return (T)(object)Convert.ToInt32(stored, System.Globalization.CultureInfo.InvariantCulture);
        }
        throw Mismatch(stored, type);
    }

    private static InvalidCastException Mismatch(object stored, Type type) =>
        new($"A stored {stored.GetType()} cannot be read as {type}");
}
