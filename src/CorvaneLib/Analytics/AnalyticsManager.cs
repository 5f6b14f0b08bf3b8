using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Kiln;

namespace CorvaneLib.Analytics;

/// <summary>
/// The one entry point for analytics events, callable from anywhere at any time. Every event counts as user
/// activity. Events wait in a queue of at most <see cref="MaxQueuedEvents"/> (later ones are dropped) until a
/// network is set and ready; the queue is replayed in order on the main thread once it is. An achievement
/// unlock is sent once per achievement over the app's life: it is marked sent (store "am_evts") only after
/// the network took it. Back-end failures stay inside the manager, in the engine's exception log.
/// </summary>
public sealed class AnalyticsManager : AwakeSingleton<AnalyticsManager>
{
    public const int MaxQueuedEvents = 100;
    public const string EventsSentPrefsIdentifier = "am_evts";
    public const string UnlockAchievementEvent = "unlock_achievement";
    public const string AchievementIdParameter = "achievement_id";
    private const string AchievementSentKeyPrefix = "ach_fb_";

    private static readonly PerEngine<List<AnalyticsEvent>> s_queuedEvents = new();

    private IAnalyticsNetwork? _currentNetwork;
    private bool _isCurrentNetworkReady;
    private TavikPrefs? _eventsSent;

    /// <summary>Events waiting for a ready network, oldest first (also those logged before any manager existed).</summary>
    public static IReadOnlyList<AnalyticsEvent> QueuedEvents => QueuedEventList.ToArray();

    private static List<AnalyticsEvent> QueuedEventList
    {
        get
        {
            var queue = s_queuedEvents.Value;
            if (queue is null)
            {
                queue = [];
                s_queuedEvents.Value = queue;
            }
            return queue;
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        _eventsSent = new TavikPrefs(EventsSentPrefsIdentifier, new TavikPrefs.Settings
        {
            Autosave = TavikPrefs.AutosaveMode.Async,
            IgnoreExceptions = true,
            DiscardFileOnInvalidData = true,
        });
    }

    public static void LogEvent(string name) => LogEvent(new AnalyticsEvent(name));

    public static void LogEvent(string name, string paramName, object paramValue) =>
        LogEvent(new AnalyticsEvent(name, [new AnalyticsParameter(paramName, paramValue)]));

    public static void LogEvent(string name, IEnumerable<AnalyticsParameter> parameters) => LogEvent(new AnalyticsEvent(name, parameters));

    public static void LogEvent(string name, params AnalyticsParameter[] parameters) => LogEvent(new AnalyticsEvent(name, parameters));

    /// <summary>The event path: a user-activity signal, then the manager (or the queue when there is none).</summary>
    public static void LogEvent(AnalyticsEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        CVLData.Instance?.UserActivitySignal();
        if (Instance is { IsDestroyed: false } manager)
        {
            manager.Send(evt);
        }
        else
        {
            Enqueue(evt);
        }
    }

    public static void LogEvent_PostScore(string leaderboardId, long score) =>
        LogEvent("post_score", new AnalyticsParameter("score", score), new AnalyticsParameter("leaderboard_id", leaderboardId));

    public static void LogEvent_UnlockAchievement(string achievementId) =>
        LogEvent(UnlockAchievementEvent, AchievementIdParameter, achievementId);

    public static void LogEvent_SelectContent(string contentType, string itemId) =>
        LogEvent("select_content", new AnalyticsParameter("content_type", contentType), new AnalyticsParameter("item_id", itemId));

    /// <summary>Sets the back-end once; when its setup completes the queue is replayed on the main thread.</summary>
    public void SetActiveNetwork(IAnalyticsNetwork network)
    {
        if (_currentNetwork is not null)
        {
            throw new InvalidOperationException("Network already set");
        }
        ArgumentNullException.ThrowIfNull(network);
        _currentNetwork = network;
        var dispatcher = KilnMainThreadDispatcher.current;
        network.Setup(() =>
        {
            if (_currentNetwork != network)
            {
                return;
            }
            _isCurrentNetworkReady = true;
            dispatcher.Enqueue(ProcessQueuedEvents);
        });
    }

    /// <summary>Logs the named event without parameters; meant to be bound to UI controls.</summary>
    public void LogEventFromKiln(string eventName) => LogEvent(eventName);

    private static void Enqueue(AnalyticsEvent evt)
    {
        var queue = QueuedEventList;
        if (queue.Count < MaxQueuedEvents)
        {
            queue.Add(evt);
        }
    }

    /// <summary>Every waiting event goes through the event path again, in order.</summary>
    private static void ProcessQueuedEvents()
    {
        var queue = QueuedEventList;
        var waiting = queue.ToArray();
        queue.Clear();
        foreach (var evt in waiting)
        {
            LogEvent(evt);
        }
    }

    private void Send(AnalyticsEvent evt)
    {
        if (_currentNetwork is not { } network || !_isCurrentNetworkReady)
        {
            Enqueue(evt);
            return;
        }
        string? achievementKey = null;
        if (evt.Name == UnlockAchievementEvent)
        {
            if (AchievementIdOf(evt) is not { } achievementId)
            {
                Logger.LogError("Dropped an unlock_achievement event without a text achievement_id: " + evt);
                return;
            }
            achievementKey = AchievementSentKeyPrefix + achievementId;
            if (EventsSent.Get(achievementKey, false))
            {
                return;
            }
        }
        try
        {
            network.LogEvent(evt);
        }
        catch (Exception e)
        {
            EngineConsole.Exception(e);
            return;
        }
        if (achievementKey is not null)
        {
            EventsSent.Set(achievementKey, true);
        }
    }

    private static string? AchievementIdOf(AnalyticsEvent evt) =>
        evt.Parameters.FirstOrDefault(p => p.Name == AchievementIdParameter)?.Value as string;

    private TavikPrefs EventsSent => _eventsSent ?? throw new InvalidOperationException("AnalyticsManager used before it was created");
}
