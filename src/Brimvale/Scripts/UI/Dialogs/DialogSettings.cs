/*
 * Builds and runs the settings popup. Build lays out the controls once and wires each button to
 * its handler, OnFirstLoad writes the version, and OnAppearing refreshes what can differ between
 * two showings: language, new-game button, privacy button and card height. The restart button's
 * Interactable flag is shared state: OnAppearing copies it to the new-game button and the restart
 * handler reads it, so it has to be set before the dialog appears. The handlers reach the rest of
 * the app through ScreenManager.current, BVApp.current and CVLData, and do nothing where these are
 * null.
 */
using System.Numerics;
using Brimvale.Data;
using CorvaneLib.Ads;
using CorvaneLib.Analytics;
using CorvaneLib.Native;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI.Dialogs;

/// <summary>
/// The settings: the app's version, the language (opens the language list), restarting the puzzle and a new
/// game (both offered on the game screen only: the screens set the restart button's state and the new-game
/// button follows it), the hint store, the support e-mail, the privacy policy and, once consent was asked,
/// the privacy options (the dialog is taller then).
/// </summary>
public sealed class DialogSettings : BaseAppDialog
{
    public Button? buttonRestart;
    public Button? buttonNewGame;
    public Button? buttonPrivacyOptions;
    public Label? textAppVersion;
    public Image? buttonLanguageImage;
    public Label? buttonLanguageText;
    public RectTransform? rootElement;
    /// <summary>
    /// Both heights are only defaults: Build overwrites them with values computed from the rows it
    /// has laid out.
    /// </summary>
    public float rootHeightWithPrivacyOptions = 700;
    public float rootHeightWithoutPrivacyOptions = 640;

    protected override void OnFirstLoad()
    {
        if (textAppVersion is not null)
        {
            textAppVersion.Text = "v" + NativeUtils.AppVersionName;
        }
    }

    protected override void OnAppearing(object? objParam)
    {
        var languages = AppResources.LevelData?.languages ?? [];
        // With no entry for the current language code, the caption and flag keep what they showed
        // before.
        if (LanguageEntries.Find(languages, CVLData.LocalizationSource?.CurrentLanguageCode) is { } entry)
        {
            if (buttonLanguageText is not null)
            {
                buttonLanguageText.Text = entry.displayName;
            }
            if (buttonLanguageImage is not null)
            {
                buttonLanguageImage.Sprite = entry.LoadFlagSprite();
            }
        }
        if (buttonNewGame is not null)
        {
            // Copied once per showing, so a later change of the restart button shows here only at
            // the next appearance. Without a restart button, new game is disabled.
            buttonNewGame.Interactable = buttonRestart?.Interactable ?? false;
        }
        // The pattern fails on a null CMP too, which then hides the button and picks the shorter
        // card.
        var withPrivacyOptions = CVLData.CMP is { AskedConsentState: AskedConsentState.Asked };
        buttonPrivacyOptions?.SceneObject.SetActive(withPrivacyOptions);
        if (rootElement is not null)
        {
            rootElement.SizeDelta = new Vector2(rootElement.SizeDelta.X,
                withPrivacyOptions ? rootHeightWithPrivacyOptions : rootHeightWithoutPrivacyOptions);
        }
    }

    /// <summary>Restarts the puzzle of the game screen (asking when needed); this dialog closes on a yes.</summary>
    public void GUIEvent_RequestRestartGame()
    {
        // Only a button that exists and is disabled blocks the restart; a null one lets it
        // through.
        if (buttonRestart is { Interactable: false })
        {
            return;
        }
        PuzzleScreen?.RestartPuzzleWithConfirmDialog(answer =>
        {
            // The answer comes through a callback, and another screen may be on display by then.
            // Going back without this check could close that screen instead.
            if (answer && ScreenManager.current?.displayedScreen == this)
            {
                ScreenManager.current.NavigateBack();
            }
        });
    }

    /// <summary>Closes this dialog and leaves the game screen; only while a puzzle is played.</summary>
    public void GUIEvent_RequestNewGame()
    {
        // Everything is checked before the first step back, because the second one leaves whatever
        // lies under this dialog and that has to be the puzzle screen.
        if (buttonNewGame is { Interactable: false } || ScreenManager.current is not { } screens || PuzzleScreen is null)
        {
            return;
        }
        screens.NavigateBack();
        screens.NavigateBack();
    }

