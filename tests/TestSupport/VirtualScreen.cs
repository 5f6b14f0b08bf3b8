using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// An Xvfb display of a test run's own, on the first free display number from <c>firstNumber</c>; stopped when
/// disposed. The window programs are started with <see cref="Display"/>.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _xvfb;

    public VirtualScreen(int width, int height, int firstNumber)
    {
        var number = Enumerable.Range(firstNumber, 200).First(n => !File.Exists("/tmp/.X11-unix/X" + n) && !File.Exists($"/tmp/.X{n}-lock"));
        var start = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in new[] { ":" + number, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(argument);
        }
        _xvfb = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var socket = "/tmp/.X11-unix/X" + number;
        Patience.Until(() => File.Exists(socket), TimeSpan.FromSeconds(30), () => _xvfb.HasExited);
        Display = ":" + number;
    }

    public string Display { get; }

    /// <summary>A program on the PATH, or null.</summary>
    public static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb.Dispose();
    }
}
