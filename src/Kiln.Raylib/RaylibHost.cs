using System.Diagnostics;
using RL = Raylib_cs;

namespace Kiln.Raylib;

/// <summary>What a windowed program tells the host.</summary>
public sealed class RaylibHostOptions
{
    public string Title { get; init; } = "Kiln";

    public string AppName { get; init; } = "Kiln";

    /// <summary>The window's first width in DIPs: pixels at scale 1, twice as many at scale 2.</summary>
    public int Width { get; init; } = 800;

    /// <summary>The window's first height in DIPs.</summary>
    public int Height { get; init; } = 600;

    public string? AssetsFolder { get; init; }

    public string? DataFolder { get; init; }

    /// <summary>A TTF file for the default font; by default <see cref="SystemFonts.FindDefaultFont"/>, cached in the data folder.</summary>
    public string? FontPath { get; init; }
}

/// <summary>
/// The window host. <see cref="Run"/> opens one resizable window per process, builds the scene, then runs
/// Kiln's <see cref="FrameDriver"/> over a <see cref="RaylibWindow"/>: the driver reports size, pause
/// (minimised) and focus changes, ends the run on close, quit or the <c>--frames</c> budget, asks for
/// screenshots and minimises and paces frames at the target frame rate; the window only does what needs
/// raylib. Escape does not close the window: it is the game's back key. Closing the window reports quit.
/// </summary>
public static class RaylibHost
{
    public const int ExitOk = 0;
    public const int ExitNoWindow = 1;
    public const int ExitUsage = 2;

    /// <summary>Runs a windowed program to its end and returns its exit code; errors are printed to standard error.</summary>
    public static int Run(string[] args, RaylibHostOptions options, Action<Engine, HostCommandLine> buildScene)
    {
        HostCommandLine commandLine;
        try
        {
            commandLine = HostCommandLine.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(HostCommandLine.Usage);
            return ExitUsage;
        }
        try
        {
            DisplayCheck.EnsureDisplay();
            RunWindow(options, commandLine, buildScene);
            return ExitOk;
        }
        catch (Exception e) when (e is WindowUnavailableException or FontLoadException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return ExitNoWindow;
        }
        catch (DllNotFoundException e)
        {
            Console.Error.WriteLine("error: cannot open a window: the native window library is missing (" + e.Message + ")");
            return ExitNoWindow;
        }
    }

