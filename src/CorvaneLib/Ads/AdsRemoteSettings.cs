/*
 * Turns remote configuration values into changes on the live ads settings: the global interstitial
 * pacing, the banner size limits and the existing ad placements. An update writes straight into
 * these objects, simple keys first and the JSON of the placements last, and then has the ad units
 * chosen again from the result. Nothing is rolled back, so an exception leaves what was already
 * written in force and the rest as it was. Missing data mostly keeps the current value, while a
 * wrong JSON shape either counts as missing or throws, depending on how the member is read.
 */
using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

public abstract partial class AdsManager<TInterstitialSettings>
{
    public const string KeyInterstitialMaxPerSession = "ads_interstitial_max_per_session";
    public const string KeyInterstitialExtraDelayFirstLaunch = "ads_interstitial_extra_delay_first_launch";
    public const string KeyInterstitialTimings = "ads_interstitial_timings";
    public const string KeyAllowBannersAboveScreenRatio = "ads_allow_banners_above_screen_ratio";
    public const string KeyAllowBannersAboveScreenWidthDip = "ads_allow_banners_above_screen_width_dip";
    public const string KeyInterstitialSettings = "ads_interstitial_settings";
    public const string KeyAdPlacements = "ad_placements";

    /// <summary>
    /// Re-reads the remote settings; a failure ends the update there (values read before it stay) and is
    /// reported as non-fatal. The ad units of all placements are chosen again in any case, so placements
    /// get their units at initialisation also without a remote configuration.
    /// </summary>
    public override void UpdateSettingsFromRemoteConfig()
    {
        if (CVLData.RemoteConfig is { } rc)
        {
            CrashReporter.TryOrReport(() => DoUpdateSettingsFromRemoteConfig(rc, _globalInterstitialSettings));
        }
        // Has to follow the read, since the choice depends on the units and platforms the read may
        // just have replaced.
        UpdateAllAdUnits();
    }

    /// <summary>Reads the global pacing, the banner gates and the placement overrides, with the current values as defaults.</summary>
    protected virtual void DoUpdateSettingsFromRemoteConfig(IRemoteConfig rc, TInterstitialSettings interstitialSettings)
    {
        interstitialSettings.maxPerSession = rc.GetInt(KeyInterstitialMaxPerSession, interstitialSettings.maxPerSession);
        interstitialSettings.extraDelayFirstLaunch = rc.GetInt(KeyInterstitialExtraDelayFirstLaunch, interstitialSettings.extraDelayFirstLaunch);
        interstitialSettings.timings = rc.GetStringAsIntArray(KeyInterstitialTimings, interstitialSettings.timings);
        allowBannersAboveScreenSizeRatio = rc.GetFloat(KeyAllowBannersAboveScreenRatio, allowBannersAboveScreenSizeRatio);
        allowBannersAboveScreenWidthDIP = rc.GetInt(KeyAllowBannersAboveScreenWidthDip, allowBannersAboveScreenWidthDIP);
        // Applied after the three single keys, so a member given here wins: with 5 under the
        // single key and "maxPerSession": 3 in this object, the result is 3.
        if (rc.GetJsonDictionary(KeyInterstitialSettings) is { } globalJson)
        {
            UpdateInterstitialSettings(interstitialSettings, globalJson);
        }
        var placementsText = rc.GetString(KeyAdPlacements, null);
        // No text means no placement is touched; overrides from an earlier update stay in force.
        if (string.IsNullOrEmpty(placementsText))
        {
            return;
        }
        var placements = JsonObjectReader.Parse(placementsText) as IDictionary<string, object?>
            ?? throw new FormatException(KeyAdPlacements + " is not a JSON object");
        // Placements change one by one in the order of enumeration. If the third entry throws, the
        // first two are already updated and the later ones are not reached.
        foreach (var (placementId, value) in placements)
        {
            var placement = AdPlacements.FirstOrDefault(p => p.Id == placementId);
            if (placement is null)
            {
                // An unknown ID is only reported, so the entries after it still apply. Placements
                // are never created from remote data.
                CrashReporter.ReportFakeException("Ads RemoteConfig has unknown placement ID: " + placementId);
                continue;
            }
            ApplyRemotePlacement(placement, AsObject(value, "placement " + placementId));
        }
    }

    /// <summary>Applies "maxPerSession", "extraDelayFirstLaunch" and "timings" where present with the right JSON types.</summary>
    protected virtual void UpdateInterstitialSettings(TInterstitialSettings settings, IDictionary<string, object?> json)
    {
        settings.maxPerSession = ReadInt(json, "maxPerSession", settings.maxPerSession);
        settings.extraDelayFirstLaunch = ReadInt(json, "extraDelayFirstLaunch", settings.extraDelayFirstLaunch);
        if (json.TryGetTypedValue("timings", out List<object?>? timings))
        {
            // ToArray finishes before the assignment, so a bad element or an overflow leaves the
            // old timings whole, though the two values above are already set. An empty list is
            // accepted and, by the pacing rule, allows no interstitial.
            settings.timings = timings!.Select(element => element is long seconds
                ? checked((int)seconds)
                : throw new FormatException("timings holds an element that is not an integer")).ToArray();
        }
    }

