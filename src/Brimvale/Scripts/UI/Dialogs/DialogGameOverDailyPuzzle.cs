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

    private Parameters? _params;

    public sealed record Parameters(TimeSpan ElapsedTime, DailyPuzzlesManager.RegisterResult DailyPuzzleResult);

    protected override void OnFirstLoad() => buttonClose?.OnClick.AddListener(() => CorvaneLib.ScreenSystem.ScreenManager.current?.NavigateBack());

    protected override void OnAppearing(object? objParam)
    {
        _params = objParam as Parameters ?? throw new ArgumentException("The daily game-over dialog is shown with its Parameters", nameof(objParam));
        var seconds = (int)_params.ElapsedTime.TotalSeconds;
        if (textElapsedTime is not null)
        {
            textElapsedTime.Text = DialogGameOver.FormatSolvedIn(seconds);
        }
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
        if (_params is { DailyPuzzleResult.IsFirstSolve: true })
        {
            BVApp.current?.ShowGameOverParticles();
        }
    }
}
