using BenchmarkDotNet.Attributes;
using Quillmark.Common;

namespace Quillmark.Benchmarks;

/// <summary>The dictionary query loop on its own: a 5-letter pattern with one known letter, and a fully unknown 7-letter one.</summary>
[MemoryDiagnoser]
public class QueryBenchmarks
{
    private readonly List<ulong> _found = new(4096);
    private BitmaskWordDictionary _dictionary = null!;

    [GlobalSetup]
    public void Setup() => _dictionary = BenchmarkDictionary.Load();

    [Benchmark]
    public int OneKnownLetter()
    {
        _found.Clear();
        _dictionary.FindMatchingWords("@@A@@", _found);
        return _found.Count;
    }

    [Benchmark]
    public int NoKnownLetter()
    {
        _found.Clear();
        _dictionary.FindMatchingWords("@@@@@@@", _found);
        return _found.Count;
    }
}
