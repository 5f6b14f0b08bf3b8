namespace CorvaneLib.Ads;

/// <summary>
/// The pacing policy of interstitials: the current ads session's record and whether the settings that pace a
/// placement allow the next interstitial now.
/// </summary>
internal sealed class InterstitialPacingPolicy
{
    /// <summary>The current ads session's record; a new one starts with every app session.</summary>
    public AdsManager.AdSessionData Session { get; set; } = new(0);

    public void StartSession(float now) => Session = new AdsManager.AdSessionData(now);

    public bool Allows(InterstitialSettings settings, float now, bool isAppFirstSession) => Allows(settings, Session, now, isAppFirstSession);

    public void RecordDisplayed(float now) => Session.RecordInterstitialDisplayed(now);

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
