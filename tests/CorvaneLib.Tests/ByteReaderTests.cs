/*
 * Checks reads and writes of fixed-width numbers: little-endian through ByteArrayReader,
 * big-endian through the BinaryReader and BinaryWriter extensions. The array tests compare the
 * reader's position as well as its values, since the next read starts where the last one stopped.
 * Read turns a type name from the test data into the matching call, so a single theory covers
 * widths from one to eight bytes. The tests share only two constant arrays and build their own
 * readers and streams.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Tests;

public sealed class ByteArrayReaderTests
{
    private static readonly byte[] s_allOnes = [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF];
    /// <summary>
    /// The top bit of the last byte is set, so the eight-byte read comes out negative, while
    /// narrower reads stop before it.
    /// </summary>
    private static readonly byte[] s_counting = [0x01, 0x02, 0x03, 0x04, 0x05, 0x06, 0x07, 0x88];

    /// <summary>
    /// Int24, Int40 and Int56 give a positive number for all-ones input, 0xFFFFFF for three bytes
    /// rather than -1. Callers that need a sign at those widths must extend it themselves.
    /// </summary>
    [Theory]
    [InlineData("Byte", 1, 255L, 0x01L)]
    [InlineData("SByte", 1, -1L, 0x01L)]
    [InlineData("Int16", 2, -1L, 0x0201L)]
    [InlineData("UInt16", 2, 0xFFFFL, 0x0201L)]
    [InlineData("Int24", 3, 0xFFFFFFL, 0x030201L)]
    [InlineData("UInt24", 3, 0xFFFFFFL, 0x030201L)]
    [InlineData("Int32", 4, -1L, 0x04030201L)]
    [InlineData("UInt32", 4, 0xFFFFFFFFL, 0x04030201L)]
    [InlineData("Int40", 5, 0xFF_FFFFFFFFL, 0x05_04030201L)]
    [InlineData("UInt40", 5, 0xFF_FFFFFFFFL, 0x05_04030201L)]
    [InlineData("Int48", 6, 0xFFFF_FFFFFFFFL, 0x0605_04030201L)]
    [InlineData("UInt48", 6, 0xFFFF_FFFFFFFFL, 0x0605_04030201L)]
    [InlineData("Int56", 7, 0xFFFFFF_FFFFFFFFL, 0x070605_04030201L)]
    [InlineData("UInt56", 7, 0xFFFFFF_FFFFFFFFL, 0x070605_04030201L)]
    [InlineData("Int64", 8, -1L, unchecked((long)0x88070605_04030201UL))]
    public void EachReadTakesItsWidthLittleEndianAndSignExtendsOnlyTheByteShortIntAndLongForms(string read, int width,
        long fromAllOnes, long fromCounting)
    {
        var ones = new ByteArrayReader(s_allOnes);
        var counting = new ByteArrayReader(s_counting);

        Assert.Equal(fromAllOnes, Read(ones, read));
        Assert.Equal(fromCounting, Read(counting, read));
        Assert.Equal((width, width), (ones.Position, counting.Position));
    }

    [Fact]
    public void UnsignedSixtyFourBitsBooleansAndSkips()
    {
        var reader = new ByteArrayReader([0x00, 0x02, .. s_allOnes]);

        Assert.False(reader.ReadBoolean());
        Assert.True(reader.ReadBoolean());
        Assert.Equal(ulong.MaxValue, reader.ReadUInt64());
        // Position 1 plus a skip of 7 lands on 8, leaving exactly the two bytes that the 16-bit
        // read takes.
        reader.Position = 1;
        reader.Skip(7);
        Assert.Equal((ushort)0xFFFF, reader.ReadUInt16());
        Assert.Equal(10, reader.Length);
    }

    [Fact]
    public void AReadBeyondTheArrayFailsAfterThePositionMoved()
    {
        var reader = new ByteArrayReader([1, 2, 3]);
        reader.Skip(1);

        // The position moves by the full width even though the read fails: 1 + 4 = 5, beyond the
        // length of 3.
        Assert.Throws<IndexOutOfRangeException>(() => reader.ReadInt32());
        Assert.Equal(5, reader.Position);
    }

    /// <summary>
    /// Int64 has no arm of its own, so a misspelt name would also end up in ReadInt64.
    /// </summary>
    private static long Read(ByteArrayReader reader, string read) => read switch
    {
        "Byte" => reader.ReadByte(),
        "SByte" => reader.ReadSByte(),
        "Int16" => reader.ReadInt16(),
        "UInt16" => reader.ReadUInt16(),
        "Int24" => reader.ReadInt24(),
        "UInt24" => reader.ReadUInt24(),
        "Int32" => reader.ReadInt32(),
        "UInt32" => reader.ReadUInt32(),
        "Int40" => reader.ReadInt40(),
        "UInt40" => (long)reader.ReadUInt40(),
        "Int48" => reader.ReadInt48(),
        "UInt48" => (long)reader.ReadUInt48(),
        "Int56" => reader.ReadInt56(),
        "UInt56" => (long)reader.ReadUInt56(),
        _ => reader.ReadInt64(),
    };
}

public sealed class BinaryStreamExtensionsTests
{
    [Fact]
    public void BigEndianValuesPutTheirMostSignificantByteFirstAndReadBack()
    {
        using var stream = new MemoryStream();
        // Without leaveOpen, disposing the writer would close the stream, and setting its position
        // below would throw.
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.WriteUInt16_BigEndian(0x0102);
            writer.WriteInt16_BigEndian(-2);
            writer.WriteInt32_BigEndian(0x01020304);
            writer.WriteInt64_BigEndian(-0x0102030405060708);
        }

        // The last value is a two's complement: inverting 0102030405060708 gives FEFDFCFBFAF9F8F7,
        // and adding one ends it in F8.
        Assert.Equal("0102" + "FFFE" + "01020304" + "FEFDFCFBFAF9F8F8", Convert.ToHexString(stream.ToArray()));
        stream.Position = 0;
        using var reader = new BinaryReader(stream);
        Assert.Equal((ushort)0x0102, reader.ReadUInt16_BigEndian());
        Assert.Equal((short)-2, reader.ReadInt16_BigEndian());
        Assert.Equal(0x01020304, reader.ReadInt32_BigEndian());
        Assert.Equal(-0x0102030405060708, reader.ReadInt64_BigEndian());
    }

    [Fact]
    public void UnsignedThirtyTwoBitsAndAShortStream()
    {
        using var reader = new BinaryReader(new MemoryStream([0xFF, 0xFF, 0xFF, 0xFE, 0x80, 0x00, 0x01]));

        Assert.Equal(0xFFFFFFFEu, reader.ReadUInt32_BigEndian());
        Assert.Equal((short)-32768, reader.ReadInt16_BigEndian());
        // Six of the seven bytes are used up, so the two-byte read finds only one.
        Assert.Throws<EndOfStreamException>(() => reader.ReadUInt16_BigEndian());
    }
}
