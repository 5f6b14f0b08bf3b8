using System.Numerics;
using Brimvale.Game;
using Brimvale.UI.Dialogs;
using CorvaneLib.KilnComponents;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// Lays out the game's UI from code: the board with its top bar and word list, the canvases for screens and
/// popups (with the shared dim layer), the game screen, the dialogs that follow a solve, and the settings and
/// store dialogs the game screen opens. Screens and dialogs lie in their canvas's safe area, which leaves the
/// banner's strip free (the dim layer covers the whole window). The screen manager is made last, by
/// <see cref="CreateScreenManager"/>, so it finds every screen.
/// </summary>
public static class GameUiBuilder
{
    public const int ScreensCanvasOrder = 0;
    public const int BoardCanvasOrder = 5;
    public const int PopupCanvasOrder = 10;
    public const float TopBarButtonSize = 48;

    /// <summary>The frame every dialog fits in, in canvas units: the widest card, and the tallest with a margin above and below.</summary>
    public static readonly Vector2 DialogFrameSize = new(440, 624);

    /// <summary>Room left at each side of the dialog frame, in DIPs: in the 540-DIP window a dialog keeps its own size.</summary>
    public const float DialogMarginDip = 50;

    /// <summary>The dialog frame fills the window's width (less the margins) from this width up to the next, in DIPs.</summary>
    public const float DialogMinWidthDip = 296;
    public const float DialogMaxWidthDip = 640;

    /// <summary>The widest the dialog frame gets in a desktop window, in DIPs.</summary>
    public const float DesktopMaxDialogDip = 560;

    public static readonly Color TopBarText = new(1, 0.97f, 0.92f);
    public static readonly Color DimColor = new(0, 0, 0, 0.55f);

    public sealed record Parts(
        BoardSceneBuilder.Parts Board,
        SceneObject ScreensCanvas,
        SceneObject PopupCanvas,
        SceneObject ScreensArea,
        SceneObject DialogsArea,
        SceneObject Templates,
        DialogBackgroundHandler DimLayer,
        CanvasOverlay Overlay,
        ScreenGame Game);

    public static Parts Build(Engine engine, BVApp app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var board = BoardSceneBuilder.Build(engine);
        app.background = board.Background;
        WinParticlesBuilder.Build(app, BoardSceneBuilder.CameraOrthographicSize);
        board.Canvas.SortingOrder = BoardCanvasOrder;
        AddDensityScaler(board.Canvas.SceneObject);

        var templates = new SceneObject("UiTemplates");
        templates.SetActive(false);
        var screensCanvas = Canvas("ScreensCanvas", ScreensCanvasOrder);
        var popupCanvas = Canvas("PopupCanvas", PopupCanvasOrder, withDensityScaler: false);
        AddDialogsScaler(popupCanvas);
        var screensArea = BoardSceneBuilder.AddSafeArea(screensCanvas).SceneObject;
        var dim = UiKit.Stretched(popupCanvas, "DimLayer");
        UiKit.Panel(dim, DimColor);
        var dimLayer = dim.AddComponent<DialogBackgroundHandler>();
        var dialogsArea = BoardSceneBuilder.AddSafeArea(popupCanvas).SceneObject;

        var overlay = BuildTopBar(board);
        var game = BuildGameScreen(board, overlay);

        DialogGameOver.Build(dialogsArea, templates);
        DialogGameOverDailyPuzzle.Build(dialogsArea);
        DialogRewards.Build(dialogsArea);
        DialogSettings.Build(dialogsArea);
        DialogStore.Build(dialogsArea);
        return new Parts(board, screensCanvas, popupCanvas, screensArea, dialogsArea, templates, dimLayer, overlay, game);
    }

    /// <summary>The screen manager over every screen built so far, opening on <paramref name="mainScreen"/>.</summary>
    public static ScreenManager CreateScreenManager(Parts parts, GUIScreen? mainScreen)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var managerObject = new SceneObject("ScreenManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<ScreenManager>();
        manager.mainScreen = mainScreen;
        manager.dialogBackgroundHandler = parts.DimLayer;
        managerObject.SetActive(true);
        return manager;
    }

