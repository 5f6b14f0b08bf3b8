using System.Runtime.ExceptionServices;

namespace Kiln.Raylib;

/// <summary>
/// The engine made and its scene built on a thread of their own while the window opens, then handed to the
/// window thread, which runs every frame. Nothing touches the engine from two threads: the build thread is
/// done with it before <see cref="Take"/> returns it.
/// </summary>
internal sealed class SceneBuild
{
    private readonly Thread _thread;
    private Engine? _engine;
    private ExceptionDispatchInfo? _failure;
    private bool _taken;

    private SceneBuild(EngineOptions options, Action<Engine> build)
    {
        _thread = new Thread(() => Run(options, build)) { Name = "Scene build", IsBackground = true };
    }

    /// <summary>Starts making the engine and building its scene.</summary>
    public static SceneBuild Start(EngineOptions options, Action<Engine> build)
    {
        var scene = new SceneBuild(options, build);
        scene._thread.Start();
        return scene;
    }

    /// <summary>Waits for the build and makes the calling thread the engine's; a failed build throws its own exception here.</summary>
    public Engine Take()
    {
        _thread.Join();
        _taken = true;
        _failure?.Throw();
        _engine!.AdoptCurrentThread();
        return _engine;
    }

    /// <summary>When the engine was never taken (the window failed), waits for the build and disposes what it made.</summary>
    public void Abandon()
    {
        if (_taken)
        {
            return;
        }
        _taken = true;
        _thread.Join();
        _engine?.AdoptCurrentThread();
        _engine?.Dispose();
    }

    private void Run(EngineOptions options, Action<Engine> build)
    {
        Engine? engine = null;
        try
        {
            engine = new Engine(options);
            build(engine);
            _engine = engine;
        }
        catch (Exception e)
        {
            engine?.Dispose();
            _failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
