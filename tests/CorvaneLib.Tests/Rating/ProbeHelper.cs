/*
 * Lets the rating tests steer and observe a helper: each custom-condition call stores its data
 * before the test's delegate decides, and the remote-settings hook keeps each dictionary it
 * receives.
 */
using CorvaneLib.Ads;
using CorvaneLib.Utils;

namespace CorvaneLib.Tests.Rating;

/// <summary>A rating helper whose custom condition the test decides and whose hooks it records.</summary>
internal sealed class ProbeHelper : RateDialogHelper
{
    /// <summary>
    /// Accepts by default, so switching custom conditions on refuses nothing until a test replaces
    /// it.
    /// </summary>
    public Func<CustomConditionData, bool> Condition { get; set; } = _ => true;

    public List<CustomConditionData> ConditionCalls { get; } = [];

    public List<IDictionary<string, object?>> SettingsUpdates { get; } = [];

    protected override bool RunCustomConditions(CustomConditionData data)
    {
        ConditionCalls.Add(data);
        return Condition(data);
    }

    protected override void OnSettingsUpdateFromRemoteConfig(IDictionary<string, object?> json) => SettingsUpdates.Add(json);
}

internal sealed class TestAdsManager : AdsManager<InterstitialSettings>;
