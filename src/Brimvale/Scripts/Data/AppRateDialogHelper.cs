using CorvaneLib.Analytics;
using CorvaneLib.Tavikstore;
using CorvaneLib.Utils;
using Lingra.Loc;

namespace Brimvale.Data;

/// <summary>
/// The game's rating prompts on top of the pacing rules of <see cref="RateDialogHelper"/>: a plain prompt, or a
/// two-step prompt that first asks whether the player enjoys the game, and the game's own condition (enough
/// puzzles solved, more with every prompt shown). Tried at launch, after each solve and from a rate button.
/// </summary>
public sealed class AppRateDialogHelper : RateDialogHelper
{
    public const string PlacementAppLaunch = "app_launch";
    public const string PlacementPuzzleSolved = "puzzle_solved";
    public const string PlacementRateButton = "rate_button";

    /// <summary>Puzzles to solve before the first prompt; each prompt shown raises the bar (see <see cref="RunCustomConditions"/>).</summary>
    public int minPuzzlesSolved = 5;

    /// <summary>Ask first whether the player enjoys the game, and offer the store only after a yes.</summary>
    public bool useSegmentation = true;

    /// <summary>After a yes to the first question, later prompts are plain ones.</summary>
    public bool noSegmentationAfterFirstOK = true;

    /// <summary>The registered rating helper as the game's, or none.</summary>
    public static new AppRateDialogHelper? Instance => RateDialogHelper.Instance as AppRateDialogHelper;

    /// <summary>Whether the player once answered yes to the first question of the two-step prompt.</summary>
    public DataEntry<bool> FirstSegmentedPromptAccepted => Prefs.Entry("first_segprompt_ok", false);

    public override void OnFirstFrame()
    {
        base.OnFirstFrame();
        TryShowRateAppDialogNow(PlacementAppLaunch, isAppLaunch: true, ignoreConditions: false);
    }

    /// <summary>The rate button: the prompt without the pacing rules (the two-step prompt keeps them).</summary>
    public void RateButton_ShowRateAppDialogNow() => TryShowRateAppDialogNow(PlacementRateButton, isAppLaunch: false, ignoreConditions: true);

    /// <summary>Builds the game's prompt and shows it for the placement when the rules allow; true when it showed.</summary>
    public bool TryShowRateAppDialogNow(string placementId, bool isAppLaunch, bool ignoreConditions)
    {
        if (!useSegmentation || (noSegmentationAfterFirstOK && FirstSegmentedPromptAccepted.Value))
        {
            var plain = new RatePrompts.SimpleNative(
                ScriptLocalization.Dialog_Rate_app_Title,
                ScriptLocalization.FormatInvariant(ScriptLocalization.Dialog_Rate_app_Message, ScriptLocalization.App_Name),
                ScriptLocalization.Rate_App,
                ScriptLocalization.Rate_App_later,
                null);
            return TryShowPromptNow(placementId, plain, isAppLaunch, ignoreConditions, null);
        }
        var first = new RatePrompts.SimpleNative(
            null,
            ScriptLocalization.FormatCurrent(ScriptLocalization.Rate_App_Message_Segmented, SupportAppName()),
            ScriptLocalization.Yes,
            ScriptLocalization.No,
            null);
        var followUp = new RatePrompts.SimpleNative(
            ScriptLocalization.Dialog_Rate_app_Title,
            ScriptLocalization.FormatCurrent(ScriptLocalization.Rate_App_Message_Segmented_Followup, ScriptLocalization.Rate_App_Store_Google_Play),
            ScriptLocalization.OK,
            ScriptLocalization.No_Thanks,
            null);
        var segmented = new RatePrompts.Segmented(first, followUp);
        segmented.FirstPromptResponseReceived += response =>
        {
            FirstSegmentedPromptAccepted.Value = response == IRatePrompt.Response.Positive;
            AnalyticsManager.LogEvent("rate_segprompt1_" + YesOrNo(response));
        };
        segmented.SecondPromptResponseReceived += response => AnalyticsManager.LogEvent("rate_segprompt2_" + YesOrNo(response));
        // Never a launch prompt and never past the rules, whoever asks.
        return TryShowPromptNow(placementId, segmented, isAppLaunch: false, ignoreConditions: false, null);
    }

    /// <summary>Enough puzzles solved: (1 + back-off x prompts shown in the app's life) x <see cref="minPuzzlesSolved"/>.</summary>
    protected override bool RunCustomConditions(CustomConditionData data)
    {
        var solved = AppProgressManager.Instance?.TotalPuzzlesSolved.Value ?? 0;
        return (1f + data.BackoffMultiplier * data.LifetimeDisplays) * minPuzzlesSolved <= solved;
    }

    protected override void OnSettingsUpdateFromRemoteConfig(IDictionary<string, object?> json)
    {
        if (json.TryGetTypedValue("minPuzzlesSolved", out long minimum) && minimum is >= int.MinValue and <= int.MaxValue)
        {
            minPuzzlesSolved = (int)minimum;
        }
        if (json.TryGetTypedValue("useSegmentation", out bool segmentation))
        {
            useSegmentation = segmentation;
        }
        if (json.TryGetTypedValue("noSegmentationAfterFirstOK", out bool plainAfterYes))
        {
            noSegmentationAfterFirstOK = plainAfterYes;
        }
    }

    private static string YesOrNo(IRatePrompt.Response response) => response == IRatePrompt.Response.Positive ? "yes" : "no";

    /// <summary>The app's support name; the game's name when the app component has none, so the question never reads "enjoying ?".</summary>
    private static string? SupportAppName() =>
        BaseApp.current is { supportAppName.Length: > 0 } app ? app.supportAppName : ScriptLocalization.App_Name;
}
