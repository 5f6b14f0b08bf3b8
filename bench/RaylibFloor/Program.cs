using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RaylibFloor;

// The floor of the window's figures: raylib alone, no engine, drawing one frame of the game's own draw calls
// recorded in a frame file (frames/main, frames/board, frames/typed: 540x960 at scale 1), with the fonts at the
// sizes the game loads and the textured meshes issued through rlgl as the game's window host issues them. It
// runs its frames as the game's window host does: the window's events read after the frame limit's wait, a
// drawn frame swapped, and the wait slept to the due moment without spinning.
//   RaylibFloor FRAME [--fps N] [--poll] [--refresh S] [--frames N] [--seconds S] [--then FRAME2] [--report] [--shot PATH]
// --poll: the first frame drawn, then every frame only reads the window's events (the floor of a still screen);
// --refresh S: while polling, drawn again every S seconds; --then FRAME2: each mouse release or key press
// switches to the other frame, drawn in that frame (the floor of a tap or a typed letter); --report prints
// "first-frame" after the first frame reached the window, "switched TICKS" (the monotonic clock's stopwatch
// ticks) after each switched frame did, and "frames N drawn D" at the end.
if (args.Length == 0 || FloorOptions.Parse(args) is not { } options)
{
    Console.Error.WriteLine("usage: RaylibFloor FRAME [--fps N] [--poll] [--refresh S] [--frames N] [--seconds S] [--then FRAME2] [--report] [--shot PATH]");
    return 2;
}

var first = FrameFile.Read(options.FramePath);
var width = options.Width ?? first.Width;
var height = options.Height ?? first.Height;
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "Brimvale");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(0);

using var resources = new FrameResources();
var frames = new List<ReplayFrame> { new(first, resources) };
if (options.ThenPath is { } then)
{
    frames.Add(new ReplayFrame(FrameFile.Read(then), resources));
}

var clock = Stopwatch.StartNew();
var period = options.Fps > 0 ? 1.0 / options.Fps : 0;
double? next = null;
long run = 0;
long drawn = 0;
var lastDraw = double.NegativeInfinity;
var showing = 0;
var switched = false;
while (true)
{
    // The events that came during the wait are read now, so this frame acts on them.
    Raylib.PollInputEvents();
    if (Raylib.WindowShouldClose())
    {
        break;
    }
    var frameStart = clock.Elapsed.TotalSeconds;
    if (frames.Count > 1 && (Raylib.IsMouseButtonReleased(MouseButton.Left) || Raylib.GetKeyPressed() != 0))
    {
        showing = 1 - showing;
        switched = true;
    }
    var draw = !options.Poll || run == 0 || switched || (options.RefreshSeconds > 0 && frameStart - lastDraw >= options.RefreshSeconds);
    if (draw)
    {
        Raylib.BeginDrawing();
        frames[showing].Replay();
        Rlgl.DrawRenderBatchActive();
        if (run == 0 && options.ShotPath is { } shot)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }
        Raylib.SwapScreenBuffer();
        drawn++;
        lastDraw = frameStart;
    }
    run++;
    if (options.Report && run == 1)
    {
        Report("first-frame");
    }
    if (options.Report && switched)
    {
        Report(FormattableString.Invariant($"switched {Stopwatch.GetTimestamp()}"));
    }
    switched = false;
    if ((options.Frames > 0 && run >= options.Frames) || (options.Seconds > 0 && clock.Elapsed.TotalSeconds >= options.Seconds))
    {
        break;
    }
    if (period > 0)
    {
        // As the game's frame driver: one period after the previous frame was due, never a burst to catch up.
        var now = clock.Elapsed.TotalSeconds;
        var due = Math.Max(now, next is { } previous ? previous + period : frameStart + period);
        next = due;
        Kiln.Raylib.FrameSleep.For(due - now);
    }
}
if (options.Report)
{
    Report(FormattableString.Invariant($"frames {run} drawn {drawn}"));
}
foreach (var frame in frames)
{
    frame.Dispose();
}
resources.Dispose();
Raylib.CloseWindow();
return 0;

static void Report(string line)
{
    Console.Out.WriteLine(line);
    Console.Out.Flush();
}

/// <summary>The command line.</summary>
internal sealed record FloorOptions(string FramePath)
{
    public double Fps { get; init; } = 60;

    public bool Poll { get; init; }

    public double RefreshSeconds { get; init; }

    public long Frames { get; init; }

    public double Seconds { get; init; }

    public string? ThenPath { get; init; }

    public bool Report { get; init; }

    public string? ShotPath { get; init; }

    public int? Width { get; init; }

    public int? Height { get; init; }

    public static FloorOptions? Parse(string[] args)
    {
        var options = new FloorOptions(args[0]);
        var culture = CultureInfo.InvariantCulture;
        for (var i = 1; i < args.Length; i++)
        {
            var hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--fps" when hasValue:
                    options = options with { Fps = double.Parse(args[++i], culture) };
                    break;
                case "--poll":
                    options = options with { Poll = true };
                    break;
                case "--refresh" when hasValue:
                    options = options with { RefreshSeconds = double.Parse(args[++i], culture) };
                    break;
                case "--frames" when hasValue:
                    options = options with { Frames = long.Parse(args[++i], culture) };
                    break;
                case "--seconds" when hasValue:
                    options = options with { Seconds = double.Parse(args[++i], culture) };
                    break;
                case "--then" when hasValue:
                    options = options with { ThenPath = args[++i] };
                    break;
                case "--report":
                    options = options with { Report = true };
                    break;
                case "--shot" when hasValue:
                    options = options with { ShotPath = Path.GetFullPath(args[++i]) };
                    break;
                case "--size" when hasValue:
                    var parts = args[++i].Split('x');
                    options = options with { Width = int.Parse(parts[0], culture), Height = int.Parse(parts[1], culture) };
                    break;
                default:
                    return null;
            }
        }
        return options;
    }
}
