namespace Platform.Notifications;

/// <summary>A notification channel as the scheduler registers it, with Android's importance and lock-screen numbers.</summary>
public sealed record NotificationChannelInfo
{
    public required string Id { get; init; }

    public string? Name { get; init; }

    public string? Description { get; init; }

    /// <summary>Android importance: 0 none, 2 low, 3 default, 4 high.</summary>
    public int Importance { get; init; } = 3;

    public bool CanBypassDnd { get; init; }

    public bool CanShowBadge { get; init; }

    public bool EnableLights { get; init; }

    public bool EnableVibration { get; init; }

    /// <summary>Android lock-screen visibility: -1 secret, 0 private, 1 public.</summary>
    public int LockScreenVisibility { get; init; } = 1;

    public string? Group { get; init; }

    public long[]? VibrationPattern { get; init; }
}

/// <summary>One notification handed to the scheduler: what it shows, on which channel, when, and the data a tap hands back.</summary>
public sealed record LocalNotification
{
    public required string ChannelId { get; init; }

    public string? Title { get; init; }

    public string? Text { get; init; }

    /// <summary>The local time at which it fires.</summary>
    public required DateTime FireTime { get; init; }

    /// <summary>Accent colour as "#RRGGBB".</summary>
    public string? Color { get; init; }

    public string? SmallIcon { get; init; }

    public string? LargeIcon { get; init; }

    /// <summary>The data handed back to the app when the notification opens it.</summary>
    public string? IntentData { get; init; }
}

/// <summary>A notification the scheduler holds, with the id it gave it.</summary>
public sealed record ScheduledNotification(int Id, LocalNotification Notification);
