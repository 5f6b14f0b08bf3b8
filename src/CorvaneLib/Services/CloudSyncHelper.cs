namespace CorvaneLib.Utils;

/// <summary>Creates the cloud saved-game platform of the current build.</summary>
public static class CloudSyncHelper
{
    /// <summary>None: this build has no cloud saved-game platform.</summary>
    public static CloudSyncPlatform? InstantiateCurrentPlatform(CloudSyncPlatform.ICallbacks callbacks)
    {
        ArgumentNullException.ThrowIfNull(callbacks);
        return null;
    }
}
