using System.Globalization;
using CorvaneLib.Native;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace CorvaneLib.NoxAppsServer;

/// <summary>
/// Remote configuration from the maker's server: the app's flat table of text settings, fetched at most once
/// per interval and kept in the store "cvl_rms" between runs. A reply replaces the whole table only after
/// every entry was checked: entries with a missing or reserved key or a missing value are skipped, and a reply
/// that cannot be read changes nothing. The store is written only by explicit saves, after each reply.
/// </summary>
public sealed class NoxRemoteConfig : IRemoteConfig
{
    public const string RemoteConfigPrefsName = "cvl_rms";
    public const string PrefKeyLastFetchTime = "__cvl_pklstftch";
    public const string URL_RemoteConfigByAppId = "remote-settings/id/{0}";

    public static readonly TimeSpan MinTimeIntervalBetweenFetches = TimeSpan.FromHours(12);

    /// <summary>The moment the stored last-fetch seconds count from.</summary>
    public static readonly DateTime FetchTimeEpoch = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private static readonly CVLogger s_logger = CVLogger.Create<NoxRemoteConfig>(null);

    private readonly TavikPrefs _prefs;
    private readonly string? _appId;
    private readonly int _centile;

    public NoxRemoteConfig(string? appId)
    {
        _appId = appId;
        _prefs = new TavikPrefs(RemoteConfigPrefsName, new TavikPrefs.Settings
        {
            Autosave = TavikPrefs.AutosaveMode.Disabled,
            IgnoreExceptions = true,
            DiscardFileOnInvalidData = true,
        });
        _centile = (int)(DeviceUtils.NormalizedUniqueDeviceId * 100f) + 1;
    }

    public event Action? ConfigUpdated;

    /// <summary>The device's fixed bucket, 1 to 100, sent with every fetch.</summary>
    public int Centile => _centile;

    /// <summary>Whole seconds from 2000-01-01 (UTC) to the last fetch request; 0 before the first.</summary>
    public long LastFetchSeconds => _prefs.AllEntries.TryGetValue(PrefKeyLastFetchTime, out var value) && value is long seconds ? seconds : 0;

    public string? GetString(string key, string? defaultValue) => TryGetText(key, out var text) ? text : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        TryGetText(key, out var text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number) ? number : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        TryGetText(key, out var text) && double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var number)
            ? number
            : defaultValue;

    public bool GetBoolean(string key, bool defaultValue) => TryGetText(key, out var text) ? text is "true" or "1" : defaultValue;

    public void FetchAndUpdate(TimeSpan? forceInterval = null)
    {
        if (string.IsNullOrEmpty(_appId) || !NoxServerApi.HasServer)
        {
            return;
        }
        var now = WallClock.UtcNow;
        var secondsSinceEpoch = (now - FetchTimeEpoch).TotalSeconds;
        var interval = (forceInterval ?? MinTimeIntervalBetweenFetches).TotalSeconds;
        if (secondsSinceEpoch < LastFetchSeconds + interval)
        {
            return;
        }
        if (NoxServerApi.EscapePathSegment(_appId) is not { } appSegment)
        {
            s_logger.LogError("The app id cannot name a path: " + _appId);
            return;
        }
        // Held in memory at once, so a failing request is not retried within the interval; written with the next reply.
        _prefs.Set(PrefKeyLastFetchTime, (long)Math.Floor(secondsSinceEpoch));
        var query = new OrderedDictionary<string, object?>
        {
            ["lang"] = "en",
            ["ct"] = _centile,
            ["appvn"] = NativeUtils.AppVersionName,
        };
        NoxServerApi.MakeRequest<NoxRemoteConfigData>(string.Format(CultureInfo.InvariantCulture, URL_RemoteConfigByAppId, appSegment), query,
            OnRequestCompleted);
    }

    private void OnRequestCompleted(NoxRemoteConfigData? data)
    {
        if (data?.settings is not { } received)
        {
            _prefs.Save();
            return;
        }
        var accepted = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in received)
        {
            if (entry?.k is not { Length: > 0 } key || key == PrefKeyLastFetchTime || entry.v is not { } value)
            {
                s_logger.LogWarning("Skipping a remote setting without a usable key or value: " + (entry?.k ?? "(none)"));
                continue;
            }
            accepted[key] = value;
        }
        var lastFetch = LastFetchSeconds;
        _prefs.Clear();
        _prefs.Set(PrefKeyLastFetchTime, lastFetch);
        foreach (var (key, value) in accepted)
        {
            _prefs.Set(key, value);
        }
        _prefs.Save();
        ConfigUpdated?.Invoke();
    }

    private bool TryGetText(string key, out string text)
    {
        if (key != PrefKeyLastFetchTime && _prefs.AllEntries.TryGetValue(key, out var value) && value is string stored)
        {
            text = stored;
            return true;
        }
        text = "";
        return false;
    }
}
