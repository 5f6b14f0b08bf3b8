namespace CorvaneLib.Utils;

/// <summary>Which remote-configuration back-end the app uses.</summary>
public enum RemoteConfigNetwork
{
    None = 0,
    NoxServer = 1,
    Firebase = 2,
}

/// <summary>
/// A flat table of remote keys read with defaults. A getter gives the value under the key in its type, or
/// the default when the key is absent or its value unusable. <see cref="FetchAndUpdate"/> asks the server
/// for new values unless the last fetch is more recent than the interval (the back-end's own when none is
/// given) and returns at once; when new values became active, <see cref="ConfigUpdated"/> is raised on the
/// main thread.
/// </summary>
public interface IRemoteConfig
{
    event Action? ConfigUpdated;

    string? GetString(string key, string? defaultValue);

    long GetLong(string key, long defaultValue);

    double GetDouble(string key, double defaultValue);

    bool GetBoolean(string key, bool defaultValue);

    void FetchAndUpdate(TimeSpan? forceInterval = null);
}
