namespace CorvaneLib.Utils;

/// <summary>
/// A games service (sign-in, leaderboards, achievements) as the social manager uses it. Every answer comes
/// back through its callback on the main thread.
/// </summary>
public interface IGamesService
{
    void Authenticate(Action<bool> onFinished);

    void ReportScore(string leaderboardId, long score, Action<bool> onFinished);

    /// <summary>Reports achievement progress in percent (0 to 100).</summary>
    void ReportProgress(string achievementId, double progress, Action<bool> onFinished);

    void ShowLeaderboardsUI();

    void ShowAchievementsUI();
}
