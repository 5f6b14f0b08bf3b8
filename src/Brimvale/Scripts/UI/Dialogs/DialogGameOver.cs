using Brimvale.Data;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// After a pack puzzle: the experience bar, the solve time, the best times (this solve's highlighted when it
/// entered them) and either a collect-reward or a new-game button.
/// </summary>
public sealed class DialogGameOver : BaseAppDialog
{
    public XPBar? xpBar;
    public Label? textElapsedTime;
    public Button? buttonCollectReward;
    public Button? buttonNewGame;
    public RectTransform? panelBestTimes;
    public Label? bestTimeTemplate;
    public Font? fontBestTimeNormal;
    public Font? fontBestTimeHighlighted;

    /// <summary>The colour of this solve's time among the best times (the window has one weight of the font).</summary>
    public Color? colorBestTimeHighlighted;

    /// <summary>
    /// Null until the first showing; ShowRewardsOrNewGame does nothing while it is.
    /// </summary>
    private Parameters? _params;
    private bool _showRewards;

    /// <summary>
    /// CanMultiplyReward is not used by this dialog itself, just passed on to DialogRewards.
    /// </summary>
    public sealed record Parameters(TimeSpan ElapsedTime, AppProgressManager.ProgressChange ProgressChange, bool CanMultiplyReward);

    /// <summary>The best times shown, in order, with the highlighted one.</summary>
    public IReadOnlyList<Label> BestTimeLabels => panelBestTimes is null ? [] :
        [.. panelBestTimes.SceneObject.Children.Select(c => c.GetComponent<Label>()).OfType<Label>()];

    /// <summary>"Solved in {0}" with the seconds in bold.</summary>
    public static string FormatSolvedIn(int seconds) =>
        ScriptLocalization.FormatInvariant(ScriptLocalization.FORMAT_Puzzle_solved_in,
            ScriptLocalization.FormatInvariant("<b>{0}</b>", seconds)) ?? string.Empty;

    protected override void OnAppearing(object? objParam)
    {
        // A null argument and one of another type both end up as null after the cast, and so both
        // throw.
        _params = objParam as Parameters ?? throw new ArgumentException("The game-over dialog is shown with its Parameters", nameof(objParam));
        // The cast drops the fraction, so 83.9 seconds becomes 83. The best times are whole
        // seconds, and the highlight depends on an exact match with this value.
        var seconds = (int)_params.ElapsedTime.TotalSeconds;
        var change = _params.ProgressChange;
        // The flag shows exactly one of the two buttons and later decides where
        // ShowRewardsOrNewGame leads, so button and action agree.
        _showRewards = change.RewardedHints > 0;
        buttonCollectReward?.SceneObject.SetActive(_showRewards);
        buttonNewGame?.SceneObject.SetActive(!_showRewards);
        // The bar is set up one step behind the new one, so a NewStep of 3 passes 2; its animation
        // is triggered in OnAppeared.
        xpBar?.Setup(change.TotalLevelSteps, change.NewStep - 1);
        if (textElapsedTime is not null)
        {
            textElapsedTime.Text = FormatSolvedIn(seconds);
        }
        ShowBestTimes(change.NewProgress.BestTimes, seconds);
    }

    protected override void OnAppeared()
    {
        xpBar?.TriggerAnimation();
        BVApp.current?.ShowGameOverParticles();
    }

    /// <summary>
    /// A tap outside does the same as the visible button, so a player who dismisses the dialog this
    /// way is still taken to the reward.
    /// </summary>
    protected override void OnClickedOutside() => ShowRewardsOrNewGame();

    /// <summary>Both buttons: closes the dialog, then the rewards or the next puzzle of the pack.</summary>
    public void ShowRewardsOrNewGame()
    {
        if (_params is not { } parameters)
        {
            return;
        }
        var screens = ScreenManager.current;
        // The dialog is left before anything else is shown, so that the back step does not act on
        // the rewards popup.
        screens?.NavigateBack();
        if (!_showRewards)
        {
            // With canRestore false the game screen is asked for a fresh puzzle, not a saved one.
            screens?.GetScreen<ScreenGame>()?.StartNewPuzzle(canRestore: false, canShowInterstitial: true);
        }
        else
        {
            screens?.ShowPopup<DialogRewards>(new DialogRewards.Parameters(parameters.ProgressChange.RewardedHints, parameters.CanMultiplyReward));
        }
    }

