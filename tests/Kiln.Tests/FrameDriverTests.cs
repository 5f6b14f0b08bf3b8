/*
 * Checks the loop that ties a window to an engine: passing on size, minimise and focus changes,
 * ending a run, taking screenshots, limiting the frame rate and choosing when events are read.
 * Some tests step a HeadlessHost, which supplies window, engine and driver together. The two
 * timing tests build an Engine and a FrameDriver on a ManualClock, with a private window that
 * moves the clock, so waits can be compared as exact numbers without real time passing.
 */
namespace Kiln.Tests;

public class FrameDriverTests
{
    private sealed class Listener : Component
    {
        public List<string> Heard = [];

        /// <summary>
        /// Changes are heard before the frame they precede is counted, so one is added to name that
        /// frame: after two finished frames a pause reads "paused@3".
        /// </summary>
        public override void OnPauseChanged(bool paused) => Heard.Add($"{(paused ? "paused" : "resumed")}@{Engine.Time.FrameCount + 1}");

        public override void OnFocusChanged(bool focused) => Heard.Add($"{(focused ? "focused" : "unfocused")}@{Engine.Time.FrameCount + 1}");

        public override void OnQuit() => Heard.Add("quit");
    }

    [Fact]
    public void WindowChangesReachTheEngineBeforeTheNextFrameAndOnlyWhenTheyChange()
    {
        using var host = new HeadlessHost();
        var listener = new SceneObject("listener").AddComponent<Listener>();
        host.Step();
        // Sets the engine's size without touching the window. It survives the next step because
        // the driver passes on a window size only when that has changed.
        host.Engine.Screen.SetSize(320, 200);
        host.Step();
        Assert.Equal((320, 200), (host.Engine.Screen.Width, host.Engine.Screen.Height));

        host.Window.Resize(1024, 700);
        host.Window.Minimize();
        host.Window.SetFocus(false);
        host.Step();
        Assert.Equal((1024, 700), (host.Engine.Screen.Width, host.Engine.Screen.Height));
        Assert.True(host.Engine.IsPaused);
        // A frame with no window change: it adds nothing to the list, but it counts although the
        // engine is paused, so the resume comes at frame 5.
        host.Step();
        host.Window.Restore();
        host.Window.SetFocus(true);
        host.Step();

        Assert.Equal(["paused@3", "unfocused@3", "resumed@5", "focused@5"], listener.Heard);
        Assert.False(host.Engine.IsPaused);
    }

    [Theory]
    [InlineData("close")]
    [InlineData("quit")]
    [InlineData("budget")]
    public void TheRunEndsOnCloseOnQuitOrAfterItsFrameBudgetAndQuitIsHeardOnce(string how)
    {
        // Null means no frame limit, so in the other two cases only the close or the quit can end
        // the run.
        using var host = new HeadlessHost(new HeadlessHostOptions { Frames = how == "budget" ? 3 : null });
        var listener = new SceneObject("listener").AddComponent<Listener>();
        host.Step(2);
        switch (how)
        {
            case "close":
                host.Window.Close();
                break;
            case "quit":
                listener.Engine.RequestQuit();
                break;
        }
        // Asks for more frames than may run. A close or quit after two frames allows no third, the
        // budget allows just one more, and the steps left over must not raise a second quit.
        host.Step(5);

        Assert.True(host.Driver.IsFinished);
        Assert.Equal(how == "budget" ? 3 : 2, host.Engine.Time.FrameCount);
        Assert.Equal(["quit"], listener.Heard);
    }

    [Fact]
    public void ScreenshotsAreTakenWhenAskedForAndAfterTheLastFrameOfTheBudgetAndAMinimisePauses()
    {
        var last = Path.Combine(Path.GetTempPath(), "last.png");
        using var host = new HeadlessHost(new HeadlessHostOptions { Frames = 4, ScreenshotPath = last });
        var listener = new SceneObject("listener").AddComponent<Listener>();
        host.Step();
        host.Engine.RequestScreenshot("shots/one.png");
        host.Engine.RequestMinimize();
        host.Step();
        // The relative path arrives resolved against the current directory. The screenshot from
        // the options is not there yet, as two frames of the budget remain.
        Assert.Equal([Path.GetFullPath("shots/one.png")], host.Window.Screenshots);
        Assert.Equal(1, host.Window.MinimizeCount);

        // Only frames 3 and 4 still fit the budget of four. The minimise asked for before frame 2
        // is heard as a pause ahead of frame 3.
        host.Step(10);
        Assert.Equal([Path.GetFullPath("shots/one.png"), last], host.Window.Screenshots);
        Assert.Equal(["paused@3", "quit"], listener.Heard);
    }

    /// <summary>A window whose frames take a set time on a manual clock and whose waits move that clock.</summary>
    private sealed class TimedWindow(ManualClock clock) : IHostWindow
    {
        public double FrameCost = 0.004;
        public List<double> Waits = [];

        public int Width => 800;

        public int Height => 600;

        public bool IsMinimized => false;

        public bool IsFocused => true;

        public bool CloseRequested => false;

        public void BeginFrame()
        {
        }

