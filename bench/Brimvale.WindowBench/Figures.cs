/*
 * Measures the game's window against a bare floor program, one figure at a time. The list of
 * figures pairs two delegates, and each call starts a new process, takes one number and disposes
 * of the process, so no program state carries over between runs. Timed figures subtract one
 * stopwatch reading from another: process start or input sent at one end, a line of the program's
 * output at the other. Idle use and memory come from the kernel's account instead. The base data
 * folder is only copied from, and must be prepared before the first game run.
 */
using System.Diagnostics;
using Brimvale.Desktop.Tests;

namespace Brimvale.WindowBench;

/// <summary>One figure: how it is taken from the game and from the floor, and what it should stay under.</summary>
internal sealed record Figure(string Name, string Unit, string Target, Func<Bench, double> Game, Func<Bench, double> Floor);

/// <summary>
/// The figures of the game's window, each taken from a new run of the game (on a copy of a data folder whose first
/// launch was answered) and from a run of the floor drawing the same frame.
/// </summary>
internal sealed class Bench(string display, string baseData, int puzzles)
{
    /// <summary>
    /// Shared by both typing figures so that their medians rest on equal samples; with five letters
    /// the median is the third smallest latency.
    /// </summary>
    private const int LettersPerRun = 5;

    public static readonly string GameAssembly = GameProcess.ProgramAssembly;

    /// <summary>
    /// Swaps the project folder inside the game's path, so src/Brimvale.Desktop/bin/X becomes
    /// bench/RaylibFloor/bin/X and both programs come from the same build flavour. Static
    /// initialisers run in textual order, so GameAssembly has to be declared above this.
    /// </summary>
    public static string FloorAssembly { get; } = Path.Combine(Path.GetDirectoryName(GameAssembly)!.Replace(
        Path.Combine("src", "Brimvale.Desktop"), Path.Combine("bench", "RaylibFloor"), StringComparison.Ordinal), "RaylibFloor.dll");

    /// <summary>
    /// Names double as the command-line arguments, and figures run in this order whatever order
    /// they were asked for in.
    /// </summary>
    public static IReadOnlyList<Figure> All { get; } =
    [
        new("start", "ms", "under 230 ms: start to the interactive main screen against the floor's first frame",
            b => b.GameStart(), b => b.FloorFirstFrame()),
        new("first-frame", "ms", "within 1.3 times the floor: start to the window's first frame",
            b => b.GameFirstFrame(), b => b.FloorFirstFrame()),
        new("idle", "% of a core", "under 1 %: the main screen left alone, against the floor polling a still frame at 30 fps",
            b => b.GameIdle(), b => b.FloorIdle()),
        new("tap", "ms", "under 40 ms: a pack tap's release to the board's first frame, against the floor's switch of frame",
            b => b.GameTap(), b => b.FloorTap()),
        new("typing", "ms", "within one frame period at 60 fps (16.7 ms): a typed letter to the frame that shows it, median of a run's letters",
            b => b.GameTyping(), b => b.FloorTyping()),
        new("memory", "MiB", "under 160 MiB: resident memory after the puzzles solved, against the floor drawing a board",
            b => b.GameMemory(), b => b.FloorMemory()),
    ];

    private static readonly Dictionary<string, string> Report = new() { ["BRIMVALE_REPORT"] = "1" };

    private static string Frame(string name) => Path.Combine(Path.GetDirectoryName(FloorAssembly)!, "frames", name, "frame.txt");

    /// <summary>
    /// The double factor keeps fractions: at a frequency of 1,000,000,000, 16,700,000 ticks give
    /// 16.7.
    /// </summary>
    private static double Milliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public double GameStart()
    {
        // Disposal runs in reverse, so the game is disposed of before the folder it works in.
        using var data = CopyData();
        using var game = new Launched(display, GameAssembly, ["--data", data.Path], Report);
        // Both ends are read by the bench itself, so the figure includes the line's way through
        // the pipe.
        return Milliseconds(game.WaitForLine("interactive").Ticks - game.StartedAt);
    }

    public double GameFirstFrame()
    {
        using var data = CopyData();
        using var game = new Launched(display, GameAssembly, ["--data", data.Path], new Dictionary<string, string> { ["KILN_REPORT_FIRST_FRAME"] = "1" });
        return Milliseconds(game.WaitForLine("first-frame").Ticks - game.StartedAt);
    }

    public double FloorFirstFrame()
    {
        using var floor = new Launched(display, FloorAssembly, [Frame("main"), "--report"]);
        return Milliseconds(floor.WaitForLine("first-frame").Ticks - floor.StartedAt);
    }

    public double GameIdle()
    {
        using var data = CopyData();
        using var game = new Launched(display, GameAssembly, ["--data", data.Path]);
        return ProcessorShare(game);
    }

    public double FloorIdle()
    {
        using var floor = new Launched(display, FloorAssembly, [Frame("main"), "--poll", "--fps", "30"]);
        return ProcessorShare(floor);
    }

    /// <summary>Processor use over 20 s (the kernel counts it in hundredths of a second), after 5 s for the start and the first frames.</summary>
    private static double ProcessorShare(Launched program)
    {
        Thread.Sleep(5000);
        var cpu = program.ProcessorSeconds();
        var wall = Stopwatch.GetTimestamp();
        Thread.Sleep(20_000);
        // Divides by the measured wall time, not the nominal 20 s, as a sleep may overrun: 0.2 s
        // of processor time over 20 s gives 1 %. One hundredth of a second counts for 0.05 %.
        return 100 * (program.ProcessorSeconds() - cpu) / (Milliseconds(Stopwatch.GetTimestamp() - wall) / 1000);
    }

