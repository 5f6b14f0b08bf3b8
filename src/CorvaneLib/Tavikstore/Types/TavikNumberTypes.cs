/*
 * Stores the built-in numeric types, one serializer each, with a single number as the payload. The
 * base class rejects null and values of another type before WriteValue runs; WriteValue and
 * ReadValue then use the writer and the reader method for that one type. There is no widening: a
 * boxed int given to the long serializer throws InvalidCastException. A write and its read must
 * agree on width, or whatever follows is read from the wrong position.
 */
namespace CorvaneLib.Tavikstore;

/// <summary>
/// Keeps the inherited MinimumPayloadSize of 1, which is already the full width of a byte.
/// </summary>
public sealed class TavikType_Byte() : TavikType<byte>(TavikBuiltinTypeCodes.Byte)
{
    protected override void WriteValue(byte value, TavikWriter writer) => writer.Write(value);

    protected override byte ReadValue(TavikReader reader) => reader.ReadByte();
}

public sealed class TavikType_Sbyte() : TavikType<sbyte>(TavikBuiltinTypeCodes.Sbyte)
{
    protected override void WriteValue(sbyte value, TavikWriter writer) => writer.Write(value);

    protected override sbyte ReadValue(TavikReader reader) => reader.ReadSByte();
}

public sealed class TavikType_Short() : TavikType<short>(TavikBuiltinTypeCodes.Short)
{
    public override int MinimumPayloadSize => 2;

    protected override void WriteValue(short value, TavikWriter writer) => writer.Write(value);

    protected override short ReadValue(TavikReader reader) => reader.ReadInt16();
}

public sealed class TavikType_Ushort() : TavikType<ushort>(TavikBuiltinTypeCodes.Ushort)
{
    public override int MinimumPayloadSize => 2;

    protected override void WriteValue(ushort value, TavikWriter writer) => writer.Write(value);

    protected override ushort ReadValue(TavikReader reader) => reader.ReadUInt16();
}

public sealed class TavikType_Int() : TavikType<int>(TavikBuiltinTypeCodes.Int)
{
    public override int MinimumPayloadSize => 4;

    protected override void WriteValue(int value, TavikWriter writer) => writer.Write(value);

    /// <summary>
    /// TavikType_Enum reads its payload with the same call, so only the type code separates a
    /// stored int from a stored enumeration.
    /// </summary>
    protected override int ReadValue(TavikReader reader) => reader.ReadInt32();
}

public sealed class TavikType_Uint() : TavikType<uint>(TavikBuiltinTypeCodes.Uint)
{
    public override int MinimumPayloadSize => 4;

    protected override void WriteValue(uint value, TavikWriter writer) => writer.Write(value);

    protected override uint ReadValue(TavikReader reader) => reader.ReadUInt32();
}

public sealed class TavikType_Long() : TavikType<long>(TavikBuiltinTypeCodes.Long)
{
    /// <summary>
    /// A count of 1,000 longs is plausible only with at least 8,000 bytes left; under the inherited
    /// 1, a mere 1,000 bytes would do.
    /// </summary>
    public override int MinimumPayloadSize => 8;

    protected override void WriteValue(long value, TavikWriter writer) => writer.Write(value);

    protected override long ReadValue(TavikReader reader) => reader.ReadInt64();
}

public sealed class TavikType_Ulong() : TavikType<ulong>(TavikBuiltinTypeCodes.Ulong)
{
    public override int MinimumPayloadSize => 8;

    protected override void WriteValue(ulong value, TavikWriter writer) => writer.Write(value);

    protected override ulong ReadValue(TavikReader reader) => reader.ReadUInt64();
}

public sealed class TavikType_Float() : TavikType<float>(TavikBuiltinTypeCodes.Float)
{
    public override int MinimumPayloadSize => 4;

    protected override void WriteValue(float value, TavikWriter writer) => writer.Write(value);

    protected override float ReadValue(TavikReader reader) => reader.ReadSingle();
}

public sealed class TavikType_Double() : TavikType<double>(TavikBuiltinTypeCodes.Double)
{
    public override int MinimumPayloadSize => 8;

    protected override void WriteValue(double value, TavikWriter writer) => writer.Write(value);

    protected override double ReadValue(TavikReader reader) => reader.ReadDouble();
}

public sealed class TavikType_Decimal() : TavikType<decimal>(TavikBuiltinTypeCodes.Decimal)
{
    /// <summary>
    /// A decimal is 128 bits wide, twice a long or a double, hence 16 bytes.
    /// </summary>
    public override int MinimumPayloadSize => 16;

    protected override void WriteValue(decimal value, TavikWriter writer) => writer.Write(value);

    protected override decimal ReadValue(TavikReader reader) => reader.ReadDecimal();
}
