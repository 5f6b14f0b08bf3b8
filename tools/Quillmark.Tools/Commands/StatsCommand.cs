/*
 * Measures how often and how fast the two-step generator succeeds over a run of consecutive seeds.
 * Run validates the arguments, GenerationStats.Measure warms up and then times each seed on the
 * calling thread, and Write prints the totals. Add collects each result into counters and two
 * lists of times, from which Percentile takes the median and p99. Write divides by the number of
 * seeds, so it belongs after a measurement of at least one.
 */
using System.Diagnostics;
using System.Globalization;
using Quillmark.Common;
using Quillmark.Generator;
using Quillmark.Tools.CommandLine;

namespace Quillmark.Tools.Commands;

/// <summary>Runs consecutive seeds through one pack part on one thread and reports the yield of each step and the cost of a generation.</summary>
public sealed class StatsCommand : IToolCommand
{
    public IReadOnlyList<string> Path { get; } = ["stats"];

    public string Usage => "--dict FILE --pack SKU --part P --from S --count N   yield and time per generation of part P (1-based) over N seeds from S";

    public int Run(IReadOnlyList<string> args, TextWriter output)
    {
        var options = OptionArguments.Parse(args, ["dict", "pack", "part", "from", "count"]);
        var dictionary = PuzzleInputs.LoadDictionary(options.Single("dict"));
        var pack = PuzzleInputs.FindPack(options.Single("pack"));
        var part = PuzzleInputs.ParseInt(options.Single("part"), "part");
        var from = PuzzleInputs.ParseInt(options.Single("from"), "from");
        var count = PuzzleInputs.ParseInt(options.Single("count"), "count");
        if (part < 1 || part > pack.Parts.Count)
        {
            throw new UsageException($"pack {pack.Sku} has parts 1 to {pack.Parts.Count}, not {part}");
        }

        // The sum is taken as long so that it cannot wrap: from 2147483647 a count of 1 passes and
        // 2 is refused. The loop in Measure relies on this when it adds i to from.
        if (count < 1 || (long)from + count - 1 > int.MaxValue)
        {
            throw new UsageException($"--count must be at least 1 and the last seed must fit in 32 bits");
        }

        var stats = GenerationStats.Measure(dictionary, pack.Parts[part - 1].GeneratorSettings, from, count);
        stats.Write(output, $"{pack.Sku} part {part}");
        return 0;
    }
}

/// <summary>Yields, tries and per-generation times of a run of consecutive seeds.</summary>
internal sealed class GenerationStats
{
    /// <summary>
    /// One time per counted seed, whatever its outcome; the list below holds only the runs that
    /// succeeded as a whole.
    /// </summary>
    private readonly List<double> _millis = [];
    private readonly List<double> _successMillis = [];

    public int Count { get; private set; }

    public int PatternSuccesses { get; private set; }

    public int FillSuccesses { get; private set; }

    /// <summary>
    /// Tries are summed over all seeds and can outgrow an int, unlike the success counters, which
    /// cannot exceed the seed count.
    /// </summary>
    public long PatternTries { get; private set; }

    public long FillTries { get; private set; }

    public static GenerationStats Measure(BitmaskWordDictionary dictionary, GeneratorSettings settings, int from, int count)
    {
        var stats = new GenerationStats();
        var generator = new TwoStepGridGenerator(dictionary, settings);

        // Warm-up runs, not counted, for about a second: the runtime compiles hot code again once it
        // has seen it run, and those first slow runs are not what a generation costs.
        var warmUp = Stopwatch.StartNew();
        // Both limits must be met: at least a second and at least 50 runs, however fast or slow a
        // generation is.
        for (var i = 0; warmUp.ElapsedMilliseconds < 1000 || i < 50; i++)
        {
            // Cycles through the seeds to be measured, so a count of 3 repeats from, from + 1,
            // from + 2. Math.Max prevents a remainder by zero.
            generator.Generate(unchecked(from + (i % Math.Max(count, 1))));
        }

        for (var i = 0; i < count; i++)
        {
            // Only Generate lies between the two clock readings, so the bookkeeping in Add is not
            // part of the time.
            var start = Stopwatch.GetTimestamp();
            var result = generator.Generate(from + i);
            var millis = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            stats.Add(result, millis);
        }

        return stats;
    }

    public void Write(TextWriter output, string title)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(title);
        output.WriteLine(string.Format(c, "seeds            {0}", Count));
        output.WriteLine(string.Format(c, "pattern success  {0} ({1:P2})", PatternSuccesses, (double)PatternSuccesses / Count));
        // Relative to the seeds that got a pattern, not to all: 200 seeds with 50 patterns and 40
        // fills show 25% and 80%. Without any pattern it prints 0 instead of dividing by zero.
        output.WriteLine(string.Format(c, "fill success     {0} ({1:P2} of patterns)", FillSuccesses, PatternSuccesses == 0 ? 0 : (double)FillSuccesses / PatternSuccesses));
        // The two means have different bases: pattern tries are spread over all seeds, fill tries
        // over those that reached the fill step.
        output.WriteLine(string.Format(c, "mean tries       pattern {0:F1}, fill {1:F1}", (double)PatternTries / Count, PatternSuccesses == 0 ? 0 : (double)FillTries / PatternSuccesses));
        output.WriteLine(string.Format(c, "ms/generation    all: median {0:F3}, p99 {1:F3}", Percentile(_millis, 0.5), Percentile(_millis, 0.99)));
        // Prints NaN when no seed succeeded.
        output.WriteLine(string.Format(c, "ms/generation    successful: median {0:F3}, p99 {1:F3}", Percentile(_successMillis, 0.5), Percentile(_successMillis, 0.99)));
    }

    private void Add(TwoStepGridGenerator.Result result, double millis)
    {
        Count++;
        PatternTries += result.PatternGeneratorResult.PlacementTries;
        _millis.Add(millis);
        // A fill result exists only if the pattern step succeeded, so its presence counts as the
        // pattern success. Its tries count even when the fill then fails.
        if (result.PuzzleGeneratorResult is { } fill)
        {
            PatternSuccesses++;
            FillTries += fill.WordPlacementTries;
        }

        if (result.Success)
        {
            FillSuccesses++;
            _successMillis.Add(millis);
        }
    }

    /// <summary>The nearest-rank percentile; NaN for an empty list.</summary>
    internal static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        // Sorts a copy, leaving the caller's list in its order.
        List<double> sorted = [.. values.Order()];
        // The rank is 1-based: half of 5 values gives 2.5, rounded up to 3, so index 2. For 4
        // values it picks the lower middle one, without averaging.
        var rank = (int)Math.Ceiling(fraction * sorted.Count);
        // The clamp covers a fraction of 0, whose rank of 0 would give index -1.
        return sorted[Math.Clamp(rank - 1, 0, sorted.Count - 1)];
    }
}
