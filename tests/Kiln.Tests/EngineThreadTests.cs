/*
 * Checks that an engine built on one thread can be handed to another, which then runs its frames
 * and hears its log. The builder thread is joined before its results are used, so the two threads
 * do not touch the engine at the same time.
 */
namespace Kiln.Tests;

public sealed class EngineThreadTests
{
    private sealed class ThreadProbe : Component
    {
        public readonly List<int> Threads = [];

        public override void OnFrame() => Threads.Add(Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void AnEngineBuiltOnAnotherThreadRunsItsFramesAndHearsItsLogOnTheThreadThatAdoptsIt()
    {
        Engine? engine = null;
        ThreadProbe? probe = null;
        var builder = new Thread(() =>
        {
            engine = new Engine(new EngineOptions { LogSink = new MemoryLogSink(), DataFolder = Path.GetTempPath() });
            // Created after the engine, since the object names none and has to join that one for
            // its frames to reach the probe.
            probe = new SceneObject("built off the window thread").AddComponent<ThreadProbe>();
        });
        builder.Start();
        builder.Join();
        using var adopted = engine!;
        var heard = new List<string>();
        adopted.Log.MessageLogged += entry => heard.Add(entry.Message);

        // Not yet the engine's thread: its messages reach the sink only.
        adopted.Log.Info("before");
        adopted.AdoptCurrentThread();
        adopted.Log.Info("after");
        adopted.RunFrame();

        Assert.Equal(Environment.CurrentManagedThreadId, adopted.MainThreadId);
        Assert.Same(adopted, Engine.Current);
        // The handler was attached before both messages, so only the adoption explains why the
        // first is missing.
        Assert.Equal(["after"], heard);
        Assert.Equal([Environment.CurrentManagedThreadId], probe!.Threads);
    }
}
