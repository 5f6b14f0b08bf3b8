namespace CorvaneLib.Ads;

/// <summary>
/// The pacing of interstitials in one ads session: at most <see cref="maxPerSession"/> (the constructed -1
/// allows none), the n-th waiting timings[n] seconds after the previous one (the first after the session's
/// start, the last entry repeated), and the first of the app's first session waiting
/// <see cref="extraDelayFirstLaunch"/> more. Without any timing no interstitial shows.
/// </summary>
[Serializable]
public class InterstitialSettings
{
    public int maxPerSession = -1;

    public int extraDelayFirstLaunch;

    public int[]? timings;
}
