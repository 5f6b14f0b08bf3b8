/*
 * Holds a channel's settings as plain fields and builds a new NotificationChannelInfo from them on
 * each read of AsKilnObject, so a field changed after LocalNotificationManager.OnCreate has
 * registered the channel does not alter the info already handed over.
 */
using Platform.Notifications;

namespace CorvaneLib.Notifications;

/// <summary>An authored notification channel, registered with the system when the manager is created.</summary>
[Serializable]
public sealed class AndroidNotificationChannel
{
    /// <summary>
    /// A notification names its channel by this text, through its Android.ChannelID, so changing
    /// one means changing the other.
    /// </summary>
    public string Id = "";
    public string Name = "";
    public string Description = "";
    /// <summary>
    /// Converted case by case, not by a cast: Low becomes 2, High 4, and a value outside the four
    /// named cases becomes 3, like Default.
    /// </summary>
    public Importance Importance = Importance.Default;
    public bool CanBypassDnd;
    public bool CanShowBadge = true;
    public bool EnableLights;
    public bool EnableVibration;
    /// <summary>
    /// Secret becomes -1, Private 0 and Public 1; an unlisted value also becomes 1.
    /// </summary>
    public LockScreenVisibility LockScreenVisibility = LockScreenVisibility.Public;

    /// <summary>The channel as the notification service takes it, with Android's importance and visibility numbers.</summary>
    public NotificationChannelInfo AsKilnObject => new()
    {
        Id = Id,
        Name = Name,
        Description = Description,
        Importance = Importance switch
        {
            Importance.None => 0,
            Importance.Low => 2,
            Importance.Default => 3,
            Importance.High => 4,
            _ => 3,
        },
        CanBypassDnd = CanBypassDnd,
        CanShowBadge = CanShowBadge,
        EnableLights = EnableLights,
        EnableVibration = EnableVibration,
        LockScreenVisibility = LockScreenVisibility switch
        {
            LockScreenVisibility.Secret => -1,
            LockScreenVisibility.Private => 0,
            LockScreenVisibility.Public => 1,
            _ => 1,
        },
        Group = null,
        VibrationPattern = null,
    };
}
