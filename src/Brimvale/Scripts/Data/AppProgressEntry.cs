namespace Brimvale.Data;

/// <summary>A level pack's progress: the level reached, the steps solved towards the next one and the best times.</summary>
public sealed class AppProgressEntry
{
    public int Level { get; set; }

    public int Steps { get; set; }

    /// <summary>Best solve times in seconds, fastest first.</summary>
    public List<int> BestTimes { get; set; } = [];

    public override string ToString() => $"Level {Level}, step {Steps}, best [{string.Join(", ", BestTimes)}]";
}
