/*
 * Splits each operation into moving raw bytes and ordering them: reads fetch an exact number of
 * bytes through Bytes and decode them, while writes encode into a stack buffer and pass it to
 * Write. Because the byte order is named explicitly, results don't depend on the machine's own.
 * The stream position advances by the integer's width, so calls must follow the field order of the
 * data.
 */
using System.Buffers.Binary;

namespace CorvaneLib.Utils;

/// <summary>
/// Big-endian integers (most significant byte first) on a reader or writer of raw bytes, beside their own
/// little-endian reads and writes. A read past the end fails as the reader does (end of stream).
/// </summary>
public static class BinaryStreamExtensions
{
    /// <summary>
    /// Bytes 0x12 0x34 give 0x1234 (4660), where the reader's own ReadUInt16 gives 0x3412.
    /// </summary>
    public static ushort ReadUInt16_BigEndian(this BinaryReader reader) => BinaryPrimitives.ReadUInt16BigEndian(Bytes(reader, 2));

    public static short ReadInt16_BigEndian(this BinaryReader reader) => BinaryPrimitives.ReadInt16BigEndian(Bytes(reader, 2));

    public static int ReadInt32_BigEndian(this BinaryReader reader) => BinaryPrimitives.ReadInt32BigEndian(Bytes(reader, 4));

    public static uint ReadUInt32_BigEndian(this BinaryReader reader) => BinaryPrimitives.ReadUInt32BigEndian(Bytes(reader, 4));

    public static long ReadInt64_BigEndian(this BinaryReader reader) => BinaryPrimitives.ReadInt64BigEndian(Bytes(reader, 8));

    public static void WriteUInt16_BigEndian(this BinaryWriter writer, ushort value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, value);
        Write(writer, bytes);
    }

    public static void WriteInt16_BigEndian(this BinaryWriter writer, short value)
    {
        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteInt16BigEndian(bytes, value);
        Write(writer, bytes);
    }

    public static void WriteInt32_BigEndian(this BinaryWriter writer, int value)
    {
        // The buffer length must match the integer's width, because all of it is written: 1 goes
        // out as 00 00 00 01.
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        Write(writer, bytes);
    }

    public static void WriteInt64_BigEndian(this BinaryWriter writer, long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        Write(writer, bytes);
    }

    private static byte[] Bytes(BinaryReader reader, int count)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var bytes = reader.ReadBytes(count);
        // ReadBytes returns a shorter array at the end of the stream instead of throwing, hence
        // the length check. The leftover bytes are already consumed when this throws.
        return bytes.Length == count ? bytes : throw new EndOfStreamException($"{count} bytes needed, {bytes.Length} left");
    }

    private static void Write(BinaryWriter writer, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(writer);
        // The span overload emits just the bytes, with no length prefix.
        writer.Write(bytes);
    }
}
