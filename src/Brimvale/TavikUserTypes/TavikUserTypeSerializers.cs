/*
 * Turns the game's saved objects into Tavik payloads and back, with one serializer class per
 * record type, each bound to its type code through the base constructor. In each class WriteValue
 * emits the fields, and a private Fill consumes them in the same sequence. Both ways of reading go
 * through Fill: ReadValue hands it a new object, while the public Read hands it the caller's
 * object after a checked cast. Play statistics nest, as the outer serializer calls the level-entry
 * serializer once per pack.
 */
using Brimvale.Data;
using Brimvale.Logic;

namespace CorvaneLib.Tavikstore.UserTypes;

/// <summary>
/// The game's stored records. Their type codes and payload layouts are on players' devices: they never
/// change, and every field is read back in the order it was written.
/// </summary>
public static class TavikUserTypeCodes
{
    /// <summary>
    /// Hex literals above 0x7FFFFFFF are uint constants, so unchecked is needed to keep the same 32
    /// bits as a negative int; 0x0dae6331 below fits without it.
    /// </summary>
    public const int GameState = unchecked((int)0xa3eb2180);
    public const int AppProgressEntry = unchecked((int)0xcc235dae);
    public const int DailyPuzzleStatus = 0x0dae6331;
    public const int PlayStatsData = unchecked((int)0xb1961c99);
    public const int PlayStatsData_LevelEntry = unchecked((int)0xe8f97141);
}

/// <summary>Language, SKU, seed index, elapsed time, then the bit-packed puzzle as a counted byte collection.</summary>
public sealed class TavikUserType_GameState() : TavikType<GameState>(TavikUserTypeCodes.GameState)
{
    /// <summary>
    /// The smallest payload: one byte for each of the two strings, then four each for the seed
    /// index, the elapsed time and the puzzle's byte count, 1 + 1 + 4 + 4 + 4 = 14. It has to
    /// follow any change to the fields.
    /// </summary>
    public override int MinimumPayloadSize => 14;

    public override void Read(TavikReader reader, object target) => Fill(reader, Cast<GameState>(target));

    protected override void WriteValue(GameState value, TavikWriter writer)
    {
        // Checked before the first write, so a missing puzzle throws without leaving half a record
        // in the writer.
        var puzzle = value.Puzzle ?? throw new InvalidOperationException("A game without its puzzle cannot be stored");
        writer.Write(value.Language);
        writer.Write(value.LevelSku);
        writer.Write(value.SeedIndex);
        writer.Write(value.ElapsedTimeMillis);
        // The puzzle bytes go out without a header, and Fill gets them back as a byte array for
        // LoadPuzzle. The parser's own format is therefore part of the stored layout too.
        writer.Write(new BVPuzzleParser().SavePuzzle(puzzle), writeHeader: false);
    }

    protected override GameState ReadValue(TavikReader reader)
    {
        var state = new GameState();
        Fill(reader, state);
        return state;
    }

    /// <summary>
    /// Fields are assigned as they are read, so if a later read or the puzzle parser throws, the
    /// target keeps the values already replaced.
    /// </summary>
    private static void Fill(TavikReader reader, GameState state)
    {
        state.Language = reader.ReadString();
        state.LevelSku = reader.ReadString();
        state.SeedIndex = reader.ReadInt32();
        state.ElapsedTimeMillis = reader.ReadInt32();
        state.Puzzle = new BVPuzzleParser().LoadPuzzle(reader.Read<byte[]>());
    }

    /// <summary>
    /// Shared by the other serializers in this namespace. A null target also ends in
    /// InvalidCastException, with "null" as the type it got.
    /// </summary>
    internal static T Cast<T>(object target) where T : class =>
        target as T ?? throw new InvalidCastException($"Expected a {typeof(T).Name}, got {target?.GetType().Name ?? "null"}");
}

/// <summary>Level, steps, then the best times as a counted list of 32-bit integers.</summary>
public sealed class TavikUserType_BrimvaleDataAppProgressEntry() : TavikType<AppProgressEntry>(TavikUserTypeCodes.AppProgressEntry)
{
    public override int MinimumPayloadSize => 12;

    public override void Read(TavikReader reader, object target) => Fill(reader, TavikUserType_GameState.Cast<AppProgressEntry>(target));

    protected override void WriteValue(AppProgressEntry value, TavikWriter writer)
    {
        writer.Write(value.Level);
        writer.Write(value.Steps);
        // The count must precede the items, since Fill uses it to know where the list ends. Two
        // best times give 4 + 4 + 4 + 2 * 4 = 20 bytes.
        writer.Write(value.BestTimes.Count);
        foreach (var time in value.BestTimes)
        {
            writer.Write(time);
        }
    }

    protected override AppProgressEntry ReadValue(TavikReader reader)
    {
        var entry = new AppProgressEntry();
        Fill(reader, entry);
        return entry;
    }

    private static void Fill(TavikReader reader, AppProgressEntry entry)
    {
        entry.Level = reader.ReadInt32();
        entry.Steps = reader.ReadInt32();
        var count = reader.ReadCount(sizeof(int));
        // A new list replaces the target's old one, so reading into a used entry does not append
        // to its earlier times.
        entry.BestTimes = new List<int>(count);
        for (var i = 0; i < count; i++)
        {
            entry.BestTimes.Add(reader.ReadInt32());
        }
    }
}

