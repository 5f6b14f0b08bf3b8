/*
 * Damages valid files in reproducible ways and checks what the readers make of them. SeedFiles
 * builds the valid inputs, Mutants and RandomFile derive broken ones, and Readers lists the ways
 * to read them, so the first test runs the product of both lists. The second test writes damaged
 * tables to disk and uses them through TavikPrefs. Both collect failures in a list and assert at
 * the end, so one bad file does not hide the others. TableSeedFiles picks from SeedFiles by
 * position, which ties the two together.
 */
using System.Numerics;
using CorvaneLib.Tavikstore;
using Kiln;
using Tavikstore.CrashProbe;
using Xunit.Abstractions;
using static CorvaneLib.Tests.Tavikstore.TavikBytes;

namespace CorvaneLib.Tests.Tavikstore;

/// <summary>
/// Thousands of random and mutated files, from fixed seeds, fed to every reader: the preference table
/// reader and whole-value reads of many types, each with and without the legacy flag and scrambling. A
/// read either loads or fails with <see cref="TavikInvalidDataException"/> (or, for a header claiming a newer
/// version, <see cref="TavikVersionNotSupportedException"/>); it never throws anything else
/// and never allocates far beyond the size of the file.
/// </summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    private const int MutantsPerSeedFile = 400;
    private const int RandomFiles = 1500;
    /// <summary>
    /// This is 4 MiB as a flat allowance, to which the check adds 64 bytes for each input byte; a
    /// file of 1,000 bytes may therefore allocate 4,258,304 bytes.
    /// </summary>
    private const long AllocationAllowance = 4 << 20;

    /// <summary>
    /// Failure texts name a read by its index in this array, so reordering it changes what "value
    /// read 3" refers to.
    /// </summary>
    private static readonly Func<TavikReader, object?>[] ValueReads =
    [
        Read<ProbeRecord>, Read<ScoreCard>, Read<List<string>>, Read<Dictionary<int, string>>, Read<int[]>,
        Read<Gradient>, Read<string>, Read<Matrix4x4>, Read<DateTime>, Read<decimal>, Read<char>,
        Read<Dictionary<Suit, Vector3>>,
    ];

    [Fact]
    public void EveryReaderLoadsOrRejectsDamagedFilesAsInvalidData()
    {
        using var host = new HeadlessHost();
        var random = new Random(20240601);
        // The 13 seeds with 400 mutants each, plus the seeds themselves, give 5,213 files, and the
        // random ones bring that to 6,713. ToList matters because the generators are lazy and
        // share one Random: enumerating them again would draw different files.
        var inputs = SeedFiles().SelectMany(seed => Mutants(seed, random).Prepend(seed))
            .Concat(Enumerable.Range(0, RandomFiles).Select(_ => RandomFile(random)))
            .ToList();
        var failures = new List<string>();
        int reads = 0, loaded = 0, invalid = 0;

        foreach (var (input, index) in inputs.Select((input, index) => (input, index)))
        {
            foreach (var (name, read) in Readers())
            {
                reads++;
                // The counter is cumulative for this thread and does not fall when memory is
                // collected, so the difference also covers buffers that were already released.
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    read(input);
                    loaded++;
                }
                catch (Exception e) when (e is TavikInvalidDataException or TavikVersionNotSupportedException)
                {
                    invalid++;
                }
                catch (Exception e)
                {
                    // The complete file goes into the message as hex, so a failing input can be
                    // turned into a test of its own without running the whole set again.
                    failures.Add($"file {index} ({Convert.ToHexString(input)}), {name}: {e.GetType().Name}: {e.Message}");
                }
                var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
                // This stands after the catch blocks so that rejected files are measured too; a
                // huge count may cause a large allocation before the read fails.
                if (allocated > AllocationAllowance + 64L * input.Length)
                {
                    failures.Add($"file {index} ({input.Length} bytes), {name}: allocated {allocated} bytes");
                }
            }
            // Cleared after each file so that messages from some 335,000 reads do not pile up in
            // memory.
            host.Log.Clear();
        }

        output.WriteLine($"{inputs.Count} files, {reads} reads: {loaded} loaded, {invalid} rejected as invalid data, {failures.Count} other outcomes");
        Assert.Empty(failures.Take(20));
        // Guards against an empty success: if all reads were rejected, or none, the seeds or the
        // mutations would no longer exercise both outcomes.
        Assert.True(loaded > 0 && invalid > 0);
    }

    /// <summary>
    /// Accepting a file is not the end: every table a preference store loads from a damaged file is then used,
    /// every key read as several types, and nothing but the documented outcomes may follow (a value of another
    /// type answers the default; the store never throws).
    /// </summary>
    [Fact]
    public void EveryPreferenceTableThatLoadsCanBeReadKeyByKeyWithoutAnException()
    {
        using var host = new HeadlessHost();
        // The file name must equal the name given to TavikPrefs below, otherwise the store would
        // not open the damaged file.
        var file = Path.Combine(host.Engine.DataFolder.EnsureExists(), "fuzz");
        var random = new Random(20251226);
        // Take stops the lazy generator after 200 mutants, and the intact seed is put in front of
        // them, so six seeds give 1,206 files.
        var inputs = TableSeedFiles().SelectMany(seed => Mutants(seed, random).Take(200).Prepend(seed)).ToList();
        var failures = new List<string>();
        int loaded = 0, keys = 0;

        foreach (var (input, index) in inputs.Select((input, index) => (input, index)))
        {
            File.WriteAllBytes(file, input);
            try
            {
                // The constructor is inside the try block, so an exception while loading counts as
                // a failure just like one from a later read. Autosave is off because the loop is
                // only meant to read.
                var prefs = new TavikPrefs("fuzz", new() { IgnoreExceptions = true, Autosave = TavikPrefs.AutosaveMode.Disabled });
                loaded++;
                foreach (var key in prefs.AllEntries.Keys)
                {
                    keys++;
                    prefs.Get(key, 0);
                    prefs.Get(key, 0L);
                    prefs.Get(key, "");
                    prefs.Get(key, Suit.Clubs);
                    // The cast on null supplies the type argument, which a bare null could not do.
                    prefs.Get(key, (List<int>?)null);
                    prefs.Get(key, (Dictionary<string, int>?)null);
                    prefs.Get(key, (ScoreCard?)null);
                    prefs.TryGet<DateTime>(key, out _);
                    // The suffix makes a key that the table normally lacks, so this read goes
                    // through the entry's default of 3.
                    prefs.Entry(key + "#entry", 3).Value.ToString();
                }
            }
            catch (Exception e)
            {
                failures.Add($"file {index} ({Convert.ToHexString(input)}): {e.GetType().Name}: {e.Message}");
            }
            host.Log.Clear();
        }

        output.WriteLine($"{inputs.Count} table files: {loaded} loaded, {keys} keys read as nine types, {failures.Count} failures");
        Assert.Empty(failures.Take(20));
        // With 1,206 files, more than 301 keys must have been read for the result to count.
        Assert.True(keys > inputs.Count / 4, "too few damaged tables kept any key for the reads to mean much");
    }

    /// <summary>Preference tables in every format a store reads, and the legacy tables once found to fail on use.</summary>
    private static IEnumerable<byte[]> TableSeedFiles()
    {
        // The positions rely on the order in SeedFiles: index 0 is the plain table, and the fourth
        // and third from the end are the legacy tags with and without Header2. A seed added at the
        // end would silently shift the last two.
        var all = SeedFiles().ToList();
        yield return all[0];
        yield return all[^4];
        yield return all[^3];
        for (var i = 0; i < 3; i++)
        {
            yield return Fixtures.Bytes($"save.prefs_legacy_probe_{i}.bin");
        }
    }

    /// <summary>
    /// Yields 50 named reads: for plain and for scrambled settings, one table read and twelve value
    /// reads with and without legacy mode. Each delegate creates its own reader, since a reader
    /// consumes its stream, and the loop variables are captured separately per iteration, so
    /// delegates that run later keep their own flags.
    /// </summary>
    private static IEnumerable<(string Name, Action<byte[]> Read)> Readers()
    {
        foreach (var obfuscated in new[] { false, true })
        {
            yield return ($"table, scrambled {obfuscated}", bytes =>
            {
                using var reader = TavikReader.Create(Settings(bytes, legacy: false, obfuscated));
                TavikPrefsTable.Read(reader);
            });
            foreach (var legacy in new[] { false, true })
            {
                foreach (var (read, i) in ValueReads.Select((read, i) => (read, i)))
                {
                    yield return ($"value read {i}, legacy {legacy}, scrambled {obfuscated}", bytes =>
                    {
                        using var reader = TavikReader.Create(Settings(bytes, legacy, obfuscated));
                        read(reader);
                    });
                }
            }
        }
    }

    /// <summary>
    /// Returning object lets reads of different types, value types included, share one delegate
    /// type in ValueReads.
    /// </summary>
    private static object? Read<T>(TavikReader reader) => TavikValueFile.Read<T>(reader);

    private static TavikSettings Settings(byte[] bytes, bool legacy, bool obfuscated) => new()
    {
        saveLocation = TavikSettings.SaveLocation.Memory,
        byteContents = bytes,
        LegacyCompatMode = legacy,
        encryptionType = obfuscated ? TavikSettings.EncryptionType.Obfuscation : TavikSettings.EncryptionType.None,
    };

    /// <summary>
    /// Valid files of every kind the readers take: first the table (plain, then scrambled), last the legacy
    /// table with and without its header, a legacy value and a legacy scrambled list.
    /// </summary>
    private static IEnumerable<byte[]> SeedFiles()
    {
        var table = new TavikData();
        table["n"] = 42;
        table["text"] = "grüße";
        table["list"] = new List<int> { 1, 2, 3 };
        table["map"] = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        table["card"] = new ScoreCard { Player = "Ana", Points = 3, Rounds = [4, 5] };
        table["record"] = ProbeRecord.For(7);
        table["when"] = new DateTime(2024, 1, 1);
        table["price"] = 9.99m;
        table["suit"] = Suit.Hearts;
        table["point"] = new Vector3(1, 2, 3);
        table["char"] = '€';
        var gradient = new Gradient();
        gradient.SetKeys([new(Color.Red, 0), new(Color.Blue, 1)], [new(1, 0)]);
        table["gradient"] = gradient;
        table["matrix"] = Matrix4x4.Identity;
        // The plain table has to come first, because TableSeedFiles takes element 0 as its
        // unscrambled table.
        foreach (var obfuscated in new[] { false, true })
        {
            var settings = Settings([], legacy: false, obfuscated);
            using var writer = new TavikWriter(settings);
            writer.Write(table.EntryCount);
            foreach (var (key, value) in table.Entries)
            {
                writer.Write(key);
                // Each value carries its header here because a table mixes types and the reader
                // learns them only from the file; the count, key and headed value follow the
                // layout of a preference file.
                writer.Write<object>(value!, writeHeader: true);
            }
            writer.Save();
            yield return ((TavikMemoryStorage)writer.Storage).Contents!;
        }
        yield return Value(ProbeRecord.For(11));
        yield return Value(new ScoreCard { Player = "Bo", Rounds = [1] });
        yield return Value(new List<string> { "x", "yz" });
        yield return Value(new Dictionary<int, string> { [1] = "one", [2] = "two" });
        yield return Value(new[] { 1, 2, 3, 4 });
        yield return Value(gradient);
        yield return Value(new Dictionary<Suit, Vector3> { [Suit.Clubs] = Vector3.One, [Suit.Hearts] = Vector3.UnitY });
        // The same tags are yielded twice: behind Header2 they go to the version 2 path, and bare
        // they count as version 1.
        var legacyTags = Concat(
            Tag("name", LegacyObjectHeader(TavikBuiltinTypeCodes.String), Text("Ana")),
            Tag("list", LegacyListHeader(TavikBuiltinTypeCodes.Int), Int(2), Int(10), Int(20)),
            Tag("map", LegacyDictionaryHeader(TavikBuiltinTypeCodes.Int, TavikBuiltinTypeCodes.String), Int(1), Text("k"), Int(3)));
        yield return Concat(Header2, legacyTags);
        yield return legacyTags;
        yield return Concat(LegacyObjectHeader(TavikBuiltinTypeCodes.String), Text("legacy"));
        // Only the block is scrambled. The list header and the block length in front of it stay
        // readable, as the version 1 layout expects.
        var block = OCTools.Basic(Concat([0x51], Int(2), Text("a"), Text("b")), TavikBuiltinKeys.LegacyBlockKey);
        yield return Concat(LegacyListHeader(TavikBuiltinTypeCodes.String), Int(block.Length), block);
    }

    /// <summary>
    /// Writes the value without a type header, so the bytes make sense only to a read that names
    /// the right type; the other value reads meet them as foreign data.
    /// </summary>
    private static byte[] Value<T>(T value)
    {
        using var writer = new TavikWriter(Settings([], legacy: false, obfuscated: false));
        writer.Write(value, writeHeader: false);
        writer.Save();
        return ((TavikMemoryStorage)writer.Storage).Contents!;
    }

    /// <summary>
    /// Numbers likely to upset counts, lengths and type codes: zero, minus one, the edges of one
    /// and two bytes, the int extremes, the marker byte that opens a legacy tag and one real type
    /// code.
    /// </summary>
    private static readonly int[] Interesting = [0, 1, -1, 255, 256, 1000, 65_536, int.MaxValue, int.MinValue, 0x7E, TavikBuiltinTypeCodes.Int];

    /// <summary>
    /// Yields copies of the seed with one to three edits each, as the upper bound of Next is
    /// exclusive. The edits add up within a copy, and the loop stops early once a cut has emptied
    /// it, since there is no position left to change.
    /// </summary>
    private static IEnumerable<byte[]> Mutants(byte[] seed, Random random)
    {
        for (var i = 0; i < MutantsPerSeedFile; i++)
        {
            var bytes = seed.ToList();
            var edits = random.Next(1, 4);
            for (var e = 0; e < edits && bytes.Count > 0; e++)
            {
                var at = random.Next(bytes.Count);
                switch (random.Next(6))
                {
                    case 0:
                        // Flips a single bit, which can turn one marker into a near neighbour:
                        // 0x65 with bit 3 flipped is 0x6D.
                        bytes[at] ^= (byte)(1 << random.Next(8));
                        break;
                    case 1:
                        bytes[at] = (byte)random.Next(256);
                        break;
                    case 2:
                        // Cuts off everything from this position; at position 0 the file becomes
                        // empty.
                        bytes.RemoveRange(at, bytes.Count - at);
                        break;
                    case 3:
                        bytes.InsertRange(at, Enumerable.Range(0, random.Next(1, 9)).Select(_ => (byte)random.Next(256)));
                        break;
                    case 4:
                        var word = BitConverter.GetBytes(Interesting[random.Next(Interesting.Length)]);
                        // Overwrites in place and stops at the end of the file, so the length
                        // stays the same; 1000 goes in as E8 03 00 00 on a little-endian machine.
                        for (var k = 0; k < 4 && at + k < bytes.Count; k++)
                        {
                            bytes[at + k] = word[k];
                        }
                        break;
                    default:
                        // Takes one to five bytes out, limited to what is left, so that the data
                        // behind them slides forward and is read out of step.
                        bytes.RemoveRange(at, Math.Min(random.Next(1, 6), bytes.Count - at));
                        break;
                }
            }
            yield return [.. bytes];
        }
    }

    private static byte[] RandomFile(Random random)
    {
        var bytes = new byte[random.Next(0, 200)];
        random.NextBytes(bytes);
        // Two of three files get a valid header in front of the noise; without one, random bytes
        // would hardly ever reach the version 3 reader.
        return random.Next(3) switch
        {
            0 => Concat(Header3, bytes),
            1 => Concat(Header2, bytes),
            _ => bytes,
        };
    }
}