    public void GUIEvent_OpenStore()
    {
        var screens = ScreenManager.current;
        // Closing the settings first makes the store replace them, so leaving the store does not
        // lead back here.
        screens?.NavigateBack();
        screens?.ShowPopup<DialogStore>();
        AnalyticsManager.LogEvent("open_store_from_settings");
    }

    /// <summary>
    /// Unlike the store, the language list opens without closing this dialog first.
    /// </summary>
    public void GUIEvent_OpenLanguages() => ScreenManager.current?.ShowPopup<DialogChooseLanguage>();

    public void GUIEvent_ButtonEmail()
    {
        BVApp.current?.SendEmail();
        AnalyticsManager.LogEvent("button_email_clicked");
    }

    public void GUIEvent_ButtonPrivacyPolicy() => BVApp.current?.OpenPrivacyPolicy();

    public void GUIEvent_ButtonPrivacyOptions()
    {
        // The event is logged only when ShowConsentPrompt returns true.
        if (CVLData.CMP is { } cmp && cmp.ShowConsentPrompt(userInitiated: true))
        {
            AnalyticsManager.LogEvent("open_privacy_options");
        }
    }

    /// <summary>The registered screen that plays puzzles, when there is one below this dialog.</summary>
    private static IPuzzleRestarter? PuzzleScreen =>
        ScreenManager.current?.Screens.OfType<IPuzzleRestarter>().FirstOrDefault(s => s is GUIScreen { isShown: true });

    /// <summary>Lays out the settings on the popup canvas.</summary>
    public static DialogSettings Build(SceneObject popupCanvas)
    {
        var (root, card) = UiKit.DialogRoot(popupCanvas, "DialogSettings", new Vector2(440, 700), "Settings");
        // Switched off before the component is added and returned still off, so the fields are
        // filled in while the dialog is inactive.
        root.SetActive(false);
        var dialog = root.AddComponent<DialogSettings>();
        // This is the card, not the dialog's root, so OnAppearing resizes the card alone.
        dialog.rootElement = card.RectTransform();
        dialog.textAppVersion = UiKit.TextOn(UiKit.Row(card, "Version", 54, 24), string.Empty, 16, UiKit.TextSecondary);

        // Running offset of the next row, moved on by 62 each time. From 88 the language row takes
        // it to 150, and the six Add calls take it to 522.
        var top = 88f;
        Button Add(string name, string term, Action action, Color? colour = null)
        {
            var button = UiKit.TermButtonOn(UiKit.Row(card, name, top, 52, 32), term, action, colour);
            top += 62;
            return button;
        }

        var language = UiKit.ButtonOn(UiKit.Row(card, "ButtonLanguage", top, 52, 32), string.Empty, dialog.GUIEvent_OpenLanguages, UiKit.ButtonSecondary);
        top += 62;
        dialog.buttonLanguageText = UiKit.CaptionOf(language);
        var flag = UiKit.Placed(language.SceneObject, "Flag", new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(48, 32)).AddComponent<Image>();
        // The flag lies on top of the language button and must let taps through to it.
        flag.RaycastTarget = false;
        dialog.buttonLanguageImage = flag;
        dialog.buttonRestart = Add("ButtonRestart", "Restart puzzle", dialog.GUIEvent_RequestRestartGame);
        dialog.buttonNewGame = Add("ButtonNewGame", "New game", dialog.GUIEvent_RequestNewGame);
        Add("ButtonStore", "Hints", dialog.GUIEvent_OpenStore);
        Add("ButtonEmail", "Contact support", dialog.GUIEvent_ButtonEmail, UiKit.ButtonSecondary);
        Add("ButtonPrivacyPolicy", "Privacy policy", dialog.GUIEvent_ButtonPrivacyPolicy, UiKit.ButtonSecondary);
        // Has to stay the last row: it is the one that gets hidden, and the shorter height simply
        // cuts one row off the end.
        dialog.buttonPrivacyOptions = Add("ButtonPrivacyOptions", "Privacy options", dialog.GUIEvent_ButtonPrivacyOptions, UiKit.ButtonSecondary);
        UiKit.TermButtonOn(UiKit.Placed(card, "ButtonClose", new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(200, 52)),
            "Close", dialog.Dismiss, UiKit.ButtonSecondary);
        // With top at 522 this gives 602, and 540 without the privacy row. The 80 leaves room for
        // the close button, which takes 16 + 52 = 68 at the bottom edge.
        dialog.rootHeightWithPrivacyOptions = top + 80;
        dialog.rootHeightWithoutPrivacyOptions = top + 80 - 62;
        return dialog;
    }
}
