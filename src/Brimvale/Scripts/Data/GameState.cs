using Brimvale.Logic;

/// <summary>
/// A game in progress: the puzzle with the letters shown so far, where it came from (language, pack, seed
/// index; -1 for a pack game restored by pack alone) and the play time so far. Stored whole.
/// </summary>
public sealed class GameState
{
    /// <summary>The puzzle; none while it is being generated.</summary>
    public BVPuzzle? Puzzle { get; set; }

    public string Language { get; set; } = string.Empty;

    public string LevelSku { get; set; } = string.Empty;

    public int SeedIndex { get; set; }

    public int ElapsedTimeMillis { get; set; }

    public override string ToString() => $"GameState({Language} {LevelSku} #{SeedIndex}, {ElapsedTimeMillis} ms)";
}
