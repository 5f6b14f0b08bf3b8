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
internal sealed class ServicesHost : EngineHost
{
    public static readonly DateTime Start = new(2030, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    public ServicesHost(string dataFolder, int randomSeed = 12345, string? assetsFolder = null, DateTime? startUtc = null)
        : base(new HeadlessHostOptions
        {
            DataFolder = dataFolder,
            RandomSeed = randomSeed,
            AssetsFolder = assetsFolder,
            Draw = false,
        })
    {
        AndroidDevice.For(Engine).SystemLog.Output = null;
        WallClock.FollowEngineClock(Engine, startUtc ?? Start);
    }

    public AnalyticsSdk Sdk => AnalyticsSdk.For(Engine);

    /// <summary>Non-fatal reports, as the messages of the reported exceptions.</summary>
    public IEnumerable<string> NonFatalReports => Exceptions.OfType<CrashReporter.NonFatalException>().Select(e => e.Message);

    /// <summary>A scene object carrying a dispatcher, as the bootstrap makes it.</summary>
    public void AddDispatcher() => KilnMainThreadDispatcher.InstantiateIfNotExists();
}
