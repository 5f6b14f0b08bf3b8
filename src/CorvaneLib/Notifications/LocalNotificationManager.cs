using System.Collections;
using CorvaneLib.Analytics;
using CorvaneLib.Utils;
using Kiln;
using Platform.Notifications;

namespace CorvaneLib.Notifications;

/// <summary>
/// Schedules the app's local notifications. On every resume (and on its own first frame unless a pause or
/// resume came first) it logs a click on the notification that opened the app, once per display, then cancels
/// and reschedules every enabled notification at its offsets from now; a configuration update reschedules too.
/// A notification that cannot be scheduled is reported and skipped, the others are still scheduled. The
/// permission to post is asked a limited number of times over the app's life, never twice at once.
/// </summary>
public class LocalNotificationManager : AwakeSingleton<LocalNotificationManager>
{
    public const string RemoteConfigKey_Notifications = NotificationMerger.RemoteConfigKey;
    public const string DataKey_NotificationId = "id";
    public const string DataKey_UniqueDisplayId = "udid";
    public const string DataKey_IsABTest = "isab";
    public const int MaxID = 99999;
    public const int UniqueDisplayIdLength = 10;

    public AndroidNotificationChannel[] androidNotificationChannels = [];
    public NotificationSet[] notificationSets = [];
    public bool requestNotificationPermissionOnLaunch = true;
    public int maxNotificationPermissionRequests = 1;

    private NotificationMerger? _notificationMerger;
    private bool _isSchedulingNotifications;
    private bool _onPauseChangedCalled;
    private bool _isStartingPermissionRequest;
    private Routine? _permissionRoutine;
    private IRemoteConfig? _subscribedConfig;

    /// <summary>The effective notification set.</summary>
    public IReadOnlyCollection<Notification> AllNotifications => Merger.AllNotifications;

    /// <summary>Whether a permission request is under way.</summary>
    public bool IsRequestingPermission => _isStartingPermissionRequest || _permissionRoutine is { IsRunning: true };

    private NotificationMerger Merger => _notificationMerger ?? throw new InvalidOperationException("The notification manager is not created yet");

    private NotificationScheduler Scheduler => NotificationScheduler.For(Engine);

    public override void OnCreate()
    {
        base.OnCreate();
        foreach (var channel in androidNotificationChannels)
        {
            CrashReporter.TryOrReport(() => Scheduler.RegisterChannel(channel.AsKilnObject));
        }
        _notificationMerger = new NotificationMerger(CVLData.RemoteConfig, notificationSets.SelectMany(set => set.notifications));
    }

    /// <summary>Runs before each rescheduling.</summary>
    protected virtual void WillScheduleNotifications()
    {
    }

    public override void OnFirstFrame()
    {
        if (CVLData.RemoteConfig is { } config)
        {
            _subscribedConfig = config;
            config.ConfigUpdated += OnConfigUpdated;
        }
        if (!_onPauseChangedCalled)
        {
            OnPauseChanged(false);
        }
        if (requestNotificationPermissionOnLaunch)
        {
            RequestNotificationPermission();
        }
    }

    public override void OnPauseChanged(bool paused)
    {
        _onPauseChangedCalled = true;
        if (paused)
        {
            return;
        }
        CheckForNotificationClick();
        ScheduleNotifications();
    }

    public override void OnTeardown()
    {
        if (_subscribedConfig is { } config)
        {
            config.ConfigUpdated -= OnConfigUpdated;
            _subscribedConfig = null;
        }
        base.OnTeardown();
    }

    /// <summary>Adds authored notifications (each must have an ID) and reschedules at once.</summary>
    public void AddNotifications(IEnumerable<Notification> notifications)
    {
        Merger.AddInitialNotifications(notifications);
        ScheduleNotifications();
    }

    /// <summary>
    /// Asks for the permission to post unless it is granted or the allowed number of requests over the app's
    /// life has been made. A call while a request is under way does nothing.
    /// </summary>
    public void RequestNotificationPermission()
    {
        if (IsRequestingPermission)
        {
            Logger.Log("A notification permission request is already under way");
            return;
        }
        _isStartingPermissionRequest = true;
        try
        {
            _permissionRoutine = StartRoutine(PermissionRoutine());
        }
        finally
        {
            _isStartingPermissionRequest = false;
        }
    }

