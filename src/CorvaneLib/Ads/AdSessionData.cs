namespace CorvaneLib.Ads;

public abstract partial class AdsManager
{
    /// <summary>The interstitials of one ads session, in engine game time (seconds).</summary>
    public sealed class AdSessionData
    {
        public AdSessionData(float startTime)
        {
            StartTime = startTime;
            LastInterstitialTime = startTime;
        }

        public float StartTime { get; }

        /// <summary>When the last interstitial showed; the session start until one has.</summary>
        public float LastInterstitialTime { get; private set; }

        public int InterstitialsDisplayed { get; private set; }

        public void RecordInterstitialDisplayed(float time)
        {
            LastInterstitialTime = time;
            InterstitialsDisplayed++;
        }
    }
}
