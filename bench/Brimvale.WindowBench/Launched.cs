using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Brimvale.WindowBench;

/// <summary>
/// A program started with "dotnet DLL ARGS" on the bench's virtual screen: each line of its standard output with
/// the stopwatch ticks at which it was read (the monotonic clock, which the programs' own reports use too), its
/// processor time and resident memory from the kernel's account.
/// </summary>
internal sealed class Launched : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);

    private readonly Process _process;
    private readonly BlockingCollection<(long Ticks, string Line)> _lines = [];

    public Launched(string display, string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add(assembly);
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }
        start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        StartedAt = Stopwatch.GetTimestamp();
        _process = Process.Start(start) ?? throw new InvalidOperationException("Could not start " + assembly);
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                _lines.CompleteAdding();
                return;
            }
            var ticks = Stopwatch.GetTimestamp();
            Report.Read(e.Data);
            _lines.Add((ticks, e.Data));
        };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Stopwatch ticks just before the process was started.</summary>
    public long StartedAt { get; }

    public int Id => _process.Id;

    /// <summary>The game's report folded from its lines (empty for other programs).</summary>
    public Desktop.Tests.GameReport Report { get; } = new();

    /// <summary>The next line that starts with the prefix, and when it was read; lines before it are passed over.</summary>
    public (long Ticks, string Line) WaitForLine(string prefix)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < deadline)
        {
            if (_lines.TryTake(out var entry, TimeSpan.FromMilliseconds(100)))
            {
                if (entry.Line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return entry;
                }
            }
            else if (_lines.IsCompleted)
            {
                break;
            }
        }
        throw new TimeoutException($"No line '{prefix}' came from the program (exited: {_process.HasExited})");
    }

    /// <summary>The ticks a timestamped line carries ("board-frame 123", "switched 123").</summary>
    public static long TicksOf(string line) => long.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);

    /// <summary>User and system processor time of the whole process so far, in seconds.</summary>
    public double ProcessorSeconds()
    {
        var stat = File.ReadAllText($"/proc/{_process.Id}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the line (utime, stime) are the 12th and 13th after the command name, in clock ticks.
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    /// <summary>Resident memory and its anonymous part, in MiB.</summary>
    public (double Resident, double Anonymous) Memory()
    {
        var status = File.ReadAllLines($"/proc/{_process.Id}/status");
        double Field(string name) =>
            double.Parse(status.First(l => l.StartsWith(name, StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries)[1],
                CultureInfo.InvariantCulture) / 1024;
        return (Field("VmRSS:"), Field("RssAnon:"));
    }

    public void Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill();
            _process.WaitForExit(10_000);
        }
        // Also waits until the output has been read to its end, so no line arrives after the collection is gone.
        _process.WaitForExit();
        _process.Dispose();
        _lines.Dispose();
    }
}
