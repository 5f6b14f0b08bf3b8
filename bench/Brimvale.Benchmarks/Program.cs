using BenchmarkDotNet.Running;

// The game's benchmarks: dotnet run -c Release --project bench/Brimvale.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Brimvale.Benchmarks.BoardFrameBenchmark).Assembly).Run(args);
