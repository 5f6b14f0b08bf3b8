using System.Diagnostics;
using CorvaneLib.Tavikstore;
using Kiln;
using Tavikstore.CrashProbe;
using Xunit.Abstractions;

namespace CorvaneLib.Tests.Tavikstore;

/// <summary>
/// A child process saves three stores (a scrambled preference table, a whole-value file, and one with a
/// backup) in a loop and is killed with SIGKILL at a random moment, hundreds of times. After every kill
/// each store must load and hold a whole round: the last generation the child reported, or the one it
/// was saving. The child is killed only after it reported at least one whole round, so what is checked does
/// not depend on how fast the disk is. Nothing may be reported as damaged or moved aside.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const int Lanes = 4;
    private const int KillsPerLane = 80;
    private const int LongestDelayMilliseconds = 25;
    private const int MostReportsBeforeKill = 3;

    private static readonly string[] Stores = [ProbeStores.Prefs, ProbeStores.Value, ProbeStores.Backed];

    [Fact]
    public async Task StoresKilledAtRandomMomentsHoldThePreviousOrTheNewRound()
    {
        var lanes = await Task.WhenAll(Enumerable.Range(0, Lanes).Select(lane => Task.Run(() => RunLane(lane))));

        var total = lanes.Aggregate(new Outcomes(), (sum, lane) => sum.Add(lane));
        output.WriteLine($"{total.Kills} kills; {total.Loads} store loads: {total.Previous} held the previous round, " +
                         $"{total.New} the new one; a temporary companion was left {total.TemporaryLeft} times, " +
                         $"a main file was missing {total.MainMissing} times; {total.Rounds} rounds saved in all");
        Assert.Empty(lanes.SelectMany(lane => lane.Faults));
        Assert.Equal(Lanes * KillsPerLane, total.Kills);
        Assert.Equal(Lanes * KillsPerLane * Stores.Length, total.Loads);
    }

    private static Outcomes RunLane(int lane)
    {
        using var folder = new TempFolder();
        var random = new Random(8100 + lane);
        var outcomes = new Outcomes();
        using (var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder.Path }))
        {
            ProbeStores.Save(new TavikPrefs(ProbeStores.Prefs, ProbeStores.PrefsSettings), 0);
        }
        var generation = 0;
        var held = Stores.ToDictionary(store => store, _ => 0);
        for (var kill = 0; kill < KillsPerLane; kill++)
        {
            var (reported, childErrors) = RunAndKill(folder.Path, generation, random.Next(1, MostReportsBeforeKill + 1),
                random.Next(LongestDelayMilliseconds + 1));
            outcomes.Kills++;
            outcomes.Rounds += reported.Count;
            if (childErrors.Length > 0)
            {
                outcomes.Faults.Add($"lane {lane}, kill {kill}: the child wrote to its error output: {childErrors}");
            }
            outcomes.TemporaryLeft += Stores.Count(store => File.Exists(Path.Combine(folder.Path, store + TavikFileStorage.TemporaryFileSuffix)));
            outcomes.MainMissing += Stores.Count(store => !File.Exists(Path.Combine(folder.Path, store)));
            using var host = new HeadlessHost(new HeadlessHostOptions { DataFolder = folder.Path });
            foreach (var (store, (now, fault)) in ProbeStores.Inspect())
            {
                outcomes.Loads++;
                var previous = reported[^1];
                var next = reported[^1] + 1;
                if (fault is not null || (now != previous && now != next))
                {
                    outcomes.Faults.Add($"lane {lane}, kill {kill}: {store} holds {now}, expected {previous} or {next} ({fault ?? "wrong round"})");
                }
                else if (now == previous)
                {
                    outcomes.Previous++;
                }
                else
                {
                    outcomes.New++;
                }
                held[store] = now;
            }
            // The next child goes on from the round the store saved first holds (the last reported one or the next).
            generation = held[ProbeStores.Prefs];
            foreach (var exception in host.LoggedExceptions)
            {
                outcomes.Faults.Add($"lane {lane}, kill {kill}: loading reported {exception.Message}");
            }
            if (Directory.EnumerateFiles(folder.Path, "*" + TavikFileStorage.DamagedFileSuffix).Any())
            {
                outcomes.Faults.Add($"lane {lane}, kill {kill}: a store was moved aside as damaged");
            }
        }
        return outcomes;
    }

    /// <summary>
    /// Starts the child, waits until it has reported <paramref name="reportsBeforeKill"/> whole rounds, lets it go on
    /// for a random moment (which may land in the middle of a save or between two) and kills it.
    /// </summary>
    private static (List<int> Reported, string Errors) RunAndKill(string dataFolder, int generation, int reportsBeforeKill,
        int delayMilliseconds)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tavikstore.CrashProbe.dll"));
        start.ArgumentList.Add(dataFolder);
        start.ArgumentList.Add(generation.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The crash probe did not start");
        try
        {
            var errors = child.StandardError.ReadToEndAsync();
            var first = child.StandardOutput.ReadLine();
            if (first != "ready")
            {
                child.WaitForExit();
                throw new InvalidOperationException($"The crash probe did not get ready: {first} {errors.Result}");
            }
            var reported = new List<int>();
            while (reported.Count < reportsBeforeKill)
            {
                var line = child.StandardOutput.ReadLine()
                           ?? throw new InvalidOperationException($"The crash probe stopped before its first saves: {errors.Result}");
                reported.Add(ParseGeneration(line));
            }
            Thread.Sleep(delayMilliseconds);
            child.Kill();
            child.WaitForExit();
            // Only whole lines count: a number cut off by the kill was not reported.
            var lines = child.StandardOutput.ReadToEnd().Split('\n');
            reported.AddRange(lines[..^1].Select(ParseGeneration));
            return (reported, errors.Result.Trim());
        }
        finally
        {
            if (!child.HasExited)
            {
                child.Kill();
            }
        }
    }

    private static int ParseGeneration(string line) => int.Parse(line, System.Globalization.CultureInfo.InvariantCulture);

    private sealed class Outcomes
    {
        public int Kills { get; set; }

        public int Rounds { get; set; }

        public int Loads { get; set; }

        public int Previous { get; set; }

        public int New { get; set; }

        public int TemporaryLeft { get; set; }

        public int MainMissing { get; set; }

        public List<string> Faults { get; } = [];

        public Outcomes Add(Outcomes other)
        {
            Kills += other.Kills;
            Rounds += other.Rounds;
            Loads += other.Loads;
            Previous += other.Previous;
            New += other.New;
            TemporaryLeft += other.TemporaryLeft;
            MainMissing += other.MainMissing;
            Faults.AddRange(other.Faults);
            return this;
        }
    }
}
