using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Brimvale.Desktop.Tests;

/// <summary>
/// The desktop program in its own process with its report switched on (BRIMVALE_REPORT=1): its output lines
/// collected as they come, screenshots asked for on its standard input, and real input through xdotool.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly string _display;
    private readonly string _shots;
    private int _shotCount;
    private string? _window;

    public GameProcess(string display, string dataFolder, string shotsFolder, params string[] args)
    {
        _display = display;
        _shots = shotsFolder;
        Directory.CreateDirectory(shotsFolder);
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(ProgramAssembly);
        start.ArgumentList.Add("--data");
        start.ArgumentList.Add(dataFolder);
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display;
        start.Environment["BRIMVALE_REPORT"] = "1";
        start.Environment["BRIMVALE_REPORT_SHOTS"] = shotsFolder;
        _process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                _lines.CompleteAdding();
            }
            else
            {
                Transcript.Enqueue(e.Data);
                Report.Read(e.Data);
                _lines.Add(e.Data);
            }
        };
        _process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                _errors.Enqueue(e.Data);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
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
    public ConcurrentQueue<string> Transcript { get; } = new();

    public string StandardError => string.Join("\n", _errors);

    /// <summary>What the game reported so far.</summary>
    public GameReport Report { get; } = new();

    /// <summary>Waits until the report shows what the test waits for.</summary>
    public T WaitFor<T>(Func<GameReport, T?> look, string what) where T : class
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (Report.Look(look) is { } found)
            {
                return found;
            }
            if (_process.HasExited)
            {
                break;
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException($"The game never showed {what}. Last lines: {string.Join(" | ", Transcript.TakeLast(8))}. Errors: {StandardError}");
    }

    public void WaitUntil(Func<GameReport, bool> condition, string what) => WaitFor(r => condition(r) ? r : null, what);

    /// <summary>Returns once every line of the frames so far was read.</summary>
    public void Sync()
    {
        var token = "pong " + Guid.NewGuid().ToString("N");
        _process.StandardInput.WriteLine("ping " + token[5..]);
        _process.StandardInput.Flush();
        WaitForLine(token);
    }

    /// <summary>Waits for an output line that starts with the prefix and returns it; lines before it are passed over.</summary>
    public string WaitForLine(string prefix) => WaitForLine(line => line.StartsWith(prefix, StringComparison.Ordinal), prefix);

    public string WaitForLine(Func<string, bool> wanted, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (wanted(line))
                {
                    return line;
                }
            }
            else if (_lines.IsCompleted)
            {
                break;
            }
        }
        throw new TimeoutException($"The game printed no line '{what}'. Last lines: {string.Join(" | ", Transcript.TakeLast(8))}. Errors: {StandardError}");
    }

    /// <summary>A screenshot of the next frame.</summary>
    public PngImage Shot(string? name = null)
    {
        var path = Path.Combine(_shots, name ?? $"shot-{++_shotCount}.png");
        _process.StandardInput.WriteLine("shot " + path);
        _process.StandardInput.Flush();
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
    public void Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    public void Quit()
    {
        _process.StandardInput.WriteLine("quit");
        _process.StandardInput.Flush();
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
        {
            throw new TimeoutException("The game did not exit. Its errors: " + StandardError);
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>The game's window (found once it exists).</summary>
    public string Window => _window ??= XDoTool("search", "--sync", "--name", "^Brimvale$").Split('\n')[0].Trim();

    /// <summary>A click held for a few frames, as a player's is.</summary>
    public void Click((int X, int Y) point) =>
        XDoTool("mousemove", "--window", Window, Text(point.X), Text(point.Y), "mousedown", "1", "sleep", "0.08", "mouseup", "1");

    public void Type(string text) => XDoTool("type", "--window", Window, "--delay", "120", text);

    /// <summary>A key held for a few frames (Return, Escape, BackSpace, Tab, Left...).</summary>
    public void Key(string key) => XDoTool("keydown", "--window", Window, key, "sleep", "0.08", "keyup", "--window", Window, key);

    public void Resize(int width, int height) => XDoTool("windowsize", "--sync", Window, Text(width), Text(height));

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private string XDoTool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = _display;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            throw new TimeoutException("xdotool hung: " + string.Join(' ', args));
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {errors}");
        }
        return output;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        _lines.Dispose();
        // What the game said, beside the screenshots, for a look after a failure.
        File.WriteAllLines(Path.Combine(_shots, $"transcript-{Environment.ProcessId}-{Guid.NewGuid():N}.txt"), Transcript);
    }
}
