using Brimvale.BoardDemo;
using Kiln.Raylib;

// The board of the game screen on its own: the first English puzzle of level 1 (a fixed seed), its word list,
// and a small driver that plays it as the game screen does (select a slot, tap a word, type letters, delete).
// "--shots DIR" writes a screenshot into DIR after each move once its animation has settled ("shot PATH"),
// and one while a refused cell leans out in its shake ("shake PATH"); "--busy" keeps a layer animation of the
// whole board running for the speed check, "--fps N" sets the target frame rate (0: as fast as it goes); "--screenshot PATH" and "--frames N" work as for every windowed program.
string? shots = null;
var busy = false;
int? fps = null;
var rest = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--shots" && i + 1 < args.Length)
    {
        shots = Path.GetFullPath(args[++i]);
    }
    else if (args[i] == "--busy")
    {
        busy = true;
    }
    else if (args[i] == "--fps" && i + 1 < args.Length && int.TryParse(args[i + 1], out var target) && target >= 0)
    {
        fps = target;
        i++;
    }
    else
    {
        rest.Add(args[i]);
    }
}
var options = new RaylibHostOptions { Title = "Brimvale Board", AppName = "BrimvaleBoardDemo", Width = 540, Height = 720 };
return RaylibHost.Run([.. rest], options, (engine, _) =>
{
    if (fps is { } target)
    {
        engine.Time.TargetFrameRate = target;
    }
    BoardDemoScene.Build(engine, shots, busy);
});
