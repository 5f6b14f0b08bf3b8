using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Quillmark.Common;

/// <summary>
/// A language's generation dictionary: words of 2 to 12 letters packed five bits a letter into
/// 64-bit masks, one flat array per length, in file order. A query is one AND and one compare per
/// word of the query's length, and returns matches in file order.
/// </summary>
public sealed class BitmaskWordDictionary
{
    public const int MinWordLength = 2;
    public const int MaxWordLength = 12;

    /// <summary>The character that stands for an unknown letter in a query (code 0).</summary>
    public const char UnknownLetter = '@';

    /// <summary>Entry width in bytes of each length's section, indexed by word length.</summary>
    private static readonly int[] EntryWidths = [0, 0, 2, 2, 3, 4, 4, 5, 5, 6, 7, 7, 8];

    private readonly ulong[]?[] _wordsByLength;

    private BitmaskWordDictionary(ulong[]?[] wordsByLength)
    {
        _wordsByLength = wordsByLength;
    }

    /// <summary>Builds a dictionary from the bytes of a dictionary file; a malformed file is an <see cref="InvalidDataException"/>.</summary>
    public static BitmaskWordDictionary Load(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var reader = new ByteArrayReader(bytes);
        var words = new ulong[]?[MaxWordLength + 1];
        for (var length = MinWordLength; length <= MaxWordLength; length++)
        {
            if (bytes.Length - reader.Position < 4)
            {
                throw new InvalidDataException($"Dictionary ends before the count of {length}-letter words (offset {reader.Position})");
            }

            var count = reader.ReadInt32();
            var width = EntryWidths[length];
            if (count < 0 || (long)count * width > bytes.Length - reader.Position)
            {
                throw new InvalidDataException($"Dictionary section of {length}-letter words is truncated or has a bad count ({count})");
            }

            var section = new ulong[count];
            for (var i = 0; i < count; i++)
            {
                section[i] = reader.ReadUnsigned(width);
            }

            words[length] = section;
        }

        if (reader.Position != bytes.Length)
        {
            throw new InvalidDataException($"Dictionary has {bytes.Length - reader.Position} unexpected bytes after its last section");
        }

        return new BitmaskWordDictionary(words);
    }

    /// <summary>
    /// The bytes of a dictionary file holding these words: each length's section keeps the order in
    /// which its words are given. Words must be 2 to 12 letters of A-Z.
    /// </summary>
    public static byte[] Write(IEnumerable<string> words)
    {
        var sections = new List<ulong>[MaxWordLength + 1];
        for (var length = MinWordLength; length <= MaxWordLength; length++)
        {
            sections[length] = [];
        }

        foreach (var word in words)
        {
            if (word.Length < MinWordLength || word.Length > MaxWordLength || word.Any(c => c < 'A' || c > 'Z'))
            {
                throw new ArgumentException($"Not a dictionary word (2 to 12 letters A-Z): \"{word}\"", nameof(words));
            }

            sections[word.Length].Add(CharsToBitmask(word, word.Length));
        }

        using var stream = new MemoryStream();
        Span<byte> buffer = stackalloc byte[8];
        for (var length = MinWordLength; length <= MaxWordLength; length++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(buffer, sections[length].Count);
            stream.Write(buffer[..4]);
            foreach (var mask in sections[length])
            {
                BinaryPrimitives.WriteUInt64LittleEndian(buffer, mask);
                stream.Write(buffer[..EntryWidths[length]]);
            }
        }

        return stream.ToArray();
    }

    /// <summary>The words of one length in file order.</summary>
    public ReadOnlySpan<ulong> GetWords(int length) => WordsOfLength(length);

    public int Count(int length) => WordsOfLength(length).Length;

    public void FindMatchingWords(string wordToFind, List<ulong> addToList) =>
        FindMatchingWords(wordToFind.AsSpan(), addToList);

    public void FindMatchingWords(char[] wordToFind, List<ulong> addToList) =>
        FindMatchingWords(wordToFind.AsSpan(), addToList);