    private static SceneObject Canvas(string name, int sortingOrder, bool withDensityScaler = true)
    {
        var canvas = UiObject.Create(name);
        canvas.AddComponent<Canvas>().SortingOrder = sortingOrder;
        canvas.AddComponent<GraphicRaycaster>();
        if (withDensityScaler)
        {
            AddDensityScaler(canvas);
        }
        return canvas;
    }

    /// <summary>
    /// The dialogs' canvas scales so that the dialog frame fills the window's width less the margins, between
    /// the smallest and the largest width, and fits the height above the banner's strip; the platform set-up
    /// holds it to the desktop's largest dialog.
    /// </summary>
    private static void AddDialogsScaler(SceneObject canvas)
    {
        var frame = canvas.AddUiChild("DialogFrame").RectTransform();
        frame.AnchorMin = new Vector2(0.5f, 0.5f);
        frame.AnchorMax = new Vector2(0.5f, 0.5f);
        frame.SizeDelta = DialogFrameSize;
        var scaler = new DIPCanvasScaler
        {
            contentRoot = frame,
            xMarginDIP = DialogMarginDip,
            minWidthDIP = DialogMinWidthDip,
            maxWidthDIP = DialogMaxWidthDip,
            fitContentHeightInScreen = true,
            excludeBannerPlaceholder = true,
        };
        canvas.AddComponent(new AppPlatformSetupManager { dialogsCanvasScaler = scaler, uwpMaxDialogDIP = DesktopMaxDialogDip });
        canvas.AddComponent(scaler);
    }

    /// <summary>
    /// Lays the canvas out in DIPs: its scale factor is the screen's pixels per DIP, so one canvas unit is one
    /// pixel at 160 dots per inch and two at 320.
    /// </summary>
    public static void AddDensityScaler(SceneObject canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (canvas.GetComponent<CustomCanvasScaler>() is null)
        {
            var factor = CorvaneLib.Utils.ScreenUtils.ScreenDpiFactor;
            var scaler = canvas.AddComponent<CustomCanvasScaler>();
            scaler.uiScaleMode = CustomCanvasScaler.ScaleMode.ConstantPixelSize;
            scaler.scaleFactor = factor;
            // At once too, so what is laid out before the first frame is laid out at the final scale.
            if (canvas.GetComponent<Canvas>() is { } target)
            {
                target.ScaleFactor = factor;
            }
        }
    }

    /// <summary>The top bar: back at the left, the title in the middle, hint (with its count), erase and settings at the right.</summary>
    private static CanvasOverlay BuildTopBar(BoardSceneBuilder.Parts board)
    {
        var bar = board.TopBar.SceneObject;
        var overlay = bar.AddComponent<CanvasOverlay>();
        var size = new Vector2(TopBarButtonSize, TopBarButtonSize);
        var back = TopBarButton(bar, "ButtonBack", "<", new Vector2(0, 0.5f), new Vector2(6, 0), size);
        back.OnClick.AddListener(() => ScreenManager.current?.NavigateBack());
        overlay.buttonBack = back;

        var settings = TopBarButton(bar, "ButtonSettings", "", new Vector2(1, 0.5f), new Vector2(-6, 0), size);
        DrawMenuIcon(settings.SceneObject);
        settings.OnClick.AddListener(() => ScreenManager.current?.ShowPopup<DialogSettings>());
        overlay.buttonSettings = settings;

        var erase = TopBarButton(bar, "ButtonErase", "\u00D7", new Vector2(1, 0.5f), new Vector2(-6 - TopBarButtonSize - 4, 0), size);
        overlay.buttonErase = erase;

        var hint = TopBarButton(bar, "ButtonHint", "?", new Vector2(1, 0.5f), new Vector2(-6 - 2 * (TopBarButtonSize + 4), 0), size);
        overlay.buttonHint = hint;
        var badge = UiKit.Placed(hint.SceneObject, "HintCount", new Vector2(1, 1), new Vector2(4, 4), new Vector2(24, 20));
        UiKit.Panel(badge, UiKit.ButtonPrimary).RaycastTarget = false;
        overlay.textHintCount = UiKit.TextOn(UiKit.Stretched(badge, "Text"), "0", 14, UiKit.ButtonText);

        var titleArea = UiKit.Stretched(bar, "Title", TopBarButtonSize + 12, 0, 3 * (TopBarButtonSize + 4) + 12, 0);
        overlay._titleText = UiKit.Text(titleArea, "Single", string.Empty, 22, TopBarText);
        var twoLines = UiKit.Stretched(titleArea, "TitleWithSubtitle", 0, 22, 0, 0);
        overlay._titleWithSubtitleText = UiKit.TextOn(twoLines, string.Empty, 20, TopBarText);
        var subtitle = UiKit.Stretched(titleArea, "Subtitle", 0, 2, 0, 30);
        overlay._subtitleText = UiKit.TextOn(subtitle, string.Empty, 15, TopBarText);
        twoLines.SetActive(false);
        subtitle.SetActive(false);

        overlay.wordListCanvasGroup = board.WordList.SceneObject.GetComponent<CanvasGroup>() ?? board.WordList.AddComponent<CanvasGroup>();
        return overlay;
    }

