using Brimvale.BoardDemo;
using Kiln.Raylib;

// The board of the game screen on its own: the first English puzzle of level 1 (a fixed seed), its word list,
// and a small driver that plays it as the game screen does (select a slot, tap a word, type letters, delete).
// "--shots DIR" writes a screenshot into DIR after each move once its animation has settled ("shot PATH"),
// and one while a refused cell leans out in its shake ("shake PATH"); "--screenshot PATH" and "--frames N" work as for every windowed program.
string? shots = null;
var rest = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--shots" && i + 1 < args.Length)
    {
        shots = Path.GetFullPath(args[++i]);
    }
    else
    {
        rest.Add(args[i]);
    }
}
var options = new RaylibHostOptions { Title = "Brimvale Board", AppName = "BrimvaleBoardDemo", Width = 540, Height = 900 };
return RaylibHost.Run([.. rest], options, (engine, _) => BoardDemoScene.Build(engine, shots));
