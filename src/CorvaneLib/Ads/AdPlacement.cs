using System.Text.Json.Serialization;
using CorvaneLib.Native;

namespace CorvaneLib.Ads;

public abstract partial class AdsManager
{
    /// <summary>
    /// A named place where the app may show an ad, with its ad unit per store platform. At run time it
    /// carries the unit chosen for the current platform and consent, and the binder of that unit's network.
    /// </summary>
    [Serializable]
    public sealed class AdPlacement
    {
        public string Id = "";

        public bool Enabled = true;

        public bool PreloadOnStart = true;

        [JsonConverter(typeof(JsonStringEnumConverter<AdType>))]
        public AdType AdType;

        [JsonConverter(typeof(JsonStringEnumConverter<BannerLocation>))]
        public BannerLocation BannerLocation;

        public List<PlatformData> Platforms = [];

        /// <summary>When set, <see cref="InterstitialSettings"/> paces this placement instead of the global settings.</summary>
        public bool UseInterstitialSettings;

        /// <summary>This placement's own pacing; the manager keeps it of its pacing-settings type.</summary>
        public InterstitialSettings? InterstitialSettings;

        [JsonIgnore]
        public AdUnit? CurrentAdUnit { get; set; }

        [JsonIgnore]
        public IAdNetworkBinder? NetworkBinder { get; set; }

        public PlatformData? PlatformDataFor(TargetPlatform platform) => Platforms.FirstOrDefault(data => data.Platform == platform);

        [Serializable]
        public sealed class PlatformData
        {
            [JsonConverter(typeof(JsonStringEnumConverter<TargetPlatform>))]
            public TargetPlatform Platform;

            public AdUnit DefaultAdUnit = new();

            /// <summary>Used without a certified consent provider where the privacy status says GDPR applies.</summary>
            public AdUnit? AdUnitNoCCMP;

            /// <summary>Used where the consent data says GDPR applies and the first network's ads may not show.</summary>
            public AdUnit? AdUnitNoCCMPConsent;
        }

        [Serializable]
        public sealed record AdUnit
        {
            public AdUnit()
            {
            }

            public AdUnit(AdNetwork network, string id)
            {
                Network = network;
                Id = id;
            }

            [JsonConverter(typeof(JsonStringEnumConverter<AdNetwork>))]
            public AdNetwork Network { get; set; }

            public string Id { get; set; } = "";
        }
    }
}
