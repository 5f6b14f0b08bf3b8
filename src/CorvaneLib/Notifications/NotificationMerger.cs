using CorvaneLib.Utils;

namespace CorvaneLib.Notifications;

/// <summary>
/// Builds the effective notification set: the authored notifications by ID (a later one with the same ID takes
/// the earlier one's place), then the members of the remote "local_notifications" object. A remote member adds
/// a new ID, or with "replaceExisting" changes the authored notification in place (so the change stays until
/// the app restarts). A member that cannot be applied, or a remote value that is no object, is reported and
/// skipped. The set is rebuilt only when marked dirty.
/// </summary>
public sealed class NotificationMerger
{
    public const string RemoteConfigKey = "local_notifications";

    private readonly OrderedDictionary<string, Notification> _notifications = new(StringComparer.Ordinal);
    private readonly List<Notification> _initialNotifications = [];
    private readonly IRemoteConfig? _remoteConfig;
    private bool _isDirty = true;

    public NotificationMerger(IRemoteConfig? remoteConfig, IEnumerable<Notification> initialNotifications)
    {
        _remoteConfig = remoteConfig;
        AddInitialNotifications(initialNotifications);
    }

    /// <summary>Whether a bad remote member is rethrown instead of reported.</summary>
    public bool ThrowOnInvalidRemoteData { get; set; }

    /// <summary>The effective set in insertion order.</summary>
    public IReadOnlyCollection<Notification> AllNotifications
    {
        get
        {
            if (_isDirty)
            {
                Rebuild();
            }
            return _notifications.Values;
        }
    }

    /// <summary>Appends authored notifications; when any has no ID none is added.</summary>
    public void AddInitialNotifications(IEnumerable<Notification> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        var added = notifications.ToList();
        if (added.Exists(notification => notification is null || !notification.HasID))
        {
            throw new ArgumentException("A notification has no ID");
        }
        _initialNotifications.AddRange(added);
        _isDirty = true;
    }

    public void NotifyRemoteConfigChanged() => _isDirty = true;

    private void Rebuild()
    {
        _notifications.Clear();
        foreach (var notification in _initialNotifications)
        {
            _notifications[notification.ID] = notification;
        }
        _isDirty = false;
        ApplyRemoteConfig();
    }

    private void ApplyRemoteConfig()
    {
        var text = _remoteConfig?.GetString(RemoteConfigKey, null);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        OrderedDictionary<string, object?> members;
        try
        {
            members = JsonObjectReader.ParseObject(text);
        }
        catch (Exception e) when (!ThrowOnInvalidRemoteData)
        {
            CrashReporter.ReportAsNonFatal(e);
            return;
        }
        foreach (var (id, value) in members)
        {
            try
            {
                ApplyMember(id, value);
            }
            catch (Exception e) when (!ThrowOnInvalidRemoteData)
            {
                CrashReporter.ReportAsNonFatal(e);
            }
        }
    }

    private void ApplyMember(string id, object? value)
    {
        if (string.IsNullOrEmpty(id))
        {
            throw new FormatException("RC notification has no ID");
        }
        if (value is not IDictionary<string, object?> data)
        {
            throw new FormatException("RC notification '" + id + "' is not a JSON object");
        }
        var existing = _notifications.GetValueOrDefault(id);
        if (data.GetTypedValueOrDefault("replaceExisting", false))
        {
            existing?.UpdateFromJSON(data);
            return;
        }
        if (existing is not null)
        {
            throw new InvalidOperationException("RC notification ID '" + id + "' already exists but replaceExisting is false");
        }
        var added = new Notification { ID = id };
        added.UpdateFromJSON(data);
        _notifications[id] = added;
    }
}
