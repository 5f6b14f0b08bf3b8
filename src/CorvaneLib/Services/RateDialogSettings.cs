using System.Globalization;

namespace CorvaneLib.Utils;

public partial class RateDialogHelper
{
    /// <summary>The pacing rules of the rating prompts; remote configuration may override each field.</summary>
    [Serializable]
    public sealed class Settings
    {
        /// <summary>Session numbers at which a prompt may show at launch.</summary>
        public int[] showAtLaunches = [];
        public int minSecondsSinceSessionStart;
        public int minSecondsSinceFirstLaunch;
        public int minSecondsInterval;
        public int maxSessionDisplays;
        public int delaySinceInterstitial;
        public int stopShowingAtPositiveClicks = 1;
        public int stopShowingAtNeutralClicks = 99999;
        public int minGivenStarRating;
        public float sessionBackoffMultiplier = 1;
        public float lifetimeBackoffMultiplier = 1;
        public bool useCustomConditions;

        /// <summary>Placements allowed to prompt; empty allows every placement.</summary>
        public string[] allowedPlacementIDs = [];
        public string analyticsExperimentID = "";

        /// <summary>
        /// Applies the members of a remote JSON object in a fixed order, each only when it has the required JSON
        /// type. Multipliers count only as texts holding a float. An element of a list that has the wrong type,
        /// or an integer out of range, throws with the members before it already applied.
        /// </summary>
        public void Apply(IDictionary<string, object?> json)
        {
            ArgumentNullException.ThrowIfNull(json);
            ReadInt(json, "minSecondsInterval", ref minSecondsInterval);
            ReadInt(json, "minSecondsSinceSessionStart", ref minSecondsSinceSessionStart);
            ReadInt(json, "minSecondsSinceFirstLaunch", ref minSecondsSinceFirstLaunch);
            ReadInt(json, "maxSessionDisplays", ref maxSessionDisplays);
            ReadInt(json, "delaySinceInterstitial", ref delaySinceInterstitial);
            ReadInt(json, "stopShowingAtOKClicks", ref stopShowingAtPositiveClicks);
            ReadInt(json, "stopShowingAtPositiveClicks", ref stopShowingAtPositiveClicks);
            ReadInt(json, "stopShowingAtLaterClicks", ref stopShowingAtNeutralClicks);
            ReadInt(json, "stopShowingAtNeutralClicks", ref stopShowingAtNeutralClicks);
            ReadInt(json, "minGivenStarRating", ref minGivenStarRating);
            if (json.TryGetTypedValue("useCustomConditions", out bool customConditions))
            {
                useCustomConditions = customConditions;
            }
            if (json.TryGetTypedValue("analyticsExperimentID", out string? experimentId))
            {
                analyticsExperimentID = experimentId!;
            }
            ReadFloatText(json, "sessionBackoffMultiplier", ref sessionBackoffMultiplier);
            ReadFloatText(json, "lifetimeBackoffMultiplier", ref lifetimeBackoffMultiplier);
            if (json.TryGetTypedValue("allowedPlacementIDs", out List<object?>? placements))
            {
                allowedPlacementIDs = placements!.Select(element => element as string
                    ?? throw new FormatException("allowedPlacementIDs holds an element that is not a text")).ToArray();
            }
            if (json.TryGetTypedValue("showAtLaunches", out List<object?>? launches))
            {
                showAtLaunches = launches!.Select(element => element is long number
                    ? checked((int)number)
                    : throw new FormatException("showAtLaunches holds an element that is not an integer")).ToArray();
            }
        }

        private static void ReadInt(IDictionary<string, object?> json, string key, ref int field)
        {
            if (json.TryGetTypedValue(key, out long value))
            {
                field = value is >= int.MinValue and <= int.MaxValue
                    ? (int)value
                    : throw new OverflowException(key + " is out of the range of a 32-bit integer: " + value);
            }
        }

        private static void ReadFloatText(IDictionary<string, object?> json, string key, ref float field)
        {
            if (json.TryGetTypedValue(key, out string? text)
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                field = value;
            }
        }
    }

    /// <summary>What a custom condition is told about the prompt it decides on.</summary>
    public readonly record struct CustomConditionData(bool IsAppLaunch, int SessionDisplays, int LifetimeDisplays, float BackoffMultiplier);
}
