using System.Globalization;

namespace Brimvale.WindowBench;

/// <summary>
/// A program started with "dotnet DLL ARGS" on the bench's virtual screen: each line of its standard output with
/// the stopwatch ticks at which it was read (the monotonic clock, which the programs' own reports use too), its
/// processor time and resident memory from the kernel's account.
/// </summary>
internal sealed class Launched : IDisposable
{
    public static readonly TimeSpan Patience = TestSupport.Patience.Window;

    private readonly ProgramProcess _process;

    public Launched(string display, string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null) =>
        _process = new ProgramProcess(assembly, args, display, environment, Report.Read);

    /// <summary>Stopwatch ticks just before the process was started.</summary>
    public long StartedAt => _process.StartedAt;

    public int Id => _process.Id;

    /// <summary>The game's report folded from its lines (empty for other programs).</summary>
    public Desktop.Tests.GameReport Report { get; } = new();

    /// <summary>The next line that starts with the prefix, and when it was read; lines before it are passed over.</summary>
    public (long Ticks, string Line) WaitForLine(string prefix) =>
        _process.WaitForLine(line => line.StartsWith(prefix, StringComparison.Ordinal), Patience, $"line '{prefix}'");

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

    public void Send(string command) => _process.Send(command);

    public void Dispose() => _process.Dispose();
}
