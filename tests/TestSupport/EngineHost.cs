using Kiln;

namespace TestSupport;

/// <summary>A headless engine for one test, with shortcuts to what the tests read back.</summary>
public class EngineHost : IDisposable
{
    public EngineHost(HeadlessHostOptions? options = null) => Host = new HeadlessHost(options);

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IReadOnlyList<LogEntry> Console => Host.Log.Entries;

    public IReadOnlyList<Exception> Exceptions => Host.LoggedExceptions.ToList();

    public IEnumerable<string> Messages(LogType type) => Host.Log.Entries.Where(e => e.Type == type).Select(e => e.Message);

    public IEnumerable<string> Errors => Messages(LogType.Error);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>
    /// Runs frames until the condition holds, letting worker threads run in between. The bound is on the
    /// workers (two minutes of waiting), never on a frame count: frames say nothing about a thread.
    /// </summary>
    public void StepUntilDone(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The awaited work did not finish");
            }
            Thread.Sleep(1);
            Step();
        }
    }

    /// <summary>Moves calendar time and the engine clock on without running a frame.</summary>
    public void Wait(double seconds) => Host.Clock.Advance(seconds);

    /// <summary>A component on a new scene object (named after the component unless named), created at once.</summary>
    public T Add<T>(string name = "") where T : Component, new() => new SceneObject(name.Length > 0 ? name : typeof(T).Name).AddComponent<T>();

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
        {
            Host.Dispose();
        }
    }
}
