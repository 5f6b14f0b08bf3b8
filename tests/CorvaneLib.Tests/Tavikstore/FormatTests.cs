/*
 * Pins the bytes that TavikWriter produces, so that a change which would make stored files
 * unreadable shows up as a failed comparison. Most tests pass a write action to WrittenBytes and
 * compare the result with bytes put together by the TavikBytes helpers, beginning with Header3.
 * Others go through TavikPrefs or Tavik and look at the file left in a TavikTestStore. The type
 * codes written in headers come from TavikType.GetHash, whose results are pinned here as well.
 */
using CorvaneLib.Tavikstore;
using static CorvaneLib.Tests.Tavikstore.TavikBytes;

namespace CorvaneLib.Tests.Tavikstore;

public sealed class FormatTests
{
    /// <summary>
    /// Runs one or more writes against memory and returns the finished file, header included. Save
    /// has to come before Contents is read, and an exception from the write action passes straight
    /// to the caller, which the tests for refused values rely on.
    /// </summary>
    private static byte[] WrittenBytes(Action<TavikWriter> write)
    {
        var settings = new TavikSettings { saveLocation = TavikSettings.SaveLocation.Memory };
        using var writer = new TavikWriter(settings);
        write(writer);
        writer.Save();
        return ((TavikMemoryStorage)writer.Storage).Contents!;
    }

    [Fact]
    public void APreferenceFileWithOneIntegerIsTheTwentyOneBytesOfTheFormat()
    {
        using var store = new TavikTestStore();

        new TavikPrefs("prefs").Set("a", 5);

        // The 21 bytes are a 6-byte header, the entry count 1 in four bytes, the key as length 1
        // and 0x61 ("a"), the marker 0x65, a four-byte type code and the value 5. Read as
        // little-endian, the code is 0xE2A80856, the hash pinned below for System.Int32.
        Assert.Equal(
            [0xEA, 0x20, 0x03, 0x88, 0x03, 0x00, 0x01, 0x00, 0x00, 0x00, 0x01, 0x61, 0x65, 0x56, 0x08, 0xA8, 0xE2, 0x05, 0x00, 0x00, 0x00],
            store.Bytes("prefs"));
    }

    [Fact]
    public void AnEmptyDictionaryFileIsTheHeaderAndAZeroCount()
    {
        using var store = new TavikTestStore();

        Assert.Empty(Tavik.LoadOrCreate<Dictionary<int, string>>("dp_data"));
        Tavik.Save(new Dictionary<int, string>(), "dp_data");

        Assert.Equal(Concat(Header3, Int(0)), store.Bytes("dp_data"));
    }

    [Fact]
    public void CollectionHeadersNameTheElementTypeAndArraysMatchLists()
    {
        var emptyWithHeader = WrittenBytes(w => w.Write(new List<string>(), writeHeader: true));
        var emptyWithout = WrittenBytes(w => w.Write(new List<string>(), writeHeader: false));
        var array = WrittenBytes(w => w.Write(new[] { 1, 2 }, writeHeader: true));
        var list = WrittenBytes(w => w.Write(new List<int> { 1, 2 }, writeHeader: true));

        // With writeHeader, the marker 0x51 and the element type code stand before the count.
        // Without it only the count remains, so the reader has to know the element type already.
        Assert.Equal(Concat(Header3, [0x51], Int(TavikBuiltinTypeCodes.String), Int(0)), emptyWithHeader);
        Assert.Equal(Concat(Header3, Int(0)), emptyWithout);
        Assert.Equal(Concat(Header3, [0x51], Int(TavikBuiltinTypeCodes.Int), Int(2), Int(1), Int(2)), array);
        Assert.Equal(array, list);
    }

    [Fact]
    public void ADictionaryHeaderNamesTheValueTypeFirstAndEntriesPutTheKeyFirst()
    {
        var bytes = WrittenBytes(w => w.Write(new Dictionary<string, int> { ["k"] = 9 }, writeHeader: true));

        // The order turns round between header and content: the header gives the code of the value
        // (int) before that of the key (string), but the entry itself is "k" followed by 9.
        Assert.Equal(
            Concat(Header3, [0x52], Int(TavikBuiltinTypeCodes.Int), Int(TavikBuiltinTypeCodes.String), Int(1), Text("k"), Int(9)),
            bytes);
    }

