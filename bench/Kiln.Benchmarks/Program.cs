using BenchmarkDotNet.Running;

// Kiln's benchmarks: dotnet run -c Release --project bench/Kiln.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(Kiln.Benchmarks.FrameBenchmark).Assembly).Run(args);
