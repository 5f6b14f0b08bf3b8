using Kiln;

namespace Platform.Ads;

/// <summary>How the simulated ad inventory behaves; the app ships one as the resource <see cref="AdInventory.ConfigurationResource"/>.</summary>
public sealed class AdInventorySettings
{
    /// <summary>Share of loads that get an ad, from 0 (never) to 1 (always).</summary>
    public double FillRate { get; set; } = 1;

    public double InitializationLatencySeconds { get; set; } = 0.5;

    public double LoadLatencySeconds { get; set; } = 1;

    /// <summary>How long a rewarded video plays before it earns its reward (real time).</summary>
    public double RewardedVideoSeconds { get; set; } = 5;

    /// <summary>
    /// A watched rewarded video sends its reward only after its close, as real networks may; otherwise the
    /// reward comes when the countdown ends, before the close.
    /// </summary>
    public bool RewardAfterClose { get; set; }

    /// <summary>Every load fails with an error instead of drawing on the fill rate.</summary>
    public bool FailLoads { get; set; }

    /// <summary>Every show of a full-screen ad fails.</summary>
    public bool FailShows { get; set; }

    /// <summary>What each impression earns, in US dollars.</summary>
    public double ImpressionRevenue { get; set; } = 0.002;

    /// <summary>The demand source that fills the ads, as impression data names it.</summary>
    public string AdSource { get; set; } = "Simulated Exchange";

    /// <summary>Seed of the fill draws, so a run with a fill rate below 1 repeats.</summary>
    public int Seed { get; set; } = 1;
}

/// <summary>
/// The ad inventory both simulated ad SDKs of one engine draw from: whether a load fills, how long loads and
/// start-up take, whether shows fail, what an impression earns, and the ads drawn in the window
/// (<see cref="Screens"/>). Its work runs on the main thread, in the first frame at least its latency of
/// engine clock time later; the SDKs hand their events on from there. Tests change the settings at any time;
/// a load or show uses the values in force when it starts.
/// </summary>
public sealed class AdInventory : IFrameSystem
{
    public const string ConfigurationResource = "AdInventory.json";

    private static readonly PerEngine<AdInventory> s_inventories = new();

    private readonly Engine _engine;
    private readonly AndroidDevice _device;
    private Random _fillDraws;
    private int _seed;

    private AdInventory(Engine engine)
    {
        _engine = engine;
        _device = AndroidDevice.For(engine);
        Settings = LoadConfiguration(engine, _device.SystemLog);
        _seed = Settings.Seed;
        _fillDraws = new Random(_seed);
        Screens = new AdScreens(engine, () => Settings.RewardAfterClose);
        engine.AddFrameSystem(FramePhase.UiDispatch, this);
    }

    public static AdInventory For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_inventories.GetOrCreate(engine, static e => new AdInventory(e));
    }

    /// <summary>The settings in force; tests change them in place.</summary>
    public AdInventorySettings Settings { get; }

    /// <summary>The banners and full-screen ads drawn in the window.</summary>
    public AdScreens Screens { get; }

    internal SystemLog Log => _device.SystemLog;

    /// <summary>
    /// One load of either SDK: after the load latency it fails with an error (failing loads, as set when the load
    /// started), or draws against the fill rate and fills or finds no fill. The draws are taken in the order the
    /// loads complete, from one sequence for both SDKs, so a seed repeats the same fills.
    /// </summary>
    internal void Load(Action onFilled, Action<AdError> onFailed)
    {
        var failLoads = Settings.FailLoads;
        Schedule(Settings.LoadLatencySeconds, () =>
        {
            if (failLoads)
            {
                onFailed(new AdError(AdError.CodeInternal, "Internal error"));
            }
            else if (DrawFill())
            {
                onFilled();
            }
            else
            {
                onFailed(new AdError(AdError.CodeNoFill, "No fill"));
            }
        });
    }

    /// <summary>Whether a load gets an ad: a draw against the fill rate, from a sequence restarted when the seed changes.</summary>
    private bool DrawFill()
    {
        if (_seed != Settings.Seed)
        {
            _seed = Settings.Seed;
            _fillDraws = new Random(_seed);
        }
        return _fillDraws.NextDouble() < Settings.FillRate;
    }

    /// <summary>Runs work on the main thread once that many seconds of clock time have passed.</summary>
    internal void Schedule(double latencySeconds, Action work)
    {
        if (Environment.CurrentManagedThreadId != _engine.MainThreadId)
        {
            throw new InvalidOperationException("The ad SDKs are called on the main thread only");
        }
        _engine.Scheduler.Schedule(Delay.ClockSeconds(latencySeconds), static item => item.Inventory.Complete(item.Work),
            (Inventory: this, Work: work), FrameStage.UiDispatch);
    }

    private void Complete(Action work)
    {
        try
        {
            work();
        }
        catch (Exception e)
        {
            // One failing completion must not take the others of the frame with it.
            Log.Write(LogPriority.Error, "AdInventory", "completion failed: " + e);
        }
    }

    void IFrameSystem.RunFrame(Engine engine)
    {
        // The window overlay is made only once there is an ad to draw, so apps without ads never get it.
        if (Screens.HasContent && _device.EnsureOverlay() is { } overlay)
        {
            Screens.Update(overlay);
        }
    }

    private static AdInventorySettings LoadConfiguration(Engine engine, SystemLog log)
    {
        try
        {
            return engine.Resources.LoadJson<AdInventorySettings>(ConfigurationResource, PlatformJsonTypes.Default) ?? new AdInventorySettings();
        }
        catch (ResourceException e)
        {
            log.Write(LogPriority.Error, "AdInventory", e.Message + "; using the default inventory");
            return new AdInventorySettings();
        }
    }
}
