namespace Tarnwick.Tournaments;

/// <summary>Whether the league data shown is being fetched, has arrived, or could not be had.</summary>
public enum DataState
{
    Loading = 0,
    Available = 1,
    Error = 2,
}

/// <summary>The player as the league server knows them.</summary>
[Serializable]
public sealed class PlayerData
{
    public string? id;
    public string? username;
    public int currentLeagueID;
    public int bestRanking;
    public float averageRanking;
    public int activeParticipations;
    public int totalParticipations;
}

/// <summary>The player's current league: its dates (Unix seconds), prize tier and players with their scores.</summary>
[Serializable]
public sealed class LeagueData
{
    public long id;
    public long startDate;
    public long endDate;
    public int prizesTier;
    public Player[]? players;

    [Serializable]
    public sealed class Player
    {
        public string? name;
        public int score;
    }
}

/// <summary>A coming tournament.</summary>
[Serializable]
public sealed class TournamentData
{
    public int period;
    public long startDate;
    public long endDate;
    public int prizesTier;
    public int maxPlayers;
}

/// <summary>The reply to "me/": the player, their league and the next tournament.</summary>
[Serializable]
public sealed class MyData
{
    public PlayerData? player;
    public LeagueData? league;
    public TournamentData? nextTournament;
}

/// <summary>The reply to a prize claim: the claim's id, the final rank and the prize text ("H+" and a number of hints).</summary>
[Serializable]
public sealed class ClaimPrizeResult
{
    public int id;
    public int finalRank;
    public string? prize;
}

/// <summary>The reply to "tournaments/status/".</summary>
[Serializable]
public sealed class TournamentStatus
{
    public TournamentData? nextTournament;
}
