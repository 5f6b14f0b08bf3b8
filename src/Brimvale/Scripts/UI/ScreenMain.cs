/*
 * Builds the home screen's objects in code and then keeps their content current as the screen is
 * shown. Build wires the container and the pack button template, which must be set before the
 * first load, because without them no pack buttons are made. The first load clones one button per
 * level into the list behind Levels; UpdateButtons then walks that list each time the screen
 * appears or the language changes while it is showing. The end of the first transition is the
 * single chance to jump straight into the last puzzle.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Data;
using Brimvale.UI.Dialogs;
using CorvaneLib.Ads;
using CorvaneLib.KilnComponents;
using CorvaneLib.Native;
using CorvaneLib.Notifications;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.UI;
using Lingra.Loc;

namespace Brimvale.UI;

/// <summary>
/// The home screen: one button per level pack with its name and the player's progress in it, the app's
/// version, and a marker while today's daily puzzle is open; the daily calendar, the league and the
/// difficulty dialog are opened from here. On the first show of a run it can reopen the last game in
/// progress. It asks for the notification permission once consent is settled and preloads the interstitial
/// shown before a new game.
/// </summary>
public sealed class ScreenMain : TweenFadeGUIScreen
{
    public const string InterstitialBeforeNewGame = AppAdsManager.PlacementIdInterstitialBeforeNewGame;

    /// <summary>
    /// Read only when the first transition ends; changing it later has no effect.
    /// </summary>
    public bool autoLoadLastOpenedPuzzle = true;
    public Label? textAppVersion;
    public RectTransform? buttonsContainer;
    public ButtonDifficulty? buttonDifficultyTemplate;

    /// <summary>Shown while today's daily puzzle is not solved.</summary>
    public RectTransform? dailyPuzzleCountContainer;

    private readonly List<LevelInfo> _levels = [];
    /// <summary>
    /// True until the first completed transition, whether or not that transition reopened a puzzle.
    /// </summary>
    private bool _isFirstLoad = true;
    /// <summary>
    /// The consent object whose change event is subscribed to, kept so that the handler detaches
    /// from that same instance; null when nothing is awaited.
    /// </summary>
    private CMP? _awaitedConsent;

    /// <summary>The pack buttons, in the level data's order.</summary>
    public IReadOnlyList<LevelInfo> Levels => _levels;

    protected override void OnFirstLoad()
    {
        if (textAppVersion is not null)
        {
            textAppVersion.Text = "v" + NativeUtils.AppVersionName;
        }
        BuildPackButtons();
        var cmp = CVLData.CMP;
        // With no consent object, or with the question already asked, nothing is left to wait for
        // and the request goes out at once. Otherwise it waits for the state change.
        if (cmp is null || cmp.AskedConsentState != AskedConsentState.NotAsked)
        {
            LocalNotificationManager.Instance?.RequestNotificationPermission();
        }
        else
        {
            _awaitedConsent = cmp;
            cmp.AskedConsentStateChanged += OnAskedConsentStateChanged;
        }
        AppAdsManager.Instance?.PreloadInterstitialAd(InterstitialBeforeNewGame);
    }

    protected override void OnAppearing(object? objParam)
    {
        UpdateButtons();
        if (CanvasOverlay.Instance is { } overlay)
        {
            // The overlay is shared with the other screens, and there is no open puzzle here to
            // erase or hint in. OnDisappearing does not undo these changes.
            SetButtonInteractable(overlay.buttonErase, false);
            SetButtonInteractable(overlay.buttonHint, false);
            overlay.SetTitle(ScriptLocalization.Main_Screen_Title, null);
            overlay.ShowWordList(false);
        }
        SetButtonInteractable(ScreenManager.current?.GetScreen<DialogSettings>()?.buttonRestart, false);
        if (PreferenceManager.Instance is { } preferences)
        {
            // Paired with the removal in OnDisappearing, so a hidden screen does not reread every
            // saved game on a language change.
            preferences.LanguageCode.ValueChanged += OnLanguageChanged;
        }
        dailyPuzzleCountContainer?.SceneObject.SetActive(IsTodaysPuzzleOpen);
    }

    protected override void OnDisappearing()
    {
        if (PreferenceManager.Instance is { } preferences)
        {
            preferences.LanguageCode.ValueChanged -= OnLanguageChanged;
        }
    }

    protected override void OnTransitionCompleted()
    {
        if (!_isFirstLoad)
        {
            return;
        }
        // Cleared before the checks below, so an attempt that finds nothing to reopen still uses
        // up the only one.
        _isFirstLoad = false;
        if (!autoLoadLastOpenedPuzzle || PreferenceManager.Instance?.GetLastLoadedPuzzleRef() is not { } last)
        {
            return;
        }
        var saved = LevelLoader.Instance?.LoadSavedPuzzle(last.Language, last.LevelSku, -1);
        // Reopens only a puzzle that has been started and whose language is the app's current one.
        // After a switch of language the player stays on this screen.
        if (saved?.Puzzle is { } puzzle && puzzle.CurrentProgress > 0.00001f
            && saved.Language == BVApp.current?.CurrentCompatibleLanguageCode)
        {
            LoadLevel(last.LevelSku);
        }
    }

    /// <summary>Opens the game screen on a pack (its saved game, when there is one).</summary>
    public void LoadLevel(string sku) => GameScreenLauncher.OpenPack(sku);

    public void GUIEvent_OpenDailyPuzzles() => ScreenManager.current?.GoToScreen<ScreenDailyPuzzles>();

    public void GUIEvent_OpenTournament() => ScreenManager.current?.ShowPopup<DialogTournament>();

    public void GUIEvent_OpenChooseDifficulty() => ScreenManager.current?.ShowPopup<DialogChooseDifficulty>();

    /// <summary>Refreshes every pack button's name and progress (reads each pack's saved game).</summary>
    public void UpdateButtons()
    {
        var language = BVApp.current?.CurrentCompatibleLanguageCode ?? GameLanguage.Default;
        foreach (var info in _levels)
        {
            var sku = info.Level.sku;
            var saved = LevelLoader.Instance?.LoadSavedPuzzle(language, sku, -1);
            var progress = saved?.Puzzle?.CurrentProgress ?? 0;
            var inProgress = saved?.Puzzle is not null && progress > 0.00001f;
            // The number of the level to play next: 12 solved gives 13. Without a progress manager
            // it is 1, which reads as nothing solved.
            var next = (AppProgressManager.Instance?.PlayStats.GetLevelStats(sku).TotalSolved ?? 0) + 1;
            var button = info.Button;
            if (button.textTitle is not null)
            {
                button.textTitle.Text = ScriptLocalization.PackName(sku) ?? string.Empty;
            }
            if (button.textInProgress is not null)
            {
                // Three cases. With 12 solved the label shows level 13, whatever the saved
                // progress. With none solved and a saved progress of 0.25 it shows 25 as the
                // percentage. With neither it is hidden and emptied.
                button.textInProgress.SceneObject.SetActive(next > 1 || inProgress);
                button.textInProgress.Text = next > 1
                    ? ScriptLocalization.FormatInvariant(ScriptLocalization.FORMAT_Level, next) ?? string.Empty
                    : inProgress
                        ? ScriptLocalization.FormatInvariant(ScriptLocalization.FORMAT_Puzzle_in_progress,
                            (progress * 100).ToString("#0", CultureInfo.InvariantCulture)) ?? string.Empty
                        : string.Empty;
            }
        }
    }

    /// <summary>
    /// A missing puzzle manager counts as open, so the marker is then shown.
    /// </summary>
    private static bool IsTodaysPuzzleOpen =>
        DailyPuzzlesManager.Instance is not { } daily || !daily.GetPuzzleStatusOfDay(DailyPuzzlesManager.TodayDayID).IsSolved;

    private void BuildPackButtons()
    {
        if (buttonsContainer is null || buttonDifficultyTemplate is null)
        {
            return;
        }
        // The children are copied into a list first, so destroying them cannot disturb the
        // enumeration.
        foreach (var child in buttonsContainer.SceneObject.Children.ToList())
        {
            child.Destroy();
        }
        _levels.Clear();
        var levels = AppResources.LevelData?.levels ?? [];
        for (var i = 0; i < levels.Length; i++)
        {
            var level = levels[i];
            var button = SceneObject.Instantiate(buttonDifficultyTemplate, buttonsContainer.SceneObject);
            // The template is kept inactive, so each clone has to be switched on.
            button.SceneObject.SetActive(true);
            PlacePackButton(button.SceneObject.RectTransform(), i);
            if (button.gradient is not null)
            {
                button.gradient.color1 = ToColor(level.levelButtonColor1);
                button.gradient.color2 = ToColor(level.levelButtonColor2);
            }
            // Declared inside the loop so that each click handler keeps its own pack; a captured i
            // would hold the final count for all of them.
            var sku = level.sku;
            button.button?.OnClick.AddListener(() => LoadLevel(sku));
            _levels.Add(new LevelInfo(level, button));
        }
    }

    /// <summary>
    /// Maps byte channels to the 0 to 1 range: 255 becomes 1 and 51 becomes 0.2.
    /// </summary>
    private static Color ToColor(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Stacks full-width buttons downwards from the container's top edge, where offsets are
    /// negative. Index 2 gives a top of 200, so the button spans -200 to -284.
    /// </summary>
    private static void PlacePackButton(RectTransform rect, int index)
    {
        const float height = 84;
        const float spacing = 16;
        var top = index * (height + spacing);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.OffsetMin = new Vector2(0, -top - height);
        rect.OffsetMax = new Vector2(0, -top);
    }

    /// <summary>
    /// Accepts null so that callers can pass the result of a null-conditional chain directly.
    /// </summary>
    private static void SetButtonInteractable(Button? button, bool interactable)
    {
        if (button is not null)
        {
            button.Interactable = interactable;
        }
    }

    private void OnLanguageChanged(string oldValue, string newValue) => UpdateButtons();

    private void OnAskedConsentStateChanged()
    {
        if (_awaitedConsent is { } cmp)
        {
            // Detaching first makes this a one-time reaction: later consent changes do not ask for
            // the permission again.
            cmp.AskedConsentStateChanged -= OnAskedConsentStateChanged;
            _awaitedConsent = null;
        }
        LocalNotificationManager.Instance?.RequestNotificationPermission();
    }

    /// <summary>A pack and its button.</summary>
    public sealed record LevelInfo(LevelData.Level Level, ButtonDifficulty Button);

    /// <summary>
    /// Lays out the main screen under the top bar: the pack buttons (cloned from a template kept in
    /// <paramref name="templates"/>), the daily-puzzle button with its open-puzzle marker, the difficulty and
    /// league buttons, and the version at the bottom.
    /// </summary>
    public static ScreenMain Build(SceneObject screensCanvas, SceneObject templates, float topInset)
    {
        var root = UiKit.Stretched(screensCanvas, "ScreenMain");
        // Stays inactive while it is wired, and Build does not switch it on; showing it is left to
        // the screen system.
        root.SetActive(false);
        UiKit.Panel(root, UiKit.ScreenBackground);
        var screen = root.AddComponent<ScreenMain>();
        var content = UiKit.Stretched(root, "Content", 0, 0, 0, topInset);
        // Three stacked buttons take 284 of these 300 units. The row ends at 332, 20 above the
        // daily button, so a change of height means moving the rows below.
        var packs = UiKit.Row(content, "Packs", 32, 300, 48);
        screen.buttonsContainer = packs.RectTransform();
        screen.buttonDifficultyTemplate = BuildPackButtonTemplate(templates);

        var daily = UiKit.TermButtonOn(UiKit.Row(content, "ButtonDailyPuzzles", 352, 64, 48), "Daily puzzles", screen.GUIEvent_OpenDailyPuzzles);
        // Anchored to the button's top right corner and shifted 10 right and 10 up, so it
        // overhangs the corner.
        var marker = UiKit.Placed(daily.SceneObject, "DailyMarker", new Vector2(1, 1), new Vector2(10, 10), new Vector2(28, 28));
        var markerImage = marker.AddComponent<Image>();
        markerImage.Sprite = UiKit.Circle;
        markerImage.Color = UiKit.FromHex(0xD84343);
        // Lets a click on the marker reach the button beneath it.
        markerImage.RaycastTarget = false;
        UiKit.Text(marker, "Count", "1", 16, Color.White);
        screen.dailyPuzzleCountContainer = marker.RectTransform();
        // The light background makes the button kit choose dark caption text: its channels add up
        // to about 2.63, above the 2.2 limit.
        UiKit.TermButtonOn(UiKit.Row(content, "ButtonDifficulty", 432, 56, 48), "Difficulty", screen.GUIEvent_OpenChooseDifficulty, UiKit.ButtonSecondary);
        UiKit.TermButtonOn(UiKit.Row(content, "ButtonLeague", 504, 56, 48), "League", screen.GUIEvent_OpenTournament, UiKit.ButtonSecondary);
        var version = UiKit.Placed(content, "Version", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(300, 24));
        // Empty until the first load writes the version into it.
        screen.textAppVersion = UiKit.TextOn(version, string.Empty, 16, UiKit.TextSecondary);
        return screen;
    }

    private static ButtonDifficulty BuildPackButtonTemplate(SceneObject templates)
    {
        var template = templates.AddUiChild("ButtonDifficulty");
        template.SetActive(false);
        var image = template.AddComponent<Image>();
        var gradient = template.AddComponent<UIGradient>();
        gradient.angle = 90;
        var button = template.AddComponent<Button>();
        button.TargetGraphic = image;
        // Must follow the TargetGraphic assignment, because the tint component copies that
        // reference when it is added.
        UiKit.AddPressedColour(button);
        var item = template.AddComponent<ButtonDifficulty>();
        item.button = button;
        item.gradient = gradient;
        item.textTitle = UiKit.TextOn(UiKit.Stretched(template, "Title", 24, 36, 24, 8), string.Empty, 30, Color.White, TextAnchor.MiddleLeft);
        item.textInProgress = UiKit.TextOn(UiKit.Stretched(template, "InProgress", 24, 8, 24, 50), string.Empty, 18, Color.White, TextAnchor.MiddleLeft);
        return item;
    }
}
