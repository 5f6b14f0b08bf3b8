/*
 * Shows the TournamentManager's data state as one of three panels in a popup. OnAppearing
 * subscribes to DataChanged, requests the player's data and draws at once; after that each
 * DataChanged event redraws through UpdateContents until OnDisappearing unsubscribes.
 * UpdateContents takes all it needs from the manager, so it can run in whatever state the data is
 * in.
 */
using System.Globalization;
using System.Numerics;
using Kiln;
using Kiln.UI;
using Tarnwick.Tournaments;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// The player's league data: a loading panel while the league server is asked, then the player's name, best
/// ranking and tournaments played, or an error panel (with a retry) when the server cannot be reached or
/// none is configured.
/// </summary>
public sealed class DialogTournament : BaseAppDialog
{
    public RectTransform? panelLoading;
    public RectTransform? panelContents;
    public RectTransform? panelError;
    public Label? textUsername;
    public Label? textBestRanking;
    public Label? textTotalParticipations;
    public Button? buttonRetry;

    /// <summary>
    /// Held from appearing to disappearing, so that the handler is removed from the same object it
    /// was added to, even if TournamentManager.Instance has changed in between.
    /// </summary>
    private TournamentManager? _manager;

    protected override void OnAppearing(object? objParam)
    {
        _manager = TournamentManager.Instance;
        if (_manager is not null)
        {
            // Subscribed before the request, so a change raised during the call itself is not
            // missed.
            _manager.DataChanged += UpdateContents;
            _manager.UpdateMyInformation();
        }
        // Needed without a manager as well: no event will ever come then, and this call brings up
        // the error panel.
        UpdateContents();
    }

    protected override void OnDisappearing()
    {
        if (_manager is not null)
        {
            // Without this, each showing would add one more handler and a closed dialog would go
            // on being redrawn.
            _manager.DataChanged -= UpdateContents;
            _manager = null;
        }
    }

    /// <summary>Asks the league server again after an error.</summary>
    public void GUIEvent_Retry()
    {
        _manager?.UpdateMyInformation();
        UpdateContents();
    }

    private void UpdateContents()
    {
        // A missing manager counts as Error. One state value drives all three panels, so no two of
        // them show together.
        var state = _manager?.DataState ?? DataState.Error;
        panelLoading?.SceneObject.SetActive(state == DataState.Loading);
        panelContents?.SceneObject.SetActive(state == DataState.Available);
        panelError?.SceneObject.SetActive(state == DataState.Error);
        // The labels are written only for available data with a player; otherwise they keep their
        // earlier text.
        if (state != DataState.Available || _manager?.PlayerData is not { } player)
        {
            return;
        }
        if (textUsername is not null)
        {
            textUsername.Text = player.username ?? string.Empty;
        }
        if (textBestRanking is not null)
        {
            // The invariant culture keeps the number's format independent of the device's
            // language.
            textBestRanking.Text = player.bestRanking.ToString(CultureInfo.InvariantCulture);
        }
        if (textTotalParticipations is not null)
        {
            textTotalParticipations.Text = player.totalParticipations.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Lays out the league dialog on the popup canvas.</summary>
    public static DialogTournament Build(SceneObject popupCanvas)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogTournament", new Vector2(420, 380), "League");
        root.SetActive(false);
        var dialog = root.AddComponent<DialogTournament>();
        // The three panels get the same insets and cover the same area, so only UpdateContents'
        // switching keeps them apart.
        var loading = UiKit.Stretched(card, "PanelLoading", 24, 80, 24, 64);
        UiKit.TermOn(loading, "Loading", 24, UiKit.TextSecondary);
        dialog.panelLoading = loading.RectTransform();

        var contents = UiKit.Stretched(card, "PanelContents", 24, 80, 24, 64);
        // The name ends 180 before the row's right edge and the value starts 200 from its left, so
        // they stay apart on rows up to 380 wide; the panel is 420 - 2 * 24 = 372.
        Label Line(string name, string term, float top)
        {
            var row = UiKit.Row(contents, name, top, 40);
            UiKit.TermOn(UiKit.Stretched(row, "Name", 0, 0, 180, 0), term, 20, UiKit.TextSecondary, TextAnchor.MiddleLeft);
            return UiKit.TextOn(UiKit.Stretched(row, "Value", 200, 0, 0, 0), string.Empty, 22, UiKit.TextPrimary, TextAnchor.MiddleRight);
        }
        // Offsets grow by 50 for rows 40 high, which leaves gaps of 10.
        dialog.textUsername = Line("Username", "Player", 10);
        dialog.textBestRanking = Line("BestRanking", "Best ranking", 60);
        dialog.textTotalParticipations = Line("TotalParticipations", "Tournaments played", 110);
        dialog.panelContents = contents.RectTransform();

        var error = UiKit.Stretched(card, "PanelError", 24, 80, 24, 64);
        UiKit.TermOn(UiKit.Row(error, "Message", 0, 120), "League error message", 20, UiKit.TextSecondary).WordWrap = true;
        dialog.buttonRetry = UiKit.TermButtonOn(UiKit.Row(error, "ButtonRetry", 140, 52, 60), "Retry", dialog.GUIEvent_Retry);
        dialog.panelError = error.RectTransform();

        UiKit.TermButtonOn(UiKit.Placed(card, "ButtonClose", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(200, 52)),
            "Close", dialog.Dismiss, UiKit.ButtonSecondary);
        return dialog;
    }
}
