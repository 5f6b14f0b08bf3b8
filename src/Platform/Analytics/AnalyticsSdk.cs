using Kiln;

namespace Platform.Analytics;

/// <summary>The outcome of the analytics SDK's dependency check.</summary>
public enum DependencyStatus
{
    Available,
    Missing,
    Disabled,
    UpdateRequired,
    Other,
}

/// <summary>
/// The simulated analytics SDK of one engine: its dependency check, its default app instance, its remote
/// configuration and its event recorder. Tests script the check's outcome and latency before the app asks.
/// </summary>
public sealed class AnalyticsSdk
{
    private static readonly PerEngine<AnalyticsSdk> s_sdks = new();

    private readonly Engine _engine;

    private AnalyticsSdk(Engine engine)
    {
        _engine = engine;
        DefaultInstance = new AnalyticsApp("[DEFAULT]");
        RemoteConfig = new RemoteConfigService(engine);
        Events = new AnalyticsEventRecorder(engine);
    }

    public static AnalyticsSdk For(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return s_sdks.GetOrCreate(engine, static e => new AnalyticsSdk(e));
    }

    /// <summary>What the next dependency check reports.</summary>
    public DependencyStatus CheckResult { get; set; } = DependencyStatus.Available;

    /// <summary>Seconds of engine clock time the dependency check takes.</summary>
    public double CheckLatencySeconds { get; set; }

    /// <summary>Number of dependency checks started.</summary>
    public int ChecksStarted { get; private set; }

    public AnalyticsApp DefaultInstance { get; }

    public RemoteConfigService RemoteConfig { get; }

    public AnalyticsEventRecorder Events { get; }

    /// <summary>Checks (and would fix) the SDK's dependencies; completes with the scripted status.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        ChecksStarted++;
        var result = CheckResult;
        return SdkOperations.For(_engine).Schedule(CheckLatencySeconds, () => result);
    }
}

/// <summary>The SDK's app instance handed to code waiting for the SDK.</summary>
public sealed class AnalyticsApp
{
    internal AnalyticsApp(string name) => Name = name;

    public string Name { get; }
}
