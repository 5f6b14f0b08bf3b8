namespace Platform.Notifications;

public enum NotificationPermissionStatus
{
    /// <summary>The prompt is on screen.</summary>
    Pending,
    Granted,
    Denied,

    /// <summary>The prompt was closed without an answer (back key, a tap outside).</summary>
    Dismissed,
}

/// <summary>One request of the permission to post notifications; its status leaves Pending once answered.</summary>
public sealed class NotificationPermissionRequest
{
    internal NotificationPermissionRequest(NotificationPermissionStatus status) => Status = status;

    public NotificationPermissionStatus Status { get; internal set; }
}
