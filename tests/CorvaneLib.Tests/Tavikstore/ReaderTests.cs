/*
 * Feeds hand-built files of format versions 1, 2 and 3 to the readers and checks the values or the
 * kind of failure that comes back. Each input is put together from the TavikBytes helpers and
 * wrapped by Memory into settings that read from an array. ReadTable and ReadValue then let
 * TavikReader.Create pick the reader from the first bytes, and pass it on to TavikPrefsTable or
 * TavikValueFile. Damaged content is expected to surface as TavikInvalidDataException, while an
 * unknown newer version has an exception of its own.
 */
using CorvaneLib.Tavikstore;
using static CorvaneLib.Tests.Tavikstore.TavikBytes;

namespace CorvaneLib.Tests.Tavikstore;

public sealed class ReaderTests
{
    private static readonly int IntCode = TavikBuiltinTypeCodes.Int;
    private static readonly int StringCode = TavikBuiltinTypeCodes.String;

    private static TavikSettings Memory(byte[] bytes, bool legacy = false, bool obfuscated = false) => new()
    {
        saveLocation = TavikSettings.SaveLocation.Memory,
        byteContents = bytes,
        LegacyCompatMode = legacy,
        encryptionType = obfuscated ? TavikSettings.EncryptionType.Obfuscation : TavikSettings.EncryptionType.None,
    };

    /// <summary>
    /// Takes no legacy flag: old tables are recognised by their first bytes alone, whereas
    /// ReadValue needs the flag for version 1 files.
    /// </summary>
    private static TavikData ReadTable(byte[] bytes, bool obfuscated = false)
    {
        using var reader = TavikReader.Create(Memory(bytes, obfuscated: obfuscated));
        return TavikPrefsTable.Read(reader);
    }

    private static T ReadValue<T>(byte[] bytes, bool legacy = false, bool obfuscated = false)
    {
        using var reader = TavikReader.Create(Memory(bytes, legacy, obfuscated));
        return TavikValueFile.Read<T>(reader);
    }

    /// <summary>
    /// The byte after the four leading ones gives the version. A header naming version 1, an
    /// incomplete start and a bare tag are all treated as version 1 content with header length 0,
    /// so reading starts at the first byte and nothing is skipped.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03, 0x88, 0x03, 0x00 }, 3, 6, typeof(TavikReader_V3))]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03, 0x88, 0x02, 0x00 }, 2, 6, typeof(TavikReader_V2))]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03, 0x88, 0x01, 0x00 }, 1, 0, typeof(TavikReader_V2))]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03 }, 1, 0, typeof(TavikReader_V2))]
    [InlineData(new byte[] { 0x7E, 0x00 }, 1, 0, typeof(TavikReader_V2))]
    public void TheFirstBytesChooseTheReader(byte[] bytes, int version, int headerLength, Type readerType)
    {
        using var reader = TavikReader.Create(Memory(bytes));

        Assert.IsType(readerType, reader);
        Assert.Equal((version, headerLength, (long)headerLength), (reader.FileFormatVersion, reader.FileHeaderLength, reader.Reader.Position));
        using var stream = new MemoryStream(bytes);
        Assert.Equal(version, TavikReader.GetFileFormatVersion(stream));
        // Asking for the version must leave the stream at its start, so that a caller can look
        // first and read afterwards.
        Assert.Equal(0, stream.Position);
    }