    public double GameTap()
    {
        using var data = CopyData();
        using var game = new Launched(display, GameAssembly, ["--data", data.Path], Report);
        using var input = new XInput(display);
        return TapPack(game, input);
    }

    /// <summary>From the main screen left alone a while, a click on the first pack: its release to the board's first frame.</summary>
    private static double TapPack(Launched game, XInput input)
    {
        game.WaitForLine("interactive");
        var main = WaitFor(game, r => r.Screen is { Name: "ScreenMain" } s ? s : null);
        var (x, y) = main.Buttons["Easy"];
        input.MoveTo(x, y);
        // Lets the work set off by the pointer's move die down before the timed click.
        Thread.Sleep(1500);
        input.Press();
        Thread.Sleep(80);
        var released = input.Release();
        // Uses the ticks written in the line, not those at which it was read, which leaves the
        // pipe's delay out of a figure of a few milliseconds.
        return Milliseconds(Launched.TicksOf(game.WaitForLine("board-frame").Line) - released);
    }

    public double FloorTap()
    {
        using var floor = new Launched(display, FloorAssembly, [Frame("main"), "--then", Frame("board"), "--report"]);
        using var input = new XInput(display);
        floor.WaitForLine("first-frame");
        input.MoveTo(270, 480);
        Thread.Sleep(1500);
        input.Press();
        Thread.Sleep(80);
        var released = input.Release();
        return Milliseconds(Launched.TicksOf(floor.WaitForLine("switched").Line) - released);
    }

    public double GameTyping()
    {
        using var data = CopyData();
        using var game = new Launched(display, GameAssembly, ["--data", data.Path], Report);
        using var input = new XInput(display);
        TapPack(game, input);
        game.WaitForLine("puzzle-displayed");
        var layout = WaitFor(game, r => r.Layout);
        // The longest solution among slots with at least five editable cells; First throws when
        // the board has none.
        var slot = layout.Slots.Where(s => s.Cells.Count(c => layout.Cells[c].Editable) >= LettersPerRun)
            .OrderByDescending(s => s.Solution.Length).First();
        // A cell that lies in a single slot, so the click cannot select a crossing one.
        var only = slot.Cells.First(c => layout.Cells[c].Editable && layout.SlotsAt(c) == 1);
        var (x, y) = layout.Cells[only].Pixel;
        input.MoveTo(x, y);
        input.Press();
        Thread.Sleep(80);
        input.Release();
        // Typing waits until the reported cursor names this slot, for example an ending of " 3 0
        // H".
        WaitFor(game, r => r.Cursor.EndsWith($" {slot.X} {slot.Y} {(slot.Horizontal ? 'H' : 'V')}", StringComparison.Ordinal) ? r : null);
        var latencies = new List<double>();
        foreach (var cell in slot.Cells.Where(c => layout.Cells[c].Editable).Take(LettersPerRun))
        {
            // Spaces the letters out; the pause falls before the key's timestamp and so outside
            // the latency.
            Thread.Sleep(150);
            var typed = input.TypeLetter(layout.Cells[cell].Letter);
            latencies.Add(Milliseconds(Launched.TicksOf(game.WaitForLine("letters-shown").Line) - typed));
        }
        return Statistics.Median(latencies);
    }

    public double FloorTyping()
    {
        using var floor = new Launched(display, FloorAssembly, [Frame("board"), "--then", Frame("typed"), "--report"]);
        using var input = new XInput(display);
        floor.WaitForLine("first-frame");
        input.MoveTo(270, 480);
        var latencies = new List<double>();
        for (var i = 0; i < LettersPerRun; i++)
        {
            Thread.Sleep(150);
            var typed = input.TypeLetter('a');
            // Waits for the switch each key causes before the next is sent, so every latency pairs
            // with its own key.
            latencies.Add(Milliseconds(Launched.TicksOf(floor.WaitForLine("switched").Line) - typed));
        }
        return Statistics.Median(latencies);
    }

    public double GameMemory()
    {
        using var folder = new TempFolder();
        // Starts from a new data folder, not a copy of the base one, because this run answers the
        // first launch's questions itself.
        return new MemoryRun(display, Path.Combine(folder.Path, "data"), Path.Combine(folder.Path, "shots")).Solve(puzzles);
    }

    public double FloorMemory()
    {
        using var floor = new Launched(display, FloorAssembly, [Frame("board")]);
        Thread.Sleep(5000);
        return floor.Memory().Resident;
    }

    /// <summary>
    /// Polls until the look returns something other than null. The 10 ms step does not blur the
    /// figures, since their ticks come from input and output lines.
    /// </summary>
    private static T WaitFor<T>(Launched program, Func<GameReport, T?> look) where T : class
    {
        var deadline = DateTime.UtcNow + Launched.Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (program.Report.Look(look) is { } found)
            {
                return found;
            }
            Thread.Sleep(10);
        }
        throw new TimeoutException("The game never reported what the bench waits for");
    }

    /// <summary>
    /// The caller owns the copy and must dispose of it.
    /// </summary>
    private TempFolder CopyData()
    {
        var copy = new TempFolder();
        FolderKeep.CopyFolder(baseData, copy.Path);
        return copy;
    }
}
