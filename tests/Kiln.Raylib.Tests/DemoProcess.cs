/*
 * Starts a sample program through dotnet and lets a test follow it by the lines it prints. Reader
 * callbacks put output and error lines into thread-safe collections, and the test takes output
 * lines from there with a timeout. Lines are used up as they are read, so a test must wait for
 * them in the order they are printed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kiln.Raylib.Tests;

/// <summary>The demo program running in its own process, with its output lines collected as they come.</summary>
public sealed class DemoProcess : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = [];
    /// <summary>
    /// Filled by a reader callback and read by the test's thread when it builds a failure message.
    /// </summary>
    private readonly ConcurrentQueue<string> _errors = new();

    public DemoProcess(string? display, params string[] args)
        : this(new Sample(WindowEnvironment.DemoAssembly), display, args)
    {
    }

    /// <summary>Another windowed sample of the repository, by its built assembly.</summary>
    public DemoProcess(Sample sample, string? display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(sample.Assembly);
        foreach (var argument in args)
        {
            start.ArgumentList.Add(argument);
        }
        if (display is null)
        {
            // Without this the child would inherit the DISPLAY of the test run.
            start.Environment.Remove("DISPLAY");
        }
        else
        {
            start.Environment["DISPLAY"] = display;
        }
        // A new folder name for each process keeps runs from seeing each other's data.
        start.Environment["KILN_DATA_DIR"] = Path.Combine(Path.GetTempPath(), "kiln-window-test-" + Guid.NewGuid().ToString("N"));
        _process = Process.Start(start) ?? throw new InvalidOperationException("The demo did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                // Null marks the end of the output, which lets WaitForLine give up before its
                // timeout.
                _lines.CompleteAdding();
            }
            else
            {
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
        // Reading starts once both handlers are attached. Both streams are drained, so the child
        // can't block on a full pipe.
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string StandardError => string.Join("\n", _errors);

    /// <summary>Waits for an output line that starts with the prefix and returns it.</summary>
    public string WaitForLine(string prefix, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < deadline)
        {
            // Waits in short slices so the deadline and the end of output are checked again. A
            // line without the prefix is dropped for good.
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return line;
                }
            }
            else if (_lines.IsCompleted)
            {
                break;
            }
        }
        throw new TimeoutException($"The demo printed no line starting with '{prefix}'. Its errors: {StandardError}");
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            throw new TimeoutException("The demo did not exit. Its errors: " + StandardError);
        }
        // The wait with a timeout can return before the last output has been handled; this one
        // also waits for the readers to finish.
        _process.WaitForExit();
        return _process.ExitCode;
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
    }
}

/// <summary>A built program of the samples folder.</summary>
public readonly record struct Sample(string Assembly);
