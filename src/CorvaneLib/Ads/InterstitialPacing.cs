namespace CorvaneLib.Ads;

/// <summary>The pacing rule of interstitials within one ads session.</summary>
internal static class InterstitialPacing
{
    /// <summary>
    /// Seconds to wait after the previous interstitial (or the session's start) before the next one:
    /// timings[n], the last entry repeating, plus the first-launch extra before the first interstitial of the
    /// app's first session; none when the settings hold no timing, which allows no interstitial.
    /// </summary>
    public static float? DelayBeforeNext(InterstitialSettings settings, int displayedInSession, bool isAppFirstSession)
    {
        if (settings.timings is not { Length: > 0 } timings)
        {
            return null;
        }
        float delay = timings[Math.Min(displayedInSession, timings.Length - 1)];
        if (displayedInSession == 0 && isAppFirstSession)
        {
            delay += settings.extraDelayFirstLaunch;
        }
        return delay;
    }

    public static bool Allows(InterstitialSettings settings, AdsManager.AdSessionData session, float now, bool isAppFirstSession)
    {
        var n = session.InterstitialsDisplayed;
        if (n >= settings.maxPerSession || DelayBeforeNext(settings, n, isAppFirstSession) is not { } delay)
        {
            return false;
        }
        return now - session.LastInterstitialTime >= delay;
    }
}
