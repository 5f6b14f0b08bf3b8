using BenchmarkDotNet.Running;

// The save system's benchmarks: dotnet run -c Release --project bench/CorvaneLib.Benchmarks -- --filter '*'
BenchmarkSwitcher.FromAssembly(typeof(CorvaneLib.Benchmarks.SaveFileBenchmark).Assembly).Run(args);