    private static void RunWindow(RaylibHostOptions options, HostCommandLine commandLine, Action<Engine, HostCommandLine> buildScene)
    {
        var dataFolder = options.DataFolder ?? DataFolder.DefaultPath(options.AppName);
        StartJitProfile(dataFolder);
        // Opening the window takes a good part of the start in the display's driver, on this thread. Meanwhile
        // other cores find the default font, load the engine's types and build the scene, which needs no window:
        // it is laid out for the window asked for and handed to this thread before the first frame.
        var fontPath = options.FontPath is { } given
            ? Task.FromResult(given)
            : Task.Run(() => SystemFonts.FindDefaultFont(Path.Combine(dataFolder, SystemFonts.CacheFileName)));
        ThreadPool.UnsafeQueueUserWorkItem(static _ => WarmUp(), null);
        var asked = DisplayScale.WindowSize(options.Width, options.Height, commandLine.Scale ?? 1, 0, 0);
        var scene = SceneBuild.Start(new EngineOptions
        {
            AppName = options.AppName,
            InputSource = new RaylibInput(),
            AssetsFolder = options.AssetsFolder,
            DataFolder = options.DataFolder,
            ScreenWidth = asked.Width,
            ScreenHeight = asked.Height,
            ScreenDpi = DisplayScale.Dpi(commandLine.Scale ?? 1),
        }, engine => buildScene(engine, commandLine));
        RaylibRenderer? renderer = null;
        var audioReady = false;
        var windowOpened = false;
        try
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
            // No high-DPI flag: with it raylib scales drawing and the pointer by itself, a second layer of logical
            // units over the engine's DIPs. The window stays in real pixels and the engine's density carries the scale.
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
            RL.Raylib.InitWindow(asked.Width, asked.Height, options.Title);
            if (!RL.Raylib.IsWindowReady())
            {
                throw new WindowUnavailableException("cannot open a window: the display refused it (no OpenGL?)");
            }
            windowOpened = true;
            var scale = DisplayScale.Choose(commandLine.Scale, RL.Raylib.GetWindowScaleDPI().X);
            var monitor = RL.Raylib.GetCurrentMonitor();
            var size = DisplayScale.WindowSize(options.Width, options.Height, scale, RL.Raylib.GetMonitorWidth(monitor), RL.Raylib.GetMonitorHeight(monitor));
            if (size != asked)
            {
                RL.Raylib.SetWindowSize(size.Width, size.Height);
            }
            RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
            renderer = new RaylibRenderer(fontPath.GetAwaiter().GetResult());
            if (HasSoundOutput())
            {
                RL.Raylib.InitAudioDevice();
                audioReady = RL.Raylib.IsAudioDeviceReady();
            }
            using var engine = scene.Take();
            engine.Renderer = renderer;
            // The display's own scale, or the monitor's size, may differ from what the scene was laid out for.
            engine.Screen.Dpi = DisplayScale.Dpi(scale);
            engine.Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
            // Made only when asked for: reading the process's processor time costs every start otherwise.
            var statistics = Environment.GetEnvironmentVariable("KILN_FRAME_STATS") == "1" ? new FrameStatistics() : null;
            var window = new RaylibWindow(audioReady, renderer) { SleepLateness = statistics?.SleepLateness };
            var reportFirstFrame = Environment.GetEnvironmentVariable("KILN_REPORT_FIRST_FRAME") == "1";
            window.FirstFrameShown = () =>
            {
                // The start's burst of allocations (the display driver's, the first fonts) keeps the allocator's
                // defaults; from the first frame on, what is freed goes back to the system.
                NativeHeap.Configure();
                if (reportFirstFrame)
                {
                    Console.Out.WriteLine("first-frame");
                    Console.Out.Flush();
                }
            };
            var driver = new FrameDriver(engine, window,
                new FrameDriverOptions { ScreenshotPath = commandLine.ScreenshotPath, Frames = commandLine.Frames });
            while (driver.RunFrame())
            {
                statistics?.FrameDone();
            }
            if (statistics is not null)
            {
                var (drawn, kept) = renderer.FrameCounts;
                Console.WriteLine($"{statistics.Summary(driver.FramesRun)}, {drawn} drawn, {kept} kept as they were");
            }
        }
        finally
        {
            // A scene never taken (the window failed) is finished and let go, so its threads end too.
            scene.Abandon();
            renderer?.Dispose();
            if (audioReady)
            {
                RL.Raylib.CloseAudioDevice();
            }
            if (windowOpened)
            {
                RL.Raylib.CloseWindow();
            }
        }
    }

    /// <summary>The file in the data folder where a run records the methods it compiled, for the next run.</summary>
    public const string JitProfileFileName = "startup.jitprofile";

    /// <summary>
    /// Compiles again, on other cores while this run starts, the methods the last run had to compile: the code a
    /// ready-to-run image cannot hold (the framework's generic code over the program's own types, among others),
    /// which the window thread would otherwise compile itself when the first screen, the first board or the first
    /// dialog needs it. This run records its own list when it ends; a missing, stale or damaged list only loses
    /// the head start.
    /// </summary>
    private static void StartJitProfile(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            System.Runtime.ProfileOptimization.SetProfileRoot(dataFolder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileFileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The data folder's own errors come up where it is used, with their own messages.
        }
    }

    /// <summary>Loads the types of the engine, the window host and the program, without running any of their code.</summary>
    private static void WarmUp()
    {
        try
        {
            foreach (var assembly in new[] { typeof(Engine).Assembly, typeof(RaylibHost).Assembly, System.Reflection.Assembly.GetEntryAssembly() })
            {
                assembly?.GetTypes();
            }
        }
        catch (Exception)
        {
            // Only a head start: a type that cannot load fails with its own error where it is used, and this
            // thread must never end the process.
        }
    }

    /// <summary>
    /// Whether a sound server or device exists; without one the audio library only fills standard error
    /// with complaints, and the master volume has nothing to act on.
    /// </summary>
    private static bool HasSoundOutput()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")) ||
               runtime is not null && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    /// <summary>Frames per second and processor use of the run, printed when KILN_FRAME_STATS=1.</summary>
    private sealed class FrameStatistics
    {
        private readonly Stopwatch _wall = Stopwatch.StartNew();
        private readonly TimeSpan _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        private int _warmFrames;
        private TimeSpan _warmWall;
        private TimeSpan _warmCpu;

        public FrameSleep.Lateness SleepLateness { get; } = new();

        public void FrameDone()
        {
            // Measure after the first 60 frames, once fonts and textures are loaded.
            if (++_warmFrames == 60)
            {
                _warmWall = _wall.Elapsed;
                _warmCpu = Process.GetCurrentProcess().TotalProcessorTime;
            }
        }

        public string Summary(int frames)
        {
            var cpuNow = Process.GetCurrentProcess().TotalProcessorTime;
            var measuredFrames = frames - 60;
            if (measuredFrames <= 0)
            {
                return $"frames {frames}, wall {_wall.Elapsed.TotalSeconds:F2} s, cpu {(cpuNow - _cpuStart).TotalSeconds:F2} s";
            }
            var wall = (_wall.Elapsed - _warmWall).TotalSeconds;
            var cpu = (cpuNow - _warmCpu).TotalSeconds;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"frames {measuredFrames} after warm-up: {measuredFrames / wall:F1} fps, {100 * cpu / wall:F1}% of one core, " +
                $"frame sleeps woke {SleepLateness.MedianMs:F2} ms late (median), {SleepLateness.MaxMs:F2} ms at most");
        }
    }
}
