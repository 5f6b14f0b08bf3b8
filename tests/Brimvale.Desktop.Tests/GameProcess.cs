using System.Collections.Concurrent;

namespace Brimvale.Desktop.Tests;

/// <summary>
/// The desktop program in its own process with its report switched on (BRIMVALE_REPORT=1): its output lines
/// collected as they come, screenshots asked for on its standard input, and real input through xdotool.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Patience = TestSupport.Patience.Window;

    private readonly ProgramProcess _process;
    private readonly XDoTool _x;
    private readonly string _shots;
    private int _shotCount;
    private string? _window;

    public GameProcess(string display, string dataFolder, string shotsFolder, params string[] args)
    {
        _x = new XDoTool(display);
        _shots = shotsFolder;
        Directory.CreateDirectory(shotsFolder);
        _process = new ProgramProcess(ProgramAssembly, ["--data", dataFolder, .. args], display,
            new Dictionary<string, string> { ["BRIMVALE_REPORT"] = "1", ["BRIMVALE_REPORT_SHOTS"] = shotsFolder }, Report.Read);
    }

    /// <summary>The built desktop program (same configuration as these tests).</summary>
    public static string ProgramAssembly
    {
        get
        {
            var here = new DirectoryInfo(AppContext.BaseDirectory);
            var path = Repository.Combine("src", "Brimvale.Desktop", "bin", here.Parent!.Name, here.Name, "Brimvale.Desktop.dll");
            return File.Exists(path) ? path : throw new FileNotFoundException("Build the desktop program first: " + path);
        }
    }

    /// <summary>The game's process, for measured runs that read its memory.</summary>
    public int ProcessId => _process.Id;

    /// <summary>Every line printed so far.</summary>
    public ConcurrentQueue<string> Transcript => _process.Transcript;

    public string StandardError => _process.StandardError;

    /// <summary>What the game reported so far.</summary>
    public GameReport Report { get; } = new();

    /// <summary>Waits until the report shows what the test waits for.</summary>
    public T WaitFor<T>(Func<GameReport, T?> look, string what) where T : class
    {
        T? found = null;
        TestSupport.Patience.Require(() => (found = Report.Look(look)) is not null, Patience,
            () => $"The game never showed {what}. Last lines: {string.Join(" | ", Transcript.TakeLast(8))}. Errors: {StandardError}",
            giveUp: () => _process.HasExited);
        return found!;
    }

    public void WaitUntil(Func<GameReport, bool> condition, string what) => WaitFor(r => condition(r) ? r : null, what);

    /// <summary>Returns once every line of the frames so far was read.</summary>
    public void Sync()
    {
        var token = "pong " + Guid.NewGuid().ToString("N");
        _process.Send("ping " + token[5..]);
        WaitForLine(token);
    }

    /// <summary>Waits for an output line that starts with the prefix and returns it; lines before it are passed over.</summary>
    public string WaitForLine(string prefix) => _process.WaitForLine(prefix, Patience);

    public string WaitForLine(Func<string, bool> wanted, string what) => _process.WaitForLine(wanted, Patience, $"line '{what}'").Line;

    /// <summary>A screenshot of the next frame.</summary>
    public PngImage Shot(string? name = null)
    {
        var path = Path.Combine(_shots, name ?? $"shot-{++_shotCount}.png");
        _process.Send("shot " + path);
        WaitForLine("shot " + path);
        return PngImage.Read(path);
    }

    /// <summary>Screenshots until one shows what the test wants (animations settle at their own pace); the last one fails the wait.</summary>
    public PngImage ShotUntil(Func<PngImage, bool> wanted, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (true)
        {
            var shot = Shot();
            if (wanted(shot))
            {
                return shot;
            }
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"No screenshot showed {what}");
            }
        }
    }

    /// <summary>A command on the game's standard input (see the program's GameReporter).</summary>
    public void Send(string command) => _process.Send(command);

    public void Quit() => _process.Send("quit");

    public int WaitForExit() => _process.WaitForExit(Patience);

    /// <summary>The game's window (found once it exists).</summary>
    public string Window => _window ??= _x.FindWindow("^Brimvale$");

    /// <summary>A click held for a few frames, as a player's is.</summary>
    public void Click((int X, int Y) point) => _x.Click(Window, point.X, point.Y);

    public void Type(string text) => _x.Type(Window, text);

    /// <summary>A key held for a few frames (Return, Escape, BackSpace, Tab, Left...).</summary>
    public void Key(string key) => _x.Key(Window, key);

    /// <summary>An engine key held for a few frames, by its X name.</summary>
    public void Key(Kiln.Key key) => Key(XDoTool.KeyName(key));

    public void Resize(int width, int height) => _x.Resize(Window, width, height);

    public void Dispose()
    {
        _process.Dispose();
        // What the game said, beside the screenshots, for a look after a failure.
        File.WriteAllLines(Path.Combine(_shots, $"transcript-{Environment.ProcessId}-{Guid.NewGuid():N}.txt"), Transcript);
    }
}
