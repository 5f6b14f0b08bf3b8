using BenchmarkDotNet.Running;

namespace Quillmark.Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks; pass BenchmarkDotNet's own options (e.g. --filter *Generation*).</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