    private void ShowBestTimes(IReadOnlyList<int> bestTimes, int seconds)
    {
        if (panelBestTimes is null || bestTimeTemplate is null)
        {
            return;
        }
        // Labels of an earlier showing are removed at once, not later, so that they do not mix
        // with the new ones in the layout or in BestTimeLabels. The copy keeps the loop valid
        // while children disappear.
        foreach (var child in panelBestTimes.SceneObject.Children.ToList())
        {
            child.DestroyImmediate();
        }
        // The first equal time is highlighted: with times 40, 55, 55 and a solve of 55, index 1 is
        // chosen. Without a match the value stays -1, which equals no index, and no label stands
        // out.
        var highlighted = -1;
        for (var i = 0; i < bestTimes.Count; i++)
        {
            if (bestTimes[i] == seconds)
            {
                highlighted = i;
                break;
            }
        }
        for (var i = 0; i < bestTimes.Count; i++)
        {
            var label = SceneObject.Instantiate(bestTimeTemplate, panelBestTimes.SceneObject);
            label.SceneObject.SetActive(true);
            label.Text = ScriptLocalization.FormatInvariant(ScriptLocalization.FORMAT_Best_time, bestTimes[i]) ?? string.Empty;
            // A font that is not set leaves the clone with the template's font.
            var font = i == highlighted ? fontBestTimeHighlighted : fontBestTimeNormal;
            if (font is not null)
            {
                label.Font = font;
            }
            // Build assigns the same font to both styles, so in that layout the colour alone marks
            // the highlighted time.
            if (i == highlighted && colorBestTimeHighlighted is { } colour)
            {
                label.Color = colour;
            }
        }
    }

    /// <summary>The reward button's colour cycle: the theme's orange, a warm amber, and back.</summary>
    private static Gradient RewardGlow()
    {
        var glow = new Gradient();
        glow.SetKeys(
            [new GradientColorKey(UiKit.ButtonPrimary, 0), new GradientColorKey(UiKit.FromHex(0xFFB300), 0.5f), new GradientColorKey(UiKit.ButtonPrimary, 1)],
            [new GradientAlphaKey(1, 0), new GradientAlphaKey(1, 1)]);
        return glow;
    }

    /// <summary>Lays out the dialog on the popup canvas: the bar, the time, the best times and the two buttons.</summary>
    public static DialogGameOver Build(SceneObject popupCanvas, SceneObject templates)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogGameOver", new System.Numerics.Vector2(440, 470), "Game Over Title");
        root.SetActive(false);
        var dialog = root.AddComponent<DialogGameOver>();
        var barRow = UiKit.Row(card, "XPBarRow", 64, 40, 40);
        dialog.xpBar = XPBar.Build(barRow, templates, new System.Numerics.Vector2(360, 32));
        dialog.textElapsedTime = UiKit.TextOn(UiKit.Row(card, "ElapsedTime", 116, 40), string.Empty, 24, UiKit.TextPrimary);
        UiKit.TermOn(UiKit.Row(card, "BestTimesTitle", 164, 28), "Best times", 18, UiKit.TextSecondary);
        var panel = UiKit.Row(card, "BestTimes", 194, 120, 40);
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = false;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.Spacing = 4;
        dialog.panelBestTimes = panel.RectTransform();
        // A row 28 units tall: the layout keeps each best time's own height.
        var template = UiKit.Row(templates, "BestTime", 0, 28);
        dialog.bestTimeTemplate = UiKit.TextOn(template, string.Empty, 20, UiKit.TextPrimary);
        dialog.fontBestTimeNormal = Font.Default;
        dialog.fontBestTimeHighlighted = Font.Default;
        dialog.colorBestTimeHighlighted = UiKit.ButtonPrimary;
        var buttons = UiKit.Placed(card, "Buttons", new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 20), new System.Numerics.Vector2(280, 56));
        dialog.buttonCollectReward = UiKit.TermButtonOn(UiKit.Stretched(buttons, "ButtonCollectReward"), "Collect reward", dialog.ShowRewardsOrNewGame);
        // The reward waits: its button glows through warm colours while it shows.
        dialog.buttonCollectReward.SceneObject.AddComponent(new ButtonReward
        {
            background = dialog.buttonCollectReward.SceneObject.GetComponent<Image>(),
            enableColorAnimation = true,
            colors = RewardGlow(),
        });
        dialog.buttonNewGame = UiKit.TermButtonOn(UiKit.Stretched(buttons, "ButtonNewGame"), "Next puzzle", dialog.ShowRewardsOrNewGame);
        return dialog;
    }
}
