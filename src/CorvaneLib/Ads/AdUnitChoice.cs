using CorvaneLib.NoxAppsServer;
using CorvaneLib.Utils;

namespace CorvaneLib.Ads;

/// <summary>Which of a platform entry's ad units the current consent allows.</summary>
internal static class AdUnitChoice
{
    /// <summary>
    /// The consent-less unit where the consent data says GDPR applies and the first network's ads may not show;
    /// else the unit for a missing certified consent provider where the privacy status says GDPR applies; else the default.
    /// </summary>
    public static AdsManager.AdPlacement.AdUnit For(AdsManager.AdPlacement.PlatformData data)
    {
        if (data.AdUnitNoCCMPConsent is { } noConsentUnit && TCFUtils.IsGDPR() == true && !TCFUtils.CanShowGoogleAds())
        {
            return noConsentUnit;
        }
        if (data.AdUnitNoCCMP is { } noCmpUnit && CVLData.CMP is not { IsCertified: true }
            && NoxPrivacyManager.InstanceExists && NoxPrivacyManager.Instance!.PrivacyStatus is { gdpr: true })
        {
            return noCmpUnit;
        }
        return data.DefaultAdUnit;
    }
}