/// <summary>Solved time (float), then the hints still to win.</summary>
public sealed class TavikUserType_BrimvaleDataDailyPuzzleStatus() : TavikType<DailyPuzzleStatus>(TavikUserTypeCodes.DailyPuzzleStatus)
{
    public override int MinimumPayloadSize => 8;

    public override void Read(TavikReader reader, object target) => Fill(reader, TavikUserType_GameState.Cast<DailyPuzzleStatus>(target));

    protected override void WriteValue(DailyPuzzleStatus value, TavikWriter writer)
    {
        writer.Write(value.SolvedTime);
        writer.Write(value.RewardedHints);
    }

    protected override DailyPuzzleStatus ReadValue(TavikReader reader)
    {
        var status = new DailyPuzzleStatus();
        Fill(reader, status);
        return status;
    }

    private static void Fill(TavikReader reader, DailyPuzzleStatus status)
    {
        // The read calls must match the types of the properties written above: a float and an int
        // take four bytes each, so swapping them would misread the values without running out of
        // data.
        status.SolvedTime = reader.ReadSingle();
        status.RewardedHints = reader.ReadInt32();
    }
}

/// <summary>The pack count, then per pack its SKU and its entry's payload, in the dictionary's order.</summary>
public sealed class TavikUserType_BrimvaleDataPlayStatsData() : TavikType<PlayStatsData>(TavikUserTypeCodes.PlayStatsData)
{
    private static readonly TavikUserType_BrimvaleDataPlayStatsData_LevelEntry s_entry = new();

    public override int MinimumPayloadSize => 4;

    public override void Read(TavikReader reader, object target) => Fill(reader, TavikUserType_GameState.Cast<PlayStatsData>(target));

    protected override void WriteValue(PlayStatsData value, TavikWriter writer)
    {
        writer.Write(value.LevelStats.Count);
        foreach (var (sku, entry) in value.LevelStats)
        {
            writer.Write(sku);
            s_entry.Write(entry, writer);
        }
    }

    protected override PlayStatsData ReadValue(TavikReader reader)
    {
        var data = new PlayStatsData();
        Fill(reader, data);
        return data;
    }

    private static void Fill(TavikReader reader, PlayStatsData data)
    {
        // A pack takes at least 17 bytes: one for its SKU string and 16 for an entry with no daily
        // times.
        var count = reader.ReadCount(1 + s_entry.MinimumPayloadSize);
        data.LevelStats = new Dictionary<string, PlayStatsData_LevelEntry>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var sku = reader.ReadString();
            // Assigning through the indexer lets a repeated SKU overwrite the earlier entry, where
            // Add would throw. SKUs compare ordinally, so case matters.
            data.LevelStats[sku] = (PlayStatsData_LevelEntry)s_entry.Read(reader);
        }
    }
}

/// <summary>Solves, best time, mean time, then the count and the (day id, time) pairs of the daily best times.</summary>
public sealed class TavikUserType_BrimvaleDataPlayStatsData_LevelEntry()
    : TavikType<PlayStatsData_LevelEntry>(TavikUserTypeCodes.PlayStatsData_LevelEntry)
{
    /// <summary>
    /// Three four-byte values and a zero count, 4 * 4 = 16; PlayStatsData relies on this number for
    /// its own per-pack minimum.
    /// </summary>
    public override int MinimumPayloadSize => 16;

    public override void Read(TavikReader reader, object target) =>
        Fill(reader, TavikUserType_GameState.Cast<PlayStatsData_LevelEntry>(target));

    protected override void WriteValue(PlayStatsData_LevelEntry value, TavikWriter writer)
    {
        writer.Write(value.TotalSolved);
        writer.Write(value.BestTime);
        writer.Write(value.AverageTime);
        writer.Write(value.HistoricalBestTimes.Count);
        foreach (var (day, time) in value.HistoricalBestTimes)
        {
            writer.Write(day);
            writer.Write(time);
        }
    }

    protected override PlayStatsData_LevelEntry ReadValue(TavikReader reader)
    {
        var entry = new PlayStatsData_LevelEntry();
        Fill(reader, entry);
        return entry;
    }

    private static void Fill(TavikReader reader, PlayStatsData_LevelEntry entry)
    {
        entry.TotalSolved = reader.ReadInt32();
        entry.BestTime = reader.ReadInt32();
        entry.AverageTime = reader.ReadSingle();
        // Each pair is two ints, eight bytes, so an entry with three days takes 16 + 3 * 8 = 40
        // bytes.
        var count = reader.ReadCount(2 * sizeof(int));
        entry.HistoricalBestTimes = new Dictionary<int, int>(count);
        for (var i = 0; i < count; i++)
        {
            // The day is read into a local first because it was written before its time; a
            // repeated day keeps the last time read.
            var day = reader.ReadInt32();
            entry.HistoricalBestTimes[day] = reader.ReadInt32();
        }
    }
}