    /// <summary>A whole-number member as a 32-bit integer; absent or of another type: the default; out of range: an error.</summary>
    protected static int ReadInt(IDictionary<string, object?> json, string key, int defaultValue) =>
        json.TryGetTypedValue(key, out long value) ? checked((int)value) : defaultValue;

    private void ApplyRemotePlacement(AdPlacement placement, IDictionary<string, object?> json)
    {
        if (json.TryGetTypedValue("enabled", out bool enabled))
        {
            placement.Enabled = enabled;
        }
        // Read without a type check and then passed to AsObject, so a "platforms" value of the
        // wrong type throws, whereas a mistyped "enabled" is ignored.
        if (json.TryGetValue("platforms", out var platformsValue))
        {
            foreach (var (platformId, platformJson) in AsObject(platformsValue, "platforms of " + placement.Id))
            {
                RemoteConfig_SetPlatformData(placement, platformId, AsObject(platformJson, "platform " + platformId + " of " + placement.Id));
            }
        }
        if (json.TryGetTypedValue("interstitialSettings", out IDictionary<string, object?>? settingsJson))
        {
            placement.UseInterstitialSettings = true;
            if (placement.InterstitialSettings is not TInterstitialSettings own)
            {
                // Created only when the placement has no settings of the matching type; it starts
                // from the type's own defaults, not from the global pacing. An existing object is
                // reused, so members absent from the JSON keep their earlier values.
                own = new TInterstitialSettings();
                placement.InterstitialSettings = own;
            }
            UpdateInterstitialSettings(own, settingsJson!);
        }
        else
        {
            // Unlike the other members, an absent section has an effect: it switches the
            // placement's own pacing off. The settings object stays and is the starting point if a
            // later update brings the section back.
            placement.UseInterstitialSettings = false;
        }
    }

    /// <summary>Sets a placement's units for one platform; an entry may carry "network" and "adId" directly as its default unit.</summary>
    private static void RemoteConfig_SetPlatformData(AdPlacement placement, string platformId, IDictionary<string, object?> json)
    {
        var platform = RemoteConfigParseUtils.ParseTargetPlatform(platformId);
        if (platform == Native.TargetPlatform.Unknown)
        {
            CrashReporter.ReportFakeException("Unknown platform ID: " + platformId);
            return;
        }
        var data = placement.PlatformDataFor(platform);
        if (data is null)
        {
            data = new AdPlacement.PlatformData { Platform = platform };
            placement.Platforms.Add(data);
        }
        // Both forms give the same unit: {"network": N, "adId": A} directly, or the same pair
        // inside "defaultAdUnit". With the nested object present, the direct pair is not read.
        var defaultJson = json.TryGetTypedValue("defaultAdUnit", out IDictionary<string, object?>? nested) ? nested! : json;
        // An unusable unit leaves the previous default standing. This step must precede the two
        // below, which fall back to the default.
        if (RemoteConfig_ParseAdUnit(defaultJson) is { } defaultUnit)
        {
            data.DefaultAdUnit = defaultUnit;
        }
        if (json.TryGetValue("adUnitNoCCMP", out var noCmpJson))
        {
            // An absent key leaves this unit alone, but a present object without a usable network
            // sets it to the default unit.
            data.AdUnitNoCCMP = RemoteConfig_ParseAdUnit(AsObject(noCmpJson, "adUnitNoCCMP")) ?? data.DefaultAdUnit;
        }
        if (json.TryGetValue("adUnitCS0", out var noConsentJson))
        {
            data.AdUnitNoCCMPConsent = RemoteConfig_ParseAdUnit(AsObject(noConsentJson, "adUnitCS0")) ?? data.DefaultAdUnit;
        }
    }

    /// <summary>A unit from "network" and "adId"; none without a network text or for a network that is not known.</summary>
    private static AdPlacement.AdUnit? RemoteConfig_ParseAdUnit(IDictionary<string, object?> json)
    {
        if (!json.TryGetTypedValue("network", out string? networkText) || string.IsNullOrEmpty(networkText))
        {
            return null;
        }
        var network = ParseAdNetwork(networkText);
        if (network == AdNetwork.None)
        {
            CrashReporter.ReportFakeException("Unknown ad network ID: " + networkText);
            return null;
        }
        return new AdPlacement.AdUnit(network, json.TryGetTypedValue("adId", out string? adId) ? adId! : "");
    }

    /// <summary>
    /// For members whose wrong shape must stop the update: a JSON null or a non-object throws, and
    /// the message names the place for the report.
    /// </summary>
    private static IDictionary<string, object?> AsObject(object? value, string what) =>
        value as IDictionary<string, object?> ?? throw new FormatException(what + " is not a JSON object");
}
