/*
 * Checks how the JSON under "rate_dialog_settings" is laid over the settings authored in the app.
 * Each test gives the host a scripted configuration and runs a frame, during which the helper
 * reads it. Describe then flattens the settings into one line of text, so a member that changed
 * unexpectedly shows up as well. The probe's update hook and the non-fatal reports tell a
 * completed update from a failed or skipped one.
 */
using System.Globalization;
using CorvaneLib.Utils;

namespace CorvaneLib.Tests.Rating;

public sealed class RateDialogRemoteSettingsTests : IDisposable
{
    /// <summary>
    /// What Describe returns when the JSON changes nothing. The placement "authored" and launch 9
    /// are not defaults of the helper; the test sets them to see whether remote lists replace them.
    /// </summary>
    private const string Defaults = "interval 0, session 0, install 0, max 0, ads 0, positive 1, neutral 99999, stars 0, " +
        "backoff 1/1, custom False, experiment '', placements [authored], launches [9]";

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// A member of the wrong type is skipped without a report and the rest still apply: "100" is no
    /// number and 2.5 no whole one. The back-off multipliers also accept numeric strings, so "2"
    /// gives 2 while "twice" leaves 1. The OK and Later keys stand in for Positive and Neutral,
    /// which win when both are present: 2 and 4, not 3 and 6. An empty array clears an authored
    /// list, but null keeps it.
    /// </summary>
    [Theory]
    [InlineData("{}", Defaults)]
    [InlineData("""{"minSecondsInterval": 86400, "minSecondsSinceSessionStart": 30, "minSecondsSinceFirstLaunch": 600, "maxSessionDisplays": 2, "delaySinceInterstitial": 45, "minGivenStarRating": 4}""",
        "interval 86400, session 30, install 600, max 2, ads 45, positive 1, neutral 99999, stars 4, backoff 1/1, custom False, experiment '', placements [authored], launches [9]")]
    [InlineData("""{"stopShowingAtOKClicks": 3, "stopShowingAtLaterClicks": 5}""",
        "interval 0, session 0, install 0, max 0, ads 0, positive 3, neutral 5, stars 0, backoff 1/1, custom False, experiment '', placements [authored], launches [9]")]
    [InlineData("""{"stopShowingAtPositiveClicks": 2, "stopShowingAtOKClicks": 3, "stopShowingAtNeutralClicks": 4, "stopShowingAtLaterClicks": 6}""",
        "interval 0, session 0, install 0, max 0, ads 0, positive 2, neutral 4, stars 0, backoff 1/1, custom False, experiment '', placements [authored], launches [9]")]
    [InlineData("""{"minSecondsInterval": "100", "maxSessionDisplays": 2.5, "useCustomConditions": "true", "analyticsExperimentID": 7, "showAtLaunches": "3", "allowedPlacementIDs": null}""",
        Defaults)]
    [InlineData("""{"sessionBackoffMultiplier": "2", "lifetimeBackoffMultiplier": 1.5}""",
        "interval 0, session 0, install 0, max 0, ads 0, positive 1, neutral 99999, stars 0, backoff 2/1, custom False, experiment '', placements [authored], launches [9]")]
    [InlineData("""{"sessionBackoffMultiplier": "twice", "lifetimeBackoffMultiplier": "1.25"}""",
        "interval 0, session 0, install 0, max 0, ads 0, positive 1, neutral 99999, stars 0, backoff 1/1.25, custom False, experiment '', placements [authored], launches [9]")]
    [InlineData("""{"useCustomConditions": true, "analyticsExperimentID": "exp7", "allowedPlacementIDs": ["puzzle_solved", "builtin_puzzle_solved"], "showAtLaunches": [1, 3]}""",
        "interval 0, session 0, install 0, max 0, ads 0, positive 1, neutral 99999, stars 0, backoff 1/1, custom True, experiment 'exp7', placements [puzzle_solved|builtin_puzzle_solved], launches [1|3]")]
    [InlineData("""{"allowedPlacementIDs": [], "showAtLaunches": []}""",
        "interval 0, session 0, install 0, max 0, ads 0, positive 1, neutral 99999, stars 0, backoff 1/1, custom False, experiment '', placements [], launches []")]
    public void RemoteMembersOfTheRightTypeOverrideTheSettings(string json, string expected)
    {
        using var host = new RatingHost(_data.Path, h => RateDialogHelperTests.Remote(h, json), () => new ProbeHelper());
        // Set before the first frame, because that is when the remote values are applied over
        // them.
        host.Settings.allowedPlacementIDs = ["authored"];
        host.Settings.showAtLaunches = [9];

        host.Step();

        Assert.Equal(expected, Describe(host.Settings));
        Assert.Single(((ProbeHelper)host.Helper).SettingsUpdates);
        Assert.Empty(host.NonFatalReports);
    }

