using System.Numerics;
using CorvaneLib.KilnComponents;
using CorvaneLib.ScreenSystem;
using Kiln.Tweening;
using Kiln.UI;

namespace Kiln.Demo;

/// <summary>
/// The screens demo ("--screens"): a home screen that fades, a details screen that slides, and a popup over
/// the shared dim layer, navigated by the screen manager (Escape goes back; with nothing to go back to it
/// minimises the window). A frame-rate manager runs the window at 30 frames per second while nothing moves
/// and at 60 while something does; "--active" keeps it at 60. In window pixels from the top-left of the
/// 800 x 600 window: the home screen's "Details" button is at x 60..280, y 100..160 and its "Popup" button at
/// x 60..280, y 200..260; the popup is x 200..600, y 175..425 with its "Close" button at x 300..500,
/// y 345..395. It prints "screen NAME" for each change, "fps N" for each change of the target frame rate,
/// "minimise N" when a minimise was asked for, and, once a change has settled (input back, no tween
/// playing), "settled N NAME"; with a --screenshot path each settled state is also written to
/// FOLDER/N.png and "shot N NAME" follows when the file is there.
/// </summary>
public static class ScreensDemoScene
{
    public static readonly Color HomeColor = new(0.15f, 0.35f, 0.65f);
    public static readonly Color DetailsColor = new(0.15f, 0.55f, 0.3f);
    public static readonly Color PopupColor = new(0.9f, 0.6f, 0.15f);
    public static readonly Color ButtonColor = new(0.9f, 0.9f, 0.9f);
    public static readonly Color DimColor = new(0, 0, 0, 0.6f);

    public static void Build(Engine engine, string? screenshotPath, bool keepActive)
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.OrthographicSize = engine.Screen.Height / 2f;
        camera.BackgroundColor = DemoScene.Background;
        var events = new SceneObject("event system");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();

        var fpsObject = new SceneObject("frame rate");
        fpsObject.SetActive(false);
        var fps = fpsObject.AddComponent<FPSManager>();
        fps.autoCheckTweens = true;
        fps.autoCheckMouseButton0 = true;
        engine.Time.TargetFrameRateChanged += rate => DemoReporter.Print("fps " + rate);
        fpsObject.SetActive(true);
        if (keepActive)
        {
            new SceneObject("keep active").AddComponent<PreventIdleWhileActive>();
        }

        var screens = Canvas("screens", 0);
        var popups = Canvas("popups", 10);
        var home = Screen<HomeDemoScreen>(screens, "home", HomeColor, stretch: true);
        var details = Screen<DetailsDemoScreen>(screens, "details", DetailsColor, stretch: false);
        var dim = popups.AddUiChild("dim");
        dim.RectTransform().Stretch();
        dim.AddComponent<Image>().Color = DimColor;
        var dimLayer = dim.AddComponent<DialogBackgroundHandler>();
        var popup = Screen<PopupDemoScreen>(popups, "popup", PopupColor, stretch: false);
        var popupRect = popup.SceneObject.RectTransform();
        popupRect.SizeDelta = new Vector2(400, 250);

        Button(home.SceneObject, "Details", new RectF(60, 440, 220, 60), () => ScreenManager.current!.GoToScreen(details));
        Button(home.SceneObject, "Popup", new RectF(60, 340, 220, 60), () => ScreenManager.current!.ShowPopup(popup));
        Button(details.SceneObject, "Popup", new RectF(60, 340, 220, 60), () => ScreenManager.current!.ShowPopup(popup));
        // Inside the popup (its lower-left corner is at window 200, 175 from the bottom): the button's window
        // rectangle is x 300..500, y 345..395 from the top.
        Button(popup.SceneObject, "Close", new RectF(100, 30, 200, 50), popup.Dismiss);

