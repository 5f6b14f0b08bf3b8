namespace Brimvale.Data;

/// <summary>Play statistics per pack SKU.</summary>
public sealed class PlayStatsData
{
    public Dictionary<string, PlayStatsData_LevelEntry> LevelStats { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The entry of a pack, created and stored when missing.</summary>
    public PlayStatsData_LevelEntry GetLevelStats(string sku)
    {
        ArgumentNullException.ThrowIfNull(sku);
        if (!LevelStats.TryGetValue(sku, out var entry))
        {
            entry = new PlayStatsData_LevelEntry();
            LevelStats[sku] = entry;
        }
        return entry;
    }
}

/// <summary>One pack's statistics: solves, best and mean time, and the best time of each day played.</summary>
public sealed class PlayStatsData_LevelEntry
{
    public int TotalSolved { get; set; }

    /// <summary>Seconds.</summary>
    public int BestTime { get; set; }

    /// <summary>Seconds, the running mean of every solve.</summary>
    public float AverageTime { get; set; }

    /// <summary>Day id to the best time of that day in seconds.</summary>
    public Dictionary<int, int> HistoricalBestTimes { get; set; } = [];
}