    /// <summary>
    /// Unlike a wrongly typed member, these values abort the update. A bad list element leaves the
    /// limit of 2 applied, while 99999999999, beyond the 32-bit range, stops the update before the
    /// limit is reached, so it stays 0.
    /// </summary>
    [Theory]
    [InlineData("not json", "max 0")]
    [InlineData("[1, 2]", "max 0")]
    [InlineData("""{"maxSessionDisplays": 2, "showAtLaunches": [1, "2"]}""", "max 2")]
    [InlineData("""{"maxSessionDisplays": 2, "allowedPlacementIDs": ["a", 3]}""", "max 2")]
    [InlineData("""{"minSecondsInterval": 99999999999, "maxSessionDisplays": 2}""", "max 0")]
    public void ABrokenValueIsReportedAndLeavesTheSettingsAsFarAsTheyWereApplied(string json, string expectedMax)
    {
        using var host = new RatingHost(_data.Path, h => RateDialogHelperTests.Remote(h, json), () => new ProbeHelper());

        host.Step();

        Assert.Single(host.NonFatalReports);
        // The comma ends the number, so "max 2" cannot match a longer value such as 20.
        Assert.Contains(expectedMax + ",", Describe(host.Settings), StringComparison.Ordinal);
        // The hook runs after a complete update, so a partly applied one does not reach it.
        Assert.Empty(((ProbeHelper)host.Helper).SettingsUpdates);
        // A launch list that fails at its second element is not left half filled with the first.
        Assert.Equal([], host.Settings.showAtLaunches);
    }

    [Fact]
    public void AConfigurationUpdateIsAppliedAgainAndAnEmptyValueChangesNothing()
    {
        var config = new ScriptedRemoteConfig();
        using var host = new RatingHost(_data.Path, _ => CVLData.RemoteConfig = config, () => new ProbeHelper());
        // The configuration has no value for the key yet, so initialising neither changes the
        // settings nor calls the hook.
        host.Step();
        Assert.Empty(((ProbeHelper)host.Helper).SettingsUpdates);

        config.Values["rate_dialog_settings"] = """{"maxSessionDisplays": 4}""";
        config.Update();
        Assert.Equal(4, host.Settings.maxSessionDisplays);

        // An empty string counts as no value: the limit of 4 stays, the hook is not called again
        // and no parse error is reported.
        config.Values["rate_dialog_settings"] = "";
        config.Update();
        Assert.Equal(4, host.Settings.maxSessionDisplays);
        Assert.Single(((ProbeHelper)host.Helper).SettingsUpdates);
        Assert.Empty(host.NonFatalReports);
    }

    /// <summary>
    /// The invariant culture keeps 1.25 written with a point on any machine. Wording and order must
    /// match Defaults and the expected rows, which are compared as plain text.
    /// </summary>
    private static string Describe(RateDialogHelper.Settings s) => string.Format(CultureInfo.InvariantCulture,
        "interval {0}, session {1}, install {2}, max {3}, ads {4}, positive {5}, neutral {6}, stars {7}, backoff {8}/{9}, custom {10}, " +
        "experiment '{11}', placements [{12}], launches [{13}]",
        s.minSecondsInterval, s.minSecondsSinceSessionStart, s.minSecondsSinceFirstLaunch, s.maxSessionDisplays, s.delaySinceInterstitial,
        s.stopShowingAtPositiveClicks, s.stopShowingAtNeutralClicks, s.minGivenStarRating, s.sessionBackoffMultiplier, s.lifetimeBackoffMultiplier,
        s.useCustomConditions, s.analyticsExperimentID, string.Join('|', s.allowedPlacementIDs), string.Join('|', s.showAtLaunches));
}