        var managerObject = new SceneObject("screen manager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<ScreenManager>();
        manager.mainScreen = home;
        manager.dialogBackgroundHandler = dimLayer;
        var reporter = managerObject.AddComponent<ScreensReporter>();
        reporter.ScreenshotFolder = screenshotPath is null ? null : Path.GetDirectoryName(Path.GetFullPath(screenshotPath));
        managerObject.SetActive(true);
        manager.ScreenDidChange += (_, screen) => reporter.Changed(screen);
    }

    private static SceneObject Canvas(string name, int sortingOrder)
    {
        var canvas = UiObject.Create(name);
        canvas.AddComponent<Canvas>().SortingOrder = sortingOrder;
        canvas.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    private static T Screen<T>(SceneObject canvas, string name, Color color, bool stretch) where T : GUIScreen, new()
    {
        var screenObject = canvas.AddUiChild(name);
        var rect = screenObject.RectTransform();
        if (stretch)
        {
            rect.Stretch();
        }
        else
        {
            // A slide screen moves by its own width, so it has a size of its own: the window's.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = new Vector2(800, 600);
        }
        screenObject.AddComponent<Image>().Color = color;
        var title = screenObject.AddUiChild("title").AddComponent<Label>();
        title.RectTransform.Stretch(bottom: 0, top: 0);
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.OffsetMin = new Vector2(0, -70);
        title.Text = char.ToUpperInvariant(name[0]) + name[1..];
        title.FontSize = 36;
        title.Alignment = TextAnchor.MiddleCenter;
        title.RaycastTarget = false;
        return screenObject.AddComponent<T>();
    }

    private static void Button(SceneObject parent, string caption, RectF rect, Action onClick)
    {
        var box = parent.AddUiChild(caption + " button");
        var boxRect = box.RectTransform();
        boxRect.AnchorMin = boxRect.AnchorMax = boxRect.Pivot = Vector2.Zero;
        boxRect.AnchoredPosition = new Vector2(rect.X, rect.Y);
        boxRect.SizeDelta = rect.Size;
        box.AddComponent<Image>().Color = ButtonColor;
        var button = box.AddComponent<Button>();
        box.AddComponent<IdleButtonStateTracker>();
        button.OnClick.AddListener(() => onClick());
        var label = box.AddUiChild("caption").AddComponent<Label>();
        label.RectTransform.Stretch();
        label.Text = caption;
        label.FontSize = 28;
        label.Color = Color.Black;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
    }
}

public sealed class HomeDemoScreen : TweenFadeGUIScreen;

public sealed class DetailsDemoScreen : TweenSlideGUIScreen;

public sealed class PopupDemoScreen : TweenFadeGUIScreen;

/// <summary>Prints the screens demo's lines and writes a screenshot of every settled state.</summary>
public sealed class ScreensReporter : Component
{
    public string? ScreenshotFolder;
    private bool _changed;
    private int _settled;
    private string? _pendingShot;
    private string _pendingName = "";
    private int _minimizeRequests;

    public void Changed(GUIScreen screen)
    {
        DemoReporter.Print("screen " + screen.Name);
        _changed = true;
    }

    public override void OnFrame()
    {
        if (_pendingShot is not null && File.Exists(_pendingShot))
        {
            DemoReporter.Print($"shot {_settled} {_pendingName}");
            _pendingShot = null;
        }
        if (Engine.MinimizeRequestCount != _minimizeRequests)
        {
            _minimizeRequests = Engine.MinimizeRequestCount;
            DemoReporter.Print("minimise " + _minimizeRequests);
        }
        var manager = ScreenManager.current;
        if (!_changed || manager is null || !manager.IsUIInputEnabled || Engine.Tweens.PlayingCount > 0 || _pendingShot is not null)
        {
            return;
        }
        _changed = false;
        _settled++;
        var name = manager.displayedScreen?.Name ?? "none";
        DemoReporter.Print($"settled {_settled} {name}");
        if (ScreenshotFolder is not null)
        {
            _pendingShot = Path.Combine(ScreenshotFolder, _settled + ".png");
            _pendingName = name;
            Engine.RequestScreenshot(_pendingShot);
        }
    }
}
