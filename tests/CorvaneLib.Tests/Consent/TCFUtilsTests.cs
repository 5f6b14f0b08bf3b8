/*
 * Checks how TCFUtils turns stored consent values into a GDPR answer and into decisions on showing
 * and personalising ads. Each test writes raw values into the native preferences of a device that
 * belongs to its own host and temporary folder, then calls the static TCFUtils methods, which take
 * no consent arguments and so depend on what was stored. Purpose and vendor grants are texts of
 * '0' and '1' in which the position is the id, counted from one; the private helper at the end
 * builds them.
 */
using CorvaneLib.Ads;
using Platform;

namespace CorvaneLib.Tests.Consent;

public sealed class TCFUtilsTests : IDisposable
{
    private readonly TempFolder _data = new();
    /// <summary>
    /// Built on the path of _data, so the folder has to exist first and is removed only after the
    /// host has been disposed.
    /// </summary>
    private readonly Services.ServicesHost _host;

    public TCFUtilsTests() => _host = new Services.ServicesHost(_data.Path);

    private NativePreferencesFile Prefs => AndroidDevice.For(_host.Engine).Preferences;

    public void Dispose()
    {
        _host.Dispose();
        _data.Dispose();
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, null)]
    [InlineData(-1, null)]
    public void GdprAppliesOnlyForZeroOrOne(int? stored, bool? expected)
    {
        // A null row writes nothing, which makes it the case of a missing key rather than of a
        // stored value.
        if (stored is { } value)
        {
            Prefs.SetInt(TCFUtils.KeyGdprApplies, value);
        }
        Assert.Equal(expected, TCFUtils.IsGDPR());
    }

    [Fact]
    public void GdprAppliesStoredAsTextIsNoAnswer()
    {
        // The same "1" would mean true as an integer; stored under the key as text it has to give
        // null, not an exception.
        Prefs.SetString(TCFUtils.KeyGdprApplies, "1");
        Assert.Null(TCFUtils.IsGDPR());
    }

    /// <summary>Purposes are given as the granted ids; the vendor flag as whether id 755 is granted, or a text length.</summary>
    [Theory]
    // Everything granted.
    [InlineData("1,2,3,4,7,9,10", "", true, false, true, true, true)]
    // Purposes 2, 7, 9, 10 on legitimate interest alone, with the vendor's legitimate interest.
    [InlineData("1,3,4", "2,7,9,10", true, true, true, true, true)]
    // Legitimate interest of the purposes without the vendor's legitimate interest is not enough for that vendor.
    [InlineData("1,3,4", "2,7,9,10", true, false, false, false, true)]
    // No vendor consent: no ads from that vendor, but personalisation for others still may be allowed.
    [InlineData("1,2,3,4,7,9,10", "", false, false, false, false, true)]
    // Purpose 1 missing.
    [InlineData("2,3,4,7,9,10", "", true, false, false, false, false)]
    // Purpose 3 missing: ads, but not personalised.
    [InlineData("1,2,4,7,9,10", "", true, false, true, false, false)]
    // Purpose 10 neither consented nor on legitimate interest.
    [InlineData("1,2,3,4,7,9", "", true, true, false, false, false)]
    // Nothing stored.
    [InlineData("", "", false, false, false, false, false)]
    public void PurposeAndVendorRules(string consents, string interests, bool vendorConsent, bool vendorInterest,
        bool googleAds, bool personalizedForAdmob, bool personalizedOther)
    {
        // The last row skips this block so that the four keys stay absent, which is a different
        // input from texts made only of '0'.
        if (consents.Length > 0 || interests.Length > 0 || vendorConsent || vendorInterest)
        {
            Prefs.SetString(TCFUtils.KeyPurposeConsents, Flags(consents, 11));
            Prefs.SetString(TCFUtils.KeyPurposeLegitimateInterests, Flags(interests, 11));
            // Refusing the vendor still grants its neighbours 754 and 756, so a lookup that is off
            // by one position would wrongly find a grant.
            Prefs.SetString(TCFUtils.KeyVendorConsents, Flags(vendorConsent ? "755" : "754,756", 800));
            Prefs.SetString(TCFUtils.KeyVendorLegitimateInterests, Flags(vendorInterest ? "755" : "", 800));
        }

        Assert.Equal(
            (googleAds, personalizedForAdmob, personalizedOther),
            (TCFUtils.CanShowGoogleAds(), TCFUtils.CanShowPersonalizedAds(forAdmob: true), TCFUtils.CanShowPersonalizedAds(forAdmob: false)));
    }

    [Theory]
    [InlineData(754, false)]
    [InlineData(755, true)]
    public void AVendorTextShorterThanTheVendorIdGrantsNothing(int length, bool expected)
    {
        // All purposes are granted, so the vendor text alone decides. Id 755 is read at index 754:
        // a text of 754 characters ends at index 753 and grants nothing, while one more character
        // grants it.
        Prefs.SetString(TCFUtils.KeyPurposeConsents, new string('1', 11));
        Prefs.SetString(TCFUtils.KeyPurposeLegitimateInterests, new string('1', 11));
        Prefs.SetString(TCFUtils.KeyVendorConsents, new string('1', length));
        Prefs.SetString(TCFUtils.KeyVendorLegitimateInterests, new string('1', length));

        Assert.Equal(expected, TCFUtils.CanShowGoogleAds());
        Assert.Equal(expected, TCFUtils.CanShowPersonalizedAds(forAdmob: true));
        // Holds for both lengths, because personalisation outside AdMob does not depend on this
        // vendor.
        Assert.True(TCFUtils.CanShowPersonalizedAds(forAdmob: false));
    }

    [Theory]
    [InlineData("", 1, false)]
    [InlineData("1", 1, true)]
    [InlineData("01", 1, false)]
    [InlineData("01", 2, true)]
    [InlineData("01", 3, false)]
    [InlineData("1x", 2, false)]
    [InlineData("11", 0, false)]
    public void AnIdIsGrantedByItsOwnCharacterCountedFromOne(string flags, int id, bool expected) =>
        Assert.Equal(expected, TCFUtils.IsGranted(flags, id));

    private static string Flags(string granted, int length)
    {
        var flags = new string('0', length).ToCharArray();
        foreach (var id in granted.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            // Id 1 goes to index 0, so "1,3" with length 4 gives "1010". An id of 0 or one above
            // the length throws here instead of being ignored.
            flags[int.Parse(id, System.Globalization.CultureInfo.InvariantCulture) - 1] = '1';
        }
        return new string(flags);
    }
}
