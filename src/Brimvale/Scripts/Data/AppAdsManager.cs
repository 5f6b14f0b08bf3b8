using CorvaneLib.Ads;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;

namespace Brimvale.Data;

/// <summary>
/// The game's ads manager: the interstitial before a new game waits until the player has solved enough puzzles
/// (over the app's life and in the session), the rewards dialog may offer to multiply a hint reward by a
/// rewarded video, and two counters keep the rewarded videos watched.
/// </summary>
public sealed class AppAdsManager : AdsManager<AppAdsManager.AppInterstitialSettings>
{
    public const string PlacementIdInterstitialBeforeNewGame = "INTERSTITIAL_BEFORE_NEW_GAME";
    public const string PlacementIdRewardedVideo = "REWARDED_FREE_HINT";
    public const string PrefsIdentifier = "appadsmg";
    public const string KeyMultiplyRewardSettings = "multiply_reward_settings";

    /// <summary>When the rewards dialog may offer its multiplication; remote configuration overrides it.</summary>
    public _MultiplyRewardSettings multiplyRewardSettings = new();

    private TavikPrefs? _prefs;

    /// <summary>The registered ads manager as the game's, or none.</summary>
    public static new AppAdsManager? Instance => AdsManager.Instance as AppAdsManager;

    /// <summary>Rewarded videos watched for a free hint (store dialog).</summary>
    public DataEntry<int> TotalRewardedWatched_Basic => Prefs.Entry("rewarded_watched_basic", 0);

    /// <summary>Rewarded videos watched to multiply a reward.</summary>
    public DataEntry<int> TotalRewardedWatched_Multiply => Prefs.Entry("rewarded_watched_multiply", 0);

    public TavikPrefs Prefs => _prefs ??= DamagedStores.OpenPrefs(PrefsIdentifier, new TavikPrefs.Settings
    {
        IgnoreExceptions = true,
        DiscardFileOnInvalidData = true,
    });

