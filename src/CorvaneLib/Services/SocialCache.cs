/// <summary>
/// What the social manager reported in this run: the last score per leaderboard, the last progress (0 to 100)
/// per achievement and how many reports of each id were made. Nothing outlives the run.
/// </summary>
public sealed class SocialCache
{
    private readonly Dictionary<string, long> _scores = new(StringComparer.Ordinal);
    private readonly Dictionary<string, double> _progress = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _sampleCounts = new(StringComparer.Ordinal);

    /// <summary>True when no score is cached for the leaderboard or the new one is greater.</summary>
    public bool IsScoreGreater(string leaderboardId, long newScore) =>
        !_scores.TryGetValue(leaderboardId, out var cached) || (double)newScore > cached;

    /// <summary>True when no score is cached for the leaderboard or the new one is lower.</summary>
    public bool IsScoreLower(string leaderboardId, long newScore) =>
        !_scores.TryGetValue(leaderboardId, out var cached) || (double)newScore < cached;

    /// <summary>True when the new progress is above the cached one (0 when none).</summary>
    public bool IsProgressHigher(string achievementId, double newProgress) =>
        newProgress > _progress.GetValueOrDefault(achievementId, 0);

    public void SetScore(string leaderboardId, long score) => _scores[leaderboardId] = score;

    public void SetProgress(string achievementId, double progress) => _progress[achievementId] = progress;

    /// <summary>Counts one more report of the id; returns the new count.</summary>
    public int IncrementSampleCount(string id)
    {
        var count = _sampleCounts.GetValueOrDefault(id, 0) + 1;
        _sampleCounts[id] = count;
        return count;
    }

    /// <summary>The cache lives in memory only.</summary>
    public void Save()
    {
    }
}
