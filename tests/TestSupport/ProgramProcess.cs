using System.Collections.Concurrent;
using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// A built program run as "dotnet ASSEMBLY ARGS" in its own process (a window program on the display it is
/// given, none when null): its output lines collected as they come, each with the stopwatch ticks at which it
/// was read, its error output kept for the messages of failed waits, commands sent on its standard input.
/// </summary>
public sealed class ProgramProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<(long Ticks, string Line)> _lines = [];
    private readonly ConcurrentQueue<string> _errors = new();

    /// <param name="onLine">Called with each output line as it is read (on the reader's thread), before a wait can take it.</param>
    public ProgramProcess(string assembly, IEnumerable<string> args, string? display,
        IReadOnlyDictionary<string, string>? environment = null, Action<string>? onLine = null)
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
        if (display is null)
        {
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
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
            Transcript.Enqueue(e.Data);
            onLine?.Invoke(e.Data);
            _lines.Add((ticks, e.Data));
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

    /// <summary>Stopwatch ticks just before the process was started.</summary>
    public long StartedAt { get; }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Every output line so far.</summary>
    public ConcurrentQueue<string> Transcript { get; } = new();

    public string StandardError => string.Join("\n", _errors);

    /// <summary>The next output line that starts with the prefix; lines before it are passed over.</summary>
    public string WaitForLine(string prefix, TimeSpan timeout) =>
        WaitForLine(line => line.StartsWith(prefix, StringComparison.Ordinal), timeout, $"a line starting with '{prefix}'").Line;

    /// <summary>The next output line that is wanted, and when it was read; lines before it are passed over.</summary>
    public (long Ticks, string Line) WaitForLine(Func<string, bool> wanted, TimeSpan timeout, string what)
    {
        ArgumentNullException.ThrowIfNull(wanted);
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (_lines.TryTake(out var entry, TimeSpan.FromMilliseconds(100)))
            {
                if (wanted(entry.Line))
                {
                    return entry;
                }
            }
            else if (_lines.IsCompleted)
            {
                break;
            }
        }
        throw new TimeoutException($"The program printed no {what} (exited: {_process.HasExited}). " +
            $"Last lines: {string.Join(" | ", Transcript.TakeLast(8))}. Errors: {StandardError}");
    }

    /// <summary>A command line on the program's standard input.</summary>
    public void Send(string command)
    {
        _process.StandardInput.WriteLine(command);
        _process.StandardInput.Flush();
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            throw new TimeoutException("The program did not exit. Its errors: " + StandardError);
        }
        _process.WaitForExit();
        return _process.ExitCode;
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
