using BenchmarkDotNet.Running;
using Brimvale.Benchmarks;

// The game's benchmarks: dotnet run -c Release --project bench/Brimvale.Benchmarks -- --filter '*'
// The soak run (not part of CI): dotnet run -c Release --project bench/Brimvale.Benchmarks -- soak [PUZZLES] [SEED]
if (args.Length > 0 && args[0] == "soak")
{
    var puzzles = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1000;
    var seed = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1;
    return SoakRun.Run(puzzles, seed);
}
BenchmarkSwitcher.FromAssembly(typeof(BoardFrameBenchmark).Assembly).Run(args);
return 0;
