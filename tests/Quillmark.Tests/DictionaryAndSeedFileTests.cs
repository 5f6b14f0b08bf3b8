/*
 * Tests two binary formats by writing them in memory and loading them again: a word dictionary
 * grouped by word length, with letters packed into bit masks, and a puzzle seed file with optional
 * stored indexes. Queries use @ for any letter and return masks, which are turned back into text
 * using the query's length. Both loaders must refuse data whose length disagrees with its counts.
 */
using Quillmark.Common;

namespace Quillmark.Tests;

public class DictionaryAndSeedFileTests
{
    private static readonly BitmaskWordDictionary Dictionary = BitmaskWordDictionary.Load(
        BitmaskWordDictionary.Write(["AT", "CAT", "COT", "ACT", "APPLE", "ANGLE", "BRAVE", "ZEBRAS", "ABCDEFGHIJKL"]));

    [Theory]
    [InlineData("@@@@@", new[] { "APPLE", "ANGLE", "BRAVE" })]
    [InlineData("A@@@@", new[] { "APPLE", "ANGLE" })]
    [InlineData("@@@LE", new[] { "APPLE", "ANGLE" })]
    [InlineData("BRAVE", new[] { "BRAVE" })]
    [InlineData("BRAVO", new string[0])]
    [InlineData("C@T", new[] { "CAT", "COT" })]
    [InlineData("ABCDEFGHIJK@", new[] { "ABCDEFGHIJKL" })]
    public void QueriesReturnMatchesInFileOrder(string query, string[] expected)
    {
        var found = new List<ulong>();
        Dictionary.FindMatchingWords(query, found);
        Assert.Equal(expected, found.Select(m => BitmaskWordDictionary.BitmaskToString(m, query.Length)));
        var first = Dictionary.FindFirstMatchingWord(query.ToCharArray());
        // The single-result search has to agree with the head of the full list, and gives null
        // when that list is empty.
        Assert.Equal(expected.FirstOrDefault(), first is { } m ? BitmaskWordDictionary.BitmaskToString(m, query.Length) : null);
    }

    [Fact]
    public void TheVectorisedScanKeepsFileOrderOnLongSections()
    {
        // The second letter is B for i from 26 to 51 and from 702 to 727, so the matches form two
        // runs far apart and their order can be checked across the gap.
        var words = Enumerable.Range(0, 1000).Select(i => $"{(char)('A' + i % 26)}{(char)('A' + i / 26 % 26)}{(char)('A' + i / 676)}Q").ToArray();
        var dictionary = BitmaskWordDictionary.Load(BitmaskWordDictionary.Write(words));
        var found = new List<ulong>();
        dictionary.FindMatchingWords("@B@Q", found);
        Assert.Equal(words.Where(w => w[1] == 'B'), found.Select(m => BitmaskWordDictionary.BitmaskToString(m, 4)));
    }

    [Fact]
    public void MasksPackFiveBitsALetter()
    {
        var cat = BitmaskWordDictionary.CharsToBitmask("CAT", 3);
        // Letters count from A = 1 and the first takes the lowest five bits: C is 3, A is 1
        // shifted by 5, T is 20 shifted by 10.
        Assert.Equal(3UL | (1UL << 5) | (20UL << 10), cat);
        Assert.Equal(['C', 'A', 'T'], BitmaskWordDictionary.BitmaskToChars(cat, 3));
        // The filter has all five bits set for each fixed letter and none for @.
        Assert.Equal((31UL << 0) | (31UL << 10), BitmaskWordDictionary.PatternFilterBitmask("C@T".ToCharArray()));
    }

    [Fact]
    public void SectionsUseTheFixedEntryWidths()
    {
        // Eleven counts, one word of 2 (2 bytes), 3 (2) and 4 letters (3).
        var bytes = BitmaskWordDictionary.Write(["AB", "ABC", "ABCD"]);
        // The widths are five bits a letter rounded up to bytes: 10 and 15 bits take 2, and 20
        // bits take 3, for a total of 51.
        Assert.Equal((11 * 4) + 2 + 2 + 3, bytes.Length);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(50)]
    public void MalformedDictionariesAreRefused(int cut)
    {
        var bytes = BitmaskWordDictionary.Write(["AB", "ABC", "ABCD"]);
        // The cuts leave no data, part of the first count, and all but the last byte.
        Assert.Throws<InvalidDataException>(() => BitmaskWordDictionary.Load(bytes[..Math.Min(cut, bytes.Length - 1)]));
        Assert.Throws<InvalidDataException>(() => BitmaskWordDictionary.Load([.. bytes, 0]));
        var negative = (byte[])bytes.Clone();
        // Byte 3 is the top byte of the first little-endian count, so 0x80 makes that count
        // negative.
        negative[3] = 0x80;
        Assert.Throws<InvalidDataException>(() => BitmaskWordDictionary.Load(negative));
    }

    [Fact]
    public void SeedFileWithoutIndexes()
    {
        var bytes = PuzzleSeedFile.Write([new(10, 0), new(-20, 0), new(int.MaxValue, 0)], withIndexes: false);
        // A four-byte count, a one-byte flag and three four-byte seeds make 17, and the third seed
        // starts at 5 + 2 * 4 = 13.
        Assert.Equal(17, bytes.Length);
        Assert.Equal(int.MaxValue, BitConverter.ToInt32(bytes, 13));
        var file = new PuzzleSeedFile(bytes);
        Assert.Equal(3, file.SeedCount);
        Assert.Equal(-20, file.GetSeedAtIndex(1).Seed);
        // Without stored indexes the position in the file is returned, not the 0 passed to Write.
        Assert.Equal(2, file.GetSeedAtIndex(2).IndexInPack);
    }

    [Fact]
    public void SeedFileWithIndexesReturnsTheStoredIndex()
    {
        var file = new PuzzleSeedFile(PuzzleSeedFile.Write([new(7, 4321), new(8, 65535)], withIndexes: true));
        Assert.Equal((7, 4321), (file.GetSeedAtIndex(0).Seed, file.GetSeedAtIndex(0).IndexInPack));
        Assert.Equal(65535, file.GetSeedAtIndex(1).IndexInPack);
    }

    /// <summary>
    /// In order: too short for the count, two seeds promised but one present, indexes flagged but
    /// missing, and a count of -1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 0, 0 })]
    [InlineData(new byte[] { 2, 0, 0, 0, 0, 1, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 0, 0, 0, 1, 1, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0 })]
    public void SeedFilesWhoseLengthDoesNotMatchAreRefused(byte[] bytes)
    {
        Assert.Throws<InvalidDataException>(() => new PuzzleSeedFile(bytes));
    }
}
