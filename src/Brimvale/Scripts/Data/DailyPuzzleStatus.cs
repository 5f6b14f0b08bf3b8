namespace Brimvale.Data;

/// <summary>A day's daily-puzzle result: the best time and the hints still to win.</summary>
public sealed class DailyPuzzleStatus
{
    /// <summary>Seconds; -1 while the day is not solved.</summary>
    public float SolvedTime { get; set; } = -1;

    public int RewardedHints { get; set; }

    public bool IsSolved => SolvedTime >= 0;
}
