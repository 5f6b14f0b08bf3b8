using System.Numerics;
using Brimvale.UI.Dialogs;
using CorvaneLib.KilnComponents;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// Puts the game's screens together from code: a canvas of full screens (consent, main, daily calendar), the
/// top bar above them, a popup canvas with the dimming layer and the dialogs, the focus frame on top, the
/// event system, the screen manager (opening on the consent screen) and the keyboard navigator. All canvases
/// scale with the window against a 540 x 960 portrait reference, so the whole layout stays visible.
/// </summary>
public static class ScreensSceneBuilder
{
    public const float TopBarHeight = 56;
    public static readonly Vector2 ReferenceResolution = new(540, 960);

    public sealed record Parts(
        ScreenManager Manager,
        ScreenFocusNavigator Navigator,
        PointerInputModule InputModule,
        SceneObject ScreensCanvas,
        SceneObject OverlayCanvas,
        SceneObject PopupCanvas,
        SceneObject Templates,
        CanvasOverlay Overlay,
        ScreenConsent Consent,
        ScreenMain Main,
        ScreenDailyPuzzles Daily,
        DialogSettings Settings,
        DialogChooseLanguage ChooseLanguage,
        DialogChooseDifficulty ChooseDifficulty,
        DialogStore Store,
        DialogTournament Tournament);

    public static Parts Build(Engine engine, BVApp app)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(app);
        var templates = new SceneObject("UiTemplates");
        templates.SetActive(false);
        var inputModule = EnsureEventSystem();
        app.standaloneInputModule = inputModule;

        var screensCanvas = MakeCanvas("ScreensCanvas", 0);
        var overlayCanvas = MakeCanvas("TopBarCanvas", 5);
        var popupCanvas = MakeCanvas("PopupCanvas", 10);
        var focusCanvas = MakeCanvas("FocusCanvas", 100, raycaster: false);

        var overlay = BuildTopBar(overlayCanvas);
        var consent = ScreenConsent.Build(screensCanvas, TopBarHeight);
        var main = ScreenMain.Build(screensCanvas, templates, TopBarHeight);
        var daily = ScreenDailyPuzzles.Build(screensCanvas, templates, TopBarHeight);

        var dim = UiKit.Stretched(popupCanvas, "DialogBackground");
        UiKit.Panel(dim, new Color(0, 0, 0, 0.5f));
        var dimHandler = dim.AddComponent<DialogBackgroundHandler>();
        var settings = DialogSettings.Build(popupCanvas);
        var language = DialogChooseLanguage.Build(popupCanvas, templates);
        var difficulty = DialogChooseDifficulty.Build(popupCanvas);
        var store = DialogStore.Build(popupCanvas);
        var tournament = DialogTournament.Build(popupCanvas);

        var managerObject = new SceneObject("ScreenManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<ScreenManager>();
        manager.mainScreen = consent;
        manager.dialogBackgroundHandler = dimHandler;
        manager.contentNotOnScreens = [overlay.SceneObject.RectTransform()];
        var navigator = managerObject.AddComponent<ScreenFocusNavigator>();
        navigator.focusFrame = BuildFocusFrame(focusCanvas);
        managerObject.SetActive(true);

        if (overlay.buttonSettings is { } settingsButton)
        {
            settingsButton.OnClick.AddListener(() => manager.ShowPopup<DialogSettings>());
        }
        if (overlay.buttonBack is { } backButton)
        {
            backButton.OnClick.AddListener(manager.NavigateBack);
        }
        return new Parts(manager, navigator, inputModule, screensCanvas, overlayCanvas, popupCanvas, templates, overlay,
            consent, main, daily, settings, language, difficulty, store, tournament);
    }

    private static PointerInputModule EnsureEventSystem()
    {
        if (EventSystem.Current is { } existing && existing.GetComponent<PointerInputModule>() is { } module)
        {
            return module;
        }
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        return events.AddComponent<PointerInputModule>();
    }