    /// <summary>Cancels every notification of the app and schedules the enabled ones from now.</summary>
    public void ScheduleNotifications()
    {
        if (_isSchedulingNotifications || BaseApp.ApplicationIsQuitting || Engine.IsQuitRequested)
        {
            return;
        }
        _isSchedulingNotifications = true;
        try
        {
            WillScheduleNotifications();
            Scheduler.CancelAll();
            foreach (var notification in Merger.AllNotifications)
            {
                CrashReporter.TryOrReport(() => ScheduleNotification(notification));
            }
        }
        finally
        {
            _isSchedulingNotifications = false;
        }
    }

    private void OnConfigUpdated()
    {
        Merger.NotifyRemoteConfigChanged();
        ScheduleNotifications();
    }

    /// <summary>One display per offset; a notification without a channel schedules none of them.</summary>
    private void ScheduleNotification(Notification notification)
    {
        if (!notification.Enabled)
        {
            return;
        }
        var scheduling = notification.Scheduling ?? new Notification.SchedulingSettings();
        if (scheduling.Type != Notification.ScheduleType.TimeFromNow)
        {
            throw new NotSupportedException($"Schedule type {scheduling.Type} not supported");
        }
        var android = notification.Android ?? new Notification.AndroidSettings();
        if (string.IsNullOrEmpty(android.ChannelID) && scheduling.Times is { Length: > 0 })
        {
            throw new InvalidOperationException("Channel ID not specified (" + notification.ID + ")");
        }
        var now = WallClock.UtcNow.ToLocalTime();
        foreach (var offset in scheduling.Times ?? [])
        {
            Scheduler.Schedule(new LocalNotification
            {
                ChannelId = android.ChannelID,
                Title = notification.Title.LocalizedString,
                Text = notification.Message.LocalizedString,
                Color = android.Color.ToHexString(withSharpSymbol: true),
                FireTime = now + offset.AsTimeSpan,
                SmallIcon = android.SmallIconResourceID,
                LargeIcon = string.IsNullOrEmpty(android.LargeIconResourceID) ? null : android.LargeIconResourceID,
                IntentData = ClickData(notification),
            });
        }
    }

    private static string ClickData(Notification notification) => JsonObjectWriter.Write(new Dictionary<string, object?>
    {
        [DataKey_NotificationId] = notification.ID,
        [DataKey_UniqueDisplayId] = StringUtils.RandomString(UniqueDisplayIdLength),
        [DataKey_IsABTest] = notification.IsABTest,
    });

    /// <summary>Logs "notification_click" (and "AB_notification_click") once per display that opened the app.</summary>
    private void CheckForNotificationClick() => CrashReporter.TryOrReport(() =>
    {
        if (Scheduler.LastOpenedIntentData is not { } intentData)
        {
            return;
        }
        var data = JsonObjectReader.ParseObject(intentData);
        var id = data.TryGetTypedValue(DataKey_NotificationId, out string? storedId) ? storedId! : throw new FormatException("ID missing");
        var udid = data.TryGetTypedValue(DataKey_UniqueDisplayId, out string? storedUdid) ? storedUdid! : throw new FormatException("UDID missing");
        var isABTest = data.GetTypedValueOrDefault(DataKey_IsABTest, false);
        var lastClicked = AppData.LastClickedNotificationData;
        if (lastClicked.Value == udid)
        {
            return;
        }
        lastClicked.Value = udid;
        AnalyticsManager.LogEvent("notification_click", "id", id);
        if (isABTest)
        {
            AnalyticsManager.LogEvent("AB_notification_click", "id", id);
        }
    });

    private IEnumerator PermissionRoutine()
    {
        var requests = AppData.NotificationPermissionRequestsCount;
        if (Scheduler.PermissionGranted || requests.Value >= maxNotificationPermissionRequests)
        {
            yield break;
        }
        var request = Scheduler.RequestPermission();
        while (request.Status == NotificationPermissionStatus.Pending)
        {
            yield return Wait.NextFrame;
        }
        var number = requests.Value + 1;
        switch (request.Status)
        {
            case NotificationPermissionStatus.Granted:
                AnalyticsManager.LogEvent("notif_allowed_s" + number);
                break;
            case NotificationPermissionStatus.Denied:
                AnalyticsManager.LogEvent("notif_denied_s" + number);
                break;
        }
        requests.Value++;
    }

    private static CVLData AppData => CVLData.Instance ?? throw new InvalidOperationException("The app data (CVLData) is missing");
}
