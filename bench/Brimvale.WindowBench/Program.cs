using System.Globalization;
using Brimvale.Desktop.Tests;
using Brimvale.WindowBench;

// The game's window against the floor, figure by figure, a measured run (not a test): under a virtual X screen of
// its own, each figure is taken from the game and then from the floor (raylib alone drawing the game's own frame),
// pair after pair, so a busy machine weighs on both alike; it prints every pair, the medians and their ratio.
//   dotnet run -c Release --project bench/Brimvale.WindowBench -- [--pairs N] [--puzzles N] [FIGURE...]
// Figures: start, first-frame, idle, tap, typing, memory (all by default); 10 pairs; 50 puzzles for memory.
var pairs = 10;
var puzzles = 50;
var wanted = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] is "--pairs" or "--puzzles" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0)
    {
        if (args[i] == "--pairs")
        {
            pairs = count;
        }
        else
        {
            puzzles = count;
        }
        i++;
    }
    else if (Bench.All.Any(f => f.Name == args[i]))
    {
        wanted.Add(args[i]);
    }
    else
    {
        Console.Error.WriteLine("usage: Brimvale.WindowBench [--pairs N] [--puzzles N] [" + string.Join('|', Bench.All.Select(f => f.Name)) + "]...");
        return 2;
    }
}
if (GameDisplay.SkipReason is { } reason)
{
    Console.Error.WriteLine("error: " + reason);
    return 2;
}
foreach (var program in new[] { Bench.GameAssembly, Bench.FloorAssembly })
{
    if (!File.Exists(program))
    {
        Console.Error.WriteLine("error: build it first (dotnet build -c Release): " + program);
        return 2;
    }
}

using var display = new GameDisplay();
using var baseData = new TempFolder();
using var shots = new TempFolder();
// A first session, as a player's before the one measured: the first launch's questions answered, the first pack
// opened and a letter typed, then the game quit (so it leaves the list of methods it compiled for the next start).
// Every run of the game starts from a copy of its data folder, without the game in progress it saved.
using (var first = new GameProcess(display.Display!, baseData.Path, shots.Path))
{
    var player = new Player(first);
    player.ReachMainScreen();
    var layout = player.OpenPack("Easy");
    var slot = layout.Slots.First(s => s.Cells.Any(c => layout.Cells[c].Editable));
    player.SelectSlot(slot);
    first.Type(char.ToLowerInvariant(layout.Cells[slot.Cells.First(c => layout.Cells[c].Editable)].Letter).ToString());
    first.Sync();
    first.Quit();
    first.WaitForExit();
}
foreach (var saved in Directory.EnumerateFiles(baseData.Path, "game_*"))
{
    File.Delete(saved);
}
var bench = new Bench(display.Display!, baseData.Path, puzzles);
Console.WriteLine($"{Environment.ProcessorCount} cores, load average {Load()} at the start; {pairs} pairs per figure, game then floor");
foreach (var figure in Bench.All.Where(f => wanted.Count == 0 || wanted.Contains(f.Name)))
{
    var games = new List<double>();
    var floors = new List<double>();
    Console.WriteLine($"{figure.Name} ({figure.Unit}); target {figure.Target}");
    for (var pair = 1; pair <= pairs; pair++)
    {
        var game = figure.Game(bench);
        var floor = figure.Floor(bench);
        games.Add(game);
        floors.Add(floor);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  pair {pair}: game {game:F2}, floor {floor:F2}, ratio {game / floor:F2}"));
    }
    var gameMedian = Statistics.Median(games);
    var floorMedian = Statistics.Median(floors);
    var pairRatio = Statistics.Median([.. games.Zip(floors, (g, f) => g / f)]);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {figure.Name}: game median {gameMedian:F2} {figure.Unit}, floor median {floorMedian:F2} {figure.Unit}, ratio {gameMedian / floorMedian:F2} (median of the pairs' ratios {pairRatio:F2}); load average {Load()}"));
}
return 0;

static string Load() => string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
