/*
 * Holds the configuration from which the network binders decide what to start. AdmobBinder reads
 * its single flag on each banner or preload request, so that flag overrides the identifiers
 * callers pass. IronSourceBinder derives its supported formats and the ad units it starts from the
 * three switches, and looks up its app key in the platform list.
 */
using System.Text.Json.Serialization;
using CorvaneLib.Native;

namespace CorvaneLib.Ads;

public abstract partial class AdsManager
{
    [Serializable]
    public sealed class AdmobSettings
    {
        /// <summary>Use the network's own test units; the app warns with an alert at start.</summary>
        public bool UseAdmobBuiltinTestUnitIds;
    }

    [Serializable]
    public sealed class IronSourceSettings
    {
        public bool UseBanners;
        public bool UseInterstitials;
        public bool UseRewardedVideos;
        /// <summary>
        /// Searched in order by platform, so the first of two entries for one platform wins; a
        /// missing entry or an empty AppId makes the binder's Initialize throw.
        /// </summary>
        public List<PlatformAppId> Platforms = [];

        [Serializable]
        public sealed class PlatformAppId
        {
            [JsonConverter(typeof(JsonStringEnumConverter<TargetPlatform>))]
            public TargetPlatform Platform;

            public string AppId = "";
        }
    }

    /// <summary>Read by nothing in this build.</summary>
    [Serializable]
    public sealed class AppLovinMAXSettings
    {
        public string SDKKey = "";
        public string BannerBGColor = "";
        public bool UseAdaptiveBanners;
        public string TargetingKeywords = "";
    }
}
