using BenchmarkDotNet.Attributes;
using CorvaneLib.Tavikstore;

namespace CorvaneLib.Benchmarks;

/// <summary>
/// Saving and loading a value the size of a saved game (about 300 bytes of payload) through the file
/// back-end: each save writes the temporary file, flushes it to disk and renames it over the main file.
/// </summary>
[MemoryDiagnoser]
public class SaveFileBenchmark
{
    private string _folder = "";
    private string _valuePath = "";
    private BenchGame _game = null!;
    private TavikPrefs _prefs = null!;
    private int _counter;

    [GlobalSetup]
    public void Setup()
    {
        TavikTypeManager.SetUserTypesLoader(BenchTypes.Loader);
        _folder = Path.Combine(Path.GetTempPath(), "corvane-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _valuePath = Path.Combine(_folder, "game_en_level_1");
        _game = BenchGame.Sample();
        Tavik.Save(_game, _valuePath);
        _prefs = new TavikPrefs(Path.Combine(_folder, "progress"));
        for (var i = 0; i < 20; i++)
        {
            _prefs.Set("progress_level_" + i, i * 10);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public void SaveGame() => Tavik.Save(_game, _valuePath);

    [Benchmark]
    public BenchGame LoadGame() => Tavik.Load<BenchGame>(_valuePath);

    [Benchmark]
    public BenchGame SaveAndLoadGame()
    {
        Tavik.Save(_game, _valuePath);
        return Tavik.Load<BenchGame>(_valuePath);
    }

    /// <summary>One change to a preference store of 20 entries in the default autosave mode (a whole-table write).</summary>
    [Benchmark]
    public void SetInPreferenceStore() => _prefs.Set("progress_level_3", ++_counter);
}

/// <summary>A saved game's shape: texts, numbers and the packed puzzle bytes.</summary>
public sealed class BenchGame
{
    public string Language { get; init; } = "";

    public string LevelSku { get; init; } = "";

    public int SeedIndex { get; init; }

    public int ElapsedTimeMillis { get; init; }

    public byte[] Puzzle { get; init; } = [];

    public static BenchGame Sample()
    {
        var puzzle = new byte[280];
        new Random(3).NextBytes(puzzle);
        return new BenchGame { Language = "en", LevelSku = "level_1", SeedIndex = 1234, ElapsedTimeMillis = 98_765, Puzzle = puzzle };
    }
}

public sealed class BenchGameSerializer() : TavikType<BenchGame>(GetHash("BenchGame"))
{
    protected override void WriteValue(BenchGame value, TavikWriter writer)
    {
        writer.Write(value.Language);
        writer.Write(value.LevelSku);
        writer.Write(value.SeedIndex);
        writer.Write(value.ElapsedTimeMillis);
        writer.Write(value.Puzzle, writeHeader: false);
    }

    protected override BenchGame ReadValue(TavikReader reader) => new()
    {
        Language = reader.ReadString(),
        LevelSku = reader.ReadString(),
        SeedIndex = reader.ReadInt32(),
        ElapsedTimeMillis = reader.ReadInt32(),
        Puzzle = reader.Read<byte[]>(),
    };
}

public sealed class BenchTypes : TavikTypeManager.ILoader
{
    public static readonly BenchTypes Loader = new();

    public void LoadUserTypes() => TavikTypeManager.AddType(new BenchGameSerializer());
}
