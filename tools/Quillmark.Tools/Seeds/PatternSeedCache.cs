using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillmark.Generator;

namespace Quillmark.Tools.Seeds;

/// <summary>
/// The seeds whose pattern step succeeds for one set of settings, found by scanning seeds upwards on
/// every core. The pattern step does not depend on the language, so the list is kept in a cache file
/// and shared by every language and by packs whose parts have the same settings.
/// </summary>
public sealed class PatternSeedCache
{
    public const int LastSeed = 2147483646;
    private const int ScanChunk = 1 << 18;

    private readonly GeneratorSettings _settings;
    private readonly string? _file;
    private readonly List<int> _goodSeeds = [];
    private long _scannedUpTo;

    /// <summary>Seeds per scan: small at first so that small searches stay quick, doubling up to a chunk per core.</summary>
    private long _scanSize = 8192;

    private PatternSeedCache(GeneratorSettings settings, string? file)
    {
        _settings = settings;
        _file = file;
    }

    /// <summary>A cache kept in the folder (none when the folder is null), loaded when a valid file is there.</summary>
    public static PatternSeedCache Open(GeneratorSettings settings, string? folder)
    {
        var file = folder == null ? null : Path.Combine(folder, $"pattern-{Fingerprint(settings)}.bin");
        var cache = new PatternSeedCache(settings, file);
        cache.Load();
        return cache;
    }

    /// <summary>Up to count pattern-good seeds at or above from, ascending; fewer only at the end of the seed range.</summary>
    public List<int> Next(long from, int count)
    {
        var result = new List<int>(count);
        var start = _goodSeeds.BinarySearch((int)Math.Min(from, int.MaxValue));
        for (var i = start < 0 ? ~start : start; i < _goodSeeds.Count && result.Count < count; i++)
        {
            result.Add(_goodSeeds[i]);
        }

        while (result.Count < count && _scannedUpTo <= LastSeed)
        {
            var before = _goodSeeds.Count;
            ScanMore(_scannedUpTo);
            for (var i = before; i < _goodSeeds.Count && result.Count < count; i++)
            {
                if (_goodSeeds[i] >= from)
                {
                    result.Add(_goodSeeds[i]);
                }
            }
        }

        return result;
    }

    /// <summary>How many pattern-good seeds lie below a seed that the cache has scanned past.</summary>
    public int CountGoodBelow(long seed)
    {
        var index = _goodSeeds.BinarySearch((int)Math.Min(seed, int.MaxValue));
        return index < 0 ? ~index : index;
    }

    private void ScanMore(long from)
    {
        var end = Math.Min((long)LastSeed + 1, from + _scanSize);
        _scanSize = Math.Min(_scanSize * 2, (long)ScanChunk * Environment.ProcessorCount);
        var chunkSize = (int)Math.Max(1024, (end - from) / Environment.ProcessorCount);
        var chunks = (int)((end - from + chunkSize - 1) / chunkSize);
        var found = new List<int>[chunks];
        Parallel.For(0, chunks, chunk =>
        {
            var generator = new PatternGenerator(_settings);
            var good = new List<int>();
            var first = from + ((long)chunk * chunkSize);
            var last = Math.Min(end, first + chunkSize);
            for (var seed = first; seed < last; seed++)
            {
                if (generator.Generate((int)seed).Success)
                {
                    good.Add((int)seed);
                }
            }

            found[chunk] = good;
        });

        foreach (var good in found)
        {
            _goodSeeds.AddRange(good);
        }

        _scannedUpTo = end;
        Save();
    }

    /// <summary>A short stable name for the settings the pattern step reads.</summary>
    private static string Fingerprint(GeneratorSettings s)
    {
        var text = string.Join(
            ",",
            s.GridSizes, s.MinWordCount, s.MaxWordCount, s.MinWordLength, s.MaxWordLength, s.MinWordLengthGroupSize,
            s.MaxWordLengthGroupSize, s.MaxDifferentLengths, s.RequiresWordsOfLengthAboveOrEqualTo, s.MaxPatternPlacementTries,
            s.CrossingChancePercent);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexString(hash, 0, 8).ToLower(CultureInfo.InvariantCulture);
    }

    private void Load()
    {
        if (_file == null || !File.Exists(_file))
        {
            return;
        }

        var bytes = File.ReadAllBytes(_file);
        if (bytes.Length < 12 || (bytes.Length - 12) % 4 != 0)
        {
            return;
        }

        var scanned = BinaryPrimitives.ReadInt64LittleEndian(bytes);
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(8));
        if (count != (bytes.Length - 12) / 4 || scanned < 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            _goodSeeds.Add(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(12 + (4 * i))));
        }

        _scannedUpTo = scanned;
    }

    private void Save()
    {
        if (_file == null)
        {
            return;
        }

        var bytes = new byte[12 + (4 * _goodSeeds.Count)];
        BinaryPrimitives.WriteInt64LittleEndian(bytes, _scannedUpTo);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), _goodSeeds.Count);
        for (var i = 0; i < _goodSeeds.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(12 + (4 * i)), _goodSeeds[i]);
        }

        AtomicFile.Write(_file, bytes);
    }
}
