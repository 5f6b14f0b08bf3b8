using Brimvale.Data;
using Brimvale.UI;
using CorvaneLib.ScreenSystem;
using CorvaneLib.Utils;
using Kiln;
using Kiln.Testing;
using Kiln.UI;

namespace Brimvale.Tests.UI;

/// <summary>
/// The game's real scene on a headless host, its daily calendar fixed at a chosen local date (UTC). Steps the
/// game to the main screen and offers the screens, the navigator and a journey over the same host.
/// </summary>
internal sealed class SceneFixture : IDisposable
{
    private readonly TempFolder? _ownData;

    /// <param name="optionsFromSettings">The scene's options are read from the data folder's settings.json, as the program reads them.</param>
    public SceneFixture(DateTime? today = null, BrimvaleSceneOptions? options = null, string? dataFolder = null, Action<BrimvaleScene>? beforeFirstFrame = null,
        (int Width, int Height, float Dpi)? screen = null, bool optionsFromSettings = false)
    {
        if (dataFolder is null)
        {
            _ownData = new TempFolder();
            dataFolder = _ownData.Path;
        }
        Game = new GameHost(dataFolder, screen: screen);
        Platform.AndroidDevice.For(Game.Engine).SystemLog.Output = null;
        Scene = BrimvaleScene.Build(Game.Engine, optionsFromSettings ? BrimvaleSceneOptions.FromSettings(Game.Engine.Settings) : options);
        Today = today ?? new DateTime(2026, 12, 20, 10, 0, 0);
        var calendar = new GameCalendar(() => DateTime.SpecifyKind(Today, DateTimeKind.Utc), TimeZoneInfo.Utc);
        DailyPuzzlesManager.Instance!.Calendar = calendar;
        AppProgressManager.Instance!.Calendar = calendar;
        beforeFirstFrame?.Invoke(Scene);
    }

    public GameHost Game { get; }

    public BrimvaleScene Scene { get; }

    public DateTime Today { get; }

    public ScreensSceneBuilder.Parts Screens => Scene.Screens;

    public ScreenManager Manager => Scene.Screens.Manager;

    public GUIScreen? Displayed => Manager.displayedScreen;

    public Journey Journey() => new(Game.Host) { DefaultFrameBudget = 600 };

    /// <summary>Frames until the screen is displayed and settled: its transition over and input back.</summary>
    public void WaitFor(GUIScreen screen) => Game.Host.StepUntil(
        () => Displayed == screen && Manager.IsUIInputEnabled && !screen.isAppearing && Game.Engine.Tweens.PlayingFiniteCount == 0, maxFrames: 900);

    /// <summary>
    /// Steps to the main screen and answers the platform dialogs that come up on the way (the consent prompt,
    /// then the notification permission) with Enter, until none has come for a few frames.
    /// </summary>
    public void StartToMainScreen()
    {
        Game.Step();
        WaitFor(Screens.Main);
        for (var quiet = 0; quiet < 3;)
        {
            Game.Step(3);
            if (Dialogs.Current is null)
            {
                quiet++;
                continue;
            }
            quiet = 0;
            PressKey(Key.Enter);
        }
        Settle();
    }

    /// <summary>Every analytics event's name so far: those still queued and those the analytics SDK took.</summary>
    public IEnumerable<string> Events => CorvaneLib.Analytics.AnalyticsManager.QueuedEvents.Select(e => e.Name)
        .Concat(Platform.Analytics.AnalyticsSdk.For(Game.Engine).Events.Logged.Select(e => e.Name));

    public Platform.AlertDialogHost Dialogs => Platform.AndroidDevice.For(Game.Engine).Dialogs;

    public void Settle() => Game.Host.StepUntil(() => Manager.IsUIInputEnabled && Game.Engine.Tweens.PlayingFiniteCount == 0, maxFrames: 900);

    /// <summary>A key down in one frame and up in the next (with Shift held around it when asked).</summary>
    public void PressKey(Key key, bool shift = false) => Game.Host.PressKey(key, shift);

    /// <summary>The back key (Escape).</summary>
    public void GoBack() => PressKey(Key.Escape);

    /// <summary>The caption of the control the keyboard has selected, or none.</summary>
    public string? FocusedCaption => Screens.Navigator.Focused is { } focused ? CaptionOf(focused) : null;

    /// <summary>A control's first non-empty text, else its object's name (an icon button).</summary>
    public static string CaptionOf(Selectable control) =>
        control.SceneObject.GetComponentsInChildren<Label>().Select(l => l.Text).FirstOrDefault(t => t.Length > 0) ?? control.SceneObject.Name;

    /// <summary>Tabs until the control with that caption has the focus (at most once round the candidates).</summary>
    public void FocusByKeyboard(string caption)
    {
        var count = Screens.Navigator.Candidates().Count;
        for (var i = 0; i <= count && FocusedCaption != caption; i++)
        {
            PressKey(Key.Tab);
        }
        Assert.Equal(caption, FocusedCaption);
    }

    public void PressByKeyboard(string caption)
    {
        FocusByKeyboard(caption);
        PressKey(Key.Enter);
        Game.Step();
    }

    public void Dispose()
    {
        Game.Dispose();
        _ownData?.Dispose();
    }
}
