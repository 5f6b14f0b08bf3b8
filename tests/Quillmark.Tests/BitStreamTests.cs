/*
 * Pins down the bit order, buffering and limits of BitWriter and BitReader. Each test that writes
 * does so into a memory stream, calls FlushAndAlign so that the last partial byte arrives, and
 * reads a copy back with the same field widths in the same order. The format stores no widths, so
 * both sides have to agree on them.
 */
using System.Text;
using CorvaneLib.IO;

namespace Quillmark.Tests;

public class BitStreamTests
{
    [Fact]
    public void FieldsFillBytesFromTheLowBitMostSignificantBitFirst()
    {
        var stream = new MemoryStream();
        var writer = new BitWriter(stream);
        writer.Write(1, 6);
        writer.Write(2, 6);
        writer.Write([0x41, 0x42]);
        writer.FlushAndAlign();
        // The value 1 in six bits is 000001, sent top bit first into bits 0 to 5, so its one lands
        // in bit 5: 0x20. The value 2 puts two zeros in bits 6 and 7 and 0010 in the next byte,
        // setting bit 2 there. The array bytes follow from bit 4 in the same order.
        Assert.Equal(new byte[] { 0x20, 0x24, 0x28, 0x04 }, stream.ToArray());

        var reader = new BitReader(new MemoryStream(stream.ToArray()));
        Assert.Equal(1UL, reader.Read(6));
        Assert.Equal(2UL, reader.Read(6));
        Assert.Equal(new byte[] { 0x41, 0x42 }, reader.ReadBytes(2));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void ByteArraysReadBackUnchangedAtAnyAlignment(int leadingBits)
    {
        var stream = new MemoryStream();
        var writer = new BitWriter(stream);
        // A count of 0 writes nothing; a count of 4 makes each array byte straddle two stream
        // bytes.
        writer.Write(0b1011, leadingBits);
        writer.Write([0x00, 0xFF, 0x5A, 0x81]);
        writer.FlushAndAlign();

        var reader = new BitReader(new MemoryStream(stream.ToArray()));
        reader.Skip(leadingBits);
        Assert.Equal(new byte[] { 0x00, 0xFF, 0x5A, 0x81 }, reader.ReadBytes(4));
    }

    [Fact]
    public void TheStreamSeesWholeBuffersOnlyUntilFlushed()
    {
        var stream = new MemoryStream();
        var writer = new BitWriter(stream);
        for (var i = 0; i < 129 * 8; i++)
        {
            writer.Write(i % 3 == 0);
        }

        // The first 128 bytes have gone out as a full buffer and the 129th is still held, though
        // BytePosition counts it. The extra bit then opens a 130th byte, which the flush pads and
        // writes.
        Assert.Equal(128, stream.Length);
        Assert.Equal(129, writer.BytePosition);
        writer.Write(true);
        Assert.Equal(1, writer.BitOffset);
        writer.FlushAndAlign();
        Assert.Equal(130, stream.Length);

        var reader = new BitReader(new MemoryStream(stream.ToArray()));
        for (var i = 0; i < 129 * 8; i++)
        {
            Assert.Equal(i % 3 == 0, reader.Read());
        }

        Assert.Equal(129, reader.BytePosition);
    }

    [Fact]
    public void WideValuesKeepTheirTopBits()
    {
        var stream = new MemoryStream();
        var writer = new BitWriter(stream);
        writer.Write(0x8000_0000_0000_0001UL, 64);
        // Only the low 32 bits are kept. The next write asks for 100 bits but is held to 64,
        // whereas the reader refuses a count above 64.
        writer.Write(0xFFFF_FFFF_8000_0000UL, 32);
        writer.Write(0xFFUL, 100);
        writer.FlushAndAlign();

        var reader = new BitReader(new MemoryStream(stream.ToArray()));
        Assert.Equal(0x8000_0000_0000_0001UL, reader.Read(64));
        Assert.Equal(0x8000_0000UL, reader.Read(32));
        Assert.Equal(0xFFUL, reader.Read(64));
        // The split removes the parameter name that .NET appends to the message.
        Assert.Equal("count too high", Assert.Throws<ArgumentException>(() => reader.Read(65)).Message.Split(" (")[0]);
    }

    [Fact]
    public void AlignAndEndOfStream()
    {
        var reader = new BitReader(new MemoryStream([0xFF, 0x01]));
        // Aligning on a byte boundary moves nothing; after three bits it skips the remaining five.
        reader.Align();
        Assert.Equal(0, reader.BitOffset);
        Assert.Equal(0, reader.BytePosition);
        reader.Read(3);
        reader.Align();
        Assert.Equal(1, reader.BytePosition);
        Assert.Equal(1UL, reader.Read(8) >> 7);
        Assert.Throws<EndOfStreamException>(() => reader.Read());
    }

    [Fact]
    public void CountedTextsRoundTripAndRefuseToOverflowTheirLengthField()
    {
        var stream = new MemoryStream();
        var writer = new BitWriter(stream);
        writer.Write("ÀBC", Encoding.UTF8, 6);
        // Six bits can count to 63 at most, so 64 is refused. The refusal must come before any bit
        // is written, or the next text would not read back.
        Assert.Throws<ArgumentException>(() => writer.Write(new string('A', 64), Encoding.UTF8, 6));
        writer.Write(new string('B', 63), Encoding.UTF8, 6);
        writer.FlushAndAlign();

        var reader = new BitReader(new MemoryStream(stream.ToArray()));
        Assert.Equal("ÀBC", reader.ReadString(Encoding.UTF8, 6));
        Assert.Equal(new string('B', 63), reader.ReadString(Encoding.UTF8, 6));
    }
}
