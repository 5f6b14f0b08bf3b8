using Kiln.Tweening;
using Kiln.UI;

namespace Kiln;

/// <summary>
/// One running engine: the scene, time, input, resources, storage and the frame. Code that holds no
/// engine reference reaches it through <see cref="Current"/>, which follows the execution context of the
/// code that made it current (so parallel tests each see their own engine, and work handed to the thread
/// pool from the main thread sees the main thread's engine).
///
/// One frame (<see cref="RunFrame"/>) runs these phases, always in this order:
/// <list type="number">
/// <item>Time: the clock is read once; delta times and the frame count advance.</item>
/// <item>Input: the input source fills this frame's input state.</item>
/// <item>UI dispatch: frame systems of <see cref="FramePhase.UiDispatch"/>, the UI's event system first, then
///   the scheduler's items of this stage.</item>
/// <item>Frame updates: pending OnFirstFrame calls, the scheduler's main-thread queues and items of this stage,
///   then OnFrame of every live component that has per-frame work.</item>
/// <item>Routines, then the scheduler's items of this stage (the delayed calls among them).</item>
/// <item>Tweens: frame systems of <see cref="FramePhase.Tweens"/>, the engine's <see cref="Tweens"/> first.</item>
/// <item>Deferred destroys, including those asked for by teardowns.</item>
/// <item>The settings store is written when it changed.</item>
/// <item>Layout: frame systems of <see cref="FramePhase.Layout"/>, the UI's layout first.</item>
/// <item>Draw: the draw pass turns the active tree into draw calls on the renderer, if there is one; UI canvases last.</item>
/// </list>
/// An exception from any callback or system is written to the exception log and the frame goes on.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly AsyncLocal<Engine?> s_current = new();

    private readonly Dictionary<FramePhase, List<IFrameSystem>> _systems = new()
    {
        [FramePhase.UiDispatch] = [],
        [FramePhase.Tweens] = [],
        [FramePhase.Layout] = [],
    };
    private readonly IInputSource? _inputSource;
    private readonly DrawPass _drawPass;
    private readonly Engine? _previous;
    private string? _screenshotRequest;
    private bool _minimizeRequested;
    private bool _quitDelivered;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _previous = s_current.Value;
        MainThreadId = Environment.CurrentManagedThreadId;
        Log = new EngineLog(options.LogSink, MainThreadId);
        Time = new FrameTime(options.Clock);
        Random = new SharedRandom(options.RandomSeed ?? options.Clock.TickCount);
        Input = new InputState();
        _inputSource = options.InputSource;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight, options.ScreenDpi);
        Resources = new Resources(options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        DataFolder = new DataFolder(options.DataFolder ?? DataFolder.DefaultPath(options.AppName));
        Settings = new SettingsStore(DataFolder, Log);
        Scene = new Scene(this);
        Routines = new RoutineScheduler(this);
        Scheduler = new Scheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Tweens = new TweenManager(this);
        AddFrameSystem(FramePhase.Tweens, Tweens);
        UI = new UiSystem(this);
        AddFrameSystem(FramePhase.UiDispatch, UI.Dispatch);
        AddFrameSystem(FramePhase.UiDispatch, new SchedulerStage(Scheduler, FrameStage.UiDispatch));
        AddFrameSystem(FramePhase.Layout, UI.LayoutPhase);
        _drawPass = new DrawPass(this);
        MakeCurrent();
    }

    /// <summary>The engine of the current execution context.</summary>
    public static Engine Current => s_current.Value ?? throw new InvalidOperationException(
        "No Kiln engine is current here: create an Engine (or a host) first");

    public static Engine? CurrentOrNull => s_current.Value;

    /// <summary>The thread that runs the frames: the one that made the engine, or the one that adopted it since.</summary>
    public int MainThreadId { get; private set; }

    public EngineLog Log { get; }

    public FrameTime Time { get; }

    public SharedRandom Random { get; }

    public InputState Input { get; }

    public ScreenInfo Screen { get; }

    public AudioSettings Audio { get; } = new();

    public Resources Resources { get; }

    public DataFolder DataFolder { get; }

    public SettingsStore Settings { get; }

    public Scene Scene { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The one "run this later" mechanism: delayed calls, main-thread hand-overs and SDK latency ride on it.</summary>
    public Scheduler Scheduler { get; }

    /// <summary>The delayed calls by method name, a thin layer over <see cref="Scheduler"/>.</summary>
    public DelayedCallScheduler DelayedCalls { get; }

    /// <summary>Where the frame is now; <see cref="FrameStage.BetweenFrames"/> outside <see cref="RunFrame"/>.</summary>
    public FrameStage Stage { get; private set; }

    /// <summary>The tweens, advanced in the tween phase.</summary>
    public TweenManager Tweens { get; }

    /// <summary>The UI: events in the UI dispatch phase, layout in the layout phase, canvases drawn over the cameras.</summary>
    public UiSystem UI { get; }

    /// <summary>Where the draw pass sends its calls; none draws nothing (and costs nothing).</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>The live cameras.</summary>
    public CameraRegistry Cameras { get; } = new();

    /// <summary>Measures text for layout; by default the renderer, else a fixed-width estimate.</summary>
    public ITextMeasurer TextMeasurer => Renderer ?? (ITextMeasurer)FixedWidthTextMeasurer.Instance;

    /// <summary>Set by <see cref="RequestQuit"/>; the host closes the window after the current frame.</summary>
    public bool IsQuitRequested { get; private set; }

    public bool IsPaused { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Draw calls of the last frame, for statistics.</summary>
    public DrawStatistics LastDrawStatistics => _drawPass.Statistics;

    /// <summary>
    /// Hands the engine to the calling thread, which runs its frames from now on (a host that builds the scene
    /// on another thread while its window opens). Only between frames, once the thread that used the engine
    /// before is done with it.
    /// </summary>
    public void AdoptCurrentThread()
    {
        MainThreadId = Environment.CurrentManagedThreadId;
        Log.MainThreadId = MainThreadId;
        MakeCurrent();
    }

    /// <summary>Makes this engine the one that <see cref="Current"/> returns in this execution context.</summary>
    public void MakeCurrent() => s_current.Value = this;

    public void AddFrameSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Add(system);

    public void RemoveFrameSystem(FramePhase phase, IFrameSystem system) => _systems[phase].Remove(system);

    /// <summary>Runs one frame; see the class summary for the order.</summary>
    public void RunFrame()
    {
        MakeCurrent();
        try
        {
            Stage = FrameStage.Time;
            Time.BeginFrame();
            Stage = FrameStage.Input;
            Input.BeginFrame();
            if (_inputSource is not null)
            {
                Guard(static e => e._inputSource!.Poll(e.Input));
            }
            Stage = FrameStage.UiDispatch;
            RunSystems(FramePhase.UiDispatch);
            Stage = FrameStage.FrameUpdates;
            Scene.RunFrameUpdates();
            Stage = FrameStage.Routines;
            Guard(static e => e.Routines.Tick());
            Guard(static e => e.Scheduler.RunStage(FrameStage.Routines));
            Stage = FrameStage.Tweens;
            RunSystems(FramePhase.Tweens);
            Stage = FrameStage.Destroys;
            Guard(static e => e.Scene.ProcessDestroys());
            Stage = FrameStage.Settings;
            Guard(static e => e.Settings.SaveIfChanged());
            Stage = FrameStage.Layout;
            RunSystems(FramePhase.Layout);
            if (Renderer is not null)
            {
                Stage = FrameStage.Draw;
                Guard(static e => e._drawPass.Draw(e.Renderer!));
            }
        }
        finally
        {
            Stage = FrameStage.BetweenFrames;
        }
    }

    /// <summary>
    /// Raised by the host after each frame reached the window (drawn, or kept as it was on screen when nothing
    /// changed), before the frame limit's wait: the moment a player can see what the frame did.
    /// </summary>
    public event Action? FrameShown;

    /// <summary>The host reports that the frame it just ran is on screen.</summary>
    public void NotifyFrameShown() => Guard(static e => e.FrameShown?.Invoke());

    /// <summary>The host reports that the app was paused or resumed; live components hear it at once.</summary>
    public void NotifyPauseChanged(bool paused)
    {
        IsPaused = paused;
        Scene.Broadcast(component => component.OnPauseChanged(paused));
    }

    /// <summary>The host reports that the window gained or lost focus.</summary>
    public void NotifyFocusChanged(bool focused)
    {
        HasFocus = focused;
        Scene.Broadcast(component => component.OnFocusChanged(focused));
    }

    /// <summary>Asks the host to end the run after this frame.</summary>
    public void RequestQuit() => IsQuitRequested = true;

    /// <summary>Minimise requests made so far (the phone's "move to background"; the app keeps running).</summary>
    public int MinimizeRequestCount { get; private set; }

    /// <summary>Asks the host to minimise the window after this frame; the run goes on.</summary>
    public void RequestMinimize()
    {
        MinimizeRequestCount++;
        _minimizeRequested = true;
    }

    /// <summary>Whether a minimise was asked for since the last call, cleared by reading it (for hosts).</summary>
    public bool TakeMinimizeRequest()
    {
        var requested = _minimizeRequested;
        _minimizeRequested = false;
        return requested;
    }

    /// <summary>The run ends: live components hear OnQuit once and the settings store is written.</summary>
    public void NotifyQuit()
    {
        if (_quitDelivered)
        {
            return;
        }
        _quitDelivered = true;
        Scene.Broadcast(static component => component.OnQuit());
        Guard(static e => e.Settings.SaveIfChanged());
    }

    /// <summary>Asks the host to write a PNG of the window to a full path at the end of this frame.</summary>
    public void RequestScreenshot(string fullPath) => _screenshotRequest = Path.GetFullPath(fullPath);

    /// <summary>The pending screenshot path, cleared by reading it (for hosts).</summary>
    public string? TakeScreenshotRequest()
    {
        var request = _screenshotRequest;
        _screenshotRequest = null;
        return request;
    }

    /// <summary>Runs the scheduler's items of one stage as a frame system.</summary>
    private sealed class SchedulerStage(Scheduler scheduler, FrameStage stage) : IFrameSystem
    {
        public void RunFrame(Engine engine) => scheduler.RunStage(stage);
    }

    public void Dispose()
    {
        NotifyQuit();
        if (s_current.Value == this)
        {
            s_current.Value = _previous;
        }
    }

    private void RunSystems(FramePhase phase)
    {
        var systems = _systems[phase];
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].RunFrame(this);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void Guard(Action<Engine> action)
    {
        try
        {
            action(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