    /// <summary>A button of the top bar: it grows a little while pressed, and darkens like every button.</summary>
    private static Button TopBarButton(SceneObject bar, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var target = UiKit.Placed(bar, name, anchor, offset, size);
        var button = UiKit.ButtonOn(target, caption, null, new Color(1, 1, 1, 0.12f), 26);
        target.AddComponent<ScaleButtonAnimation>();
        if (UiKit.CaptionOf(button) is { } label)
        {
            label.Color = TopBarText;
        }
        return button;
    }

    private static void DrawMenuIcon(SceneObject button)
    {
        for (var i = 0; i < 3; i++)
        {
            var line = UiKit.Placed(button, "Line" + i, new Vector2(0.5f, 0.5f), new Vector2(0, (i - 1) * 8), new Vector2(22, 3));
            UiKit.Panel(line, TopBarText).RaycastTarget = false;
        }
    }

    /// <summary>The game screen over the board: the solve time under the top bar, the hint cool-down and the loading text.</summary>
    private static ScreenGame BuildGameScreen(BoardSceneBuilder.Parts board, CanvasOverlay overlay)
    {
        var screenObject = UiKit.Stretched(board.SafeArea.SceneObject, "ScreenGame");
        // The screen sits under the top bar and the word list so that they take their own taps.
        screenObject.SetSiblingIndex(0);
        screenObject.SetActive(false);
        var timerRow = UiKit.Row(screenObject, "Timer", BoardSceneBuilder.TopBarHeight + 2, 24, 12);
        var timer = UiKit.TextOn(timerRow, "0:00", 18, UiKit.TextSecondary, TextAnchor.MiddleRight);

        var loading = UiKit.Placed(screenObject, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320, 60));
        UiKit.TermOn(loading, "Loading", 26, UiKit.TextPrimary);

        var cooldownObject = UiKit.Stretched(overlay.buttonHint!.SceneObject, "Cooldown");
        var cooldown = cooldownObject.AddComponent<Image>();
        cooldown.Color = new Color(0, 0, 0, 0.5f);
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.RaycastTarget = false;
        var hintTimer = cooldownObject.AddComponent<HintTimer>();
        hintTimer.startAlpha = 0.6f;
        hintTimer.Enabled = false;
        cooldownObject.SetActive(false);

        var game = screenObject.AddComponent<ScreenGame>();
        game.sceneGrid = board.Grid;
        game.wordList = board.WordList;
        game.textTimer = timer;
        game.hintTimer = hintTimer;
        game.loadingIndicator = loading.RectTransform();
        game.minTimeBetweenHints = 10;
        overlay.buttonHint!.OnClick.AddListener(game.GUIEvent_RevealHint);
        overlay.buttonErase!.OnClick.AddListener(game.GUIEvent_EraseSelectedWord);
        board.Grid.SceneObject.SetActive(false);
        return game;
    }
}
