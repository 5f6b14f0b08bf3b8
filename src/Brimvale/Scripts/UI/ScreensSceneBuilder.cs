using System.Numerics;
using Brimvale.Game;
using Brimvale.UI.Dialogs;
using CorvaneLib.KilnComponents;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.UI;

namespace Brimvale.UI;

/// <summary>
/// Adds the game's other screens to the UI of <see cref="GameUiBuilder"/>: the consent, main and daily-calendar
/// screens on the screens canvas, the language, difficulty and league dialogs on the popup canvas, the focus
/// frame on a canvas above everything, the event system, then the screen manager (opening on the consent
/// screen) with the keyboard navigator.
/// </summary>
public static class ScreensSceneBuilder
{
    public const int FocusCanvasOrder = 100;

    public sealed record Parts(
        ScreenManager Manager,
        ScreenFocusNavigator Navigator,
        PointerInputModule InputModule,
        ScreenConsent Consent,
        ScreenMain Main,
        ScreenDailyPuzzles Daily,
        DialogSettings Settings,
        DialogChooseLanguage ChooseLanguage,
        DialogChooseDifficulty ChooseDifficulty,
        DialogStore Store,
        DialogTournament Tournament);

    public static Parts Build(Engine engine, GameUiBuilder.Parts ui)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(ui);
        var inputModule = EnsureEventSystem();
        if (BVApp.current is { } app)
        {
            app.standaloneInputModule = inputModule;
        }
        var topInset = BoardSceneBuilder.TopBarHeight;
        var consent = ScreenConsent.Build(ui.ScreensArea, topInset);
        var main = ScreenMain.Build(ui.ScreensArea, ui.Templates, topInset);
        var daily = ScreenDailyPuzzles.Build(ui.ScreensArea, ui.Templates, topInset);
        var language = DialogChooseLanguage.Build(ui.DialogsArea, ui.Templates);
        var difficulty = DialogChooseDifficulty.Build(ui.DialogsArea);
        var tournament = DialogTournament.Build(ui.DialogsArea);
        var settings = ui.PopupCanvas.GetComponentsInChildren<DialogSettings>(includeInactive: true).Single();
        var store = ui.PopupCanvas.GetComponentsInChildren<DialogStore>(includeInactive: true).Single();

        var focusCanvas = UiObject.Create("FocusCanvas");
        focusCanvas.AddComponent<Canvas>().SortingOrder = FocusCanvasOrder;
        GameUiBuilder.AddDensityScaler(focusCanvas);

        var manager = GameUiBuilder.CreateScreenManager(ui, consent);
        // Registering the game screen switched its canvas off; the top bar on it belongs to every screen.
        ui.Board.Canvas.SceneObject.SetActive(true);
        var navigator = manager.AddComponent<ScreenFocusNavigator>();
        navigator.focusFrame = BuildFocusFrame(focusCanvas);
        navigator.sharedContent.Add(ui.Overlay.SceneObject.RectTransform());
        // On the game screen the arrows move the board's cursor.
        navigator.screenOwnsArrowKeys = screen => screen is ScreenGame;
        return new Parts(manager, navigator, inputModule, consent, main, daily, settings, language, difficulty, store, tournament);
    }

    private static PointerInputModule EnsureEventSystem()
    {
        if (EventSystem.Current is { } existing && existing.GetComponent<PointerInputModule>() is { } module)
        {
            return module;
        }
        foreach (var found in Engine.Current.Scene.FindComponentsOfType<PointerInputModule>(includeInactive: true))
        {
            return found;
        }
        var events = new SceneObject("EventSystem");
        events.AddComponent<EventSystem>();
        return events.AddComponent<PointerInputModule>();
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
