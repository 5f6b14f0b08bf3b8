using System.Globalization;
using Brimvale.Desktop.Tests;

// Resident memory of the game's window over many puzzles, a measured run (not a test). Under a virtual X screen
// of its own, a new player answers the first launch's questions, opens the first pack and solves puzzle after
// puzzle by typing their words, going on with "Next puzzle" and closing with a click the full-screen ads that
// come up between them. The game's resident set is printed after each solve, with its peak at the end.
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
Console.WriteLine($"board of puzzle 1 shown: {Memory(game.ProcessId).Resident:F1} MB resident");
for (var solved = 1; solved <= puzzles; solved++)
{
    player.SolveRest();
    var over = player.WaitForScreen("DialogGameOver");
    Console.WriteLine($"puzzle {solved} solved: {Memory(game.ProcessId).Resident:F1} MB resident");
    if (solved == puzzles)
    {
        break;
    }
    layout = NextBoard(over, layout.Generation);
}
var (resident, peak) = Memory(game.ProcessId);
Console.WriteLine($"after {puzzles} puzzles: {resident:F1} MB resident, {peak:F1} MB at most");
game.Quit();
return game.WaitForExit();

// "Next puzzle", then whatever comes before the next board: an interstitial closed by a click on its close
// button, a device question answered no, another dialog closed by the back key.
BoardLayout NextBoard(ShownScreen over, int generation)
{
    var closedAds = ads.Shown(AdWatcher.Interstitial);
    game.Click(over.Buttons["Next puzzle"]);
    var deadline = DateTime.UtcNow + GameProcess.Patience;
    while (game.Report.Look(r => r.Layout) is not { } next || next.Generation <= generation)
    {
        if (DateTime.UtcNow > deadline)
        {
            throw new TimeoutException("No next board. Last lines: " + string.Join(" | ", game.Transcript.TakeLast(8)));
        }
        game.Sync();
        if (ads.Shown(AdWatcher.Interstitial) > closedAds)
        {
            var ad = ads.WaitShown(AdWatcher.Interstitial, closedAds);
            closedAds++;
            game.Click(ad.Close);
            ads.WaitClosed(AdWatcher.Interstitial, closedAds);
        }
        else if (game.Report.Look(r => r.PlatformDialog) is { } question)
        {
            game.Click(question["Negative"]);
            game.WaitUntil(r => r.PlatformDialog is null, "the question closed");
        }
        else if (game.Report.Look(r => r.Screen) is { Kind: "dialog" } dialog && dialog.Generation > over.Generation)
        {
            game.Key("Escape");
            game.WaitUntil(r => r.Screen?.Generation > dialog.Generation, "the dialog closed");
        }
    }
    return player.Layout;
}

// The process's resident set and its peak, in MB, from the kernel's account.
static (double Resident, double Peak) Memory(int processId)
{
    double Field(string[] lines, string name) =>
        double.Parse(lines.First(l => l.StartsWith(name, StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1],
            CultureInfo.InvariantCulture) / 1024;
    var status = File.ReadAllLines($"/proc/{processId}/status");
    return (Field(status, "VmRSS:"), Field(status, "VmHWM:"));
}