    /// <summary>
    /// These codes are stored in files, so a changed hash would leave existing data with types that
    /// no longer resolve. The cast is unchecked because codes such as 0xe2a80856 exceed
    /// int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData("abc", 0x7aaf7d48u)]
    [InlineData("GameState", 0xa3eb2180u)]
    [InlineData("System.Int32", 0xe2a80856u)]
    [InlineData("", 0u)]
    public void TheTypeHashIsStable(string name, uint code) => Assert.Equal(unchecked((int)code), TavikType.GetHash(name));

    [Fact]
    public void EveryBuiltinHasItsOwnCodeAndNoneIsTakenByTheTestTypes()
    {
        var codes = TavikTypes_Builtin.All.Select(type => type.Hash).ToList();

        // Distinct collapses equal codes, so two of the 28 types sharing one would lower the
        // count.
        Assert.Equal(28, codes.Distinct().Count());
        Assert.DoesNotContain(ScoreCardSerializer.Code, codes);
    }

    [Fact]
    public void PrimitiveEncodingsAreLittleEndianWithVariableLengthTextCounts()
    {
        var text = new string('x', 200);
        var bytes = WrittenBytes(w =>
        {
            w.Write((short)-2);
            w.Write(1.5m);
            w.Write('é');
            w.Write(text);
            w.Write(true);
        });

        // The decimal 1.5 is stored as 15 with scale 1, which sits in bits 16 to 23 of the last
        // word. The char is bare UTF-8 without a length. The text length 200 takes two bytes of
        // seven bits each: 0xC8 holds 72 plus the continuation bit, and 0x01 adds 128.
        Assert.Equal(
            Concat(Header3, [0xFE, 0xFF], Int(15), Int(0), Int(0), Int(0x00010000), [0xC3, 0xA9], [0xC8, 0x01], System.Text.Encoding.ASCII.GetBytes(text), [1]),
            bytes);
    }

    [Fact]
    public void TheMatrixIsWrittenColumnByColumnAndBoundsAsCentreAndSize()
    {
        // Each number names its row and column, so 21 is row 2, column 1, and a transposed write
        // is easy to recognise.
        var matrix = new System.Numerics.Matrix4x4(11, 12, 13, 14, 21, 22, 23, 24, 31, 32, 33, 34, 41, 42, 43, 44);
        var bytes = WrittenBytes(w =>
        {
            w.Write(matrix);
            w.Write(new Kiln.Bounds(new(1, 2, 3), new(0.5f, 1, 2)));
        });

        // The last six numbers are the bounds: the centre 1, 2, 3 and then the size 1, 2, 4, which
        // is twice the second constructor argument.
        float[] expected = [11, 21, 31, 41, 12, 22, 32, 42, 13, 23, 33, 43, 14, 24, 34, 44, 1, 2, 3, 1, 2, 4];
        Assert.Equal(Concat(Header3, [.. expected.SelectMany(BitConverter.GetBytes)]), bytes);
    }

    [Fact]
    public void ValuesThatCannotBeWrittenFailWithTheirOwnErrors()
    {
        Assert.Throws<ArgumentException>(() => WrittenBytes(w => w.Write('\uD800')));
        Assert.Throws<ArgumentNullException>(() => WrittenBytes(w => w.Write((string)null!)));
        Assert.Throws<ArgumentNullException>(() => WrittenBytes(w => w.Write<object>(null!, writeHeader: true)));
        // ThrowsAny also accepts derived exceptions such as the encoder's own, while Throws
        // demands the exact type.
        Assert.ThrowsAny<ArgumentException>(() => WrittenBytes(w => w.Write("half \uDC00 pair")));
        var unsupported = Assert.Throws<TavikTypeNotSupportedException>(() => WrittenBytes(w => w.Write(new Uri("http://x"), writeHeader: true)));
        Assert.Equal("Type System.Uri not supported", unsupported.Message);
    }

    [Fact]
    public void AWriterDisposedWithoutSaveLeavesTheStoredFileAsItWas()
    {
        using var store = new TavikTestStore();
        Tavik.Save(1, "value");
        var before = store.Bytes("value");

        // One writer targets an existing file and the next a name that does not exist, so both
        // replacing and creating a file are shown to depend on Save.
        using (var writer = new TavikWriter(new TavikSettings("value")))
        {
            writer.Write(2, writeHeader: false);
        }
        using (var writer = new TavikWriter(new TavikSettings("never")))
        {
            writer.Write(3, writeHeader: false);
        }

        Assert.Equal(before, store.Bytes("value"));
        Assert.Equal(["value"], store.Files);
    }
}
