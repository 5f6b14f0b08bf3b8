using Brimvale.Data;
using CorvaneLib.Utils;
using Quillmark.Common;
using Quillmark.Generator;

namespace Brimvale.Logic.Generator;

/// <summary>
/// The generation job: rebuilds one puzzle from its seed with the two-step generator on a worker thread.
/// The language's dictionary is loaded on the main thread before the run; the worker touches only that
/// dictionary, the read-only settings and its own generators. A run that throws leaves no result.
/// </summary>
public sealed class GridGeneratorWrapper : BackgroundTaskBehaviour<GridGeneratorWrapper.Settings, TwoStepGridGenerator.Result>
{
    private BitmaskWordDictionary? _wordDict;
    private volatile Exception? _runException;

    public sealed record Settings(string Language, string LevelSku, int? RNGSeed, GeneratorSettings GeneratorSettings);

    /// <summary>What the generator of the last finished run threw, or none; read it when the run completes.</summary>
    public Exception? RunException => _runException;

    protected override void TaskWillStart(Settings param)
    {
        _runException = null;
        _wordDict = AppResources.LoadBitmaskWordDictionary(param.Language, param.LevelSku);
    }

    protected override TwoStepGridGenerator.Result Compute(Settings param)
    {
        try
        {
            var dictionary = _wordDict ?? throw new InvalidOperationException("No word dictionary was loaded for this run");
            return new TwoStepGridGenerator(dictionary, param.GeneratorSettings).Generate(param.RNGSeed);
        }
        catch (Exception e)
        {
            // Published before the task's completion flag, so the completion handler sees it.
            _runException = e;
            throw;
        }
    }
}