    /// <summary>
    /// The second row has the four leading bytes but only half of the two-byte version, so it
    /// counts as a damaged header; with just three of them, as above, the data passes for version
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "The stored data is empty")]
    [InlineData(new byte[] { 0xEA, 0x20, 0x03, 0x88, 0x03 }, "The file header is cut short")]
    public void StreamsThatNoReaderTakesAreInvalidData(byte[] bytes, string message)
    {
        var failure = Assert.Throws<TavikInvalidDataException>(() => TavikReader.Create(Memory(bytes)));

        Assert.Equal(message, failure.Message);
    }

    [Fact]
    public void AStreamOfANewerVersionIsNotInvalidDataButItsOwnFailure()
    {
        // Create itself throws, before any content is read.
        var failure = Assert.Throws<TavikVersionNotSupportedException>(() =>
            TavikReader.Create(Memory([0xEA, 0x20, 0x03, 0x88, 0x04, 0x00])));

        Assert.Equal(4, failure.Version);
        Assert.StartsWith("Version not supported", failure.Message);
    }

    [Fact]
    public void AVersionTwoStreamOfOnlyTheHeaderIsAnEmptyTable() => Assert.Equal(0, ReadTable(Header2).EntryCount);

    [Fact]
    public void LegacyTablesAreReadTagByTagAndABrokenTagIsSkipped()
    {
        using var host = new TestHost();
        // The tag "broken" carries a type code that resolves to nothing; the length stored in its
        // tag lets the reader step over it and go on with "scores". The second "name" replaces the
        // value of the first but keeps its place, which is why "name" still leads the list of
        // tags.
        var version2 = ReadTable(Concat(
            Header2,
            Tag("name", LegacyObjectHeader(StringCode), Text("Ana")),
            Tag("broken", LegacyObjectHeader(12345), Int(1)),
            Tag("scores", LegacyListHeader(IntCode), Int(2), Int(10), Int(20)),
            Tag("map", LegacyDictionaryHeader(IntCode, StringCode), Int(1), Text("k"), Int(3)),
            Tag("name", LegacyObjectHeader(StringCode), Text("Bo"))));
        // Version 1 lists and dictionaries carry one and two leading bytes that the reader drops.
        var version1 = ReadTable(Concat(
            Tag("scores", LegacyListHeader(IntCode), [0x99], Int(1), Int(10)),
            Tag("map", LegacyDictionaryHeader(IntCode, StringCode), [0x99, 0x99], Int(1), Text("k"), Int(3))));

        Assert.Equal(["name", "scores", "map"], version2.Tags);
        Assert.Equal("Bo", version2["name"]);
        Assert.Equal([10, 20], (List<int>)version2["scores"]!);
        Assert.Equal(3, ((Dictionary<string, int>)version2["map"]!)["k"]);
        Assert.Contains("Failed to read tag entry: broken", host.Messages(Kiln.LogType.Error));
        Assert.Equal([10], (List<int>)version1["scores"]!);
        Assert.Equal(3, ((Dictionary<string, int>)version1["map"]!)["k"]);
    }

    [Fact]
    public void AVersionOneTableMustStartWithATag()
    {
        // A tag marker does follow in the second byte, but the reader does not search ahead for
        // it.
        Assert.Throws<TavikInvalidDataException>(() => ReadTable([0x00, 0x7E]));
        Assert.Throws<TavikInvalidDataException>(() => ReadTable([0x42]));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1000)]
    public void ATagLengthBeyondTheStreamIsInvalid(int length)
    {
        var bytes = Concat(Header2, [0x7E], Text("t"), Int(length), LegacyObjectHeader(IntCode), Int(1));

        Assert.Throws<TavikInvalidDataException>(() => ReadTable(bytes));
    }

    [Fact]
    public void AVersionTwoListCountTooLargeForTheStreamIsReadAgainOneByteLater()
    {
        // The count field holds E8 03 00 00 = 1000, but only 13 bytes follow: the count is 03 00 00 00, one byte on.
        byte[] elements = [.. Enumerable.Range(0, 3).SelectMany(Int)];
        // Reading 1000 integers would need 4,000 bytes, which is what shows that the first reading
        // of the count is wrong; the spare 0xE8 is then passed over.
        var bytes = Concat(Header2, Tag("l", LegacyListHeader(IntCode), [0xE8], Int(3), elements));

        Assert.Equal([0, 1, 2], (List<int>)ReadTable(bytes)["l"]!);
    }

    [Fact]
    public void AFormatThreeListOfThreeHundredKeepsItsCount()
    {
        using var host = new TestHost();
        // The count 300 is stored as 2C 01 00 00. Read one byte later, as the version 2 correction
        // does, it would come out as 1, so this guards against that correction reaching format 3.
        var values = Enumerable.Range(0, 300).ToList();
        Tavik.Save(values, "list");

        Assert.Equal(values, Tavik.Load<List<int>>("list"));
    }

    [Fact]
    public void AVersionOneValueFileIsReadBehindItsLegacyHeaderOnlyInLegacyMode()
    {
        var bytes = Concat(LegacyObjectHeader(IntCode), Int(77));

        Assert.Equal(77, ReadValue<int>(bytes, legacy: true));
        // Without legacy mode the old header is not skipped, so the same bytes no longer form a
        // single integer.
        Assert.Throws<TavikInvalidDataException>(() => ReadValue<int>(bytes));
    }

    [Fact]
    public void VersionOneObfuscatedBlocksAreReadWithTheBuiltinKey()
    {
        var plainList = Concat([0x51], Int(2), Int(4), Int(5));
        var scrambled = OCTools.Basic([.. plainList], TavikBuiltinKeys.LegacyBlockKey);
        // A scrambled block is preceded by its length in plain form, and the type header stands
        // outside it. The table case below works alike: tag and header are readable and only the
        // payload is scrambled.
        var block = Concat(Int(scrambled.Length), scrambled);
        var text = OCTools.Basic(Text("hidden"), TavikBuiltinKeys.LegacyBlockKey);

        Assert.Equal([4, 5], ReadValue<List<int>>(Concat(LegacyListHeader(IntCode), block), legacy: true, obfuscated: true));
        var table = ReadTable(Tag("t", LegacyObjectHeader(StringCode), Int(text.Length), text), obfuscated: true);
        Assert.Equal("hidden", table["t"]);
    }

    /// <summary>
    /// The stray bytes are 0xFF and 0x7F, 255 and 127, both above the 101 in the message. In the
    /// first row the stray byte follows 0x65, which is 101 itself.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x65, 0xFF })]
    [InlineData(new byte[] { 0x7F })]
    public void ALegacyHeaderWithAStrayMarkerByteIsInvalid(byte[] header)
    {
        var failure = Assert.Throws<TavikInvalidDataException>(() => ReadValue<int>(Concat(header, Int(IntCode), Int(1)), legacy: true));

        Assert.StartsWith("b >= 101: ", failure.Message);
    }

    [Fact]
    public void AFormatThreeDictionaryHeaderNamesTheValueCodeFirst()
    {
        var right = Concat(Header3, Int(1), Text("d"), [0x52], Int(IntCode), Int(StringCode), Int(1), Text("k"), Int(5));
        // Only the two type codes trade places. The entry is then read as an int key from 01 6B 05
        // 00 and an empty text from the next 00, which leaves one byte over.
        var swapped = Concat(Header3, Int(1), Text("d"), [0x52], Int(StringCode), Int(IntCode), Int(1), Text("k"), Int(5));
        var unknown = Concat(Header3, Int(1), Text("d"), [0x65], Int(-5), Int(1));

        Assert.Equal(5, ((Dictionary<string, int>)ReadTable(right)["d"]!)["k"]);
        Assert.Throws<TavikInvalidDataException>(() => ReadTable(swapped));
        Assert.Equal("Invalid hash: -5", Assert.Throws<TavikInvalidDataException>(() => ReadTable(unknown)).Message);
    }

    [Fact]
    public void MalformedFormatThreeDataIsInvalidWhateverMeetsIt()
    {
        var badKey = Concat(Header3, Int(1), Text("a"), [0x13], Int(IntCode), Int(1));
        // The count claims int.MaxValue elements although no bytes follow it.
        var hugeCount = Concat(Header3, Int(1), Text("a"), [0x51], Int(IntCode), Int(int.MaxValue));
        var negativeCount = Concat(Header3, Int(-1));
        // The table is complete, and the one extra zero byte behind it is enough to make the file
        // invalid.
        var trailing = Concat(Header3, Int(1), Text("a"), [0x65], Int(IntCode), Int(1), [0]);
        // Two well-formed entries share the key 1, so the fault lies in the content and not in the
        // layout.
        var duplicateKey = Concat(Header3, Int(1), Text("a"), [0x52], Int(IntCode), Int(IntCode), Int(2), Int(1), Int(1), Int(1), Int(2));
        // The length 2 is correct, but 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot
        // continue it.
        var badUtf8 = Concat(Header3, Int(1), [0x02, 0xC3, 0x28], [0x65], Int(IntCode), Int(1));
        // The number is readable but lies outside what a DateTime can hold.
        var badDate = Concat(Header3, Int(1), Text("a"), [0x65], Int(TavikBuiltinTypeCodes.DateTime), BitConverter.GetBytes(long.MaxValue));
        var cutShort = Concat(Header3, Int(1), Text("a"), [0x65], Int(IntCode), [1, 0]);

        foreach (var bytes in new[] { badKey, hugeCount, negativeCount, trailing, duplicateKey, badUtf8, badDate, cutShort })
        {
            Assert.Throws<TavikInvalidDataException>(() => ReadTable(bytes));
        }
    }

    [Fact]
    public void AUserSerializerThatFailsOnDamagedDataFailsAsInvalidData()
    {
        // The score card's round list claims two elements but the stream ends after one.
        var card = Concat(Header3, Text("Ana"), Int(3), Int(2), Int(9));

        var failure = Assert.Throws<TavikInvalidDataException>(() => ReadValue<ScoreCard>(card));

        // The message has to name the claimed count, so that the error points at the damaged list
        // inside the card.
        Assert.Contains("Count 2", failure.Message);
    }
}
