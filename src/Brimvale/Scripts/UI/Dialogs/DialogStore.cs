using System.Globalization;
using System.Numerics;
using Brimvale.Data;
using CorvaneLib.Native;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// The hint store: the player's hint balance, kept up to date while shown, and a free hint for watching a
/// rewarded video (offered only when the game gives hints for videos).
/// </summary>
public sealed class DialogStore : BaseAppDialog
{
    public SceneObject? freeHintPanel;
    public Button? buttonFreeHint;

    /// <summary>Shows the balance; may be none.</summary>
    public Label? textHintCount;

    public string titleHintCountFormat = " x {0}";

    protected override void OnFirstLoad() =>
        freeHintPanel?.SetActive((BVApp.current?.freeHintsPerAd ?? 0) > 0);

    protected override void OnAppearing(object? objParam)
    {
        UpdateHintCount();
        if (PurchaseManager.Instance is { } balance)
        {
            balance.BalanceChanged += OnBalanceChanged;
        }
    }

    protected override void OnDisappearing()
    {
        if (PurchaseManager.Instance is { } balance)
        {
            balance.BalanceChanged -= OnBalanceChanged;
        }
    }

    /// <summary>Shows a rewarded video; a reward credits one hint and counts as a watched basic video.</summary>
    public void GUIEvent_FreeHintClicked()
    {
        var shown = AppAdsManager.Instance?.ShowRewardedVideoAd(AppAdsManager.PlacementIdRewardedVideo, OnRewardedVideoEnded) ?? false;
        if (!shown)
        {
            NativePopup.ShowAlert(ScriptLocalization.Dialog_Message_No_video_available, ScriptLocalization.OK ?? "OK");
        }
    }

    private static void OnRewardedVideoEnded(bool rewarded)
    {
        if (!rewarded)
        {
            return;
        }
        AppPurchaseManager.Instance?.CreditHints(1);
        if (AppAdsManager.Instance is { } ads)
        {
            ads.TotalRewardedWatched_Basic.Value++;
        }
    }

    private void OnBalanceChanged(string balance) => UpdateHintCount();

    private void UpdateHintCount()
    {
        if (textHintCount is not null)
        {
            textHintCount.Text = ScriptLocalization.FormatInvariant(titleHintCountFormat, AppPurchaseManager.Instance?.HintsLeft ?? 0) ?? string.Empty;
        }
    }

    /// <summary>Lays out the store on the popup canvas: title, balance, the free-hint panel and a close button.</summary>
    public static DialogStore Build(SceneObject popupCanvas)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogStore", new Vector2(420, 360), "Store Title");
        root.SetActive(false);
        var dialog = root.AddComponent<DialogStore>();
        var count = UiKit.Row(card, "HintCount", 64, 48);
        dialog.textHintCount = UiKit.TextOn(count, string.Empty, 34, UiKit.TextPrimary);
        var panel = UiKit.Row(card, "FreeHintPanel", 124, 150, 24);
        UiKit.TermOn(UiKit.Row(panel, "Message", 0, 70), "Free hint message", 20, UiKit.TextSecondary).WordWrap = true;
        dialog.freeHintPanel = panel;
        dialog.buttonFreeHint = UiKit.TermButtonOn(UiKit.Row(panel, "ButtonFreeHint", 80, 56, 40), "Watch video", dialog.GUIEvent_FreeHintClicked);
        UiKit.TermButtonOn(UiKit.Placed(card, "ButtonClose", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(200, 52)),
            "Close", dialog.Dismiss, UiKit.ButtonSecondary);
        return dialog;
    }
}
