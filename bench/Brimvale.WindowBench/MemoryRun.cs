using System.Globalization;
using Brimvale.Desktop.Tests;

namespace Brimvale.WindowBench;

/// <summary>
/// The game's window played by a new player puzzle after puzzle, as the window journeys play it: the first launch's
/// questions answered, the first pack opened, each puzzle solved by typing its words, "Next puzzle" (or the reward
/// and "Continue"), the interstitials closed by a click. Gives the resident memory after the last solve.
/// </summary>
internal sealed class MemoryRun(string display, string dataFolder, string shotsFolder)
{
    public double Solve(int puzzles)
    {
        using var game = new GameProcess(display, dataFolder, shotsFolder);
        var player = new Player(game);
        var ads = new AdWatcher(game);
        var layout = player.StartFirstPuzzle();
        var resident = 0.0;
        for (var solved = 1; solved <= puzzles; solved++)
        {
            // The board's letters are reported in the frame after its layout: read them once they are.
            game.Sync();
            player.SolveRest();
            var over = player.WaitForScreen("DialogGameOver");
            resident = Resident(game.ProcessId);
            if (solved % 10 == 0 || solved == puzzles)
            {
                game.Send("memory");
                var managed = game.WaitForLine("memory ").Split(' ');
                Console.WriteLine(FormattableString.Invariant(
                    $"    after {solved} puzzles: {resident:F1} MiB resident, {Anonymous(game.ProcessId):F1} MiB anonymous, managed heap {managed[1]} MiB, collector holds {managed[2]} MiB"));
            }
            if (solved == puzzles)
            {
                break;
            }
            layout = NextBoard(game, player, ads, over, layout.Generation);
        }
        game.Quit();
        game.WaitForExit();
        return resident;
    }

    /// <summary>
    /// "Next puzzle" (or "Collect reward", then the rewards dialog's "Continue"), then whatever comes before the
    /// next board: an interstitial closed by a click on its close button, a device question answered no, another
    /// dialog closed by the back key.
    /// </summary>
    public static BoardLayout NextBoard(GameProcess game, Player player, AdWatcher ads, ShownScreen over, int generation)
    {
        var closedAds = ads.Shown(AdWatcher.Interstitial);
        if (over.Buttons.TryGetValue("Next puzzle", out var nextPuzzle))
        {
            game.Click(nextPuzzle);
        }
        else
        {
            game.Click(over.Buttons["Collect reward"]);
            over = player.WaitForScreen("DialogRewards", over.Generation);
            game.Click(over.Buttons["Continue"]);
        }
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
                game.WaitUntil(r => !ReferenceEquals(r.PlatformDialog, question), "the question closed");
            }
            else if (game.Report.Look(r => r.Screen) is { Kind: "dialog" } dialog && dialog.Generation > over.Generation)
            {
                game.Key("Escape");
                game.WaitUntil(r => r.Screen?.Generation > dialog.Generation, "the dialog closed");
            }
        }
        return player.Layout;
    }

    private static double Resident(int processId) => Status(processId, "VmRSS:");

    private static double Anonymous(int processId) => Status(processId, "RssAnon:");

    private static double Status(int processId, string field) =>
        double.Parse(File.ReadAllLines($"/proc/{processId}/status").First(l => l.StartsWith(field, StringComparison.Ordinal))
            .Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
}