    protected override System.Text.Json.Serialization.Metadata.IJsonTypeInfoResolver ConfigJsonTypes => BrimvaleJsonTypes.AdsConfig;

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        PreloadRewardedVideoAd(PlacementIdRewardedVideo);
    }

    /// <summary>Whether the rewards dialog offers to multiply the hints just awarded.</summary>
    public bool CanMultiplyReward()
    {
        if (!CanShowRewardedVideoAd(PlacementIdRewardedVideo, forDisplayNow: true))
        {
            return false;
        }
        var settings = multiplyRewardSettings;
        var accepted = TotalRewardedWatched_Multiply.Value;
        if (accepted >= settings.AlwaysShowAboveAcceptedCount)
        {
            return true;
        }
        var progress = AppProgressManager.Instance;
        var declined = progress?.TotalRewardsMultiplierSkips.Value ?? 0;
        var offers = accepted + declined;
        if (offers < 2)
        {
            offers = 1;
        }
        if ((float)accepted / offers > settings.AlwaysShowAboveAcceptedRatio)
        {
            return true;
        }
        if ((AppPurchaseManager.Instance?.HintsLeft ?? 0) > settings.MaxNumberOfHints)
        {
            return false;
        }
        var rewards = progress?.TotalRewardsOccurrences.Value ?? 0;
        if (rewards < settings.MinRewardsDisplays || rewards % Math.Max(1, settings.Interval) != 0)
        {
            return false;
        }
        return TotalRewardedWatched_Basic.Value <= settings.MaxBasicWatches;
    }

    /// <summary>The before-new-game interstitial waits for enough puzzles solved; every other placement passes.</summary>
    protected override bool RunShowInterstitialCustomConditions(AdPlacement placement, AppInterstitialSettings settings)
    {
        if (placement.Id != PlacementIdInterstitialBeforeNewGame)
        {
            return true;
        }
        var shown = SessionData.InterstitialsDisplayed;
        var lifetimeMin = Threshold(settings.minLifetimePuzzlesSolved, shown);
        var sessionMin = Threshold(settings.minSessionPuzzlesSolved, shown);
        var progress = AppProgressManager.Instance;
        var lifetime = progress?.TotalPuzzlesSolved.Value ?? 0;
        var session = progress?.TotalPuzzlesSolvedThisSession ?? 0;
        return lifetime >= lifetimeMin && session >= sessionMin;
    }

    protected override void DoUpdateSettingsFromRemoteConfig(IRemoteConfig rc, AppInterstitialSettings interstitialSettings)
    {
        base.DoUpdateSettingsFromRemoteConfig(rc, interstitialSettings);
        CrashReporter.TryOrReport(() =>
        {
            if (rc.GetJsonDictionary(KeyMultiplyRewardSettings) is { } json)
            {
                multiplyRewardSettings.Apply(json);
            }
        });
    }

    protected override void UpdateInterstitialSettings(AppInterstitialSettings settings, IDictionary<string, object?> json)
    {
        base.UpdateInterstitialSettings(settings, json);
        settings.minLifetimePuzzlesSolved = ReadIntList(json, "minLifetimePuzzlesSolved") ?? settings.minLifetimePuzzlesSolved;
        settings.minSessionPuzzlesSolved = ReadIntList(json, "minSessionPuzzlesSolved") ?? settings.minSessionPuzzlesSolved;
    }

    /// <summary>The entry for the n-th interstitial of the session, the last one repeated; 0 without entries.</summary>
    private static int Threshold(int[]? thresholds, int shown) =>
        thresholds is { Length: > 0 } ? thresholds[Math.Min(shown, thresholds.Length - 1)] : 0;

    /// <summary>A list of whole numbers, or none when absent; another element type is an error.</summary>
    private static int[]? ReadIntList(IDictionary<string, object?> json, string key)
    {
        if (!json.TryGetTypedValue(key, out List<object?>? list))
        {
            return null;
        }
        return list!.Select(element => element is long number
            ? checked((int)number)
            : throw new FormatException(key + " holds an element that is not an integer")).ToArray();
    }

    /// <summary>The game's interstitial pacing: the base pacing and the puzzles to solve before each interstitial of a session.</summary>
    [Serializable]
    public sealed class AppInterstitialSettings : InterstitialSettings
    {
        /// <summary>Puzzles solved in the app's life before the n-th interstitial of a session (last entry repeated).</summary>
        public int[]? minLifetimePuzzlesSolved;

        /// <summary>Puzzles solved in the session before its n-th interstitial (last entry repeated).</summary>
        public int[]? minSessionPuzzlesSolved;
    }

    /// <summary>When the rewards dialog offers to multiply a hint reward, and by how much.</summary>
    [Serializable]
    public sealed class _MultiplyRewardSettings
    {
        public int MultiplyBy = 3;
        public int Interval = 1;
        public int MinRewardsDisplays = 3;
        public int MaxBasicWatches = 10;
        public float MaxNumberOfHints = 30;
        public float AlwaysShowAboveAcceptedRatio = 0.5f;
        public float AlwaysShowAboveAcceptedCount = 2;
        public bool AllowInterstitialAfterwards;

        /// <summary>A hex colour for the multiply button; none leaves the button's own colour.</summary>
        public string? ButtonColor;

        /// <summary>Applies the remote members present with their JSON type; a missing or mistyped member keeps its value.</summary>
        public void Apply(IDictionary<string, object?> json)
        {
            ArgumentNullException.ThrowIfNull(json);
            MultiplyBy = ReadInt(json, "multiplyBy") ?? MultiplyBy;
            Interval = ReadInt(json, "interval") ?? Interval;
            MinRewardsDisplays = ReadInt(json, "minRewardsDisplays") ?? MinRewardsDisplays;
            MaxBasicWatches = ReadInt(json, "maxBasicWatches") ?? MaxBasicWatches;
            MaxNumberOfHints = ReadInt(json, "maxNumberOfHints") ?? MaxNumberOfHints;
            AlwaysShowAboveAcceptedCount = ReadInt(json, "alwaysShowAboveAcceptedCount") ?? AlwaysShowAboveAcceptedCount;
            // A ratio may be written as a whole number (1) as well as a fraction (0.5).
            if (json.TryGetTypedValue("alwaysShowAboveAcceptedRatio", out double ratio))
            {
                AlwaysShowAboveAcceptedRatio = (float)ratio;
            }
            else if (json.TryGetTypedValue("alwaysShowAboveAcceptedRatio", out long wholeRatio))
            {
                AlwaysShowAboveAcceptedRatio = wholeRatio;
            }
            if (json.TryGetTypedValue("allowInterstitialAfterwards", out bool allow))
            {
                AllowInterstitialAfterwards = allow;
            }
            if (json.TryGetTypedValue("buttonColor", out string? color))
            {
                ButtonColor = color;
            }
        }

        /// <summary>A whole number within 32 bits; none when absent, of another type or out of range.</summary>
        private static int? ReadInt(IDictionary<string, object?> json, string key) =>
            json.TryGetTypedValue(key, out long value) && value is >= int.MinValue and <= int.MaxValue ? (int)value : null;
    }
}
