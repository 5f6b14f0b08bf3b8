using System.Text.Json;
using CorvaneLib.Ads;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace CorvaneLib.NoxAppsServer;

/// <summary>
/// The user's privacy status (whether the GDPR applies, country, region) from the maker's server, kept in the
/// store "prvdata" and asked for again only when it is older than <see cref="StatusExpirationDays"/> days or
/// names no country, at most once per <see cref="MinApiCallIntervalSeconds"/> seconds. Whenever the consent
/// SDK's stored data says whether the GDPR applies, that answer wins over the server's.
/// </summary>
public class NoxPrivacyManager : AwakeSingleton<NoxPrivacyManager>
{
    public const int StatusExpirationDays = 15;
    public const int MinApiCallIntervalSeconds = 150;
    public const string URL_PrivacyStatus = "privacy/user-status";

    private TavikPrefs? _prefs;

    /// <summary>Engine unscaled time of the last status request; none before the first, so the first is never held back.</summary>
    private float? _lastApiCallTime;

    public event Action? PrivacyStatusChanged;

    /// <summary>The known status; null until one is stored, received or implied by the consent data.</summary>
    public UserPrivacyStatus? PrivacyStatus { get; private set; }

    /// <summary>Unix seconds (UTC) of the last successful status reply.</summary>
    public DataEntry<long> CurrentStatusFetchDate => Prefs.Entry("cur_fetch_date", 0L);

    /// <summary>The last status as JSON; empty before the first reply.</summary>
    public DataEntry<string> CurrentStatus => Prefs.Entry("cur_status", "");

    private TavikPrefs Prefs => _prefs ??= new TavikPrefs("prvdata", new TavikPrefs.Settings
    {
        Autosave = TavikPrefs.AutosaveMode.Disabled,
        IgnoreExceptions = true,
        DiscardFileOnInvalidData = true,
    });

    public override void OnCreate()
    {
        base.OnCreate();
        CrashReporter.TryOrReport(() =>
        {
            var stored = CurrentStatus.Value;
            if (!string.IsNullOrEmpty(stored))
            {
                PrivacyStatus = JsonSerializer.Deserialize<UserPrivacyStatus>(stored, NoxServerApi.JsonOptions);
            }
        });
        ApplyConsentDataOverride();
    }

    public override void OnFirstFrame() => UpdateStatusIfNeeded();

    /// <summary>Asks the server for the status unless it is fresh or was asked for too recently; true when a request was sent.</summary>
    public bool UpdateStatusIfNeeded()
    {
        var now = Engine.Time.UnscaledTimeSinceStart;
        if (_lastApiCallTime is { } last && now - last < MinApiCallIntervalSeconds)
        {
            return false;
        }
        if (PrivacyStatus is { country.Length: > 0 } && StatusAgeSeconds() < StatusExpirationDays * 86400L)
        {
            return false;
        }
        if (!NoxServerApi.MakeRequest<UserPrivacyStatus>(URL_PrivacyStatus, null, OnStatusReceived))
        {
            return false;
        }
        _lastApiCallTime = now;
        return true;
    }

    /// <summary>A fetch date in the future counts as fresh.</summary>
    private long StatusAgeSeconds() => (long)WallClock.UtcNow.ToUnixTimestamp() - CurrentStatusFetchDate.Value;

    private void OnStatusReceived(UserPrivacyStatus? status)
    {
        if (status is null)
        {
            throw new JsonException("The privacy status reply is empty");
        }
        PrivacyStatus = status;
        ApplyConsentDataOverride();
        CurrentStatusFetchDate.Value = (long)WallClock.UtcNow.ToUnixTimestamp();
        CurrentStatus.Value = JsonSerializer.Serialize(PrivacyStatus, NoxServerApi.JsonOptions);
        Prefs.Save();
        PrivacyStatusChanged?.Invoke();
    }

    private void ApplyConsentDataOverride()
    {
        if (TCFUtils.IsGDPR() is { } gdpr)
        {
            PrivacyStatus ??= new UserPrivacyStatus();
            PrivacyStatus.gdpr = gdpr;
        }
    }

    /// <summary>The status as the server sends it.</summary>
    [Serializable]
    public sealed class UserPrivacyStatus
    {
        public bool gdpr;
        public string? country;
        public string? region;
    }
}