        public void WriteScreenshot(string fullPath, EngineLog log)
        {
        }

        /// <summary>
        /// The whole cost of a frame falls here, before the driver works out its wait, so it has to
        /// be taken off the period.
        /// </summary>
        public void EndFrame(AudioSettings audio) => clock.Advance(FrameCost);

        public void Minimize()
        {
        }

        public void Wait(double seconds)
        {
            // Kept in milliseconds with three decimals, the same rounding the test applies to
            // LastWaitSeconds, so that the two lists can be compared.
            Waits.Add(Math.Round(seconds * 1000, 3));
            // Without this the driver would see no time pass in its waits and every later period
            // would start too early.
            clock.Advance(seconds);
        }
    }

    [Fact]
    public void TheFrameLimitWaitsOutEachPeriodOfTheTargetRateFollowsItsChangesAndNeverBurstsToCatchUp()
    {
        var clock = new ManualClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogSink = new MemoryLogSink(), DataFolder = Path.GetTempPath() });
        var window = new TimedWindow(clock);
        var driver = new FrameDriver(engine, window);
        var waits = new List<double>();
        void Frame()
        {
            Assert.True(driver.RunFrame());
            waits.Add(Math.Round(driver.LastWaitSeconds * 1000, 3));
        }

        // No rate has been set yet, and the expected wait is that of 60 frames a second: 16.667 -
        // 4 = 12.667 ms.
        Frame();
        Frame();
        // The frame-rate manager's idle rate: the next period is 1/30 s from this frame's start.
        engine.Time.TargetFrameRate = 30;
        // The new rate already counts for this frame: 33.333 - 4 = 29.333 ms.
        Frame();
        Frame();
        // One slow frame (50 ms) gets no wait, and the next frame is not squeezed to make up for it.
        window.FrameCost = 0.05;
        Frame();
        window.FrameCost = 0.004;
        // The slow frame overran its period by 16.667 ms. Were that made up for, this wait would
        // be 12.667; the full 29.333 shows that the period starts afresh.
        Frame();
        // A rate of 0 lifts the limit, so the last wait is 0.
        engine.Time.TargetFrameRate = 0;
        Frame();

        Assert.Equal([12.667, 12.667, 29.333, 29.333, 0, 29.333, 0], waits);
        // Zero waits are left out because the driver does not call Wait at all when no time is
        // left.
        Assert.Equal(waits.Where(w => w > 0), window.Waits);
        Assert.Equal(7, driver.FramesRun);
    }

    /// <summary>A window whose events arrive only when they are read, as a real one's.</summary>
    private sealed class EventWindow(ManualClock clock) : IHostWindow
    {
        public readonly List<string> Calls = [];
        public Action? OnNextPoll;

        public int Width { get; set; } = 800;

        public int Height => 600;

        public bool IsMinimized => false;

        public bool IsFocused => true;

        public bool CloseRequested { get; set; }

        public void PollEvents()
        {
            Calls.Add("poll");
            // Runs once and is then cleared, so a change is seen to arrive in exactly the poll it
            // was set for.
            OnNextPoll?.Invoke();
            OnNextPoll = null;
        }

        public void BeginFrame() => Calls.Add("begin");

        public void WriteScreenshot(string fullPath, EngineLog log)
        {
        }

        /// <summary>
        /// The clock stands still here, so a frame costs nothing and each one at 60 a second leaves
        /// a wait to record.
        /// </summary>
        public void EndFrame(AudioSettings audio) => Calls.Add("end");

        public void Minimize()
        {
        }

        public void Wait(double seconds)
        {
            Calls.Add("wait");
            clock.Advance(seconds);
        }
    }

    [Fact]
    public void EachFrameReadsTheWindowsEventsAfterThePreviousWaitSoWhatCameDuringItActsAtOnce()
    {
        var clock = new ManualClock();
        using var engine = new Engine(new EngineOptions { Clock = clock, LogSink = new MemoryLogSink(), DataFolder = Path.GetTempPath() });
        engine.Time.TargetFrameRate = 60;
        var window = new EventWindow(clock);
        var driver = new FrameDriver(engine, window);
        var shown = 0;
        engine.FrameShown += () => shown++;

        Assert.True(driver.RunFrame());
        // A resize that comes during the wait reaches the engine in the very next frame.
        window.OnNextPoll = () => window.Width = 1024;
        Assert.True(driver.RunFrame());
        // The width was changed inside the poll, so the new value shows that the driver reads the
        // size after polling and before running the engine's frame.
        Assert.Equal(1024, engine.Screen.Width);
        Assert.Equal(["poll", "begin", "end", "wait", "poll", "begin", "end", "wait"], window.Calls);
        Assert.Equal(2, shown);

        // A close that comes during the wait ends the run before another frame.
        window.Calls.Clear();
        window.OnNextPoll = () => window.CloseRequested = true;
        Assert.False(driver.RunFrame());
        // The close is noticed right after the poll: no frame is begun or ended, there is no wait,
        // and FramesRun stays at 2.
        Assert.Equal(["poll"], window.Calls);
        Assert.Equal(2, driver.FramesRun);
    }
}
