using CorvaneLib.Native;

namespace CorvaneLib.Ads;

/// <summary>
/// Reads the IAB TCF values that the consent SDK stores in the default shared preferences and decides
/// whether the ad vendor may show ads at all and personalised ads. Purpose and vendor texts hold one '0' or
/// '1' per id, position n (from 1) for id n; an id beyond the text is not granted.
/// </summary>
public static class TCFUtils
{
    public const string KeyGdprApplies = "IABTCF_gdprApplies";
    public const string KeyPurposeConsents = "IABTCF_PurposeConsents";
    public const string KeyPurposeLegitimateInterests = "IABTCF_PurposeLegitimateInterests";
    public const string KeyVendorConsents = "IABTCF_VendorConsents";
    public const string KeyVendorLegitimateInterests = "IABTCF_VendorLegitimateInterests";

    /// <summary>The vendor id of the ad network whose consent the ads depend on.</summary>
    public const int AdVendorId = 755;

    /// <summary>Purposes that may rest on consent or on legitimate interest.</summary>
    private static readonly int[] s_consentOrInterestPurposes = [2, 7, 9, 10];

    /// <summary>Whether the GDPR applies, as the consent SDK stored it; none when it stored no usable answer.</summary>
    public static bool? IsGDPR() => NativePreferences.Default.GetInt(KeyGdprApplies, -1) switch
    {
        0 => false,
        1 => true,
        _ => null,
    };

    public static bool CanShowGoogleAds()
    {
        var values = Read();
        var vendorConsent = IsGranted(values.VendorConsents, AdVendorId);
        var vendorInterest = IsGranted(values.VendorInterests, AdVendorId);
        return vendorConsent && IsGranted(values.PurposeConsents, 1) && OtherPurposesAllowed(values, vendorConsent, vendorInterest);
    }

    /// <summary>Without forAdmob the vendor's own consent and legitimate interest count as given.</summary>
    public static bool CanShowPersonalizedAds(bool forAdmob)
    {
        var values = Read();
        var vendorConsent = !forAdmob || IsGranted(values.VendorConsents, AdVendorId);
        var vendorInterest = !forAdmob || IsGranted(values.VendorInterests, AdVendorId);
        return vendorConsent
            && IsGranted(values.PurposeConsents, 1) && IsGranted(values.PurposeConsents, 3) && IsGranted(values.PurposeConsents, 4)
            && OtherPurposesAllowed(values, vendorConsent, vendorInterest);
    }

    /// <summary>Whether id (from 1) is granted in a text of '0' and '1' flags.</summary>
    public static bool IsGranted(string flags, int id) => id >= 1 && flags.Length >= id && flags[id - 1] == '1';

    private static bool OtherPurposesAllowed(TcfValues values, bool vendorConsent, bool vendorInterest) =>
        s_consentOrInterestPurposes.All(purpose =>
            (IsGranted(values.PurposeInterests, purpose) && vendorInterest) || (IsGranted(values.PurposeConsents, purpose) && vendorConsent));

    private static TcfValues Read()
    {
        var prefs = NativePreferences.Default;
        return new TcfValues(
            prefs.GetString(KeyPurposeConsents) ?? "",
            prefs.GetString(KeyPurposeLegitimateInterests) ?? "",
            prefs.GetString(KeyVendorConsents) ?? "",
            prefs.GetString(KeyVendorLegitimateInterests) ?? "");
    }

    private readonly record struct TcfValues(string PurposeConsents, string PurposeInterests, string VendorConsents, string VendorInterests);
}