    private static SceneObject MakeCanvas(string name, int sortingOrder, bool raycaster = true)
    {
        var canvasObject = UiObject.Create(name);
        canvasObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        var scaler = canvasObject.AddComponent<CustomCanvasScaler>();
        scaler.uiScaleMode = CustomCanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.screenMatchMode = CustomCanvasScaler.ScreenMatchMode.Expand;
        scaler.referenceResolution = ReferenceResolution;
        if (raycaster)
        {
            canvasObject.AddComponent<GraphicRaycaster>();
        }
        return canvasObject;
    }

    /// <summary>The bar over every screen: back on the left, the title in the middle, hints, erase and settings on the right.</summary>
    private static CanvasOverlay BuildTopBar(SceneObject canvas)
    {
        var bar = UiKit.Row(canvas, "TopBar", 0, TopBarHeight);
        bar.SetActive(false);
        UiKit.Panel(bar, UiKit.FromHex(0x4E4038, 0.95f));
        var overlay = bar.AddComponent<CanvasOverlay>();
        var title = UiKit.Stretched(bar, "Title", 120, 0, 200, 0);
        overlay._titleText = UiKit.TextOn(title, string.Empty, 26, Color.White);
        var titleWithSubtitle = UiKit.Stretched(bar, "TitleWithSubtitle", 120, 20, 200, 0);
        overlay._titleWithSubtitleText = UiKit.TextOn(titleWithSubtitle, string.Empty, 22, Color.White);
        var subtitle = UiKit.Stretched(bar, "Subtitle", 120, 0, 200, 34);
        overlay._subtitleText = UiKit.TextOn(subtitle, string.Empty, 15, new Color(1, 1, 1, 0.8f));
        titleWithSubtitle.SetActive(false);
        subtitle.SetActive(false);

        overlay.buttonBack = UiKit.TermButtonOn(UiKit.Placed(bar, "ButtonBack", new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(104, 40)),
            "Back", null, UiKit.ButtonSecondary, 18);
        overlay.buttonSettings = UiKit.TermButtonOn(UiKit.Placed(bar, "ButtonSettings", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(96, 40)),
            "Settings", null, UiKit.ButtonSecondary, 16);
        overlay.buttonErase = UiKit.TermButtonOn(UiKit.Placed(bar, "ButtonErase", new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(40, 40)),
            "Erase", null, UiKit.ButtonSecondary, 11);
        overlay.buttonHint = UiKit.TermButtonOn(UiKit.Placed(bar, "ButtonHint", new Vector2(1, 0.5f), new Vector2(-156, 0), new Vector2(40, 40)),
            "Hint", null, UiKit.ButtonPrimary, 11);
        var count = UiKit.Placed(overlay.buttonHint.SceneObject, "HintCount", new Vector2(1, 1), new Vector2(8, 8), new Vector2(22, 22));
        var badge = count.AddComponent<Image>();
        badge.Sprite = UiKit.Circle;
        badge.Color = UiKit.FromHex(0xD84343);
        badge.RaycastTarget = false;
        overlay.textHintCount = UiKit.Text(count, "Count", "0", 13, Color.White);
        overlay.buttonErase.Interactable = false;
        overlay.buttonHint.Interactable = false;
        bar.SetActive(true);
        return overlay;
    }

    /// <summary>A thin blue outline, drawn above everything and never hit by the pointer.</summary>
    private static RectTransform BuildFocusFrame(SceneObject canvas)
    {
        var frame = canvas.AddUiChild("FocusFrame");
        const float thickness = 3;
        var colour = UiKit.FromHex(0x1E88E5);
        void Edge(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
        {
            var edge = frame.AddUiChild(name);
            var rect = edge.RectTransform();
            rect.AnchorMin = anchorMin;
            rect.AnchorMax = anchorMax;
            rect.Pivot = (anchorMin + anchorMax) / 2;
            rect.SizeDelta = size;
            rect.AnchoredPosition = Vector2.Zero;
            var image = edge.AddComponent<Image>();
            image.Color = colour;
            image.RaycastTarget = false;
        }
        Edge("Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, thickness));
        Edge("Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, thickness));
        Edge("Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(thickness, 0));
        Edge("Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(thickness, 0));
        frame.SetActive(false);
        return frame.RectTransform();
    }
}
