using CorvaneLib.Analytics;

namespace CorvaneLib.Utils;

/// <summary>
/// The base of a games-service manager: signs the player in at start unless the player declined before,
/// and reports leaderboard scores and achievement progress in batches. Reports are sampled (only the first
/// and every n-th report of an id goes out) and a per-run cache drops those that would not improve what was
/// reported; each report may also be logged for analytics. A subclass names its games service.
/// </summary>
public abstract class SocialManager : AwakeSingleton<SocialManager>
{
    private SocialCache _cache = new();
    private bool _isAuthenticated;

    /// <summary>Raised when a sign-in answers, with its success.</summary>
    public event Action<bool>? AuthenticationFinished;

    public bool IsAuthenticated => _isAuthenticated;

    /// <summary>The games service that signs in, takes reports and shows its own screens.</summary>
    protected abstract IGamesService GamesService { get; }

    public override void OnCreate()
    {
        base.OnCreate();
        _cache = new SocialCache();
    }

    public override void OnFirstFrame()
    {
        if (CVLData.Instance is not { } data || !data.RejectedSocialAuth.Value)
        {
            Authenticate();
        }
    }

    /// <summary>Clears a stored refusal, then asks the games service to sign the player in.</summary>
    public void Authenticate()
    {
        ClearRejectedAuth();
        GamesService.Authenticate(success =>
        {
            _isAuthenticated = success;
            AuthenticationFinished?.Invoke(success);
        });
    }

    /// <summary>Clears a stored refusal; the games-service session goes on.</summary>
    public void SignOut() => ClearRejectedAuth();

    public void ShowLeaderboardsUI()
    {
        if (IsAuthenticated)
        {
            GamesService.ShowLeaderboardsUI();
        }
        else
        {
            Authenticate();
        }
    }

    public void ShowAchievementsUI()
    {
        if (IsAuthenticated)
        {
            GamesService.ShowAchievementsUI();
        }
        else
        {
            Authenticate();
        }
    }

    public ReportBuilder NewReport() => new(this);

    private static void ClearRejectedAuth()
    {
        if (CVLData.Instance is { } data)
        {
            data.RejectedSocialAuth.Value = false;
        }
    }

    private void Send(IReadOnlyList<ReportItem> items)
    {
        foreach (var item in items)
        {
            switch (item)
            {
                case LeaderboardItem leaderboard:
                    Report(leaderboard);
                    break;
                case AchievementItem achievement:
                    Report(achievement);
                    break;
            }
        }
        _cache.Save();
    }

    private void Report(LeaderboardItem item)
    {
        var ids = item.LeaderboardIDs;
        if (!IsAuthenticated || !ids.hasActivePlatformId)
        {
            return;
        }
        var id = ids.activePlatformId;
        var count = _cache.IncrementSampleCount(id);
        if (count != 1 && item.SampledSize > 1 && count % item.SampledSize != 0)
        {
            return;
        }
        var better = item.HigherIsBetter ? _cache.IsScoreGreater(id, item.Score) : _cache.IsScoreLower(id, item.Score);
        if (count == 1 || better)
        {
            var cache = _cache;
            var score = item.Score;
            GamesService.ReportScore(id, score, success =>
            {
                if (success)
                {
                    cache.SetScore(id, score);
                }
            });
        }
        if (ids.ReportAnalytics)
        {
            AnalyticsManager.LogEvent_PostScore(id, item.Score);
        }
    }

    private void Report(AchievementItem item)
    {
        var ids = item.AchievementIDs;
        if (!IsAuthenticated || !ids.hasActivePlatformId)
        {
            return;
        }
        var id = ids.activePlatformId;
        item.Progress *= 100;
        if (item.Progress >= 99.999)
        {
            item.Progress = 100;
        }
        else if (item.Progress < 0.001)
        {
            item.Progress = 0;
        }
        var count = _cache.IncrementSampleCount(id);
        if (item.SampledSize > 1 && count != 1 && item.Progress < 100 && count % item.SampledSize != 0)
        {
            return;
        }
        var higher = _cache.IsProgressHigher(id, item.Progress);
        if (count != 1 && !higher)
        {
            return;
        }
        var cache = _cache;
        var progress = item.Progress;
        GamesService.ReportProgress(id, progress, success =>
        {
            if (success)
            {
                cache.SetProgress(id, progress);
            }
        });
        if (higher && ids.ReportAnalytics && progress == 100)
        {
            AnalyticsManager.LogEvent_UnlockAchievement(id);
        }
    }

    /// <summary>The ids of one leaderboard or achievement on each platform; this build reports to the first.</summary>
    [Serializable]
    public sealed class SocialIDs
    {
        public string Name = "";
        public string GooglePlay = "";
        public string GameCenter = "";
        public string AmazonGameCircle = "";
        public bool ReportAnalytics = true;

        public string activePlatformId => GooglePlay;

        public bool hasActivePlatformId => !string.IsNullOrEmpty(activePlatformId);
    }

    /// <summary>One entry of a report.</summary>
    public abstract class ReportItem
    {
        private protected ReportItem(int sampledSize) => SampledSize = sampledSize;

        /// <summary>Only the first and every n-th report of the id goes out; 1 or less sends every one.</summary>
        public int SampledSize { get; }
    }

    public sealed class LeaderboardItem(SocialIDs leaderboardIDs, long score, bool higherIsBetter, int sampledSize) : ReportItem(sampledSize)
    {
        public SocialIDs LeaderboardIDs { get; } = leaderboardIDs ?? throw new ArgumentNullException(nameof(leaderboardIDs));

        public long Score { get; } = score;

        public bool HigherIsBetter { get; } = higherIsBetter;
    }

    public sealed class AchievementItem(SocialIDs achievementIDs, double progress, int sampledSize) : ReportItem(sampledSize)
    {
        public SocialIDs AchievementIDs { get; } = achievementIDs ?? throw new ArgumentNullException(nameof(achievementIDs));

        /// <summary>From 0 to 1 as the caller gives it; in percent once the report is sent.</summary>
        public double Progress { get; set; } = progress;
    }

    /// <summary>Collects the items of one report in the order added; <see cref="Send"/> reports them.</summary>
    public sealed class ReportBuilder
    {
        private readonly SocialManager _manager;
        private readonly List<ReportItem> _items = [];

        internal ReportBuilder(SocialManager manager) => _manager = manager;

        public IReadOnlyList<ReportItem> Items => _items;

        public ReportBuilder LeaderboardScore(SocialIDs leaderboardIDs, long score, bool higherIsBetter, int sampledSize)
        {
            _items.Add(new LeaderboardItem(leaderboardIDs, score, higherIsBetter, sampledSize));
            return this;
        }

        public ReportBuilder AchievementProgress(SocialIDs achievementIDs, double progress, int sampledSize)
        {
            _items.Add(new AchievementItem(achievementIDs, progress, sampledSize));
            return this;
        }

        public void Send() => _manager.Send(_items);
    }
}
