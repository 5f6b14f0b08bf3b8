using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using Brimvale.Data;

namespace Brimvale.Benchmarks;

/// <summary>
/// A pack tap on the main screen to the first frame of its board, over the real scene on the headless host:
/// the loader, the generator (on its worker thread) and the show routine's first frame. Each tap starts from
/// the main screen with no saved game, so every one generates a new puzzle. The largest time (Max) bounds the
/// 99th percentile.
/// </summary>
[Config(typeof(Percentiles))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 5, iterationCount: 100, invocationCount: 1)]
public class PackTapBenchmark
{
    private string _data = "";
    private HeadlessGame _game = null!;

    [Params("level_1", "level_3")]
    public string Pack { get; set; } = "level_1";

    [GlobalSetup]
    public void Setup()
    {
        _data = Path.Combine(Path.GetTempPath(), "brimvale-bench-" + Guid.NewGuid().ToString("N"));
        _game = new HeadlessGame(_data);
    }

    [IterationSetup]
    public void BackToMain()
    {
        _game.BackToMain();
        LevelLoader.Instance!.DeleteSavedPuzzle(GameLanguage.Default, Pack, -1);
    }

    [Benchmark]
    public void PackTapToBoardFirstFrame() => _game.OpenPack(Pack);

    [GlobalCleanup]
    public void Cleanup()
    {
        _game.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    private sealed class Percentiles : ManualConfig
    {
        public Percentiles() => AddColumn(StatisticColumn.P50, StatisticColumn.P95, StatisticColumn.Max);
    }
}