    /// <summary>Appends every word of the query's length that matches it, in file order.</summary>
    public void FindMatchingWords(ReadOnlySpan<char> wordToFind, List<ulong> addToList)
    {
        var pattern = CharsToBitmask(wordToFind, wordToFind.Length);
        var filter = PatternFilterBitmask(wordToFind);
        FindMatchingMasks(wordToFind.Length, pattern, filter, addToList);
    }

    /// <summary>The query loop on masks: appends every word w of the length with (w AND filter) == pattern, in file order.</summary>
    public void FindMatchingMasks(int length, ulong pattern, ulong filter, List<ulong> addToList)
    {
        var words = WordsOfLength(length);
        var i = 0;
        if (Vector.IsHardwareAccelerated && words.Length >= Vector<ulong>.Count)
        {
            var vPattern = new Vector<ulong>(pattern);
            var vFilter = new Vector<ulong>(filter);
            var blocks = MemoryMarshal.Cast<ulong, Vector<ulong>>(words);
            foreach (var block in blocks)
            {
                if (Vector.EqualsAny(block & vFilter, vPattern))
                {
                    for (var k = 0; k < Vector<ulong>.Count; k++)
                    {
                        var word = block[k];
                        if ((word & filter) == pattern)
                        {
                            addToList.Add(word);
                        }
                    }
                }
            }

            i = blocks.Length * Vector<ulong>.Count;
        }

        for (; i < words.Length; i++)
        {
            var word = words[i];
            if ((word & filter) == pattern)
            {
                addToList.Add(word);
            }
        }
    }

    public ulong? FindFirstMatchingWord(string wordToFind) => FindFirstMatchingWord(wordToFind.AsSpan());

    public ulong? FindFirstMatchingWord(char[] wordToFind) => FindFirstMatchingWord(wordToFind.AsSpan());

    /// <summary>The first matching word in file order, or null.</summary>
    public ulong? FindFirstMatchingWord(ReadOnlySpan<char> wordToFind)
    {
        var pattern = CharsToBitmask(wordToFind, wordToFind.Length);
        var filter = PatternFilterBitmask(wordToFind);
        foreach (var word in WordsOfLength(wordToFind.Length))
        {
            if ((word & filter) == pattern)
            {
                return word;
            }
        }

        return null;
    }

    /// <summary>The mask of the first len characters: letter i's code (character - 64) at bits 5i to 5i+4.</summary>
    public static ulong CharsToBitmask(ReadOnlySpan<char> chars, int len)
    {
        ulong mask = 0;
        for (var i = 0; i < len; i++)
        {
            mask |= (ulong)((chars[i] - 64) & 31) << (5 * i);
        }

        return mask;
    }

    public static ulong CharsToBitmask(char[] chars, int len) => CharsToBitmask(chars.AsSpan(), len);

    public static ulong CharsToBitmask(string chars, int len) => CharsToBitmask(chars.AsSpan(), len);

    /// <summary>31 at each known letter's five bits, 0 at each unknown letter.</summary>
    public static ulong PatternFilterBitmask(ReadOnlySpan<char> chars)
    {
        ulong filter = 0;
        for (var i = 0; i < chars.Length; i++)
        {
            if (chars[i] != UnknownLetter)
            {
                filter |= 31UL << (5 * i);
            }
        }

        return filter;
    }

    public static ulong PatternFilterBitmask(char[] chars) => PatternFilterBitmask(chars.AsSpan());

    /// <summary>The word's characters: each five-bit code plus 0x40, so code 1 gives 'A'.</summary>
    public static char[] BitmaskToChars(ulong mask, int wordLength)
    {
        var chars = new char[wordLength];
        for (var i = 0; i < wordLength; i++)
        {
            chars[i] = (char)(((mask >> (5 * i)) & 31) | 0x40);
        }

        return chars;
    }

    public static string BitmaskToString(ulong mask, int wordLength) => new(BitmaskToChars(mask, wordLength));

    private ReadOnlySpan<ulong> WordsOfLength(int length)
    {
        if (length < MinWordLength || length > MaxWordLength)
        {
            throw new ArgumentOutOfRangeException(nameof(length), $"No dictionary section for words of {length} letters");
        }

        return _wordsByLength[length];
    }
}
