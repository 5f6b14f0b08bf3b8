using CorvaneLib.Utils;
using Kiln;
using Platform;
using Platform.Analytics;

namespace CorvaneLib.Tests.Services;

/// <summary>
/// One run of the app services on a headless engine: the engine's calendar time follows its manual clock
/// from a fixed date, the data folder can outlive the run (so a second run is a relaunch), and the simulated
/// SDKs of the engine are at hand.
/// </summary>
internal sealed class ServicesHost : IDisposable
{
    public static readonly DateTime Start = new(2030, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    public ServicesHost(string dataFolder, int randomSeed = 12345, string? assetsFolder = null, DateTime? startUtc = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions
        {
            DataFolder = dataFolder,
            RandomSeed = randomSeed,
            AssetsFolder = assetsFolder,
            Draw = false,
        });
        AndroidDevice.For(Engine).SystemLog.Output = null;
        WallClock.FollowEngineClock(Engine, startUtc ?? Start);
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public AnalyticsSdk Sdk => AnalyticsSdk.For(Engine);

    public IReadOnlyList<Exception> Exceptions => Host.LoggedExceptions.ToList();

    public IEnumerable<string> Errors => Host.Log.Entries.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    /// <summary>Non-fatal reports, as the messages of the reported exceptions.</summary>
    public IEnumerable<string> NonFatalReports => Exceptions.OfType<CrashReporter.NonFatalException>().Select(e => e.Message);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Moves calendar time and the engine clock on without running a frame.</summary>
    public void Wait(double seconds) => Host.Clock.Advance(seconds);

    /// <summary>A scene object carrying a dispatcher, as the bootstrap makes it.</summary>
    public void AddDispatcher() => KilnMainThreadDispatcher.InstantiateIfNotExists();

    public T AddComponent<T>(string name = "Component") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    public void Dispose() => Host.Dispose();
}
