using System.Numerics;
using Brimvale.Data;
using Brimvale.Logic;
using Brimvale.UI;
using CorvaneLib.ScreenSystem;
using Kiln;

namespace Brimvale.Benchmarks;

/// <summary>
/// The real scene on the headless host, stepped to the main screen with the first launch's questions answered:
/// what the pack-tap benchmark and the soak run play on. The generator runs on its worker thread as in the game.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public HeadlessGame(string dataFolder, int seed = 12345)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            AssetsFolder = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataFolder = dataFolder,
            ScreenWidth = 540,
            ScreenHeight = 960,
            RandomSeed = seed,
            Draw = false,
        });
        Platform.AndroidDevice.For(Host.Engine).SystemLog.Output = null;
        Scene = BrimvaleScene.Build(Host.Engine);
        Host.Step();
        StepUntil(() => Manager.displayedScreen == Scene.Screens.Main && Settled, "the main screen");
        AnswerQuestions();
    }

    public HeadlessHost Host { get; }

    public BrimvaleScene Scene { get; }

    public ScreenManager Manager => Scene.Screens.Manager;

    public ScreenGame Screen => Scene.Ui.Game;

    public bool Settled => Manager.IsUIInputEnabled && Manager.displayedScreen is { isAppearing: false };

    /// <summary>Steps frames (real time passes, for the generator's worker) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, string what, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("Never reached " + what + ". Last log lines: " +
                    string.Join(" | ", Host.Log.Entries.TakeLast(6).Select(e => e.Message)));
            }
            Host.Step();
            // A full-screen ad (the interstitial before a new game) is closed as a player closes it.
            var ads = Platform.Ads.AdInventory.For(Host.Engine).Screens;
            if (ads.FullScreen is not null)
            {
                ads.Close();
                AdsClosed++;
            }
        }
    }

    /// <summary>Full-screen ads closed so far.</summary>
    public int AdsClosed { get; private set; }

    /// <summary>Answers the platform dialogs that come up (the privacy choices, the notification question) with Enter.</summary>
    public void AnswerQuestions()
    {
        var dialogs = Platform.AndroidDevice.For(Host.Engine).Dialogs;
        for (var quiet = 0; quiet < 3;)
        {
            Host.Step(3);
            if (dialogs.Current is null)
            {
                quiet++;
                continue;
            }
            quiet = 0;
            dialogs.Click(Platform.DialogButton.Negative);
        }
    }

    /// <summary>What a pack tap does: the game screen with the pack; returns once the board's first frame ran.</summary>
    public void OpenPack(string sku)
    {
        var loaded = false;
        void OnLoaded(GameState _) => loaded = true;
        var grid = Scene.Ui.Board.Grid;
        var loader = LevelLoader.Instance!;
        loader.PuzzleLoaded += OnLoaded;
        try
        {
            Scene.Screens.Main.LoadLevel(sku);
            // The board's first frame: the new puzzle loaded and the board active (its show routine under way).
            StepUntil(() => loaded && grid.SceneObject.ActiveInHierarchy && Screen.CurrentGame?.LevelSku == sku,
                "a board of " + sku + " (screen " + Manager.displayedScreen?.GetType().Name + ")");
        }
        finally
        {
            loader.PuzzleLoaded -= OnLoaded;
        }
        Host.Step();
    }

    /// <summary>Back to the main screen through every popup, the way the back key goes.</summary>
    public void BackToMain()
    {
        for (var tries = 0; tries < 20 && !(Manager.displayedScreen == Scene.Screens.Main && Settled); tries++)
        {
            StepUntil(() => Settled || Platform.AndroidDevice.For(Host.Engine).Dialogs.Current is not null, "a settled screen");
            AnswerQuestions();
            if (Manager.displayedScreen == Scene.Screens.Main)
            {
                break;
            }
            Manager.NavigateBack();
            Host.Step(2);
        }
        StepUntil(() => Manager.displayedScreen == Scene.Screens.Main && Settled, "the main screen again");
    }

    /// <summary>Presses and releases the pointer over a cell of the board, a frame apart.</summary>
    public void Tap(BVCell cell)
    {
        var grid = Scene.Ui.Board.Grid;
        if (grid.PuzzleToKilnCell(cell) is not { } shown)
        {
            return;
        }
        var screen = grid.gameCamera!.WorldToScreenPoint(shown.Transform.Position);
        var window = new Vector2(screen.X, Host.Window.Height - screen.Y);
        Host.WindowInput.MoveMouse(window.X, window.Y);
        Host.WindowInput.PressButton(0);
        Host.Step();
        Host.WindowInput.ReleaseButton(0);
        Host.Step();
    }

    public void Type(string text)
    {
        Host.WindowInput.Type(text);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
