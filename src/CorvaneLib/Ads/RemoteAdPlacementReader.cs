using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

/// <summary>Reads a placement's overrides, its per-platform ad units among them, from its remote-configuration JSON.</summary>
internal static class RemoteAdPlacementReader
{
    /// <summary>
    /// Applies a placement's overrides: "enabled", the units of "platforms", and its own pacing from
    /// "interstitialSettings" (read by updateSettings into settings of the manager's type); without that member
    /// the placement is paced by the global settings.
    /// </summary>
    public static void ApplyPlacement<TSettings>(AdsManager.AdPlacement placement, IDictionary<string, object?> json,
        Action<TSettings, IDictionary<string, object?>> updateSettings)
        where TSettings : InterstitialSettings, new()
    {
        if (json.TryGetTypedValue("enabled", out bool enabled))
        {
            placement.Enabled = enabled;
        }
        if (json.TryGetValue("platforms", out var platformsValue))
        {
            foreach (var (platformId, platformJson) in AsObject(platformsValue, "platforms of " + placement.Id))
            {
                SetPlatformData(placement, platformId, AsObject(platformJson, "platform " + platformId + " of " + placement.Id));
            }
        }
        if (json.TryGetTypedValue("interstitialSettings", out IDictionary<string, object?>? settingsJson))
        {
            placement.UseInterstitialSettings = true;
            if (placement.InterstitialSettings is not TSettings own)
            {
                own = new TSettings();
                placement.InterstitialSettings = own;
            }
            updateSettings(own, settingsJson!);
        }
        else
        {
            placement.UseInterstitialSettings = false;
        }
    }

    /// <summary>Sets a placement's units for one platform; an entry may carry "network" and "adId" directly as its default unit.</summary>
    public static void SetPlatformData(AdsManager.AdPlacement placement, string platformId, IDictionary<string, object?> json)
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
            data = new AdsManager.AdPlacement.PlatformData { Platform = platform };
            placement.Platforms.Add(data);
        }
        var defaultJson = json.TryGetTypedValue("defaultAdUnit", out IDictionary<string, object?>? nested) ? nested! : json;
        if (ParseAdUnit(defaultJson) is { } defaultUnit)
        {
            data.DefaultAdUnit = defaultUnit;
        }
        if (json.TryGetValue("adUnitNoCCMP", out var noCmpJson))
        {
            data.AdUnitNoCCMP = ParseAdUnit(AsObject(noCmpJson, "adUnitNoCCMP")) ?? data.DefaultAdUnit;
        }
        if (json.TryGetValue("adUnitCS0", out var noConsentJson))
        {
            data.AdUnitNoCCMPConsent = ParseAdUnit(AsObject(noConsentJson, "adUnitCS0")) ?? data.DefaultAdUnit;
        }
    }

    public static IDictionary<string, object?> AsObject(object? value, string what) =>
        value as IDictionary<string, object?> ?? throw new FormatException(what + " is not a JSON object");

    /// <summary>A unit from "network" and "adId"; none without a network text or for a network that is not known.</summary>
    private static AdsManager.AdPlacement.AdUnit? ParseAdUnit(IDictionary<string, object?> json)
    {
        if (!json.TryGetTypedValue("network", out string? networkText) || string.IsNullOrEmpty(networkText))
        {
            return null;
        }
        var network = AdsManager.ParseAdNetwork(networkText);
        if (network == AdNetwork.None)
        {
            CrashReporter.ReportFakeException("Unknown ad network ID: " + networkText);
            return null;
        }
        return new AdsManager.AdPlacement.AdUnit(network, json.TryGetTypedValue("adId", out string? adId) ? adId! : "");
    }
}
