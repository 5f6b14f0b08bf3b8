using Brimvale.Data;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Tweening;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// The top bar over every screen: the title (one line, or a title with a subtitle), the hint count, the erase,
/// hint, settings and back buttons, and the fade of the word list under the board. The screens set the
/// buttons' interactable states; the back button follows the back-stack by itself.
/// </summary>
public sealed class CanvasOverlay : AwakeSingleton<CanvasOverlay>
{
    public Label? _titleText;
    public Label? _titleWithSubtitleText;
    public Label? _subtitleText;
    public Button? buttonHint;
    public Button? buttonErase;
    public Button? buttonSettings;
    public Button? buttonBack;
    public Label? textHintCount;
    public CanvasGroup? wordListCanvasGroup;
    public float wordListFadeInDuration = 0.3f;
    public float wordListFadeOutDuration = 0.1f;

    private Tween? _wordListTween;

    public override void OnCreate()
    {
        base.OnCreate();
        if (wordListCanvasGroup is { } group)
        {
            group.Alpha = 0;
            group.BlocksRaycasts = false;
        }
    }

    public override void OnFirstFrame()
    {
        if (PurchaseManager.Instance is { } balance)
        {
            balance.BalanceChanged += _ => UpdateHintCount();
        }
        if (ScreenManager.current is { } screens)
        {
            screens.ScreenDidChange += (_, _) => UpdateBackButton();
        }
        UpdateHintCount();
        UpdateBackButton();
    }

    /// <summary>One title line without a subtitle; the two-line form with one.</summary>
    public void SetTitle(string? title, string? subtitle)
    {
        var single = string.IsNullOrEmpty(subtitle);
        if (_titleText is not null)
        {
            _titleText.SceneObject.SetActive(single);
            if (single)
            {
                _titleText.Text = title ?? string.Empty;
            }
        }
        if (_titleWithSubtitleText is not null)
        {
            _titleWithSubtitleText.SceneObject.SetActive(!single);
            if (!single)
            {
                _titleWithSubtitleText.Text = title ?? string.Empty;
            }
        }
        if (_subtitleText is not null)
        {
            _subtitleText.SceneObject.SetActive(!single);
            if (!single)
            {
                _subtitleText.Text = subtitle!;
            }
        }
    }

    /// <summary>Fades the word list in (taking taps) or out (letting them through).</summary>
    public void ShowWordList(bool show)
    {
        if (wordListCanvasGroup is not { } group)
        {
            return;
        }
        group.BlocksRaycasts = show;
        _wordListTween?.Kill();
        _wordListTween = Tweens.To(() => group.Alpha, a => group.Alpha = a, show ? 1f : 0f,
            show ? wordListFadeInDuration : wordListFadeOutDuration).SetTarget(group);
    }

    private void UpdateHintCount()
    {
        if (textHintCount is not null)
        {
            textHintCount.Text = (AppPurchaseManager.Instance?.HintsLeft ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void UpdateBackButton()
    {
        if (buttonBack is not null)
        {
            buttonBack.Interactable = (ScreenManager.current?.BackstackSize ?? 0) > 0;
        }
    }
}
