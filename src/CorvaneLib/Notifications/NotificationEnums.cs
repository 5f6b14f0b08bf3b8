/*
 * Ranks notification importance and lock-screen visibility; unset values default to None and
 * Secret.
 */
namespace CorvaneLib.Notifications;

public enum Importance
{
    None = 0,
    Low = 1,
    Default = 2,
    High = 3,
}

public enum LockScreenVisibility
{
    Secret = 0,
    Private = 1,
    Public = 2,
}
