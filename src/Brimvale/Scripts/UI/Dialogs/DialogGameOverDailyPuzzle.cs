/*
 * Presents the result of a daily puzzle with either the hints won or a message that there were
 * none. OnAppearing takes the Parameters, writes the time and switches between the two containers.
 * OnAppeared reads the same stored parameters to decide on the particles, so it depends on
 * OnAppearing having run. Build lays out the controls, while the close button gets its action in
 * OnFirstLoad.
 */
using System.Globalization;
using Brimvale.Data;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI.Dialogs;

/// <summary>After a daily puzzle: the solve time and the hints it awarded; the win particles on a first solve only.</summary>
public sealed class DialogGameOverDailyPuzzle : BaseAppDialog
{
    public Label? textElapsedTime;
    public Label? textHintsAwarded;
    public RectTransform? rewardDetailsContainer;
    public RectTransform? noRewardContainer;

    /// <summary>Closes the dialog: a tap outside alone would not be found.</summary>
    public Button? buttonClose;

    /// <summary>
    /// Kept from OnAppearing because OnAppeared receives no argument of its own.
    /// </summary>
    private Parameters? _params;

    public sealed record Parameters(TimeSpan ElapsedTime, DailyPuzzlesManager.RegisterResult DailyPuzzleResult);

    /// <summary>
    /// Added at the first load and not at each showing, since repeated listeners would navigate
    /// back several times on one tap.
    /// </summary>
    protected override void OnFirstLoad() => buttonClose?.OnClick.AddListener(() => CorvaneLib.ScreenSystem.ScreenManager.current?.NavigateBack());

    protected override void OnAppearing(object? objParam)
    {
        // Null and an object of another type are both rejected here, before any text is changed.
        _params = objParam as Parameters ?? throw new ArgumentException("The daily game-over dialog is shown with its Parameters", nameof(objParam));
        var seconds = (int)_params.ElapsedTime.TotalSeconds;
        if (textElapsedTime is not null)
        {
            textElapsedTime.Text = DialogGameOver.FormatSolvedIn(seconds);
        }
        // Exactly one container is shown: 3 hints give the reward with "+3", while 0 gives the
        // message. The count keeps its old text in the second case, hidden with its container.
        var rewarded = _params.DailyPuzzleResult.RewardedHints;
        rewardDetailsContainer?.SceneObject.SetActive(rewarded > 0);
        noRewardContainer?.SceneObject.SetActive(rewarded <= 0);
        if (rewarded > 0 && textHintsAwarded is not null)
        {
            textHintsAwarded.Text = "+" + rewarded.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnAppeared()
    {
        // The pattern also fails when no parameters are stored, so no separate null check is
        // needed. The particles depend on the first solve, not on the number of hints.
        if (_params is { DailyPuzzleResult.IsFirstSolve: true })
        {
            BVApp.current?.ShowGameOverParticles();
        }
    }

    /// <summary>Lays out the dialog on the popup canvas: the time, the reward or its absence, and a close button.</summary>
    public static DialogGameOverDailyPuzzle Build(SceneObject popupCanvas)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogGameOverDailyPuzzle", new System.Numerics.Vector2(420, 330), "Game Over Title");
        root.SetActive(false);
        var dialog = root.AddComponent<DialogGameOverDailyPuzzle>();
        dialog.textElapsedTime = UiKit.TextOn(UiKit.Row(card, "ElapsedTime", 64, 40), string.Empty, 24, UiKit.TextPrimary);
        var reward = UiKit.Row(card, "Reward", 116, 90, 24);
        UiKit.TermOn(UiKit.Row(reward, "Title", 0, 30), "Hints awarded", 18, UiKit.TextSecondary);
        dialog.textHintsAwarded = UiKit.TextOn(UiKit.Row(reward, "Count", 34, 50), string.Empty, 34, UiKit.ButtonPrimary);
        dialog.rewardDetailsContainer = reward.RectTransform();
        // This row has the same position and size as the reward row, so the two would overlap if
        // both were active.
        var noReward = UiKit.Row(card, "NoReward", 116, 90, 24);
        UiKit.TermOn(noReward, "No reward message", 18, UiKit.TextSecondary).WordWrap = true;
        dialog.noRewardContainer = noReward.RectTransform();
        // The null is the click action, which OnFirstLoad supplies.
        dialog.buttonClose = UiKit.TermButtonOn(
            UiKit.Placed(card, "ButtonClose", new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 20), new System.Numerics.Vector2(220, 56)),
            "Close", null);
        return dialog;
    }
}
