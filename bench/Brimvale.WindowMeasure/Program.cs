using System.Globalization;
using Brimvale.Desktop.Tests;
using Brimvale.WindowBench;

// Resident memory of the game's window over many puzzles, a measured run (not a test). Under a virtual X screen
// of its own, a new player answers the first launch's questions, opens the first pack and solves puzzle after
// puzzle by typing their words, going on with "Next puzzle" and closing with a click the full-screen ads that
// come up between them. The game's resident set (and its anonymous part: the heaps, without mapped files such as
// the libraries and the software renderer's compiler) is printed after each solve, with the largest seen.
//   dotnet run -c Release --project bench/Brimvale.WindowMeasure -- [PUZZLES]    (50 by default)
var puzzles = 50;
if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out puzzles) || puzzles < 1))
{
    Console.Error.WriteLine("usage: Brimvale.WindowMeasure [PUZZLES]  (a whole number of at least 1)");
    return 2;
}
if (GameDisplay.SkipReason is { } reason)
{
    Console.Error.WriteLine("error: " + reason);
    return 2;
}

using var display = new GameDisplay();
using var folder = new TempFolder();
using var game = new GameProcess(display.Display!, Path.Combine(folder.Path, "data"), Path.Combine(folder.Path, "shots"));
var player = new Player(game);
var ads = new AdWatcher(game);
var layout = player.StartFirstPuzzle();
var largest = 0.0;
Console.WriteLine("board of puzzle 1 shown: " + Sample());
for (var solved = 1; solved <= puzzles; solved++)
{
    player.SolveRest();
    var over = player.WaitForScreen("DialogGameOver");
    Console.WriteLine($"puzzle {solved} solved: " + Sample());
    if (solved == puzzles)
    {
        break;
    }
    layout = MemoryRun.NextBoard(game, player, ads, over, layout.Generation);
}
Console.WriteLine($"after {puzzles} puzzles: {Sample()}; at most {largest:F1} MB resident; {ads.Shown(AdWatcher.Interstitial)} interstitials closed");
game.Quit();
return game.WaitForExit();

string Sample()
{
    var (resident, anonymous) = Memory(game.ProcessId);
    largest = Math.Max(largest, resident);
    return $"{resident:F1} MB resident ({anonymous:F1} MB anonymous)";
}

// The process's resident set and its anonymous part, in MB, from the kernel's account.
static (double Resident, double Anonymous) Memory(int processId)
{
    double Field(string[] lines, string name) =>
        double.Parse(lines.First(l => l.StartsWith(name, StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1],
            CultureInfo.InvariantCulture) / 1024;
    var status = File.ReadAllLines($"/proc/{processId}/status");
    return (Field(status, "VmRSS:"), Field(status, "RssAnon:"));
}
