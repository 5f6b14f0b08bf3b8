/*
 * Stores truth values, characters, strings, dates and enumerations. All but the last use the
 * generic base, which demands an exact type match. TavikType_Enum derives from the plain TavikType
 * instead, because a value's runtime type is its own enumeration and not System.Enum, so that
 * match would fail.
 */
namespace CorvaneLib.Tavikstore;

public sealed class TavikType_Bool() : TavikType<bool>(TavikBuiltinTypeCodes.Bool)
{
    protected override void WriteValue(bool value, TavikWriter writer) => writer.Write(value);

    protected override bool ReadValue(TavikReader reader) => reader.ReadBoolean();
}

public sealed class TavikType_Char() : TavikType<char>(TavikBuiltinTypeCodes.Char)
{
    protected override void WriteValue(char value, TavikWriter writer) => writer.Write(value);

    protected override char ReadValue(TavikReader reader) => reader.ReadChar();
}

/// <summary>
/// A null string fails in the base's Write, before WriteValue is reached; an empty one passes.
/// </summary>
public sealed class TavikType_String() : TavikType<string>(TavikBuiltinTypeCodes.String)
{
    protected override void WriteValue(string value, TavikWriter writer) => writer.Write(value);

    protected override string ReadValue(TavikReader reader) => reader.ReadString();
}

/// <summary>Ticks (100-nanosecond units since 0001-01-01); the time-zone kind is not kept.</summary>
public sealed class TavikType_DateTime() : TavikType<DateTime>(TavikBuiltinTypeCodes.DateTime)
{
    public override int MinimumPayloadSize => 8;

    protected override void WriteValue(DateTime value, TavikWriter writer) => writer.Write(value);

    protected override DateTime ReadValue(TavikReader reader) => reader.ReadDateTime();
}

/// <summary>
/// Every enumeration based on 32-bit integers, stored as its number; it reads back as a plain 32-bit
/// integer, which the readers and <see cref="TavikData"/> accept in place of the enumeration.
/// </summary>
public sealed class TavikType_Enum : TavikType
{
    public TavikType_Enum()
        : base(typeof(Enum), TavikBuiltinTypeCodes.Enum)
    {
    }

    public override int MinimumPayloadSize => 4;

    public override void Write(object data, TavikWriter writer)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(writer);
        // The Enum test comes first because GetUnderlyingType throws for other types. The registry
        // falls back to this serializer for enumerations of any base, so one based on byte or long
        // is stopped here.
        if (data is not Enum || Enum.GetUnderlyingType(data.GetType()) != typeof(int))
        {
            throw new InvalidCastException($"Expected an enumeration based on 32-bit integers, got {data.GetType()}");
        }
        // DayOfWeek.Friday is written as 5, so members can be renamed without touching stored
        // files, but not renumbered.
        writer.Write(Convert.ToInt32(data, System.Globalization.CultureInfo.InvariantCulture));
    }

    public override object Read(TavikReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        // The payload does not say which enumeration it came from, so the result is a boxed int.
        return reader.ReadInt32();
    }
}
