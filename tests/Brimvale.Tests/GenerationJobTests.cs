/*
 * Runs the grid generation job on a headless engine and checks the result it leaves. Each test
 * takes a seed known to generate, starts the job with Run and steps frames until TaskCompleted has
 * fired, and only then reads Result. One test compares the puzzle with a direct generation; the
 * other checks that a throwing run clears the earlier result.
 */
using Brimvale.Data;
using Brimvale.Logic.Generator;
using Quillmark.Generator;
using Quillmark.Logic;

namespace Brimvale.Tests;

public sealed class GenerationJobTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheJobRebuildsThePuzzleOfASeedAndCompletesOnTheMainThread(bool sameThread)
    {
        using var host = new GameHost();
        var job = host.Add<GridGeneratorWrapper>();
        job.RunOnSameThread = sameThread;
        var entry = GeneratingSeeds.For("level_3", 2)[1];
        var settings = AppResources.PackData.FindPack("level_3")!.GetPartForPuzzle(entry.IndexInPack).GeneratorSettings;
        // Holding the thread id of each completion lets one assertion prove both that it fired
        // once and on which thread.
        var completions = new List<int>();
        job.TaskCompleted += () => completions.Add(Environment.CurrentManagedThreadId);

        job.Run(new GridGeneratorWrapper.Settings("en", "level_3", entry.Seed, settings));
        host.StepUntilDone(() => completions.Count > 0);

        var expected = new TwoStepGridGenerator(AppResources.LoadBitmaskWordDictionary("en", "level_3"), settings).Generate(entry.Seed);
        Assert.Equal(BVPuzzleTextParser.WriteToString(expected.Puzzle!), BVPuzzleTextParser.WriteToString(job.Result!.Puzzle!));
        Assert.Equal([host.Engine.MainThreadId], completions);
    }

    [Fact]
    public void AGeneratorThatThrowsLeavesNoResultOfAnEarlierRun()
    {
        using var host = new GameHost();
        var job = host.Add<GridGeneratorWrapper>();
        var entry = GeneratingSeeds.For("level_3", 1)[0];
        var settings = AppResources.PackData.FindPack("level_3")!.GetPartForPuzzle(entry.IndexInPack).GeneratorSettings;
        var completed = 0;
        var thrown = new List<Exception>();
        job.TaskCompleted += () => completed++;
        job.ExceptionThrown += thrown.Add;

        job.Run(new GridGeneratorWrapper.Settings("en", "level_3", entry.Seed, settings));
        host.StepUntilDone(() => completed == 1);
        Assert.NotNull(job.Result?.Puzzle);

        var broken = settings.Clone();
        // Text that is no grid size makes the generator throw; changing a clone leaves the pack's
        // own settings intact.
        broken.GridSizes = "twelve by twelve";
        job.Run(new GridGeneratorWrapper.Settings("en", "level_3", entry.Seed, broken));
        // Completion is raised for the failed run too, so the count still reaches 2.
        host.StepUntilDone(() => completed == 2);

        Assert.Null(job.Result);
        Assert.IsType<FormatException>(Assert.Single(thrown));
    }
}
