using System.Globalization;
using System.Numerics;
using Brimvale.Data;
using CorvaneLib.Analytics;
using CorvaneLib.Native;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// Hands out the hints of a completed level and may offer to multiply them by watching a rewarded video. The
/// offer is open from the display until the multiplied reward is granted or the player goes on; a video result
/// that arrives after that credits nothing.
/// </summary>
public sealed class DialogRewards : BaseAppDialog
{
    public Button? buttonMultiplyReward;
    public Image? buttonMultiplyRewardImage;
    public Label? textHintMultiplierTitle;
    public Label? textHintCount;
    public ParticleSystem? multipliedHintsFX;
    public string hintTextFormat = "+ {0}";

    /// <summary>The turning rays behind the hint count: their size in canvas units and the seconds of one turn.</summary>
    private const float RaysSize = 150;
    private const float RaysTurnSeconds = 12;

    private int _baseHintCount;
    private int _multipliedHintCount;
    private bool _allowMultiplyReward;
    private bool _receivedReward;
    private int _offer;

    public sealed record Parameters(int HintRewards, bool CanMultiplyReward);

    public bool IsOfferOpen => _allowMultiplyReward;

    public bool ReceivedReward => _receivedReward;

    protected override void OnAppearing(object? objParam)
    {
        var parameters = objParam as Parameters ?? throw new ArgumentException("The rewards dialog is shown with its Parameters", nameof(objParam));
        var settings = AppAdsManager.Instance?.multiplyRewardSettings;
        var multiplier = settings?.MultiplyBy ?? 1;
        _offer++;
        _baseHintCount = parameters.HintRewards;
        _multipliedHintCount = multiplier * parameters.HintRewards;
        _receivedReward = false;
        _allowMultiplyReward = parameters.CanMultiplyReward;
        UpdateTextHintCount();
        buttonMultiplyReward?.SceneObject.SetActive(_allowMultiplyReward);
        if (_allowMultiplyReward)
        {
            if (textHintMultiplierTitle is not null)
            {
                textHintMultiplierTitle.Text = ScriptLocalization.FormatInvariant(ScriptLocalization.Hint_Multiplier_Button_Title, multiplier) ?? string.Empty;
            }
            if (buttonMultiplyRewardImage is not null && ColorUtils.TryParseHex(settings?.ButtonColor, out var colour))
            {
                buttonMultiplyRewardImage.Color = colour;
            }
        }
        multipliedHintsFX?.Stop();
    }

    protected override void OnClickedOutside() => RequestNewGame();

    /// <summary>The multiply button: shows the rewarded video while the offer is open.</summary>
    public void RequestRewardVideo()
    {
        if (!_allowMultiplyReward || AppAdsManager.Instance is not { } ads)
        {
            return;
        }
        var offer = _offer;
        var shown = ads.ShowRewardedVideoAd(AppAdsManager.PlacementIdRewardedVideo, rewarded => OnRewardedVideoResult(offer, rewarded));
        if (!shown)
        {
            NativePopup.ShowAlert(ScriptLocalization.Dialog_Message_No_video_available, ScriptLocalization.OK ?? "OK");
        }
    }

    /// <summary>The continue button (and a tap outside): closes the dialog and starts the next puzzle of the pack.</summary>
    public void RequestNewGame()
    {
        if (_allowMultiplyReward)
        {
            if (AppProgressManager.Instance is { } progress)
            {
                progress.TotalRewardsMultiplierSkips.Value++;
            }
            _allowMultiplyReward = false;
            AnalyticsManager.LogEvent("reward_multiply_skip");
        }
        var allowInterstitial = !_receivedReward || (AppAdsManager.Instance?.multiplyRewardSettings.AllowInterstitialAfterwards ?? true);
        ScreenManager.current?.NavigateBack();
        ScreenManager.current?.GetScreen<ScreenGame>()?.StartNewPuzzle(canRestore: false, canShowInterstitial: allowInterstitial);
    }

    private void OnRewardedVideoResult(int offer, bool rewarded)
    {
        // Only the offer that asked for the video, still open, gets the reward: never twice.
        if (!rewarded || offer != _offer || !_allowMultiplyReward)
        {
            return;
        }
        AppPurchaseManager.Instance?.CreditHints(_multipliedHintCount - _baseHintCount);
        _allowMultiplyReward = false;
        _receivedReward = true;
        buttonMultiplyReward?.SceneObject.SetActive(false);
        UpdateTextHintCount();
        if (AppAdsManager.Instance is { } ads)
        {
            ads.TotalRewardedWatched_Multiply.Value++;
        }
        multipliedHintsFX?.Play();
        AnalyticsManager.LogEvent("reward_multiplied");
    }

    private void UpdateTextHintCount()
    {
        if (textHintCount is not null)
        {
            textHintCount.Text = string.Format(CultureInfo.InvariantCulture, hintTextFormat, _receivedReward ? _multipliedHintCount : _baseHintCount);
        }
    }

    /// <summary>Lays out the dialog on the popup canvas: the hint count, the multiply offer and the continue button.</summary>
    public static DialogRewards Build(SceneObject popupCanvas)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogRewards", new System.Numerics.Vector2(420, 360), "Rewards Title");
        root.SetActive(false);
        var dialog = root.AddComponent<DialogRewards>();
        // Behind the hints won, a burst of rays turning slowly while the dialog shows.
        var rays = UiKit.Placed(card, "Rays", new System.Numerics.Vector2(0.5f, 1), Vector2.Zero, new Vector2(RaysSize, RaysSize));
        var raysRect = rays.RectTransform();
        raysRect.Pivot = new Vector2(0.5f, 0.5f);
        // Centred on the hint count's row (70 to 130 units below the card's top).
        raysRect.AnchoredPosition = new Vector2(0, -100);
        var raysImage = rays.AddComponent<Image>();
        raysImage.Sprite = UiKit.Rays;
        raysImage.Color = UiKit.ButtonPrimary.WithAlpha(0.35f);
        raysImage.RaycastTarget = false;
        rays.AddComponent(new AutoRotateTransform { rotationTime = RaysTurnSeconds });
        dialog.textHintCount = UiKit.TextOn(UiKit.Row(card, "HintCount", 70, 60), string.Empty, 40, UiKit.ButtonPrimary);
        var multiply = UiKit.Row(card, "ButtonMultiplyReward", 150, 64, 50);
        dialog.buttonMultiplyReward = UiKit.ButtonOn(multiply, string.Empty, dialog.RequestRewardVideo);
        dialog.buttonMultiplyRewardImage = multiply.GetComponent<Image>();
        dialog.textHintMultiplierTitle = UiKit.CaptionOf(dialog.buttonMultiplyReward);
        UiKit.TermButtonOn(
            UiKit.Placed(card, "ButtonContinue", new System.Numerics.Vector2(0.5f, 0), new System.Numerics.Vector2(0, 20), new System.Numerics.Vector2(220, 56)),
            "Continue", dialog.RequestNewGame, UiKit.ButtonSecondary);
        return dialog;
    }
}
