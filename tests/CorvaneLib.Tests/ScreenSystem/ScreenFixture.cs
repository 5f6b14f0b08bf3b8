using System.Numerics;
using CorvaneLib.Analytics;
using CorvaneLib.ScreenSystem;
using Kiln;
using Kiln.Testing;
using Kiln.UI;

namespace CorvaneLib.Tests.ScreenSystem;

/// <summary>
/// A headless scene of screens: two screen canvases (so a screen can be the only one on its canvas), a popup
/// canvas above them with the shared dim layer, an event system, and a manager made over all of it. Every
/// screen writes its hooks into <see cref="Journal"/>, as do the manager's two events.
/// </summary>
internal sealed class ScreenFixture : IDisposable
{
    public ScreenFixture()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 800, ScreenHeight = 600 });
        Platform.AndroidDevice.For(Host.Engine).SystemLog.Output = null;
        ScreensCanvas = MakeCanvas("screens", 0);
        OtherCanvas = MakeCanvas("other screens", 1);
        PopupCanvas = MakeCanvas("popups", 10);
        var dim = Stretched(PopupCanvas, "dim");
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        Dim = dim.AddComponent<DialogBackgroundHandler>();
        var events = new SceneObject("events");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<string> Journal { get; } = [];

    public SceneObject ScreensCanvas { get; }

    public SceneObject OtherCanvas { get; }

    public SceneObject PopupCanvas { get; }

    public DialogBackgroundHandler Dim { get; }

    public ScreenManager Manager { get; private set; } = null!;

    public IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public IEnumerable<Exception> Exceptions => Host.LoggedExceptions;

    /// <summary>The "screen_class" of every "sm_screen_view" event so far.</summary>
    public IEnumerable<string> ScreenViews => AnalyticsManager.QueuedEvents.Where(e => e.Name == "sm_screen_view")
        .Select(e => (string)e.Parameters.Single(p => p.Name == "screen_class").Value!);

    /// <summary>A screen filling its canvas (the popup canvas for popups).</summary>
    public T AddScreen<T>(SceneObject canvas, string? name = null) where T : GUIScreen, new()
    {
        var screenObject = Stretched(canvas, name ?? typeof(T).Name);
        screenObject.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.4f);
        var screen = screenObject.AddComponent<T>();
        if (screen is IJournaled journaled)
        {
            journaled.Journal = Journal;
        }
        return screen;
    }

    /// <summary>Makes the manager (settings set while its object is inactive) and runs the first frame, which displays the main screen.</summary>
    public ScreenManager Start(GUIScreen mainScreen, bool withDim = true)
    {
        var managerObject = new SceneObject("screen manager");
        managerObject.SetActive(false);
        Manager = managerObject.AddComponent<ScreenManager>();
        Manager.mainScreen = mainScreen;
        Manager.dialogBackgroundHandler = withDim ? Dim : null;
        managerObject.SetActive(true);
        Manager.ScreenWillChange += (from, to) => Journal.Add($"WillChange {from?.Name ?? "none"}>{to.Name}");
        Manager.ScreenDidChange += (from, to) => Journal.Add($"DidChange {from?.Name ?? "none"}>{to.Name}");
        Step();
        return Manager;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps until no transition tween plays and input is back (bounded by frames of game time, not wall time).</summary>
    public void Settle()
    {
        Host.StepUntil(() => Manager.IsUIInputEnabled && Engine.Tweens.PlayingCount == 0, maxFrames: 600);
        Step();
    }

    /// <summary>A click (press, then release a frame later) at a canvas point (origin bottom-left).</summary>
    public void Click(float x, float y) => Host.Click(x, y);

    public void Dispose() => Host.Dispose();

    private static SceneObject MakeCanvas(string name, int sortingOrder)
    {
        var canvasObject = UiObject.Create(name);
        canvasObject.AddComponent<Canvas>().SortingOrder = sortingOrder;
        canvasObject.AddComponent<GraphicRaycaster>();
        return canvasObject;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var child = parent.AddUiChild(name);
        var rect = child.RectTransform();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return child;
    }
}

internal interface IJournaled
{
    List<string>? Journal { get; set; }
}

/// <summary>A fading screen that records its hooks; actions let a test act from inside a hook.</summary>
internal class JournalScreen : TweenFadeGUIScreen, IJournaled
{
    public List<string>? Journal { get; set; }

    public Action? WhenAppearing;

    public Action? WhenTransitionCompleted;

    public bool ThrowOnAppearing;

    protected override void OnFirstLoad() => Write("OnFirstLoad");

    protected override void OnAppearing(object? objParam)
    {
        Write($"OnAppearing({objParam ?? "none"}{(restoredFromBackstack ? ", back" : "")})");
        WhenAppearing?.Invoke();
        if (ThrowOnAppearing)
        {
            throw new InvalidOperationException("appearing failed");
        }
    }

    protected override void OnAppeared() => Write("OnAppeared");

    protected override void OnDisappearing() => Write("OnDisappearing");

    protected override void OnDisappeared() => Write("OnDisappeared");

    protected override void OnTransitionCompleted()
    {
        Write("OnTransitionCompleted");
        WhenTransitionCompleted?.Invoke();
    }

    private void Write(string hook) => Journal?.Add($"{Name}.{hook}");
}

internal sealed class HomeScreen : JournalScreen;

internal sealed class DetailsScreen : JournalScreen;

internal sealed class SettingsScreen : JournalScreen;

internal sealed class PopupOne : JournalScreen;

internal sealed class PopupTwo : JournalScreen;

/// <summary>A screen never pushed on the back-stack (as a consent screen).</summary>
internal sealed class GateScreen : JournalScreen
{
    public override bool ScreenIgnoresBackStack => true;
}

internal sealed class SlideScreen : TweenSlideGUIScreen;

/// <summary>A screen always shown with a <see cref="Choice"/>.</summary>
internal sealed class LevelScreen : TweenFadeGUIScreen<LevelScreen.Choice>
{
    public sealed record Choice(string Pack);

    public List<string> Shown { get; } = [];

    protected override void OnAppearing(Choice parameter) => Shown.Add(parameter.Pack);
}
